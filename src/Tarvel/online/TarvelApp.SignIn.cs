/*
 * Lets the sign-in flow work on the app through an interface instead of holding the app's fields
 * itself. Nearly every member is an explicit one-line forward, so the flow sees current values at
 * each read and its writes land in the app's own state. The exception is the coroutine at the end,
 * which queues an operation behind whatever holds the online slot.
 */
using System.Collections;
using Tarvel.Engine;
using Tarvel.Engine.Storage;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel;

// The sign-in flow (TarvelSignInFlow, which keeps its own state) of this app, the provider names
// the service shares, and what the flow reads and asks of the app.
public sealed partial class TarvelApp : ITarvelSignInHost
{
    /// <summary>The held identity's link flag; false without a client or a held player.</summary>
    internal bool HasLinkedAccount => onlineClient?.Player?.hasLinkedAccount == true;

    /// <summary>
    /// Null until SignIn is first read; the same instance is then kept, so the flow's state lasts
    /// between reads.
    /// </summary>
    TarvelSignInFlow? signIn;

    /// <summary>The sign-in flow of this app, made on first use.</summary>
    internal TarvelSignInFlow SignIn => signIn ??= new(this, this);

    TarvelProfile ITarvelSignInHost.Profile => profile;
    TarvelOnline? ITarvelSignInHost.OnlineClient => onlineClient;
    /// <summary>
    /// The right-hand name binds to the app's own method: an explicit implementation is reachable
    /// only through the interface, so this does not call itself.
    /// </summary>
    TarvelOnline ITarvelSignInHost.PrepareOnline() => PrepareOnline();
    bool ITarvelSignInHost.NetworkReachable => platform.Network.IsReachable;
    PreferenceStore ITarvelSignInHost.Preferences => platform.Preferences;
    bool ITarvelSignInHost.IsIPhone => platform.Info.Kind == PlatformKind.IPhone;
    View ITarvelSignInHost.View => view;
    double ITarvelSignInHost.Realtime => Realtime;
    bool ITarvelSignInHost.ProfileBusy { get => profileBusy; set => profileBusy = value; }
    bool ITarvelSignInHost.CloudBusy => cloudBusy;
    bool ITarvelSignInHost.OnlineBusy => onlineBusy;
    bool ITarvelSignInHost.AccountRequestsSuspended => AccountRequestsSuspended;
    bool ITarvelSignInHost.DeletingAccount => DeletingAccount;
    void ITarvelSignInHost.ClearNameError() => ProfileScreen.nameError = "";
    string ITarvelSignInHost.Nickname => ProfileScreen.nickname;
    string ITarvelSignInHost.OnlineMessage { get => onlineMessage; set => onlineMessage = value; }
    void ITarvelSignInHost.StartRoutine(IEnumerator routine) => StartRoutine(routine);
    void ITarvelSignInHost.StartOnlineOperation(IEnumerator operation) => StartOnlineOperation(operation);
    IEnumerator ITarvelSignInHost.EnsureOnlineIdentity(bool reportError) => EnsureOnlineIdentity(reportError);
    void ITarvelSignInHost.SaveChallengeAttempt() => SaveChallengeAttempt();
    IEnumerator ITarvelSignInHost.UploadCloudProgress() => UploadCloudProgress();
    int ITarvelSignInHost.ProgressGeneration => ProgressGenerationNow;
    bool ITarvelSignInHost.OpenInBrowser(string address, bool signIn) => OpenInBrowser(address, signIn);
    bool ITarvelSignInHost.BrowserNoteForSignIn => browserFallbackForSignIn;
    void ITarvelSignInHost.CloseBrowserNote() => CloseBrowserNote();
    void ITarvelSignInHost.ReloadLocalProfile() => ReloadLocalProfile();
    void ITarvelSignInHost.OpenNewProfileHome() => OpenNewProfileHome();

    IEnumerator ITarvelSignInHost.RunInOnlineSlot(IEnumerator operation)
    {
        // Tested again on each resume. If two callers wait and the flag drops, the first one
        // resumed sets it, and the second finds it true and yields again.
        while (onlineBusy)
            yield return null;
        // Claimed with no yield after the test, so no other coroutine can step in between.
        onlineBusy = true;
        yield return RunOnlineOperation(operation);
    }
}
