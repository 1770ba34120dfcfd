namespace Tarvel;

public sealed partial class TarvelApp
{
    internal string socialProvider = "";
    internal string socialChallenge = "";
    internal string socialStatus = "";
    internal bool socialStatusError;

    /// <summary>Stand-in until provider sign-in lands: no account is linked.</summary>
    internal bool HasLinkedAccount => false;

    /// <summary>Stand-in until provider sign-in lands: a sign-in or link runs.</summary>
    internal bool socialBusy;

    /// <summary>Stand-in until provider sign-in lands (the profile screen completes a pending creation through it).</summary>
    internal void BeginSocialSignIn(string provider, bool link) { }
}
