using System.Net;
using Tarvel.Engine;
using Tarvel.Online;
using Tarvel.Rewards;

namespace Tarvel.Tests;

/// <summary>
/// A whole app with an ads client over <see cref="FakeAdsSdk"/> and an online client over a scripted
/// rewarded-ads service: today's status, the reservation, the receipt polls and the cancellation.
/// </summary>
sealed class RewardedAdsKit : IDisposable
{
    public readonly FakeService Service = new();
    public readonly FakeAdsSdk Sdk;
    public readonly TarvelApp App;
    public readonly Platform Platform;
    readonly Action<float> step;
    readonly IDisposable owner;

    public const string Reservation = "r 1/é";

    // the service's script
    public TarvelOnline.RewardedAdsStatus Status;
    /// <summary>Status and code of a refused reservation; none reserves <see cref="Reservation"/>.</summary>
    public (int Status, string Code)? Refusal;
    public string ReservedId = Reservation;
    /// <summary>The answers to the receipt polls in turn; a pending receipt once they run out.</summary>
    public readonly Queue<TarvelOnline.RewardedAdReceipt> Polls = new();
    public TarvelOnline.RewardedAdReceipt Cancellation = new() { id = Reservation, status = "cancelled" };
    /// <summary>Realtime of each receipt poll as the service saw it.</summary>
    public readonly List<double> PollTimes = [];

    RewardedAdsKit(TarvelApp app, Platform platform, Action<float> step, IDisposable owner)
    {
        App = app;
        Platform = platform;
        this.step = step;
        this.owner = owner;
        Sdk = new FakeAdsSdk(platform.MainThread);
        Status = new() { day = app.TodayInWarsaw(), used = 0, limit = 3, enabled = true, bonusPackageAvailable = true };
        Service.Answer = (request, _) => Task.FromResult(Answer(request));
        App.onlineClient = OnlineTestKit.Client(Service, platform.Preferences, platform.Protected);
        App.onlineClient.SavePlayer(OnlineTestKit.Player(), false);
        App.ads = new TarvelAds(Sdk, platform.Log, "live-publisher/rewarded", false);
        App.rewardedAdPlatform = "android";
    }

    /// <summary>The app on Home with a stored player.</summary>
    public static RewardedAdsKit OnHome()
    {
        var harness = new AppHarness();
        harness.PassStartup();
        return new RewardedAdsKit(harness.App, harness.Platform, s => harness.Step(s), harness);
    }

    /// <summary>Stage 1 fallen, its result on screen.</summary>
    public static RewardedAdsKit OnFallenStage()
    {
        var round = CampaignResumeTests.Fallen();
        return new RewardedAdsKit(round.App, round.Platform, s => round.Step(s), round);
    }

    public void Step(float seconds = 0.05f)
    {
        Thread.Sleep(1);
        step(seconds);
    }

    public void StepUntil(Func<bool> condition, int limit = 2000)
    {
        for (int i = 0; !condition(); i++)
        {
            Assert.True(i < limit, "the condition never held");
            Step();
        }
    }

    /// <summary>Frames until today's status has been read.</summary>
    public void ReadStatus() => StepUntil(() => App.CurrentRewardedAdsStatus != null && !App.rewardedAdsRefreshing);

    /// <summary>Frames until the running ad is over.</summary>
    public void Finish() => StepUntil(() => !App.rewardedAdInProgress);

    public List<FakeService.Seen> AdRequests()
    {
        lock (Service.Requests)
            return Service.Requests.Where(r => new Uri(r.Url).AbsolutePath.StartsWith(TarvelOnline.RewardedAdsPath)).ToList();
    }

    /// <summary>The rewarded-ads requests as "METHOD path?query".</summary>
    public List<string> AdCalls() => AdRequests().Select(r => r.Method + " " + new Uri(r.Url).PathAndQuery).ToList();

    public static TarvelOnline.RewardedAdReceipt Verified(string kind, int amount, string id = "ad:1") =>
        new() { id = Reservation, status = "verified", grant = new TarvelOnline.RewardGrant { id = id, kind = kind, amount = amount } };

    HttpResponseMessage Answer(HttpRequestMessage request)
    {
        var path = request.RequestUri!.AbsolutePath;
        var method = request.Method.Method;
        if (!path.StartsWith(TarvelOnline.RewardedAdsPath))
            return FakeService.Json(404, "{\"error\":\"\",\"code\":\"not_found\"}");
        if (path == TarvelOnline.RewardedAdsPath)
        {
            if (method == "GET")
                return FakeService.Json(200, TarvelOnline.WriteJson(Status));
            if (Refusal is { } refusal)
                return FakeService.Json(refusal.Status, "{\"error\":\"Serwer mówi coś swojego.\",\"code\":\"" + refusal.Code + "\"}");
            return FakeService.Json(200, TarvelOnline.WriteJson(new TarvelOnline.RewardedAdReceipt { id = ReservedId, status = "pending" }));
        }
        // the receipt path carries the reservation id escaped
        Assert.Equal(TarvelOnline.RewardedAdsPath + "/" + Uri.EscapeDataString(Reservation), request.RequestUri.AbsolutePath);
        if (method == "DELETE")
            return FakeService.Json(200, TarvelOnline.WriteJson(Cancellation));
        lock (PollTimes)
            PollTimes.Add(Platform.Clock.RealtimeSinceStartup);
        var receipt = Polls.Count > 0 ? Polls.Dequeue() : new TarvelOnline.RewardedAdReceipt { id = Reservation, status = "pending" };
        return FakeService.Json(200, TarvelOnline.WriteJson(receipt));
    }

    public void Dispose() => owner.Dispose();
}
