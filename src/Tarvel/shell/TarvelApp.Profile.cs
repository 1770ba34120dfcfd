namespace Tarvel;

public sealed partial class TarvelApp
{
    internal object? keyboard;
    internal bool confirmProfileReset;
    internal string nameError = "";
    internal void DrawProfileScreen() { }
    internal void PollNicknameKeyboard() { }
    internal string accountNotice = "";

    /// <summary>Stand-in for the settings until the nickname screen lands.</summary>
    internal void EditNickname() { }
}
