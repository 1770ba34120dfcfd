/*
 * Hands the backup screen the app's live profile, platform services and cloud sync state through
 * explicit interface members, so the screen and the sync act on the same fields. Work the screen
 * starts shares the cloudBusy slot with the timed sync. The start-up gate only draws and offers a
 * way out; the sync code raises and lowers cloudStartBlocked and writes the status line the gate
 * shows.
 */
using System.Collections;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Storage;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel;

// The way into the backup screen (TarvelCloudBackupScreen, which keeps its own state), what it
// reads of the app, and the start-up gate shown while the first check of the cloud copy runs.
public sealed partial class TarvelApp : ITarvelCloudBackupHost
{
    TarvelCloudBackupScreen? cloudBackupScreen;

    /// <summary>The backup screen of this app, made on first use; the sync keeps its code and save time current.</summary>
    internal TarvelCloudBackupScreen CloudBackupScreen => cloudBackupScreen ??= new(this, this, Back);

    /// <summary>
    /// Also reached from ShowCloudRefreshConflict when a conflict turns up while the start-up gate
    /// is raised.
    /// </summary>
    internal void OpenCloudBackup()
    {
        homeSettings?.Close();
        OpenScreen(CloudBackupScreen);
    }

    /// <summary>
    /// Runs from 0 at a layout height of 646 or less to 1 at 900 or more; a height of 773 gives 127
    /// / 254 = 0.5, which puts the gate's panel at 279 + 47 = 326.
    /// </summary>
    float CloudPlacement => Math.Clamp((layoutHeight - 646f) / 254f, 0f, 1f);

    // ---- the start-up gate ----

    internal void DrawCloudStartupGate()
    {
        float t = 279f + 94f * CloudPlacement;
        DrawHomeBackdrop(t + 68f);
        var logo = new Rect(56f, t - 145f, 288f, 115f);
        if (zimbleLogo != null)
        {
            if (IsRepaint)
                platform.Gui.DrawTexture(logo, zimbleLogo, ScaleMode.ScaleToFit);
        }
        else
        {
            LabelRaw(logo, platform.Info.ProductName, 48, Mint, Anchor.MiddleCenter, true, false);
        }
        DrawPanel(new Rect(20f, t, 360f, 178f));
        Label(new Rect(42f, t + 15f, 316f, 43f), "Synchronizowanie postępu", 24, Ink, Anchor.MiddleLeft, true, false);
        // Both branches yield translated text: SetCloudMessage has already translated
        // cloudMessage.
        string status = cloudMessage.Length > 0 ? cloudMessage : TarvelLocale.Text("Sprawdzamy, czy w chmurze jest nowszy zapis.");
        LabelRaw(new Rect(42f, t + 65f, 316f, 44f), status, 15, Muted, Anchor.UpperLeft, false, true);
        // The press raises cloudRefreshAttempt, so a refresh still running finds itself stale and
        // stops before replacing local progress.
        if (Button(new Rect(42f, t + 117f, 316f, 44f), "Graj z zapisem lokalnym", ButtonTint.Standard, 15))
            ContinueWithoutCloud();
    }

    // ---- what the backup screen reads of the app ----

    TarvelProfile ITarvelCloudBackupHost.Profile => profile;
    /// <summary>
    /// Explicit interface members can't be called by simple name, so this reaches the app's own
    /// PrepareOnline and doesn't recurse.
    /// </summary>
    TarvelOnline ITarvelCloudBackupHost.PrepareOnline() => PrepareOnline();
    PreferenceStore ITarvelCloudBackupHost.Preferences => platform.Preferences;
    Clipboard ITarvelCloudBackupHost.Clipboard => platform.Clipboard;
    bool ITarvelCloudBackupHost.NetworkReachable => platform.Network.IsReachable;
    double ITarvelCloudBackupHost.UnscaledTime => UnscaledTime;
    string? ITarvelCloudBackupHost.ResourcesRoot => platform.Resources.Root;
    TextStyle ITarvelCloudBackupHost.FieldStyle => fieldStyle;
    void ITarvelCloudBackupHost.DrawHomeBackdrop(float dock) => DrawHomeBackdrop(dock);
    bool ITarvelCloudBackupHost.CloudBusy => cloudBusy;
    bool ITarvelCloudBackupHost.OnlineBusy => onlineBusy;
    bool ITarvelCloudBackupHost.CloudConflict => cloudConflict;
    string ITarvelCloudBackupHost.CloudMessage => cloudMessage;
    bool ITarvelCloudBackupHost.CloudError => cloudError;
    void ITarvelCloudBackupHost.SetCloudMessage(string? text, bool error) => SetCloudMessage(text, error);
    void ITarvelCloudBackupHost.WakeCloudSync() => WakeCloudSync();
    IEnumerator ITarvelCloudBackupHost.RunCloudOperation(IEnumerator operation) => RunCloudOperation(operation);
    int ITarvelCloudBackupHost.ProgressGeneration => ProgressGenerationNow;
    void ITarvelCloudBackupHost.ReloadLocalProfile() => ReloadLocalProfile();
    void ITarvelCloudBackupHost.OpenNewProfileHome() => OpenNewProfileHome();

    /// <summary>
    /// False means the progress was null, the player had changed or the import failed; the backup
    /// record is then left as it was.
    /// </summary>
    bool ITarvelCloudBackupHost.ApplyCloudSnapshot(string playerId, TarvelOnline.BackupInfo backup, TarvelOnline.BackupSnapshot snapshot, string? progress) =>
        ApplyCloudSnapshot(playerId, backup, snapshot, progress);

    void ITarvelCloudBackupHost.StartCloudWork(IEnumerator routine)
    {
        // Set before the routine starts so that TickCloudSync can't start a second operation.
        // Nothing here clears it: RunCloudOperation does so in its finally block, so pass a
        // routine that goes through it, or the tick stays blocked.
        cloudBusy = true;
        StartRoutine(routine);
    }
}
