using System.Collections;
using System.Globalization;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Tests.OnlineTestKit;

namespace Tarvel.Tests;

/// <summary>
/// Answers that are not the service's word on a call: a proxy's HTML page, a 404 or 410 without
/// the service's code, an empty 200, a dropped connection, and a 410 "account_deleted" that the
/// player's own read then contradicts. None of them may drop a result or forget the cloud copy.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class StrayReplyTests
{
    const string Me = "0123456789abcdef0123456789abcdef";
    const string Revision = "11111111111111111111111111111111";
    const string Unconfirmed = "22222222222222222222222222222222";
    const string SavedAt = "2026-12-20T10:00:00+00:00";
    const string Html = "<!DOCTYPE html><html><body><h1>404 Not Found</h1></body></html>";

    static Task<HttpResponseMessage> Answer(int status, string body) =>
        status == 0 ? throw new HttpRequestException("connection dropped") : Task.FromResult(FakeService.Json(status, body));

    static string Error(string code) => TarvelOnline.WriteJson(new TarvelOnline.ErrorReply { error = "Nie.", code = code });

    /// <summary>A record that knows a confirmed copy and an upload whose answer never came.</summary>
    static TarvelOnline.BackupInfo KnownCopy(OnlineApp app)
    {
        var backup = new TarvelOnline.BackupInfo
        {
            code = TarvelOnline.CreateCloudCode(), savedAt = SavedAt, revision = Revision, pendingRevision = Unconfirmed,
            syncedGeneration = TarvelProfile.ProgressGeneration(app.Harness.Platform.Preferences),
        };
        app.Online.StoreBackupInfo(Me, backup);
        app.Online.Flush();
        return backup;
    }

    public static TheoryData<string, int, string, bool> CloudChecks()
    {
        var rows = new TheoryData<string, int, string, bool>();
        foreach (var path in new[] { "refresh", "reconcile" })
        {
            // path, status, body, the device learns there is no copy
            rows.Add(path, 404, Error(TarvelOnline.NoBackupCode), true);
            rows.Add(path, 404, Html, false);
            rows.Add(path, 404, "", false);
            rows.Add(path, 404, Error("not_found"), false);
            rows.Add(path, 410, Html, false);
            rows.Add(path, 200, "", false);
            rows.Add(path, 200, Html, false);
            rows.Add(path, 503, Error("unavailable"), false);
            rows.Add(path, 0, "", false);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(CloudChecks))]
    public void OnlyTheServicesNoBackupAnswerForgetsTheCloudCopy(string path, int status, string body, bool noCopy)
    {
        using var app = OnlineApp.Signed();
        var backup = KnownCopy(app);
        app.Service.Answer = (_, _) => Answer(status, body);
        app.App.view = View.Home;
        app.App.cloudRefreshQueued = true;
        Run(path == "refresh" ? app.App.RefreshCloudProgress(app.App.cloudRefreshAttempt) : app.App.ReconcileCloudWrite(Me, backup));

        var stored = app.Online.LoadBackupInfo()!;
        Assert.Equal(noCopy ? ("", "", "") : (Revision, SavedAt, Unconfirmed),
            (stored.revision, stored.savedAt, stored.pendingRevision));
        Assert.False(stored.syncConflict);
        if (noCopy)
        {
            Assert.False(path == "refresh" && app.App.cloudRefreshQueued);
            return;
        }
        // a failure: tried again after the usual wait, with the usual text
        if (path == "refresh")
        {
            Assert.True(app.App.cloudRefreshQueued);
            Assert.True(app.App.cloudRefreshRetryAt > app.App.Realtime);
            Assert.Equal((TarvelLocale.Text(TarvelCloudBackupScreen.CloudReadError), true), (app.App.cloudMessage, app.App.cloudError));
        }
        else
        {
            Assert.Equal(TarvelApp.CloudRetryMin, app.App.cloudRetryDelay);
            Assert.EndsWith(TarvelLocale.Text(TarvelApp.CloudRetryText), app.App.cloudMessage);
        }
    }

    public static TheoryData<string, int> Confirmations()
    {
        var rows = new TheoryData<string, int>();
        foreach (var path in new[] { "duel", "ranked", "campaign", "cloud" })
            foreach (var confirm in new[] { 200, 0, 410 })
                rows.Add(path, confirm);
        return rows;
    }

    /// <summary>
    /// Each upload meets 410 "account_deleted", and the player's own read then answers: the same
    /// player (200), nothing (0), or the deletion again (410). Only the last one deletes and drops.
    /// </summary>
    [Theory]
    [MemberData(nameof(Confirmations))]
    public void ADeletionThePlayersOwnReadDoesNotBearOutDropsNothing(string path, int confirm)
    {
        using var app = OnlineApp.Signed();
        var identity = TarvelOnline.WriteJson(app.Online.Player!);
        app.Service.Answer = (request, _) => request.Method == HttpMethod.Get && request.RequestUri!.AbsolutePath == TarvelOnline.PlayerPath
            ? Answer(confirm, confirm == 200 ? identity : Error(TarvelOnline.AccountDeletedCode))
            : Answer(410, TarvelOnline.WriteJson(new TarvelOnline.ErrorReply { error = "To konto zostało usunięte.", code = TarvelOnline.AccountDeletedCode }));
        bool deleted = confirm == 410;

        IEnumerator upload;
        Func<bool> kept;
        switch (path)
        {
            case "duel":
                app.Online.SavePending(new TarvelOnline.Submission { ticket = "t1", replay = "AAAA", scope = "duel" });
                upload = app.App.UploadOnlineRound(false);
                kept = () => app.Online.Pending != null;
                break;
            case "ranked":
            case "campaign":
                app.App.needsCampaignBackfill = false;
                app.App.QueueRankedDraft(new TarvelApp.RankedDraft
                {
                    id = "d1", date = path == "ranked" ? TarvelProfile.TodayInWarsaw() : "", level = path == "campaign" ? 3 : 0,
                    replay = "AbAb", rules = 18, points = 10, floor = 2, seed = path == "campaign" ? 5 : 0, loadout = new TarvelOnline.RankedLoadout(),
                });
                app.App.needsCampaignBackfill = false;
                upload = app.App.UploadRankedDraft();
                kept = () => app.App.rankedQueue.entries.Count == 1;
                break;
            default:
                app.App.profile.EarnCoin();
                upload = app.App.UploadCloudProgress();
                kept = () => app.Online.LoadBackupInfo() is { pendingRevision.Length: 32 };
                break;
        }
        Run(upload);

        Assert.Equal(deleted, app.Online.DeletedPlayer != null);
        // the cloud upload keeps its pending revision either way: a confirmed deletion clears the device as a whole
        Assert.Equal(!deleted || path == "cloud", kept());
        if (path == "duel")
            Assert.Equal(deleted ? TarvelApp.OnlineResultRefused : TarvelApp.OnlineResultPending, app.App.OnlineResultStatus);
        if (path == "ranked" && !deleted)
            Assert.Equal(TarvelApp.RankedResultWaiting, app.App.rankedResultNotice);
        if (path == "cloud")
        {
            // never "account deleted … will retry": the deletion is either under way or was a stray answer
            Assert.DoesNotContain("usunięte", app.App.cloudMessage, StringComparison.Ordinal);
            Assert.Equal(TarvelLocale.Text(TarvelApp.CloudConnectionError) + " " + TarvelLocale.Text(TarvelApp.CloudRetryText), app.App.cloudMessage);
        }
        // the confirming read was asked exactly once
        lock (app.Service.Requests)
            Assert.Single(app.Service.Requests, r => r.Method == "GET" && new Uri(r.Url).AbsolutePath == TarvelOnline.PlayerPath);
    }
}
