using System.Collections;
using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;

namespace Tarvel.Online;

// The backup screen: the sync's state with the recovery code to keep, the restore of a profile by
// its code on a device without one, and the loading of the cloud copy that ends a conflict. The
// shown code and save time follow the sync's record even while the screen is closed.
internal sealed class TarvelCloudBackupScreen(ITarvelWidgetKit kit, ITarvelCloudBackupHost host, Action back) : TarvelScreen
{
    internal const string CloudReadError = TarvelOnline.CloudDownloadUnavailable;
    internal const string CloudSnapshotPath = TarvelOnline.BackupProgressPath;
    internal const string CloudUnreadableText = "Nie udało się odczytać kopii postępów.";

    internal static bool IsCloudSnapshot(TarvelOnline.BackupSnapshot? snapshot) =>
        snapshot != null && TarvelOnline.IsCloudRevision(snapshot.revision) && !string.IsNullOrEmpty(snapshot.savedAt)
        && !string.IsNullOrEmpty(snapshot.progress);

    internal const string RecoveryCodeControl = "CloudRecoveryCode";
    internal const string RestorePath = TarvelOnline.RestorePath;
    const double CloudCopiedCaption = 2.5;

    internal const string CloudRestoreCodeError = "Wpisz lub wklej pełny kod odzyskiwania.";
    internal const string CloudPasteError = "W schowku nie ma pełnego kodu odzyskiwania.";
    internal const string CloudKeyboardError = "Nie udało się otworzyć klawiatury. Możesz wkleić kod.";
    internal const string CloudNeedsInternet = "Połącz się z internetem i spróbuj ponownie.";
    internal const string CloudDownloading = "Pobieranie kopii…";

    internal string cloudRestoreCode = "";
    internal string cloudRecoveryCode = "";
    /// <summary>When the confirmed copy was saved; none before the first.</summary>
    internal DateTimeOffset? cloudSavedAt;
    /// <summary>The on-screen keyboard open for the code; a desktop has none, so it stays empty there.</summary>
    internal object? cloudKeyboard;
    internal bool cloudRestoring;
    internal bool confirmCloudRestore;
    internal double showCloudCopiedUntil = double.NegativeInfinity;

    public override View View => View.CloudBackup;

    TarvelProfile Profile => host.Profile;

    /// <summary>Opens on an empty code, with the sync asked to look at once (or, without a profile, a clear status).</summary>
    public override void Enter()
    {
        var online = host.PrepareOnline();
        cloudRestoreCode = "";
        confirmCloudRestore = false;
        if (Profile.HasProfile)
            host.WakeCloudSync();
        else
            host.SetCloudMessage("", false);
        UpdateCloudBackupInfo(online.LoadBackupInfo());
    }

    public override void Draw() => DrawCloudBackup();

    /// <summary>Nothing leads away while a restore runs; the confirmation closes first; then Home, or the profile screen without a profile.</summary>
    public override bool Back()
    {
        if (cloudRestoring)
            return true;
        if (confirmCloudRestore)
        {
            confirmCloudRestore = false;
            return true;
        }
        Below = Profile.HasProfile ? View.Home : View.Profile;
        return false;
    }

    /// <summary>The shown code and save time: both only once the record names a confirmed copy.</summary>
    internal void UpdateCloudBackupInfo(TarvelOnline.BackupInfo? backup)
    {
        if (backup != null && DateTimeOffset.TryParse(backup.savedAt, CultureInfo.InvariantCulture, DateTimeStyles.None, out var saved))
        {
            cloudRecoveryCode = backup.code ?? "";
            cloudSavedAt = saved;
        }
        else
        {
            cloudRecoveryCode = "";
            cloudSavedAt = null;
        }
    }

    /// <summary>A device whose player's data was deleted keeps no code typed and no confirmation open.</summary>
    internal void ForgetRestore()
    {
        cloudRestoreCode = "";
        confirmCloudRestore = false;
    }

    internal bool CloudKeyboardOpen => cloudKeyboard != null;

    internal void CloseCloudKeyboard() => cloudKeyboard = null;

    readonly Dictionary<(DateTimeOffset At, int Language), string> cloudSaveLines = new();

    /// <summary>"Ostatnia synchronizacja" with the time of the confirmed copy, written once per time and language; empty without one.</summary>
    internal string CloudSaveLine() => cloudSavedAt is { } at
        ? Cached<(DateTimeOffset At, int Language)>(cloudSaveLines, (at, TarvelLocale.Selected),
            static k => TarvelLocale.Format("Ostatnia synchronizacja  {0}", FormatSaveTime(k.At)))
        : "";

    float CloudPlacement => Math.Clamp((kit.LayoutHeight - 646f) / 254f, 0f, 1f);

    // ---- the view ----

    internal void DrawCloudBackup()
    {
        if (cloudKeyboard != null)
        {
            DrawCloudKeyboardPanel();
            return;
        }
        bool hasProfile = Profile.HasProfile;
        bool resolving = hasProfile && host.CloudConflict;
        if (!resolving)
            confirmCloudRestore = false;
        bool hasCode = cloudRecoveryCode.Length > 0;
        float c = 102f + 66f * CloudPlacement;
        float height = !hasProfile ? 341f
            : confirmCloudRestore ? 271f
            : resolving ? (hasCode ? 476f : 291f)
            : hasCode ? 426f : 269f;

        host.DrawHomeBackdrop(c + 110f);
        bool backEnabled = !cloudRestoring && (hasProfile || !host.CloudBusy);
        if (kit.Button(new Rect(20f, 16f, 106f, 44f), "‹ Wróć", ButtonTint.Standard, 15, backEnabled))
            back();
        kit.DrawPanel(new Rect(20f, c, 360f, height));
        if (!hasProfile)
            DrawCloudRestoreForm(c);
        else if (confirmCloudRestore)
            DrawCloudRestoreConfirmation(c);
        else
            DrawCloudSyncPanel(c, resolving, hasCode);
    }

    void DrawCloudRestoreForm(float c)
    {
        kit.Label(new Rect(42f, c + 15f, 316f, 43f), "Odzyskaj profil", 30, Ink, Anchor.MiddleLeft, true, false);
        kit.Label(new Rect(42f, c + 65f, 316f, 51f), "Użyj kodu z kopii zapasowej, aby przywrócić nick i postęp na tym urządzeniu.", 15, Muted, Anchor.UpperLeft, false, true);
        kit.Label(new Rect(42f, c + 116f, 316f, 22f), "Kod odzyskiwania", 15, Ink, Anchor.MiddleLeft, true, false);
        DrawCloudRestoreInput(new Rect(42f, c + 144f, 222f, 48f));
        if (kit.Button(new Rect(272f, c + 144f, 86f, 48f), "Wklej", ButtonTint.Standard, 15, !host.CloudBusy))
            PasteCloudRestoreCode();
        if (kit.Button(new Rect(42f, c + 207f, 316f, 48f), "Przywróć kopię", ButtonTint.Primary, 17, !host.CloudBusy))
            RestoreCloudBackup();
        DrawCloudStatus(new Rect(42f, c + 266f, 316f, 59f), "Przywracanie profilu…", null);
    }

    void DrawCloudRestoreConfirmation(float c)
    {
        kit.Label(new Rect(42f, c + 15f, 316f, 46f), "Wczytać kopię z chmury?", 25, Ink, Anchor.MiddleLeft, true, false);
        kit.Label(new Rect(42f, c + 68f, 316f, 63f), "Postęp z kopii zastąpi postęp na tym urządzeniu. Stracisz zmiany, których gra jeszcze nie wysłała.", 15, Muted,
            Anchor.UpperLeft, false, true);
        if (kit.Button(new Rect(42f, c + 143f, 316f, 46f), "Wczytaj kopię", ButtonTint.Danger, 17))
        {
            confirmCloudRestore = false;
            RestoreConflictedCloudBackup();
        }
        if (kit.Button(new Rect(42f, c + 202f, 316f, 45f), "Anuluj", ButtonTint.Standard, 15))
            back();
    }

    void DrawCloudSyncPanel(float c, bool resolving, bool hasCode)
    {
        kit.Label(new Rect(42f, c + 15f, 316f, 43f), "Kopia w chmurze", 30, Ink, Anchor.MiddleLeft, true, false);
        kit.Label(new Rect(42f, c + 65f, 316f, 57f), "Gra zapisuje postęp automatycznie, pobiera nowszy zapis przy starcie i wysyła zmiany po grze offline.", 15, Muted,
            Anchor.UpperLeft, false, true);
        kit.DrawPanel(new Rect(42f, c + 128f, 316f, 91f));
        bool hasSaveTime = cloudSavedAt is not null;
        string fallback = resolving ? "W chmurze jest nowszy zapis."
            : !host.NetworkReachable ? "Oczekiwanie na połączenie z internetem."
            : !hasSaveTime ? "Oczekiwanie na pierwszy zapis."
            : "Postęp zapisany w chmurze.";
        DrawCloudStatus(new Rect(54f, c + 136f, 292f, 48f), cloudRestoring ? "Wczytywanie kopii z chmury…" : "Synchronizowanie postępu…", fallback);
        if (hasSaveTime)
            kit.LabelRaw(new Rect(54f, c + 191f, 292f, 19f), CloudSaveLine(),
                12, Muted, Anchor.MiddleLeft, false, false);
        if (hasCode)
            DrawCloudRecoveryCode(c + 232f);
        else if (!resolving)
            kit.Label(new Rect(42f, c + 228f, 316f, 33f),
                hasSaveTime ? "Kod odzyskiwania nie jest zapisany na tym urządzeniu." : "Kod odzyskiwania pojawi się po pierwszym zapisie.",
                13, Muted, Anchor.MiddleLeft, false, true);
        if (resolving && kit.Button(new Rect(42f, c + (hasCode ? 413f : 229f), 316f, 45f), "Wczytaj kopię z chmury", ButtonTint.Standard, 15,
                !host.CloudBusy && !cloudRestoring))
            confirmCloudRestore = true;
    }

    /// <summary>The status line: the busy text while cloud work runs, else the message or the fallback.</summary>
    void DrawCloudStatus(Rect r, string busy, string? fallback)
    {
        if (host.CloudBusy)
        {
            kit.Label(r, busy, 13, Mint, Anchor.MiddleLeft, false, true);
            return;
        }
        string message = host.CloudMessage;
        string text = message.Length > 0 ? message : fallback == null ? "" : TarvelLocale.Text(fallback);
        kit.LabelRaw(r, text, 13, host.CloudError ? Danger : Muted, Anchor.MiddleLeft, false, true);
    }

    const int CodeGroup = 4, CodeGroupsPerLine = 6;

    /// <summary>
    /// The code as it is read off the screen: groups of four split by spaces, six groups to a line,
    /// so the 43 characters take a line of 24 and one of 19. Copying and pasting use the code itself.
    /// </summary>
    internal static string CloudCodeLines(string code)
    {
        var text = new System.Text.StringBuilder(code.Length + code.Length / CodeGroup + 1);
        for (int i = 0; i < code.Length; i++)
        {
            if (i > 0 && i % CodeGroup == 0)
                text.Append(i % (CodeGroup * CodeGroupsPerLine) == 0 ? '\n' : ' ');
            text.Append(code[i]);
        }
        return text.ToString();
    }

    (string Code, string Lines) shownCloudCode = ("", "");

    /// <summary>
    /// The code's face: a monospaced one in which capital I, lower-case l and the digit 1, and capital
    /// O and the digit 0, are all drawn differently, which the interface's face does not do. A machine
    /// without it draws the code in the interface's face.
    /// </summary>
    TextStyle? cloudCodeStyle;

    const string CloudCodeFontResource = "Fonts/DejaVu Sans Mono-Bold";

    void DrawCloudRecoveryCode(float s)
    {
        kit.Label(new Rect(42f, s, 316f, 23f), "Kod odzyskiwania", 15, Ink, Anchor.MiddleLeft, true, false);
        kit.DrawPanel(new Rect(42f, s + 27f, 316f, 55f));
        if (kit.IsRepaint)
        {
            if (!ReferenceEquals(shownCloudCode.Code, cloudRecoveryCode))
                shownCloudCode = (cloudRecoveryCode, CloudCodeLines(cloudRecoveryCode));
            if (cloudCodeStyle is null)
            {
                cloudCodeStyle = kit.LabelStyle(16, Mint, Anchor.MiddleCenter, true, false).Clone();
                cloudCodeStyle.Font = GuiFont.Load(CloudCodeFontResource, host.ResourcesRoot) ?? cloudCodeStyle.Font;
            }
            kit.Gui.Label(new Rect(42f, s + 27f, 316f, 55f), shownCloudCode.Lines, cloudCodeStyle);
        }
        string caption = host.UnscaledTime < showCloudCopiedUntil ? "Kod skopiowany" : "Kopiuj kod";
        if (kit.Button(new Rect(42f, s + 92f, 316f, 43f), caption, ButtonTint.Standard, 15))
            CopyCloudRecoveryCode();
        kit.Label(new Rect(42f, s + 141f, 316f, 33f), "Zachowaj kod dla siebie, poza tym urządzeniem.", 13, Muted, Anchor.MiddleLeft, false, true);
    }

    // ---- the code input ----

    void DrawCloudRestoreInput(Rect r)
    {
        var gui = kit.Gui;
        bool busy = host.CloudBusy;
        // A desktop has no on-screen keyboard: the code is typed or pasted into a text field.
        bool wasEnabled = gui.Enabled;
        gui.Enabled = wasEnabled && !busy;
        bool focused = gui.FocusedControlName == RecoveryCodeControl;
        if (focused && !busy && gui.Current.Type == GuiEventType.KeyDown
            && gui.Current.Key is Key.Enter or Key.KeypadEnter)
        {
            gui.Current.Use();
            gui.Enabled = wasEnabled;
            RestoreCloudBackup();
            return;
        }
        gui.SetNextControlName(RecoveryCodeControl);
        cloudRestoreCode = gui.TextField(r, cloudRestoreCode, host.FieldStyle);
        gui.Enabled = wasEnabled;
        if (cloudRestoreCode.Length == 0 && !focused)
            DrawCloudRestorePreview(r);
    }

    void DrawCloudRestorePreview(Rect r)
    {
        var inner = new Rect(r.X + 11f, r.Y, r.Width - 22f, r.Height);
        if (cloudRestoreCode.Length > 0)
            kit.LabelRaw(inner, kit.FitName(cloudRestoreCode, inner.Width, 16), 16, Ink, Anchor.MiddleLeft, false, false);
        else
            kit.Label(inner, "Wpisz kod", 16, Muted, Anchor.MiddleLeft, false, false);
    }

    void DrawCloudKeyboardPanel()
    {
        host.DrawHomeBackdrop(252f);
        kit.DrawPanel(new Rect(20f, 20f, 360f, 143f));
        kit.Label(new Rect(42f, 33f, 316f, 24f), "Kod odzyskiwania", 15, Ink, Anchor.MiddleLeft, true, false);
        kit.DrawPanel(new Rect(42f, 65f, 316f, 50f));
        DrawCloudRestorePreview(new Rect(42f, 65f, 316f, 50f));
        kit.Label(new Rect(42f, 121f, 316f, 28f), "Potwierdź tekst na klawiaturze.", 13, Muted, Anchor.MiddleLeft, false, false);
    }

    /// <summary>Opens the platform's on-screen keyboard for the code; a desktop has none.</summary>
    internal void OpenCloudRestoreKeyboard()
    {
        if (cloudKeyboard != null || host.CloudBusy)
            return;
        host.SetCloudMessage(CloudKeyboardError, true);
    }

    /// <summary>Nothing to poll without an on-screen keyboard; a stale one is dropped.</summary>
    internal void PollCloudKeyboard() => cloudKeyboard = null;

    internal void PasteCloudRestoreCode()
    {
        var code = (host.Clipboard.GetText() ?? "").Trim();
        if (TarvelOnline.IsCloudCode(code))
        {
            cloudRestoreCode = code;
            host.SetCloudMessage("", false);
        }
        else
        {
            host.SetCloudMessage(CloudPasteError, true);
        }
    }

    /// <summary>Copies a well-formed code only, and only then says so: a malformed stored code is never claimed as copied.</summary>
    internal void CopyCloudRecoveryCode()
    {
        if (!TarvelOnline.IsCloudCode(cloudRecoveryCode))
            return;
        host.Clipboard.SetText(cloudRecoveryCode);
        showCloudCopiedUntil = host.UnscaledTime + CloudCopiedCaption;
    }

    // ---- the restores ----

    internal void RestoreCloudBackup()
    {
        if (Profile.HasProfile || host.CloudBusy)
            return;
        var code = cloudRestoreCode.Trim();
        if (TarvelOnline.IsCloudCode(code))
            BeginCloudRestore(DownloadCloudBackup(code));
        else
            host.SetCloudMessage(CloudRestoreCodeError, true);
    }

    internal void RestoreConflictedCloudBackup()
    {
        if (!Profile.HasProfile || !host.CloudConflict || host.CloudBusy || host.OnlineBusy || cloudRestoring)
            return;
        if (host.PrepareOnline().Player?.id is { } playerId)
            BeginCloudRestore(DownloadConflictedCloudBackup(playerId));
    }

    internal void BeginCloudRestore(IEnumerator operation)
    {
        var online = host.PrepareOnline();
        if (online.ProfileRequestsSuspended)
            return;
        if (online.Endpoint.Length == 0 || !host.NetworkReachable)
        {
            host.SetCloudMessage(CloudNeedsInternet, true);
            return;
        }
        host.SetCloudMessage(CloudDownloading, false);
        cloudRestoring = true;
        host.StartCloudWork(Restoring(host.RunCloudOperation(operation)));
    }

    /// <summary>The restore is over as the cloud work ends, in the same step, however it ends.</summary>
    IEnumerator Restoring(IEnumerator work)
    {
        try
        {
            yield return work;
        }
        finally
        {
            cloudRestoring = false;
        }
    }

    /// <summary>Restores a profile by its recovery code on a device that has none; a failure changes nothing.</summary>
    internal IEnumerator DownloadCloudBackup(string code)
    {
        var online = host.PrepareOnline();
        var reply = new TarvelOnline.Reply<TarvelOnline.RestoredBackup>();
        yield return online.Request("POST", RestorePath, new TarvelOnline.RestoreRequest { code = code }, reply, false, TarvelOnline.RestoreUnavailable);
        if (reply.Value is not { } restored)
        {
            host.SetCloudMessage(reply.Error ?? TarvelOnline.RestoreUnavailable, true);
            yield break;
        }
        string? progress = TarvelOnline.DecodeCloudProgress(restored.progress);
        // a profile made meanwhile is never replaced by a late reply
        if (Profile.HasProfile || !TarvelOnline.IsCloudRevision(restored.id) || string.IsNullOrEmpty(restored.token) || progress == null
            || !TarvelProfile.TryImportProgress(host.Preferences, progress))
        {
            host.SetCloudMessage(CloudUnreadableText, true);
            yield break;
        }
        // the progress reaches the disk before the record that says it is in step with the copy
        host.Preferences.Save();
        online.StoreBackupInfo(restored.id!, new TarvelOnline.BackupInfo
        {
            code = code,
            savedAt = restored.savedAt,
            revision = restored.revision,
            syncedGeneration = host.ProgressGeneration,
            pendingRevision = "",
        });
        online.SavePlayer(new TarvelOnline.Identity
        {
            id = restored.id, token = restored.token, name = restored.name, skinId = restored.skinId,
            hasLinkedAccount = restored.hasLinkedAccount, hasGoogleAccount = restored.hasGoogleAccount,
        }, replace: true);
        cloudRestoreCode = "";
        host.ReloadLocalProfile();
        host.OpenNewProfileHome();
    }

    /// <summary>Ends a conflict by taking the cloud copy in place of this device's progress.</summary>
    internal IEnumerator DownloadConflictedCloudBackup(string playerId)
    {
        var online = host.PrepareOnline();
        var reply = new TarvelOnline.Reply<TarvelOnline.BackupSnapshot>();
        yield return online.Request("GET", CloudSnapshotPath, null, reply, true, CloudReadError);
        if (IsCloudSnapshot(reply.Value))
        {
            var backup = online.LoadBackupInfo() ?? new TarvelOnline.BackupInfo();
            if (!host.ApplyCloudSnapshot(playerId, backup, reply.Value!, TarvelOnline.DecodeCloudProgress(reply.Value!.progress)))
                host.SetCloudMessage(CloudUnreadableText, true);
        }
        else
        {
            host.SetCloudMessage(reply.Error ?? CloudUnreadableText, true);
        }
    }
}
