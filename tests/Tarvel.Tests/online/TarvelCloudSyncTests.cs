using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Service.Tests;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>
/// The cloud sync against our own local service, with the app's clock stepped by the test: play,
/// sync and restore on a fresh device; another device's write; a kill at every step of an upload.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class TarvelCloudSyncTests
{
    static string Progress(CloudDevice device) => device.App.profile.ExportProgress()!;

    /// <summary>A second device, restored from the first one's recovery code.</summary>
    static CloudDevice RestoredElsewhere(ServiceHost service, CloudDevice device)
    {
        var other = new CloudDevice(service, playerName: null);
        other.PassStartup();
        other.Platform.Clipboard.SetText(device.Backup!.code!);
        other.App.CloudBackupScreen.PasteCloudRestoreCode();
        other.WhenSlotFree(other.App.CloudBackupScreen.RestoreCloudBackup);
        other.StepUntil(() => !other.App.cloudBusy);
        return other;
    }

    /// <summary>A second device restored from the first one's code, which has played and synced since.</summary>
    static CloudDevice NewerCopyElsewhere(ServiceHost service, CloudDevice device)
    {
        var other = RestoredElsewhere(service, device);
        other.App.profile.EarnCoin();
        other.SyncUntilCurrent();
        return other;
    }

    static async Task<TarvelOnline.BackupSnapshot> CloudCopy(ServiceHost service, CloudDevice device)
    {
        var answer = await service.Get(TarvelOnline.BackupProgressPath, device.Online.Player!.token);
        Assert.Equal(200, answer.Code);
        return answer.Read<TarvelOnline.BackupSnapshot>()!;
    }

    [Fact]
    public async Task PlayedProgressSyncsAndRestoresByItsCodeOnAFreshDeviceIdentically()
    {
        await using var service = await ServiceHost.StartAsync();
        using var first = new CloudDevice(service);
        first.PassStartup();
        first.SyncUntilCurrent();
        var start = first.Backup!;
        Assert.True(TarvelOnline.IsCloudCode(start.code));
        Assert.Equal(start.code, first.App.CloudBackupScreen.cloudRecoveryCode);

        // a few coins, one second apart: one upload once they settle, on the copy the device knows
        for (int i = 0; i < 5; i++)
        {
            first.App.profile.EarnCoin();
            first.Step(1f);
        }
        Assert.Equal(start.revision, first.Backup!.revision);
        first.SyncUntilCurrent();
        Assert.Equal(1, first.Transport.Calls.Count(c => c == "PUT " + TarvelOnline.BackupPath) - 1);
        var played = Progress(first);
        Assert.Equal(played, TarvelOnline.DecodeCloudProgress((await CloudCopy(service, first)).progress));

        using var fresh = new CloudDevice(service, playerName: null);
        fresh.PassStartup();
        fresh.App.OpenCloudBackup();
        fresh.Platform.Clipboard.SetText("  " + first.Backup!.code + "\n");
        fresh.App.CloudBackupScreen.PasteCloudRestoreCode();
        fresh.WhenSlotFree(fresh.App.CloudBackupScreen.RestoreCloudBackup);
        fresh.StepUntil(() => !fresh.App.cloudBusy);
        Assert.Equal(View.Home, fresh.App.view);
        Assert.Equal(played, Progress(fresh));
        Assert.Equal(first.Online.Player!.id, fresh.Online.Player!.id);
        Assert.NotEqual(first.Online.Player!.token, fresh.Online.Player!.token);
        Assert.Equal(first.Backup!.code, fresh.Backup!.code);

        // the restored device starts in step: its ticks send nothing until it plays
        fresh.Transport.Calls.Clear();
        for (int i = 0; i < 40; i++)
            fresh.Step(1f);
        Assert.DoesNotContain(fresh.Transport.Calls, c => c.StartsWith("PUT " + TarvelOnline.BackupPath, StringComparison.Ordinal));
        Assert.Equal(TarvelLocale.Text(TarvelApp.CloudSavedText), fresh.App.cloudMessage);
    }

    [Fact]
    public async Task AnotherDevicesWriteIsAShownConflictThatLoadingTheCloudCopyResolves()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service);
        device.PassStartup();
        device.SyncUntilCurrent();
        device.App.profile.EarnCoin();
        device.SyncUntilCurrent();
        string cloudProgress = (await CloudCopy(service, device)).progress!;

        // another device writes; this one plays on before it hears of it
        Assert.Equal(200, (await service.Send(HttpMethod.Post, $"/dev/players/{device.Online.Player!.id}/backup", "{}")).Code);
        device.App.profile.EarnCoin();
        device.App.profile.EarnCoin();
        int wallet = device.App.profile.Wallet;
        device.StepUntil(() => device.App.cloudConflict, 0.25f);
        Assert.True(device.Backup!.syncConflict);
        Assert.Equal((TarvelLocale.Text(TarvelApp.CloudConflictText), true), (device.App.cloudMessage, device.App.cloudError));
        // nothing local was touched, and nothing more is sent while the conflict stands
        Assert.Equal(wallet, device.App.profile.Wallet);
        int puts = device.Transport.Calls.Count(c => c.StartsWith("PUT", StringComparison.Ordinal));
        for (int i = 0; i < 30; i++)
            device.Step(1f);
        Assert.Equal(puts, device.Transport.Calls.Count(c => c.StartsWith("PUT", StringComparison.Ordinal)));

        // the backup screen: load the cloud copy, confirm, and the device holds the cloud's progress
        device.App.OpenCloudBackup();
        device.Step();
        device.WhenSlotFree(device.App.CloudBackupScreen.RestoreConflictedCloudBackup);
        device.StepUntil(() => !device.App.cloudBusy);
        Assert.Equal(View.Home, device.App.view);
        // the cloud's coins; what only this device can know (its own achievement ledger) is kept by the import
        Assert.Equal(wallet - 2, device.App.profile.Wallet);
        Assert.NotEqual(TarvelOnline.DecodeCloudProgress(cloudProgress), Progress(device));
        Assert.Equal(-1, device.Backup!.syncedGeneration);
        Assert.False(device.App.cloudConflict || device.Backup!.syncConflict);
        Assert.Equal((TarvelLocale.Text(TarvelApp.CloudLoadedText), false), (device.App.cloudMessage, device.App.cloudError));

        // playing on from there uploads on the new base again
        device.App.profile.EarnCoin();
        device.SyncUntilCurrent();
        Assert.Equal(Progress(device), TarvelOnline.DecodeCloudProgress((await CloudCopy(service, device)).progress));
    }

    [Fact]
    public async Task ANewerCopyFromAnotherDeviceIsTakenAtStartUpOnlyWhenNothingIsUnsent()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service);
        device.PassStartup();
        device.SyncUntilCurrent();
        using var other = RestoredElsewhere(service, device);

        // the other device plays and syncs; this one, started again, takes its copy behind the gate
        other.App.profile.EarnCoin();
        other.SyncUntilCurrent();
        device.Kill();
        device.Restart();
        Assert.True(device.App.cloudStartBlocked);
        device.PassStartup();
        Assert.Equal(other.App.profile.Wallet, device.App.profile.Wallet);
        Assert.True(TarvelSignInFlow.IsCloudProgressCurrent(device.Backup, TarvelProfile.ProgressGeneration(device.Platform.Preferences)));

        // both play: the start-up check finds a conflict, keeps this device's progress and opens the backup screen
        other.App.profile.EarnCoin();
        other.SyncUntilCurrent();
        device.App.profile.EarnCoin();
        string unsent = Progress(device);
        device.Kill();
        device.Restart();
        Assert.True(device.App.cloudStartBlocked);
        // small steps with real time between them, so a busy machine's network never runs out the gate's fake deadline
        device.StepUntil(() => { Thread.Sleep(1); return !device.App.cloudStartBlocked; }, 0.005f);
        Assert.Equal(View.CloudBackup, device.App.view);
        Assert.True(device.App.cloudConflict);
        Assert.Equal(unsent, Progress(device));
    }

    /// <summary>
    /// When the uploads leave: a change waits until nothing changed for 4 s, counted from the last
    /// change, but progress that keeps changing goes up at the latest 25 s after its first change.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1, 4.0)]
    [InlineData(2.0, 3, 8.0)]
    [InlineData(3.0, 20, 25.0)]
    public async Task AnUploadWaitsForTheProgressToSettleButNoLongerThanItsLimit(double every, int changes, double leaves)
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service);
        device.PassStartup();
        device.SyncUntilCurrent();
        var app = device.App;
        for (int i = 0; i < 8; i++)
            device.Step(0.25f);
        Assert.False(app.cloudBusy);

        double first = app.Realtime;
        int made = 0;
        while (!app.cloudBusy)
        {
            Assert.True(app.Realtime - first < 40, "no upload left");
            if (made < changes && app.Realtime - first >= made * every)
            {
                app.profile.EarnCoin();
                made++;
            }
            device.Step(0.25f);
        }
        // the sync looks once a second, so the upload leaves within that second
        Assert.InRange(app.Realtime - first, leaves, leaves + 1.5);
        Assert.Equal((TarvelLocale.Text(TarvelApp.CloudWaitingText), false), (app.cloudMessage, app.cloudError));
        device.SyncUntilCurrent();
        Assert.Equal(Progress(device), TarvelOnline.DecodeCloudProgress((await CloudCopy(service, device)).progress));
        device.Step(1f);
        device.Step(1f);
        Assert.Equal((TarvelLocale.Text(TarvelApp.CloudSavedText), false), (app.cloudMessage, app.cloudError));
    }

    /// <summary>
    /// Progress made while a newer copy downloads: coins, or the daily challenge's best of a round
    /// under way, which only the next save writes; either way it is kept and shown as a conflict.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ProgressMadeWhileANewerCopyDownloadsIsKeptAndShownAsAConflict(bool challengeRound)
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service);
        device.PassStartup();
        device.SyncUntilCurrent();
        using var other = NewerCopyElsewhere(service, device);

        // back on Home this device checks the copy and fetches the newer one; coins come in meanwhile
        var app = device.App;
        device.Transport.HoldPath = TarvelOnline.BackupProgressPath;
        device.Transport.Hold = new TaskCompletionSource();
        device.WhenSlotFree(() => Assert.True(app.QueueCloudRefresh(false)));
        device.StepUntil(() => device.Transport.Held == 1);
        string today = TarvelProfile.TodayInWarsaw();
        if (challengeRound)
        {
            app.dailyChallenges.StartRun(today);
            Assert.Null(app.dailyChallenges.TrackRun(1, 1, 1, 1));
        }
        else
        {
            app.profile.EarnCoin();
            app.profile.EarnCoin();
        }
        string local = Progress(device);
        device.Transport.Hold.SetResult();
        device.StepUntil(() => !app.cloudBusy);

        if (challengeRound)
        {
            app.SaveChallengeAttempt();
            Assert.Equal(1, app.dailyChallenges.BestProgress(today));
        }
        else
            Assert.Equal(local, Progress(device));
        Assert.True(app.cloudConflict && device.Backup!.syncConflict);
        Assert.Equal((TarvelLocale.Text(TarvelApp.CloudConflictText), true), (app.cloudMessage, app.cloudError));
        Assert.NotEqual(other.App.profile.Wallet, app.profile.Wallet);
    }

    /// <summary>
    /// The newer copy arrives damaged: the device keeps its own progress, says it could not read the
    /// copy, and checks again after its wait, taking the copy once it reads.
    /// </summary>
    [Fact]
    public async Task ADamagedNewerCopyLeavesTheLocalProgressAndIsCheckedAgainLater()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service);
        device.PassStartup();
        device.SyncUntilCurrent();
        using var other = NewerCopyElsewhere(service, device);
        var damaged = await CloudCopy(service, other);
        damaged.progress = Convert.ToBase64String("not a packed document"u8.ToArray());
        var app = device.App;
        int wallet = app.profile.Wallet;
        device.Transport.Stray = request => request.RequestUri!.AbsolutePath == TarvelOnline.BackupProgressPath
            ? new HttpResponseMessage(System.Net.HttpStatusCode.OK)
            {
                Content = new StringContent(TarvelOnline.WriteJson(damaged), System.Text.Encoding.UTF8, "application/json"),
            }
            : null;

        device.WhenSlotFree(() => Assert.True(app.QueueCloudRefresh(false)));
        device.StepUntil(() => app.cloudError, 0.25f);
        Assert.Equal((TarvelLocale.Text(TarvelCloudBackupScreen.CloudUnreadableText), true), (app.cloudMessage, app.cloudError));
        Assert.Equal(wallet, app.profile.Wallet);
        Assert.False(app.cloudConflict);

        device.Transport.Stray = null;
        double failed = app.Realtime;
        device.StepUntil(() => app.profile.Wallet == other.App.profile.Wallet, 0.25f);
        Assert.InRange(app.Realtime - failed, 14, 20);
        Assert.Equal(Progress(other), Progress(device));
    }

    /// <summary>A recovery code damaged in storage is not sent: the device's progress still goes up on the copy it knows.</summary>
    [Fact]
    public async Task ADamagedStoredCodeDoesNotStopTheUploads()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service);
        device.PassStartup();
        device.SyncUntilCurrent();
        var backup = device.Backup!;
        backup.code = "damaged";
        device.Online.StoreBackupInfo(device.Online.Player!.id!, backup);
        device.App.profile.EarnCoin();
        device.SyncUntilCurrent();
        Assert.False(device.App.cloudError);
        Assert.Equal(Progress(device), TarvelOnline.DecodeCloudProgress((await CloudCopy(service, device)).progress));
    }

    /// <summary>
    /// A page from something in between answers the start-up check with an HTML 404. It is a failed
    /// check, not "no copy": the device keeps the copy it knows, sends its unsent coin on it, and the
    /// other device takes that copy; no conflict, nothing lost on either side.
    /// </summary>
    [Fact]
    public async Task TwoDevicesMeetingAStrayNotFoundAtStartUpEndInStepWithNothingLost()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service);
        device.PassStartup();
        device.App.profile.EarnCoin();
        device.SyncUntilCurrent();
        using var other = RestoredElsewhere(service, device);
        var known = device.Backup!;

        // a coin not yet sent when the app dies; the next start meets the stray page once
        device.App.profile.EarnCoin();
        int wallet = device.App.profile.Wallet;
        device.Kill();
        device.Restart();
        int strays = 0;
        device.Transport.Stray = request =>
            request.Method == HttpMethod.Get && request.RequestUri!.AbsolutePath == TarvelOnline.BackupPath && strays++ == 0
                ? new HttpResponseMessage(System.Net.HttpStatusCode.NotFound)
                {
                    Content = new StringContent("<html><body>404 Not Found</body></html>", System.Text.Encoding.UTF8, "text/html"),
                }
                : null;
        device.PassStartup();
        Assert.Equal(1, strays);
        Assert.Equal((known.revision, known.savedAt, known.code), (device.Backup!.revision, device.Backup.savedAt, device.Backup.code));
        Assert.NotEqual(View.CloudBackup, device.App.view);

        device.SyncUntilCurrent();
        Assert.False(device.App.cloudConflict || device.Backup!.syncConflict);
        Assert.Equal(known.code, device.App.CloudBackupScreen.cloudRecoveryCode);
        Assert.Equal(wallet, device.App.profile.Wallet);
        Assert.Equal(Progress(device), TarvelOnline.DecodeCloudProgress((await CloudCopy(service, device)).progress));

        // the other device comes back to the app and takes the copy with the coin
        Assert.True(other.App.QueueCloudRefresh(false));
        other.StepUntil(() => !other.App.cloudRefreshQueued && !other.App.cloudBusy);
        Assert.Equal(wallet, other.App.profile.Wallet);
        Assert.False(other.App.cloudConflict);
        Assert.True(TarvelSignInFlow.IsCloudProgressCurrent(other.Backup, TarvelProfile.ProgressGeneration(other.Platform.Preferences)));
        Assert.Equal(Progress(device), Progress(other));
    }

    [Fact]
    public async Task TheStartUpGateNeverOutlastsItsDeadline()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service);
        device.PassStartup();
        device.SyncUntilCurrent();
        // the service stops answering the check of the copy
        var fault = await service.Send(HttpMethod.Post, "/dev/faults",
            "{\"method\":\"GET\",\"path\":\"/v1/player/backup\",\"kind\":\"delay\",\"delayMs\":60000,\"times\":-1}");
        Assert.True(fault.Status is System.Net.HttpStatusCode.OK or System.Net.HttpStatusCode.NoContent);
        device.Kill();
        device.Restart();
        Assert.True(device.App.cloudStartBlocked);
        double raised = device.App.Realtime;
        device.StepUntil(() => !device.App.cloudStartBlocked, 0.5f);
        Assert.InRange(device.App.Realtime - raised, TarvelApp.CloudStartupWait - 0.01, TarvelApp.CloudStartupWait + 0.6);
        Assert.Equal((TarvelLocale.Text(TarvelApp.CloudLocalText), false), (device.App.cloudMessage, device.App.cloudError));
        await service.Send(HttpMethod.Delete, "/dev/faults");
    }

    [Fact]
    public async Task LeavingHomeAbortsTheCheckOfTheCopyAndHomeRunsItAgain()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service);
        device.PassStartup();
        device.SyncUntilCurrent();
        var app = device.App;
        device.Transport.Hold = new TaskCompletionSource();
        Assert.True(app.QueueCloudRefresh(false));
        device.StepUntil(() => app.cloudBusy);
        app.OpenPage(View.Shop);
        device.StepUntil(() => !app.cloudBusy);
        Assert.True(app.cloudRefreshQueued);
        Assert.False(app.onlineBusy);

        device.Transport.Hold.SetResult();
        device.Transport.Hold = null;
        app.Back();
        Assert.Equal(View.Home, app.view);
        device.StepUntil(() => !app.cloudRefreshQueued);
        Assert.Contains("GET " + TarvelOnline.BackupPath, device.Transport.Calls);
        Assert.False(app.cloudConflict);
    }

    [Theory]
    [InlineData(CutTransport.Point.BeforeSend)]
    [InlineData(CutTransport.Point.AfterSend)]
    [InlineData(CutTransport.Point.AfterReply)]
    public async Task AKillAtAnyStepOfAnUploadLosesNothingAndConverges(CutTransport.Point point)
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service);
        device.PassStartup();
        device.SyncUntilCurrent();
        string before = device.Backup!.revision!;

        bool killed = false;
        device.Transport.KillAt = point;
        device.Transport.Killed = () => { device.Kill(); killed = true; };
        device.App.profile.EarnCoin();
        device.App.profile.EarnCoin();
        int wallet = device.App.profile.Wallet;
        device.StepUntil(() => killed, 0.25f);
        // whatever happens after the kill never reaches the disk
        for (int i = 0; i < 10; i++)
            device.Step(0.25f);

        device.Restart();
        Assert.Equal(wallet, device.App.profile.Wallet);
        device.PassStartup();
        device.SyncUntilCurrent();
        Assert.Equal(wallet, device.App.profile.Wallet);
        var copy = await CloudCopy(service, device);
        Assert.Equal(Progress(device), TarvelOnline.DecodeCloudProgress(copy.progress));
        Assert.Equal(copy.revision, device.Backup!.revision);
        Assert.NotEqual(before, copy.revision);
        Assert.False(device.Backup!.syncConflict);
        // an upload that landed is confirmed, not sent a second time
        int resent = device.Transport.Calls.Count(c => c == "PUT " + TarvelOnline.BackupPath);
        Assert.Equal(point == CutTransport.Point.BeforeSend ? 1 : 0, resent);
    }


    /// <summary>
    /// Offline, progress waits on the device and says so, and nothing is sent; once the network is
    /// back the device sends what waited, and on a later return it checks the cloud copy and takes
    /// the newer one another device made meanwhile.
    /// </summary>
    [Fact]
    public async Task OfflineProgressWaitsAndAReturningNetworkChecksTheCloudCopy()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service);
        device.PassStartup();
        device.SyncUntilCurrent();
        var app = device.App;
        int Calls() { lock (device.Transport.Calls) return device.Transport.Calls.Count(c => c.EndsWith(TarvelOnline.BackupPath, StringComparison.Ordinal)); }

        device.Platform.Network.Reachable = false;
        app.profile.EarnCoin();
        int before = Calls();
        for (int i = 0; i < 40; i++)
            device.Step(1f);
        Assert.Equal(before, Calls());
        Assert.Equal((TarvelLocale.Text(TarvelApp.CloudOfflineText), false), (app.cloudMessage, app.cloudError));
        device.Platform.Network.Reachable = true;
        device.SyncUntilCurrent();
        Assert.Equal(Progress(device), TarvelOnline.DecodeCloudProgress((await CloudCopy(service, device)).progress));

        device.Platform.Network.Reachable = false;
        for (int i = 0; i < 3; i++)
            device.Step(1f);
        using var other = NewerCopyElsewhere(service, device);
        Assert.NotEqual(other.App.profile.Wallet, app.profile.Wallet);
        device.Platform.Network.Reachable = true;
        device.StepUntil(() => app.profile.Wallet == other.App.profile.Wallet, 0.25f);
        Assert.Equal(Progress(other), Progress(device));
        Assert.False(app.cloudConflict);
    }

    /// <summary>
    /// The player leaves the start-up check for the device's own progress: the check under way is
    /// dropped, and a newer copy it would have found does not replace what the player goes on with.
    /// </summary>
    [Fact]
    public async Task ContinuingWithoutTheCloudDropsTheStartUpCheck()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service);
        device.PassStartup();
        device.SyncUntilCurrent();
        int wallet = device.App.profile.Wallet;
        using var other = NewerCopyElsewhere(service, device);

        device.Kill();
        device.Restart();
        var hold = device.Transport.Hold = new TaskCompletionSource();
        device.Transport.HoldPath = TarvelOnline.BackupPath;
        var app = device.App;
        Assert.True(app.cloudStartBlocked);
        device.StepUntil(() => device.Transport.Held == 1 && app.startupFinished, 0.005f);
        Assert.True(app.cloudStartBlocked);
        device.Step(0.005f, new Engine.Input.InputEvent(Engine.Input.InputEventKind.KeyDown, Key: Engine.Input.Key.Escape));
        device.Step(0.005f, new Engine.Input.InputEvent(Engine.Input.InputEventKind.KeyUp, Key: Engine.Input.Key.Escape));
        Assert.False(app.cloudStartBlocked);
        Assert.Equal((TarvelLocale.Text(TarvelApp.CloudLocalText), false), (app.cloudMessage, app.cloudError));

        device.Transport.Hold = null;
        hold.SetResult();
        for (int i = 0; i < 30; i++)
            device.Step(1f);
        Assert.Equal(wallet, app.profile.Wallet);
        lock (device.Transport.Calls)
            Assert.DoesNotContain("GET " + TarvelOnline.BackupProgressPath, device.Transport.Calls);
    }

    [Fact]
    public async Task FailedUploadsBackOffAndAReturningNetworkSendsAtOnce()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service);
        device.PassStartup();
        device.SyncUntilCurrent();
        var app = device.App;
        var fault = await service.Send(HttpMethod.Post, "/dev/faults",
            "{\"method\":\"PUT\",\"path\":\"/v1/player/backup\",\"kind\":\"status\",\"status\":503,\"body\":\"{}\",\"times\":-1}");
        Assert.True(fault.Status is System.Net.HttpStatusCode.OK or System.Net.HttpStatusCode.NoContent);

        app.profile.EarnCoin();
        int Puts() { lock (device.Transport.Calls) return device.Transport.Calls.Count(c => c == "PUT " + TarvelOnline.BackupPath); }
        var delays = new List<double>();
        var sent = new List<double>();
        var due = new List<double>();
        for (int attempt = 0; attempt < 6; attempt++)
        {
            int before = Puts();
            // the look that starts the try; the try itself (the check of the failed one, the packing,
            // the upload) runs in short frames, so a loaded machine's slowness costs the game's clock nothing
            device.StepUntilWithQuickReplies(() => app.cloudBusy, 0.5f);
            sent.Add(app.Realtime);
            device.StepUntilWithQuickReplies(() => !app.cloudBusy, 0.5f, working: () => app.cloudBusy);
            Assert.Equal(before + 1, Puts());
            Assert.InRange(app.cloudRetryAt - app.Realtime, app.cloudRetryDelay - 0.6, app.cloudRetryDelay);
            delays.Add(app.cloudRetryDelay);
            due.Add(app.cloudRetryAt);
        }
        Assert.Equal([5.0, 10.0, 20.0, 40.0, 60.0, 60.0], delays);
        // each try waits out the delay the failure before it set, counted from that failure's answer
        // (however long the answer took), and goes on the sync's next look, once a second, after it
        for (int i = 1; i < sent.Count; i++)
            Assert.InRange(sent[i], due[i - 1], due[i - 1] + 2.0);
        Assert.True(app.cloudError);
        Assert.Equal(TarvelLocale.Text(TarvelApp.CloudConnectionError) + " " + TarvelLocale.Text(TarvelApp.CloudRetryText), app.cloudMessage);
        // the failed try stays pending, to be reconciled with the server before the next one
        Assert.False(string.IsNullOrEmpty(device.Backup!.pendingRevision));

        // offline the device says so and waits; back online it sends on the next tick, without the back-off
        await service.Send(HttpMethod.Delete, "/dev/faults");
        device.Platform.Network.Reachable = false;
        for (int i = 0; i < 4; i++)
            device.Step(1f);
        Assert.Equal((TarvelLocale.Text(TarvelApp.CloudOfflineText), false), (app.cloudMessage, app.cloudError));
        device.Platform.Network.Reachable = true;
        double back = app.Realtime;
        // small steps, shorter still while the sync works: the time that passes is the sync's own
        // waiting, not the network's nor a loaded machine's
        device.StepUntilWithQuickReplies(() => device.InStepWithCloud, 0.01f, working: () => app.cloudBusy);
        Assert.True(app.Realtime - back < 4, "the upload waited after the network came back");
        Assert.Equal(Progress(device), TarvelOnline.DecodeCloudProgress((await CloudCopy(service, device)).progress));
    }
}
