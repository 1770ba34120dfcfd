using System.Collections;
using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;

namespace Tarvel;

// The backup screen: the sync's state with the recovery code to keep, the restore of a profile by
// its code on a device without one, and the loading of the cloud copy that ends a conflict. Also
// the start-up gate shown while the first check of the cloud copy runs.
public sealed partial class TarvelApp
{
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

    internal void OpenCloudBackup()
    {
        var online = PrepareOnline();
        cloudRestoreCode = "";
        confirmCloudRestore = false;
        if (profile.HasProfile)
            nextCloudPoll = 0;
        else
            SetCloudMessage("", false);
        UpdateCloudBackupInfo(online.LoadBackupInfo());
        homeSettingsOpen = false;
        view = View.CloudBackup;
    }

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
        string status = cloudMessage.Length > 0 ? cloudMessage : TarvelLocale.Text("Sprawdzamy, czy w chmurze jest nowszy zapis.");
        LabelRaw(new Rect(42f, t + 65f, 316f, 44f), status, 15, Muted, Anchor.UpperLeft, false, true);
        if (Button(new Rect(42f, t + 117f, 316f, 44f), "Graj z zapisem lokalnym", ButtonTint.Standard, 15))
            ContinueWithoutCloud();
    }

    // ---- the view ----

    internal void DrawCloudBackup()
    {
        if (cloudKeyboard != null)
        {
            DrawCloudKeyboardPanel();
            return;
        }
        bool hasProfile = profile.HasProfile;
        bool resolving = hasProfile && cloudConflict;
        if (!resolving)
            confirmCloudRestore = false;
        bool hasCode = cloudRecoveryCode.Length > 0;
        float c = 102f + 66f * CloudPlacement;
        float height = !hasProfile ? 341f
            : confirmCloudRestore ? 271f
            : resolving ? (hasCode ? 476f : 291f)
            : hasCode ? 426f : 269f;

        DrawHomeBackdrop(c + 110f);
        bool backEnabled = !cloudRestoring && (hasProfile || !cloudBusy);
        if (Button(new Rect(20f, 16f, 106f, 44f), "‹ Wróć", ButtonTint.Standard, 15, backEnabled))
            Back();
        DrawPanel(new Rect(20f, c, 360f, height));
        if (!hasProfile)
            DrawCloudRestoreForm(c);
        else if (confirmCloudRestore)
            DrawCloudRestoreConfirmation(c);
        else
            DrawCloudSyncPanel(c, resolving, hasCode);
    }

    void DrawCloudRestoreForm(float c)
    {
        Label(new Rect(42f, c + 15f, 316f, 43f), "Odzyskaj profil", 30, Ink, Anchor.MiddleLeft, true, false);
        Label(new Rect(42f, c + 65f, 316f, 51f), "Użyj kodu z kopii zapasowej, aby przywrócić nick i postęp na tym urządzeniu.", 15, Muted, Anchor.UpperLeft, false, true);
        Label(new Rect(42f, c + 116f, 316f, 22f), "Kod odzyskiwania", 15, Ink, Anchor.MiddleLeft, true, false);
        DrawCloudRestoreInput(new Rect(42f, c + 144f, 222f, 48f));
        if (Button(new Rect(272f, c + 144f, 86f, 48f), "Wklej", ButtonTint.Standard, 15, !cloudBusy))
            PasteCloudRestoreCode();
        if (Button(new Rect(42f, c + 207f, 316f, 48f), "Przywróć kopię", ButtonTint.Primary, 17, !cloudBusy))
            RestoreCloudBackup();
        DrawCloudStatus(new Rect(42f, c + 266f, 316f, 59f), "Przywracanie profilu…", null);
    }

    void DrawCloudRestoreConfirmation(float c)
    {
        Label(new Rect(42f, c + 15f, 316f, 46f), "Wczytać kopię z chmury?", 25, Ink, Anchor.MiddleLeft, true, false);
        Label(new Rect(42f, c + 68f, 316f, 63f), "Postęp z kopii zastąpi postęp na tym urządzeniu. Stracisz zmiany, których gra jeszcze nie wysłała.", 15, Muted,
            Anchor.UpperLeft, false, true);
        if (Button(new Rect(42f, c + 143f, 316f, 46f), "Wczytaj kopię", ButtonTint.Danger, 17))
        {
            confirmCloudRestore = false;
            RestoreConflictedCloudBackup();
        }
        if (Button(new Rect(42f, c + 202f, 316f, 45f), "Anuluj", ButtonTint.Standard, 15))
            Back();
    }

    void DrawCloudSyncPanel(float c, bool resolving, bool hasCode)
    {
        Label(new Rect(42f, c + 15f, 316f, 43f), "Kopia w chmurze", 30, Ink, Anchor.MiddleLeft, true, false);
        Label(new Rect(42f, c + 65f, 316f, 57f), "Gra zapisuje postęp automatycznie, pobiera nowszy zapis przy starcie i wysyła zmiany po grze offline.", 15, Muted,
            Anchor.UpperLeft, false, true);
        DrawPanel(new Rect(42f, c + 128f, 316f, 91f));
        bool hasSaveTime = cloudSavedAt is not null;
        string fallback = resolving ? "W chmurze jest nowszy zapis."
            : !platform.Network.IsReachable ? "Oczekiwanie na połączenie z internetem."
            : !hasSaveTime ? "Oczekiwanie na pierwszy zapis."
            : "Postęp zapisany w chmurze.";
        DrawCloudStatus(new Rect(54f, c + 136f, 292f, 48f), cloudRestoring ? "Wczytywanie kopii z chmury…" : "Synchronizowanie postępu…", fallback);
        if (hasSaveTime)
            LabelRaw(new Rect(54f, c + 191f, 292f, 19f), CloudSaveLine(),
                12, Muted, Anchor.MiddleLeft, false, false);
        if (hasCode)
            DrawCloudRecoveryCode(c + 232f);
        else if (!resolving)
            Label(new Rect(42f, c + 228f, 316f, 33f),
                hasSaveTime ? "Kod odzyskiwania nie jest zapisany na tym urządzeniu." : "Kod odzyskiwania pojawi się po pierwszym zapisie.",
                13, Muted, Anchor.MiddleLeft, false, true);
        if (resolving && Button(new Rect(42f, c + (hasCode ? 413f : 229f), 316f, 45f), "Wczytaj kopię z chmury", ButtonTint.Standard, 15,
                !cloudBusy && !cloudRestoring))
            confirmCloudRestore = true;
    }

    /// <summary>The status line: the busy text while cloud work runs, else the message or the fallback.</summary>
    void DrawCloudStatus(Rect r, string busy, string? fallback)
    {
        if (cloudBusy)
        {
            Label(r, busy, 13, Mint, Anchor.MiddleLeft, false, true);
            return;
        }
        string text = cloudMessage.Length > 0 ? cloudMessage : fallback == null ? "" : TarvelLocale.Text(fallback);
        LabelRaw(r, text, 13, cloudError ? Danger : Muted, Anchor.MiddleLeft, false, true);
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
        Label(new Rect(42f, s, 316f, 23f), "Kod odzyskiwania", 15, Ink, Anchor.MiddleLeft, true, false);
        DrawPanel(new Rect(42f, s + 27f, 316f, 55f));
        if (IsRepaint)
        {
            if (!ReferenceEquals(shownCloudCode.Code, cloudRecoveryCode))
                shownCloudCode = (cloudRecoveryCode, CloudCodeLines(cloudRecoveryCode));
            if (cloudCodeStyle is null)
            {
                cloudCodeStyle = LabelStyle(16, Mint, Anchor.MiddleCenter, true, false).Clone();
                cloudCodeStyle.Font = GuiFont.Load(CloudCodeFontResource, platform.Resources.Root) ?? cloudCodeStyle.Font;
            }
            platform.Gui.Label(new Rect(42f, s + 27f, 316f, 55f), shownCloudCode.Lines, cloudCodeStyle);
        }
        string caption = UnscaledTime < showCloudCopiedUntil ? "Kod skopiowany" : "Kopiuj kod";
        if (Button(new Rect(42f, s + 92f, 316f, 43f), caption, ButtonTint.Standard, 15))
            CopyCloudRecoveryCode();
        Label(new Rect(42f, s + 141f, 316f, 33f), "Zachowaj kod dla siebie, poza tym urządzeniem.", 13, Muted, Anchor.MiddleLeft, false, true);
    }

    // ---- the code input ----

    void DrawCloudRestoreInput(Rect r)
    {
        var gui = platform.Gui;
        // A desktop has no on-screen keyboard: the code is typed or pasted into a text field.
        bool wasEnabled = gui.Enabled;
        gui.Enabled = wasEnabled && !cloudBusy;
        bool focused = gui.FocusedControlName == RecoveryCodeControl;
        if (focused && !cloudBusy && gui.Current.Type == GuiEventType.KeyDown
            && gui.Current.Key is Key.Enter or Key.KeypadEnter)
        {
            gui.Current.Use();
            gui.Enabled = wasEnabled;
            RestoreCloudBackup();
            return;
        }
        gui.SetNextControlName(RecoveryCodeControl);
        cloudRestoreCode = gui.TextField(r, cloudRestoreCode, fieldStyle);
        gui.Enabled = wasEnabled;
        if (cloudRestoreCode.Length == 0 && !focused)
            DrawCloudRestorePreview(r);
    }

    void DrawCloudRestorePreview(Rect r)
    {
        var inner = new Rect(r.X + 11f, r.Y, r.Width - 22f, r.Height);
        if (cloudRestoreCode.Length > 0)
            LabelRaw(inner, FitName(cloudRestoreCode, inner.Width, 16), 16, Ink, Anchor.MiddleLeft, false, false);
        else
            Label(inner, "Wpisz kod", 16, Muted, Anchor.MiddleLeft, false, false);
    }

    void DrawCloudKeyboardPanel()
    {
        DrawHomeBackdrop(252f);
        DrawPanel(new Rect(20f, 20f, 360f, 143f));
        Label(new Rect(42f, 33f, 316f, 24f), "Kod odzyskiwania", 15, Ink, Anchor.MiddleLeft, true, false);
        DrawPanel(new Rect(42f, 65f, 316f, 50f));
        DrawCloudRestorePreview(new Rect(42f, 65f, 316f, 50f));
        Label(new Rect(42f, 121f, 316f, 28f), "Potwierdź tekst na klawiaturze.", 13, Muted, Anchor.MiddleLeft, false, false);
    }

    /// <summary>Opens the platform's on-screen keyboard for the code; a desktop has none.</summary>
    internal void OpenCloudRestoreKeyboard()
    {
        if (cloudKeyboard != null || cloudBusy)
            return;
        SetCloudMessage(CloudKeyboardError, true);
    }

    /// <summary>Nothing to poll without an on-screen keyboard; a stale one is dropped.</summary>
    internal void PollCloudKeyboard() => cloudKeyboard = null;

    internal void PasteCloudRestoreCode()
    {
        var code = (platform.Clipboard.GetText() ?? "").Trim();
        if (TarvelOnline.IsCloudCode(code))
        {
            cloudRestoreCode = code;
            SetCloudMessage("", false);
        }
        else
        {
            SetCloudMessage(CloudPasteError, true);
        }
    }

    /// <summary>Copies a well-formed code only, and only then says so: a malformed stored code is never claimed as copied.</summary>
    internal void CopyCloudRecoveryCode()
    {
        if (!TarvelOnline.IsCloudCode(cloudRecoveryCode))
            return;
        platform.Clipboard.SetText(cloudRecoveryCode);
        showCloudCopiedUntil = UnscaledTime + CloudCopiedCaption;
    }

    // ---- the restores ----

    internal void RestoreCloudBackup()
    {
        if (profile.HasProfile || cloudBusy)
            return;
        var code = cloudRestoreCode.Trim();
        if (TarvelOnline.IsCloudCode(code))
            BeginCloudRestore(DownloadCloudBackup(code));
        else
            SetCloudMessage(CloudRestoreCodeError, true);
    }

    internal void RestoreConflictedCloudBackup()
    {
        if (!profile.HasProfile || !cloudConflict || cloudBusy || onlineBusy || cloudRestoring)
            return;
        if (PrepareOnline().Player?.id is { } playerId)
            BeginCloudRestore(DownloadConflictedCloudBackup(playerId));
    }

    internal void BeginCloudRestore(IEnumerator operation)
    {
        var online = PrepareOnline();
        if (online.ProfileRequestsSuspended)
            return;
        if (online.Endpoint.Length == 0 || !platform.Network.IsReachable)
        {
            SetCloudMessage(CloudNeedsInternet, true);
            return;
        }
        SetCloudMessage(CloudDownloading, false);
        cloudBusy = true;
        cloudRestoring = true;
        StartRoutine(RunCloudOperation(operation));
    }

    /// <summary>Restores a profile by its recovery code on a device that has none; a failure changes nothing.</summary>
    internal IEnumerator DownloadCloudBackup(string code)
    {
        var online = PrepareOnline();
        var reply = new TarvelOnline.Reply<TarvelOnline.RestoredBackup>();
        yield return online.Request("POST", RestorePath, new TarvelOnline.RestoreRequest { code = code }, reply, false, TarvelOnline.RestoreUnavailable);
        if (reply.Value is not { } restored)
        {
            SetCloudMessage(reply.Error ?? TarvelOnline.RestoreUnavailable, true);
            yield break;
        }
        string? progress = TarvelOnline.DecodeCloudProgress(restored.progress);
        // a profile made meanwhile is never replaced by a late reply
        if (profile.HasProfile || !TarvelOnline.IsCloudRevision(restored.id) || string.IsNullOrEmpty(restored.token) || progress == null
            || !TarvelProfile.TryImportProgress(platform.Preferences, progress))
        {
            SetCloudMessage(CloudUnreadableText, true);
            yield break;
        }
        // the progress reaches the disk before the record that says it is in step with the copy
        platform.Preferences.Save();
        online.StoreBackupInfo(restored.id!, new TarvelOnline.BackupInfo
        {
            code = code,
            savedAt = restored.savedAt,
            revision = restored.revision,
            syncedGeneration = ProgressGenerationNow,
            pendingRevision = "",
        });
        online.SavePlayer(new TarvelOnline.Identity
        {
            id = restored.id, token = restored.token, name = restored.name, skinId = restored.skinId,
            hasLinkedAccount = restored.hasLinkedAccount, hasGoogleAccount = restored.hasGoogleAccount,
        }, replace: true);
        cloudRestoreCode = "";
        ReloadLocalProfile();
        OpenNewProfileHome();
    }

    /// <summary>Ends a conflict by taking the cloud copy in place of this device's progress.</summary>
    internal IEnumerator DownloadConflictedCloudBackup(string playerId)
    {
        var online = PrepareOnline();
        var reply = new TarvelOnline.Reply<TarvelOnline.BackupSnapshot>();
        yield return online.Request("GET", CloudSnapshotPath, null, reply, true, CloudReadError);
        if (IsCloudSnapshot(reply.Value))
        {
            var backup = online.LoadBackupInfo() ?? new TarvelOnline.BackupInfo();
            if (!ApplyCloudSnapshot(playerId, backup, reply.Value!, TarvelOnline.DecodeCloudProgress(reply.Value!.progress)))
                SetCloudMessage(CloudUnreadableText, true);
        }
        else
        {
            SetCloudMessage(reply.Error ?? CloudUnreadableText, true);
        }
    }
}
