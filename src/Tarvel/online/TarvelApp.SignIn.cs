namespace Tarvel;

public sealed partial class TarvelApp
{
    internal string socialProvider = "";
    internal string socialChallenge = "";
    internal string socialStatus = "";
    internal bool socialStatusError;
}
