using System.Collections;
using Tarvel.Profile;
using Tarvel.Rewards;

namespace Tarvel.Online;

/// <summary>
/// What the account screen reads and asks of the app: the profile and the online slot, the
/// sign-in flow it shows the provider buttons of, the privacy pages and the ads' privacy form, and
/// the busy work a deletion waits for. The wipe after a confirmed deletion is the app's.
/// </summary>
internal interface ITarvelAccountHost
{
    TarvelProfile Profile { get; }
    /// <summary>The online client when one was made; the screen never makes one just to look.</summary>
    TarvelOnline? OnlineClient { get; }
    TarvelOnline PrepareOnline();
    bool NetworkReachable { get; }
    /// <summary>The ads client; none where ads are not offered (every desktop).</summary>
    TarvelAds? Ads { get; }
    /// <summary>The settings panel of Home, which the screen closes as it opens and may reopen on the way back.</summary>
    bool HomeSettingsOpen { get; set; }
    void DrawHomeBackdrop(float dock);

    /// <summary>The sign-in flow, whose provider buttons and status line the screen shows.</summary>
    TarvelSignInFlow SignIn { get; }
    bool HasLinkedAccount { get; }
    bool OnlineNameRefused { get; }

    void OpenPrivacyPolicy();
    string AccountHelpUrl { get; }
    void OpenInBrowser(string url);

    // what a deletion waits for and what it stops
    bool ProfileBusy { get; }
    bool OnlineBusy { get; }
    bool CloudBusy { get; }
    /// <summary>The app is being destroyed: nothing new starts.</summary>
    bool Destroyed { get; }
    bool AccountRequestsSuspended { get; }
    bool DeletingAccount { get; }
    void CancelCloudRefresh();
    void WakeCloudSync();
    void ResumeQueuedOnlineOperations();
    void StartRoutine(IEnumerator routine);
}
