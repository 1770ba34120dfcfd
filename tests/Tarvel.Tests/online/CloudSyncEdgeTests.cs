using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Tests.OnlineTestKit;

namespace Tarvel.Tests;

/// <summary>
/// Cloud sync paths a live service hardly produces, against a scripted one: a conflict the next
/// check finds unfounded, a progress document that cannot be packed, and another account signed
/// in while the check of the copy waits for its answer.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class CloudSyncEdgeTests
{
    /// <summary>The player the app holds at first.</summary>
    static readonly string Me = Player().id!;
    const string Other = "fedcba9876543210fedcba9876543210";
    const string Revision = "11111111111111111111111111111111";
    const string Newer = "33333333333333333333333333333333";
    const string SavedAt = "2026-12-20T10:00:00+00:00";

    /// <summary>A record of a confirmed copy the device is in step with.</summary>
    static TarvelOnline.BackupInfo InStep(OnlineApp app) => new()
    {
        code = TarvelOnline.CreateCloudCode(), savedAt = SavedAt, revision = Revision,
        syncedGeneration = TarvelProfile.ProgressGeneration(app.Harness.Platform.Preferences),
    };

    static void Store(OnlineApp app, string playerId, TarvelOnline.BackupInfo backup)
    {
        app.Online.StoreBackupInfo(playerId, backup);
        app.Online.Flush();
    }

    static string Receipt(string revision) => TarvelOnline.WriteJson(new TarvelOnline.BackupReceipt { revision = revision, savedAt = SavedAt });

    static int Calls(OnlineApp app, string method)
    {
        lock (app.Service.Requests)
            return app.Service.Requests.Count(r => r.Method == method);
    }

    /// <summary>
    /// An upload refused as a conflict stops the uploads; the next check that finds the copy still
    /// at the device's base clears the conflict for good, and the progress goes up on that base.
    /// </summary>
    [Fact]
    public void AConflictTheCheckFindsUnfoundedClearsAndTheUploadsGoOn()
    {
        using var app = OnlineApp.Signed();
        Store(app, Me, InStep(app));
        app.App.profile.EarnCoin();
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(409,
            TarvelOnline.WriteJson(new TarvelOnline.ErrorReply { error = "Nie.", code = TarvelOnline.BackupConflictCode })));
        Run(app.App.UploadCloudProgress());
        Assert.True(app.App.cloudConflict && app.Online.LoadBackupInfo()!.syncConflict);

        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(200, Receipt(Revision)));
        app.App.view = View.Home;
        Run(app.App.RefreshCloudProgress(app.App.cloudRefreshAttempt));
        var stored = app.Online.LoadBackupInfo()!;
        Assert.False(app.App.cloudConflict || stored.syncConflict);
        Assert.Equal(Revision, stored.revision);

        lock (app.Service.Requests)
            app.Service.Requests.Clear();
        Run(app.App.UploadCloudProgress());
        lock (app.Service.Requests)
        {
            var put = Assert.Single(app.Service.Requests, r => r.Method == "PUT");
            Assert.Equal(Revision, TarvelOnline.ReadJson<TarvelOnline.BackupRequest>(put.Body)!.expectedRevision);
        }
    }

    /// <summary>
    /// A nickname damaged in storage makes a document no import would take: the upload sends
    /// nothing (an empty copy would replace the good one), says so and tries again later.
    /// </summary>
    [Fact]
    public void ProgressThatCannotBePackedSendsNothingAndIsRetried()
    {
        using var app = OnlineApp.Signed("Zim\u0007ble");
        Assert.True(app.App.profile.HasProfile && app.App.profile.ExportProgress() == null, "the stored nickname no longer validates");
        var known = InStep(app);
        known.syncedGeneration = -1;
        Store(app, Me, known);

        Run(app.App.UploadCloudProgress());
        Assert.Equal(0, Calls(app, "PUT"));
        Assert.Equal(TarvelLocale.Text(TarvelApp.CloudPackFailedText) + " " + TarvelLocale.Text(TarvelApp.CloudRetryText), app.App.cloudMessage);
        Assert.True(app.App.cloudError && app.App.cloudRetryAt > app.App.Realtime);
        Assert.Equal("", app.Online.LoadBackupInfo()!.pendingRevision ?? "");
    }

    /// <summary>
    /// Another account signed in while the check of the first one's copy waits: the answer about
    /// the first account's copy is dropped; neither account's record changes, no copy is fetched
    /// into the device, and neither a conflict nor a failed check is shown for the new account.
    /// </summary>
    [Fact]
    public void AnAccountSwitchDuringTheCheckDropsItsAnswer()
    {
        using var app = OnlineApp.Signed();
        var mine = InStep(app);
        var theirs = InStep(app);
        Store(app, Me, mine);
        Store(app, Other, theirs);
        string before = app.App.profile.ExportProgress()!;
        var shown = (app.App.cloudMessage, app.App.cloudError);
        var answered = new TaskCompletionSource();
        app.Service.Answer = async (request, _) =>
        {
            await answered.Task;
            return FakeService.Json(200, Receipt(Newer));
        };
        app.App.view = View.Home;
        var other = Player(Other, "tok-2");
        other.name = app.App.profile.PlayerName;
        other.skinId = app.App.profile.EquippedSkin.Id;
        Run(app.App.RefreshCloudProgress(app.App.cloudRefreshAttempt), () =>
        {
            if (Calls(app, "GET") == 1 && app.Online.Player!.id == Me)
            {
                app.Online.SavePlayer(other, false);
                answered.TrySetResult();
            }
        });

        Assert.Equal(1, Calls(app, "GET"));
        Assert.False(app.App.cloudConflict);
        Assert.Equal(shown, (app.App.cloudMessage, app.App.cloudError));
        Assert.Equal(before, app.App.profile.ExportProgress());
        Assert.Equal(TarvelOnline.WriteJson(theirs), TarvelOnline.WriteJson(app.Online.LoadBackupInfo()!));
        app.Online.SavePlayer(Player(Me), false);
        Assert.Equal(TarvelOnline.WriteJson(mine), TarvelOnline.WriteJson(app.Online.LoadBackupInfo()!));
    }
}
