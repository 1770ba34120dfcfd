namespace Tarvel;

public sealed partial class TarvelApp
{
    internal string socialProvider = "";
    internal string socialChallenge = "";
    internal string socialStatus = "";
    internal bool socialStatusError;

    /// <summary>Stand-in until provider sign-in lands: no account is linked.</summary>
    internal bool HasLinkedAccount => false;
}
