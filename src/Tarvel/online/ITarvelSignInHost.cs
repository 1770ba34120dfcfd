using System.Collections;
using Tarvel.Engine.Storage;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel.Online;

/// <summary>
/// What the sign-in flow reads and asks of the app: the profile and the online slot, the cloud copy
/// a link waits for, the browser with its fallback note, the nickname typed on the profile screen,
/// and the arrival on Home once a sign-in made the profile.
/// </summary>
internal interface ITarvelSignInHost
{
    TarvelProfile Profile { get; }
    /// <summary>The online client when one was made; the link state is read only through one.</summary>
    TarvelOnline? OnlineClient { get; }
    TarvelOnline PrepareOnline();
    bool NetworkReachable { get; }
    PreferenceStore Preferences { get; }
    bool IsIPhone { get; }
    View View { get; }
    double Realtime { get; }

    /// <summary>The profile is being changed; a sign-in holds it for its whole run.</summary>
    bool ProfileBusy { get; set; }
    bool CloudBusy { get; }
    bool OnlineBusy { get; }
    bool AccountRequestsSuspended { get; }
    bool DeletingAccount { get; }
    /// <summary>The profile screen's nickname error goes as a sign-in starts.</summary>
    void ClearNameError();
    /// <summary>The nickname typed on the profile screen, sent when the service asked for one.</summary>
    string Nickname { get; }
    /// <summary>The online identity's last error, already translated.</summary>
    string OnlineMessage { get; set; }

    void StartRoutine(IEnumerator routine);
    /// <summary>Gives the online slot to the operation, or drops it when the slot is taken.</summary>
    void StartOnlineOperation(IEnumerator operation);
    /// <summary>Waits for the online slot, then runs the operation in it; the slot is freed however it ends.</summary>
    IEnumerator RunInOnlineSlot(IEnumerator operation);
    IEnumerator EnsureOnlineIdentity(bool reportError);
    void SaveChallengeAttempt();
    IEnumerator UploadCloudProgress();
    int ProgressGeneration { get; }

    /// <summary>Opens the page in the system browser, or copies it into the fallback note; true when the browser took it.</summary>
    bool OpenInBrowser(string address, bool signIn);
    /// <summary>The fallback note shows a sign-in page.</summary>
    bool BrowserNoteForSignIn { get; }
    void CloseBrowserNote();

    void ReloadLocalProfile();
    void OpenNewProfileHome();
}
