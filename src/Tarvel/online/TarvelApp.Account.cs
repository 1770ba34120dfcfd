namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool TickAccountDeletion() => false;
    internal void BackFromAccount() { }
    internal void DrawAccountScreen() { }

    /// <summary>Stand-in for the home screen and the settings until the account page lands.</summary>
    internal void OpenAccount() { }

    /// <summary>Stand-in for the profile screen until the account page lands: the provider buttons.</summary>
    internal void DrawSocialButtons(float x, float y, float width, bool link) { }

    /// <summary>Stand-in for the profile screen until the account page lands.</summary>
    internal void OpenPrivacyPolicy() { }
}
