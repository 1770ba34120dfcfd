using System.Collections;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Online.TarvelCloudBackupScreen;
using static Tarvel.Online.TarvelSignInFlow;

namespace Tarvel;

// Keeps one copy of the player's whole progress on the server and the device in step with it. A
// local change goes up a few seconds after it settles; a newer copy from another device comes
// down at start-up and on returning to the app, but only while this device has nothing unsent.
// When both sides changed, the sync stops and shows a conflict, and nothing is overwritten.
//
// What makes it safe to kill at any moment: the revision of an upload is stored and flushed
// before the upload leaves, so a restarted app first asks the server which copy it holds and
// either confirms that upload or sends again; the server answers a repeated revision alike.
public sealed partial class TarvelApp
{
    internal const double CloudStartupWait = 8.0;
    internal const double CloudDebounce = 4.0;
    internal const double CloudMaxDelay = 25.0;
    internal const double CloudRetryMin = 5.0;
    internal const double CloudRetryMax = 60.0;
    const double CloudPollInterval = 1.0;
    const double CloudRefreshRetry = 15.0;

    internal const string CloudConnectionError = TarvelOnline.BackupUnavailable;

    internal const string CloudConflictText = "Kopia zmieniła się na innym urządzeniu. Postęp z tej gry jest zapisany tutaj.";
    internal const string CloudSavedText = "Postęp jest zapisany w chmurze.";
    internal const string CloudOfflineText = "Postęp zapisany na urządzeniu. Zsynchronizuje się po powrocie internetu.";
    internal const string CloudWaitingText = "Postęp czeka na synchronizację.";
    internal const string CloudCheckingText = "Sprawdzanie najnowszego postępu…";
    internal const string CloudLocalText = "Gra korzysta z zapisu na tym urządzeniu.";
    internal const string CloudLoadedText = "Wczytano najnowszy postęp z chmury.";
    internal const string CloudPackFailedText = "Nie udało się przygotować kopii postępu do wysłania.";
    internal const string CloudRetryText = "Gra ponowi próbę automatycznie.";

    internal bool cloudBusy;
    /// <summary>The status line of the cloud screens, already translated.</summary>
    internal string cloudMessage = "";
    internal bool cloudError;
    internal bool cloudConflict;
    internal bool cloudRefreshQueued;
    internal bool cloudStartBlocked;
    internal double cloudStartDeadline;
    internal double cloudRefreshRetryAt;
    internal int cloudRefreshAttempt;
    internal double nextCloudPoll;
    internal int cloudObservedGeneration = -1;
    internal double cloudLastChange;
    internal double cloudPendingSince = -1;
    internal double cloudRetryAt;
    internal double cloudRetryDelay;
    internal bool cloudHasNetwork;
    internal bool cloudNetworkObserved;

    int ProgressGenerationNow => TarvelProfile.ProgressGeneration(platform.Preferences);

    internal void SetCloudMessage(string? text, bool error)
    {
        cloudMessage = string.IsNullOrEmpty(text) ? "" : TarvelLocale.Text(text);
        cloudError = error;
    }

    // ---- the tick ----

    /// <summary>Once a second: network edges, the refresh, the conflict, and the debounced upload.</summary>
    internal void TickCloudSync()
    {
        double now = Realtime;
        if (!profile.HasProfile || profileBusy || cloudBusy || now < nextCloudPoll)
            return;
        nextCloudPoll = now + CloudPollInterval;
        var online = PrepareOnline();
        var backup = online.LoadBackupInfo();

        // read before this tick overwrites it: an upload goes at once when the network just came back
        bool networkWasUp = cloudHasNetwork;
        if (online.Endpoint.Length > 0 && platform.Network.IsReachable)
        {
            if (!cloudHasNetwork)
            {
                cloudRefreshRetryAt = 0;
                cloudRetryAt = 0;
                cloudRetryDelay = 0;
                if (cloudNetworkObserved && online.Player != null)
                    cloudRefreshQueued = true;
            }
            cloudHasNetwork = true;
            cloudNetworkObserved = true;
            if (TryStartCloudRefresh(now) || SignIn.TryRefreshLinkedAccount(now))
                return;
        }
        else
        {
            cloudHasNetwork = false;
            cloudNetworkObserved = true;
        }

        if (backup != null)
        {
            cloudConflict = backup.syncConflict;
            if (cloudConflict)
            {
                if (!cloudError)
                    SetCloudMessage(CloudConflictText, true);
                return;
            }
        }
        else
        {
            cloudConflict = false;
        }

        int generation = ProgressGenerationNow;
        if (IsCloudProgressCurrent(backup, generation))
        {
            cloudPendingSince = -1;
            SetCloudMessage(CloudSavedText, false);
            return;
        }
        if (generation != cloudObservedGeneration || cloudPendingSince < 0)
        {
            cloudObservedGeneration = generation;
            cloudLastChange = now;
            if (cloudPendingSince < 0)
                cloudPendingSince = now;
        }
        if (!cloudHasNetwork)
        {
            SetCloudMessage(CloudOfflineText, false);
            return;
        }
        if (now < cloudRetryAt)
            return;
        SetCloudMessage(CloudWaitingText, false);
        if (onlineBusy || view == View.Profile
            || (networkWasUp && now - cloudLastChange < CloudDebounce && now - cloudPendingSince < CloudMaxDelay))
            return;
        cloudBusy = true;
        StartRoutine(RunCloudOperation(UploadCloudProgress()));
    }

    bool TryStartCloudRefresh(double now)
    {
        if (!cloudRefreshQueued || onlineBusy || view != View.Home || now < cloudRefreshRetryAt)
            return false;
        if (onlineClient?.Player == null)
        {
            CancelCloudRefresh();
            return false;
        }
        cloudBusy = true;
        StartRoutine(RunCloudOperation(RefreshCloudProgress(cloudRefreshAttempt)));
        return true;
    }

    /// <summary>Asks for a check of the cloud copy; at launch it also raises the start-up gate.</summary>
    internal bool QueueCloudRefresh(bool atLaunch)
    {
        if (!profile.HasProfile || onlineClient is { ProfileRequestsSuspended: true })
            return false;
        var online = PrepareOnline();
        if (online.ProfileRequestsSuspended)
            return false;
        nextCloudPoll = 0;
        if (online.Player == null || online.Endpoint.Length == 0)
            return false;
        cloudRefreshQueued = true;
        if (atLaunch && platform.Network.IsReachable)
        {
            cloudStartBlocked = true;
            cloudStartDeadline = Realtime + CloudStartupWait;
            SetCloudMessage(CloudCheckingText, false);
        }
        return true;
    }

    internal void ContinueWithoutCloud()
    {
        CancelCloudRefresh();
        SetCloudMessage(CloudLocalText, false);
    }

    /// <summary>Drops the queued refresh and aborts a running one at once.</summary>
    internal void CancelCloudRefresh()
    {
        cloudRefreshQueued = false;
        cloudStartBlocked = false;
        cloudRefreshRetryAt = 0;
        cloudRefreshAttempt++;
    }

    internal void ResetCloudSchedule()
    {
        cloudObservedGeneration = -1;
        cloudRefreshAttempt++;
        cloudRefreshQueued = false;
        cloudStartBlocked = false;
        cloudRefreshRetryAt = 0;
        cloudPendingSince = -1;
        cloudConflict = false;
        cloudRetryAt = 0;
        cloudRetryDelay = 0;
        SetCloudMessage("", false);
        CloudBackupScreen.UpdateCloudBackupInfo(PrepareOnline().LoadBackupInfo());
        nextCloudPoll = 0;
    }

    internal void WakeCloudSync() => nextCloudPoll = 0;

    /// <summary>The cloud slot: waits for the online slot, runs the operation in it, and always ends the cloud work.</summary>
    internal IEnumerator RunCloudOperation(IEnumerator operation)
    {
        try
        {
            while (onlineBusy)
                yield return null;
            onlineBusy = true;
            yield return RunOnlineOperation(operation);
        }
        finally
        {
            cloudBusy = false;
        }
    }

    // ---- the record ----

    internal static bool IsCloudReceipt(TarvelOnline.BackupReceipt? receipt) =>
        receipt != null && TarvelOnline.IsCloudRevision(receipt.revision) && !string.IsNullOrEmpty(receipt.savedAt);

    internal static bool HasSameCloudBase(TarvelOnline.BackupInfo backup, TarvelOnline.BackupReceipt receipt) =>
        !string.IsNullOrEmpty(backup.revision)
            ? string.Equals(receipt.revision, backup.revision, StringComparison.Ordinal)
            : string.Equals(receipt.savedAt ?? "", backup.savedAt ?? "", StringComparison.Ordinal);

    /// <summary>Stores the record and flushes both stores; the shown code and save time follow it.</summary>
    internal void StoreCloudState(string playerId, TarvelOnline.BackupInfo backup)
    {
        var online = PrepareOnline();
        online.StoreBackupInfo(playerId, backup);
        online.Flush();
        CloudBackupScreen.UpdateCloudBackupInfo(backup);
    }

    internal void MarkCloudConflict(string playerId, TarvelOnline.BackupInfo backup)
    {
        backup.syncConflict = true;
        cloudConflict = true;
        backup.pendingRevision = "";
        StoreCloudState(playerId, backup);
        SetCloudMessage(CloudConflictText, true);
    }

    internal void ShowCloudRefreshConflict(string playerId, TarvelOnline.BackupInfo backup)
    {
        MarkCloudConflict(playerId, backup);
        cloudRefreshQueued = false;
        if (cloudStartBlocked)
            OpenCloudBackup();
    }

    /// <summary>Forgets the copy the device knew of; the next upload starts a new one without expectations (the code stays).</summary>
    internal void ClearCloudBase(string playerId, TarvelOnline.BackupInfo backup)
    {
        backup.pendingRevision = "";
        backup.savedAt = "";
        backup.revision = "";
        backup.syncConflict = false;
        cloudConflict = false;
        StoreCloudState(playerId, backup);
    }

    internal void AcknowledgeCloudWrite(string playerId, TarvelOnline.BackupInfo backup, TarvelOnline.BackupReceipt receipt)
    {
        backup.savedAt = receipt.savedAt;
        backup.revision = receipt.revision;
        backup.syncedGeneration = backup.pendingGeneration;
        backup.pendingRevision = "";
        StoreCloudState(playerId, backup);
        cloudPendingSince = -1;
        cloudRetryAt = 0;
        cloudRetryDelay = 0;
        SetCloudMessage(CloudSavedText, false);
    }

    /// <summary>What became of an upload whose answer never arrived, from the copy the server holds now.</summary>
    internal void ReconcileCloudReceipt(string playerId, TarvelOnline.BackupInfo backup, TarvelOnline.BackupReceipt receipt)
    {
        if (string.Equals(receipt.revision, backup.pendingRevision, StringComparison.Ordinal))
        {
            AcknowledgeCloudWrite(playerId, backup, receipt);
        }
        else if (!HasSameCloudBase(backup, receipt))
        {
            MarkCloudConflict(playerId, backup);
        }
        else
        {
            backup.pendingRevision = "";
            StoreCloudState(playerId, backup);
        }
    }

    internal void RetryCloudSync(string message)
    {
        cloudRetryDelay = cloudRetryDelay == 0 ? CloudRetryMin : Math.Min(cloudRetryDelay * 2, CloudRetryMax);
        cloudRetryAt = Realtime + cloudRetryDelay;
        cloudMessage = TarvelLocale.Text(message) + " " + TarvelLocale.Text(CloudRetryText);
        cloudError = true;
    }

    internal void RetryCloudRefresh(string message)
    {
        cloudRefreshRetryAt = Realtime + CloudRefreshRetry;
        SetCloudMessage(message, true);
    }

    /// <summary>
    /// Replaces the local progress with a cloud copy. The progress goes to disk before the record
    /// that says it is in step: killed between the two, the device still sees its old record and
    /// meets the newer copy as a conflict instead of uploading over it.
    /// </summary>
    internal bool ApplyCloudSnapshot(string playerId, TarvelOnline.BackupInfo backup, TarvelOnline.BackupSnapshot snapshot, string? progress)
    {
        if (progress == null || onlineClient?.Player?.id != playerId)
            return false;
        if (!TarvelProfile.TryImportProgress(platform.Preferences, progress, out bool retained))
            return false;
        platform.Preferences.Save();
        backup.savedAt = snapshot.savedAt;
        backup.revision = snapshot.revision;
        backup.syncedGeneration = retained ? -1 : ProgressGenerationNow;
        backup.pendingRevision = "";
        backup.syncConflict = false;
        cloudConflict = false;
        StoreCloudState(playerId, backup);
        ReloadLocalProfile();
        OpenNewProfileHome();
        SetCloudMessage(CloudLoadedText, false);
        return true;
    }

    // ---- the operations ----

    /// <summary>Checks the cloud copy and takes it when it is newer and the device has nothing unsent.</summary>
    internal IEnumerator RefreshCloudProgress(int attempt)
    {
        var online = PrepareOnline();
        var heldProfile = profile;
        string? playerId = online.Player?.id;
        bool Current() => attempt == cloudRefreshAttempt && ReferenceEquals(profile, heldProfile)
            && online.Player?.id == playerId && view == View.Home;
        bool Stale() => !Current();
        try
        {
            if (playerId == null)
                yield break;
            var receipt = new TarvelOnline.Reply<TarvelOnline.BackupReceipt>();
            yield return online.Request("GET", TarvelOnline.BackupPath, null, receipt, true, CloudReadError, cancel: Stale);
            if (!Current())
                yield break;
            var backup = online.LoadBackupInfo() ?? new TarvelOnline.BackupInfo();
            if (IsNoCloudCopy(receipt))
            {
                if (!string.IsNullOrEmpty(backup.savedAt) || !string.IsNullOrEmpty(backup.pendingRevision) || backup.syncConflict)
                    ClearCloudBase(playerId, backup);
                cloudRefreshQueued = false;
                yield break;
            }
            if (!IsCloudReceipt(receipt.Value))
            {
                RetryCloudRefresh(CloudReadError);
                yield break;
            }
            if (!string.IsNullOrEmpty(backup.pendingRevision))
                ReconcileCloudReceipt(playerId, backup, receipt.Value!);
            if (HasSameCloudBase(backup, receipt.Value!))
            {
                if (backup.syncConflict)
                {
                    backup.syncConflict = false;
                    cloudConflict = false;
                    StoreCloudState(playerId, backup);
                }
                cloudRefreshQueued = false;
                yield break;
            }

            SaveChallengeAttempt();
            int generation = ProgressGenerationNow;
            if (!CanReplaceCloudProgress(backup, generation))
            {
                ShowCloudRefreshConflict(playerId, backup);
                yield break;
            }
            var snapshot = new TarvelOnline.Reply<TarvelOnline.BackupSnapshot>();
            yield return online.Request("GET", CloudSnapshotPath, null, snapshot, true, CloudReadError, backup.revision, Stale);
            if (!Current())
                yield break;
            if (snapshot.Status == 304)
            {
                cloudRefreshQueued = false;
                yield break;
            }
            if (!IsCloudSnapshot(snapshot.Value))
            {
                RetryCloudRefresh(CloudReadError);
                yield break;
            }
            string payload = snapshot.Value!.progress!;
            var unpacking = Task.Run(() => TarvelOnline.DecodeCloudProgress(payload));
            while (!unpacking.IsCompleted && Current())
                yield return null;
            if (!Current())
                yield break;
            // a round finished during the download is local progress the copy lacks
            SaveChallengeAttempt();
            if (ProgressGenerationNow != generation)
            {
                ShowCloudRefreshConflict(playerId, backup);
                yield break;
            }
            string? progress = unpacking.IsCompletedSuccessfully ? unpacking.Result : null;
            if (!ApplyCloudSnapshot(playerId, backup, snapshot.Value, progress))
                RetryCloudRefresh(CloudUnreadableText);
        }
        finally
        {
            if (attempt == cloudRefreshAttempt)
                cloudStartBlocked = false;
            if (ReferenceEquals(profile, heldProfile) && playerId != null && online.Player?.id == playerId)
                SyncOnlineAppearance();
        }
    }

    /// <summary>Sends the local progress as the new cloud copy, on the copy the device last saw.</summary>
    internal IEnumerator UploadCloudProgress()
    {
        onlineMessage = "";
        yield return EnsureOnlineIdentity(true);
        var online = PrepareOnline();
        // The copy belongs to the held player whatever its shown name: a nickname the service
        // refused (or a name update that failed) must not stop every backup.
        if (online.Player == null)
        {
            RetryCloudSync(onlineMessage.Length > 0 ? onlineMessage : CloudConnectionError);
            yield break;
        }
        string playerId = online.Player!.id!;
        var backup = online.LoadBackupInfo() ?? new TarvelOnline.BackupInfo();

        if (!string.IsNullOrEmpty(backup.pendingRevision))
        {
            yield return ReconcileCloudWrite(playerId, backup);
            if (backup.syncConflict || !string.IsNullOrEmpty(backup.pendingRevision))
                yield break;
        }

        SaveChallengeAttempt();
        int generation = ProgressGenerationNow;
        if (!string.IsNullOrEmpty(backup.revision) && backup.syncedGeneration == generation)
            yield break;

        string? document = profile.ExportProgress();
        var packing = Task.Run(() => TarvelOnline.EncodeCloudProgress(document));
        while (!packing.IsCompleted)
            yield return null;
        string? payload = packing.IsCompletedSuccessfully ? packing.Result : null;
        if (payload == null)
        {
            RetryCloudSync(CloudPackFailedText);
            yield break;
        }

        if (!TarvelOnline.IsCloudCode(backup.code) && string.IsNullOrEmpty(backup.revision))
            backup.code = TarvelOnline.CreateCloudCode();
        backup.pendingRevision = Guid.NewGuid().ToString("N");
        backup.pendingGeneration = generation;
        // on disk before it leaves: a restart after this point asks the server what became of it
        StoreCloudState(playerId, backup);

        var request = new TarvelOnline.BackupRequest
        {
            code = TarvelOnline.IsCloudCode(backup.code) ? backup.code : "",
            progress = payload,
            expectedRevision = backup.revision ?? "",
            expectedSavedAt = string.IsNullOrEmpty(backup.revision) ? backup.savedAt ?? "" : "",
            writeRevision = backup.pendingRevision,
        };
        var reply = new TarvelOnline.Reply<TarvelOnline.BackupReceipt>();
        yield return online.Request("PUT", TarvelOnline.BackupPath, request, reply, true, CloudConnectionError);
        if (IsCloudReceipt(reply.Value))
            AcknowledgeCloudWrite(playerId, backup, reply.Value!);
        else if (reply.ErrorCode == TarvelOnline.BackupConflictCode)
            MarkCloudConflict(playerId, backup);
        else
            RetryCloudSync(CloudFailureText(reply));
    }

    /// <summary>Learns from the server whether an unconfirmed upload landed.</summary>
    internal IEnumerator ReconcileCloudWrite(string playerId, TarvelOnline.BackupInfo backup)
    {
        var online = PrepareOnline();
        var reply = new TarvelOnline.Reply<TarvelOnline.BackupReceipt>();
        yield return online.Request("GET", TarvelOnline.BackupPath, null, reply, true, CloudConnectionError);
        if (IsNoCloudCopy(reply))
            ClearCloudBase(playerId, backup);
        else if (IsCloudReceipt(reply.Value))
            ReconcileCloudReceipt(playerId, backup, reply.Value!);
        else
            RetryCloudSync(CloudFailureText(reply));
    }

    /// <summary>
    /// Only the service's own "no backup" answer means there is no cloud copy. Any other 404 (a
    /// proxy's page, a wrong route) forgetting the copy would send the next upload without
    /// expectations into a conflict that never clears; it is a failure, retried like the others.
    /// </summary>
    internal static bool IsNoCloudCopy(TarvelOnline.Reply<TarvelOnline.BackupReceipt> reply) =>
        reply.Status == 404 && reply.ErrorCode == TarvelOnline.NoBackupCode;

    /// <summary>
    /// The text of a failed upload or check, which the retry sentence follows. A 410 that named the
    /// account deleted is never shown with "will retry": either the deletion was confirmed and the
    /// device is being cleared, or it was not and the reply was a stray one.
    /// </summary>
    static string CloudFailureText<T>(TarvelOnline.Reply<T> reply) where T : class =>
        reply.ErrorCode == TarvelOnline.AccountDeletedCode ? CloudConnectionError : reply.Error ?? CloudConnectionError;
}
