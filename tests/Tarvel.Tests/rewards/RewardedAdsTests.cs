/*
 * Plays the rewarded-ads flow in a whole app against a fake ads SDK and a scripted service, then
 * checks the message shown, what the profile gained and which requests went out. Kit brings the
 * app to the screen of a placement and waits for today's status. A test scripts the receipts, the
 * refusal or the ad's ending before it makes the request, because the frames run by Finish or
 * StepUntil consume that script. A request reserves with POST, shows the ad and polls the receipt
 * with GET, or gives the reservation back with DELETE when no reward was earned. Test ads and the
 * desktop stay off the service altogether.
 */
using Tarvel.Engine;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Rewards;
using Tarvel.Shell;
using Ending = Tarvel.Tests.FakeAdsSdk.Ending;
using Placement = Tarvel.Rewards.AdRewardPlacement;

namespace Tarvel.Tests;

/// <summary>The rewarded-ads flow: today's status, the three offers, the reservation, the ad and the grant.</summary>
[Collection(LocaleCollection.Name)]
public sealed class RewardedAdsTests
{
    /// <summary>
    /// The caller disposes the kit, which owns the app. Reading the status last means the request
    /// log already starts with one GET, which the exact call lists in the tests below include.
    /// </summary>
    static RewardedAdsKit Kit(Placement placement)
    {
        var kit = placement == Placement.CampaignResume ? RewardedAdsKit.OnFallenStage() : RewardedAdsKit.OnHome();
        var app = kit.App;
        // The crystals offer belongs to this tab: moving to another tab while the ad loads counts
        // as leaving the offer.
        if (placement == Placement.Crystals)
        {
            app.OpenPage(View.Shop);
            app.ShopScreen.SelectWorkshopTab(WorkshopTab.Crystals);
        }
        if (placement == Placement.BonusPackage)
        {
            // today's package drawn, its card open
            app.DailyPackage.SetDailyPackage(app.TodayInWarsaw(), "player", "coins", 3);
            app.DailyPackage.OpenDailyPackage();
        }
        kit.ReadStatus();
        return kit;
    }

    /// <summary>
    /// Calls the app's entry point for the placement directly, without a tap, so a second call in
    /// the same frame is possible.
    /// </summary>
    static void Request(TarvelApp app, Placement placement)
    {
        switch (placement)
        {
            case Placement.CampaignResume: app.RequestRewardedCampaignRevive(); break;
            case Placement.BonusPackage: app.RequestRewardedDailyPackage(); break;
            default: app.RequestRewardedCrystals(); break;
        }
    }

    /// <summary>
    /// Null when the flow left no message, as after a change of player during the ad.
    /// </summary>
    static string? Status(TarvelApp app) => app.RewardedAdStatus;

    [Theory]
    [InlineData(Placement.CampaignResume, "revives", 1, "campaign-resume")]
    [InlineData(Placement.BonusPackage, "coins", 15, "bonus-package")]
    [InlineData(Placement.Crystals, "crystals", 2, "crystals")]
    public void AVerifiedReceiptGrantsEachPlacementsRewardOnce(Placement placement, string kind, int amount, string word)
    {
        using var kit = Kit(placement);
        var app = kit.App;
        var profile = app.profile;
        // Balances and the replay text are noted before the request, so the checks below measure
        // only what this ad changed.
        int coins = profile.Wallet, crystals = profile.PremiumWallet;
        string tape = app.onlineReplay.ToString();
        Assert.True(app.RewardedAdEnabled(placement));
        // The pending answer makes the app poll a second time; only the verified one after it
        // carries a grant.
        kit.Polls.Enqueue(new TarvelOnline.RewardedAdReceipt { id = RewardedAdsKit.Reservation, status = "pending" });
        kit.Polls.Enqueue(RewardedAdsKit.Verified(kind, amount));

        Request(app, placement);
        // a second press in the same frame starts nothing more
        Request(app, placement);
        Assert.False(app.RewardedAdEnabled(placement));
        kit.Finish();

        // Single also proves that the second press reserved nothing.
        var reserve = kit.AdRequests().Single(r => r.Method == "POST");
        Assert.Equal("{\"placement\":\"" + word + "\",\"platform\":\"android\"}", reserve.Body);
        // The ad carries the reservation's id as custom data, which ties the ad shown to the
        // receipt polled.
        Assert.Equal(RewardedAdsKit.Reservation, kit.Sdk.LastAd!.CustomData);
        Assert.Equal(2, kit.PollTimes.Count);
        Assert.Equal("Nagroda odebrana", Status(app));
        // The scripted status still says 0 used, so the 1 was counted by the app itself when the
        // reward was granted.
        Assert.Equal(1, app.CurrentRewardedAdsStatus!.used);
        Assert.Equal(placement == Placement.BonusPackage, app.RewardedDailyPackageClaimed);
        // Only the bonus placement uses up the bonus package; the other two leave it on offer.
        Assert.Equal(placement != Placement.BonusPackage, app.CurrentRewardedAdsStatus.bonusPackageAvailable);
        // the status and the online rewards are read again at the next chance
        Assert.Equal((0.0, 0.0), (app.nextRewardedAdsRefresh, app.nextRewardsRefresh));
        Assert.Null(app.observeRewardedAdOffer);

        switch (placement)
        {
            case Placement.CampaignResume:
                // the revive is spent at once on the fall still on screen
                Assert.Equal(View.Playing, app.view);
                // The resume adds a single "+" to the replay, so a second resume would show here
                // as another one.
                Assert.Equal(tape + "+", app.onlineReplay.ToString());
                // The granted revive was added and spent again, which leaves the profile at zero.
                Assert.Equal(0, profile.FreeRevives);
                break;
            case Placement.BonusPackage:
                Assert.Equal(coins + 15, profile.Wallet);
                break;
            default:
                Assert.Equal(crystals + 2, profile.PremiumWallet);
                break;
        }

        // the same grant arriving again with the online rewards is not paid twice
        (coins, crystals) = (profile.Wallet, profile.PremiumWallet);
        // Verified builds a new grant object with the same id, kind and amount, as a second
        // delivery would. The profile must refuse it and leave both balances alone.
        Assert.False(profile.ClaimOnlineReward(RewardedAdsKit.Verified(kind, amount).grant));
        Assert.Equal((coins, crystals), (profile.Wallet, profile.PremiumWallet));
    }

    [Fact]
    public void ARevivePaidAfterThePlayerLeftTheResultStaysInTheProfile()
    {
        using var kit = Kit(Placement.CampaignResume);
        var app = kit.App;
        // The pending answer opens the gap in which the player can leave before the reward is
        // confirmed.
        kit.Polls.Enqueue(new TarvelOnline.RewardedAdReceipt { id = RewardedAdsKit.Reservation, status = "pending" });
        kit.Polls.Enqueue(RewardedAdsKit.Verified("revives", 1));
        string tape = app.onlineReplay.ToString();
        app.RequestRewardedCampaignRevive();
        // Stops after the first poll, while the receipt is still pending.
        kit.StepUntil(() => kit.PollTimes.Count == 1);
        // off to the workshop and back to the same result: the offer was left, so no resume
        app.OpenPage(View.Shop);
        // A frame has to run in the workshop so the app can notice that the result was left; Back
        // alone would only show the same screen again.
        kit.Step();
        app.Back();
        Assert.Equal(View.Result, app.view);
        kit.Finish();

        Assert.Equal("Nagroda odebrana", Status(app));
        // Paid but not spent: the revive waits in the profile, and the replay below gains no "+".
        Assert.Equal(1, app.profile.FreeRevives);
        Assert.Equal(View.Result, app.view);
        Assert.Equal(tape, app.onlineReplay.ToString());
    }

    /// <summary>
    /// No receipt is queued, so the kit answers each poll with a pending one and the app runs
    /// through its whole schedule.
    /// </summary>
    [Fact]
    public void UnconfirmedReceiptsArePolledAfterZeroOneTwoAndFourSecondsThenLeftToTheService()
    {
        using var kit = Kit(Placement.Crystals);
        var app = kit.App;
        int crystals = app.profile.PremiumWallet;
        app.RequestRewardedCrystals();
        kit.StepUntil(() => kit.Sdk.Calls.Contains("show"));
        // The clock is read once the ad has been shown, and the poll times below are measured from
        // here.
        double closed = kit.Platform.Clock.RealtimeSinceStartup;
        kit.StepUntil(() => Status(app) == "Potwierdzanie nagrody…");
        kit.Finish();

        Assert.Equal("Nagroda pojawi się po potwierdzeniu.", Status(app));
        Assert.Equal(4, kit.PollTimes.Count);
        double[] after = kit.PollTimes.Select(t => t - closed).ToArray();
        // Running sums of the waits 0, 1, 2 and 4 seconds: 0, 0 + 1 = 1, 1 + 2 = 3 and 3 + 4 = 7.
        double[] expected = [0, 1, 3, 7];
        // Waits end on frame steps, so lateness adds up from poll to poll and the allowance grows
        // with it: the first may come up to 0.3 s late, the fourth between 7 and 8.2 s.
        for (int i = 0; i < 4; i++)
            Assert.InRange(after[i], expected[i], expected[i] + 0.3 * (i + 1));
        // An ad watched to its end keeps its reservation even when unconfirmed, since a
        // cancellation could lose a reward that is still to come.
        Assert.DoesNotContain(kit.AdRequests(), r => r.Method == "DELETE");
        Assert.Equal(crystals, app.profile.PremiumWallet);
        // Zero makes the online rewards due at the next chance, the way by which a late grant can
        // still reach the player.
        Assert.Equal(0.0, app.nextRewardsRefresh);
    }

    [Theory]
    [InlineData("rejected")]
    [InlineData("cancelled")]
    [InlineData("expired")]
    public void AFinalRefusalOfTheReceiptGrantsNothing(string status)
    {
        using var kit = Kit(Placement.Crystals);
        var app = kit.App;
        int crystals = app.profile.PremiumWallet;
        // a refused receipt that still carries a grant is not paid
        kit.Polls.Enqueue(new TarvelOnline.RewardedAdReceipt
        {
            id = RewardedAdsKit.Reservation, status = status,
            grant = new TarvelOnline.RewardGrant { id = "ad:9", kind = "crystals", amount = 2 },
        });
        app.RequestRewardedCrystals();
        kit.Finish();
        Assert.Equal("Reklama jest teraz niedostępna.", Status(app));
        // These statuses are final: one poll is enough, unlike a pending receipt, which is asked
        // for again.
        Assert.Single(kit.PollTimes);
        Assert.Equal(crystals, app.profile.PremiumWallet);
    }

    /// <summary>
    /// The two 409 rows expect different messages, so the code in the reply decides the wording and
    /// not the HTTP status alone.
    /// </summary>
    [Theory]
    [InlineData(429, "rewarded_ad_limit", "Wykorzystano limit reklam na dziś.")]
    [InlineData(409, "rewarded_ad_pending", "Trwa obsługa reklamy.")]
    [InlineData(409, "rewarded_ad_bonus_unavailable", "Druga paczka jest teraz niedostępna.")]
    [InlineData(503, "unavailable", "Reklama jest teraz niedostępna.")]
    [InlineData(200, "", "Reklama jest teraz niedostępna.")]
    public void ARefusedReservationShowsNoAdAndSaysWhyInTheGamesWords(int status, string code, string message)
    {
        using var kit = Kit(Placement.Crystals);
        var app = kit.App;
        // The 200 row has no refusal to script; it changes the id that the successful reservation
        // answers with.
        if (status == 200)
            kit.ReservedId = "";
        else
            kit.Refusal = (status, code);
        app.RequestRewardedCrystals();
        kit.Finish();
        // The kit's refusal also carries an error text of the service's own; the player must see
        // the game's message for the code instead.
        Assert.Equal(message, Status(app));
        // only the consent warm-up that today's enabled status started: no ad was loaded
        Assert.Equal(["consent"], kit.Sdk.Calls);
        // Without a reservation there is nothing to poll or cancel, so the list ends with the
        // POST.
        Assert.Equal(["GET /v1/rewarded-ads?platform=android", "POST /v1/rewarded-ads"], kit.AdCalls());
    }

    /// <summary>
    /// Pairs a situation with the message expected after the cancellation. "confirm" is no message
    /// but a mark for the one row whose reward is confirmed by polling and not cancelled.
    /// </summary>
    public static TheoryData<string, string> Unwatched() => new()
    {
        { "closed early", "Reklama została pominięta" },
        { "no fill", "Reklama jest teraz niedostępna." },
        { "consent refused", "Reklama jest niedostępna przy bieżących ustawieniach prywatności." },
        { "left while loading", "Reklama została pominięta" },
        { "closed, then a late reward", "confirm" },
        { "cancellation verified", "Nagroda odebrana" },
    };

    [Theory]
    [MemberData(nameof(Unwatched))]
    public void AnAdWithoutARewardCancelsItsReservation(string situation, string message)
    {
        using var kit = Kit(Placement.Crystals);
        var app = kit.App;
        var sdk = kit.Sdk;
        int crystals = app.profile.PremiumWallet;
        switch (situation)
        {
            case "closed early": sdk.AdEnding = Ending.Closed; break;
            case "no fill": sdk.LoadError = "No fill."; break;
            case "consent refused": sdk.CanRequestAds = false; break;
            // Holding "load" keeps the fake's ad loading until Release, which gives the test time
            // to leave the offer.
            case "left while loading": sdk.Hold.Add("load"); break;
            case "closed, then a late reward":
                sdk.AdEnding = Ending.ClosedThenEarned;
                kit.Polls.Enqueue(RewardedAdsKit.Verified("crystals", 2));
                break;
            // The reply to the cancellation can itself be a verified receipt with a grant, and
            // then the reward is paid although the ad was closed.
            case "cancellation verified":
                sdk.AdEnding = Ending.Closed;
                kit.Cancellation = RewardedAdsKit.Verified("crystals", 2);
                break;
        }
        app.RequestRewardedCrystals();
        if (situation == "left while loading")
        {
            // The load must already be held before the tab changes; otherwise the offer would be
            // left before the ad began to load.
            kit.StepUntil(() => sdk.HeldCount == 1);
            app.ShopScreen.SelectWorkshopTab(WorkshopTab.Skins);
            // One frame on the other tab lets the app see the offer left before the ad finishes
            // loading.
            kit.Step();
            sdk.Release("load");
        }
        kit.Finish();

        var calls = kit.AdCalls();
        // Handled first because this row ends with a GET and a paid reward, the opposite of the
        // checks that follow.
        if (message == "confirm")
        {
            // a reward told just after the close still goes the confirming way
            Assert.Equal("GET", kit.AdRequests()[^1].Method);
            Assert.Equal("Nagroda odebrana", Status(app));
            Assert.Equal(crystals + 2, app.profile.PremiumWallet);
            return;
        }
        // The id holds a space, a slash and a non-ASCII letter, so it must be escaped; a bare
        // slash would split it into two path segments.
        Assert.Equal("DELETE /v1/rewarded-ads/" + Uri.EscapeDataString(RewardedAdsKit.Reservation), calls[^1]);
        Assert.Empty(kit.PollTimes);
        Assert.Equal(message, Status(app));
        // Only a verified cancellation pays the 2 crystals; in the other rows the balance stays as
        // it was.
        Assert.Equal(situation == "cancellation verified" ? crystals + 2 : crystals, app.profile.PremiumWallet);
        if (situation == "left while loading")
            Assert.DoesNotContain("show", sdk.Calls);
    }

    [Fact]
    public void AnAdWhosePlayerChangedEndsWithoutConfirmingOrCancelling()
    {
        using var kit = Kit(Placement.Crystals);
        var app = kit.App;
        // The ad is held on screen so that the account can change between the reservation and the
        // reward.
        kit.Sdk.Hold.Add("show");
        app.RequestRewardedCrystals();
        kit.StepUntil(() => kit.Sdk.HeldCount == 1);
        // another account signs in on the device while the ad is on screen
        app.onlineClient!.SavePlayer(OnlineTestKit.Player(token: "tok-2"), true);
        kit.Sdk.Release("show");
        kit.Finish();
        // The reservation belongs to the earlier sign-in, so the app neither polls nor deletes it
        // under the new one.
        Assert.Equal(["GET /v1/rewarded-ads?platform=android", "POST /v1/rewarded-ads"], kit.AdCalls());
        Assert.Null(Status(app));
        // The status read for the earlier sign-in is dropped too, and with it the offers.
        Assert.Null(app.CurrentRewardedAdsStatus);
        Assert.False(app.RewardedAdsAvailable);
    }

    /// <summary>
    /// Ads left are limit - used, kept between 0 and 3: 10 - 2 = 8 gives 3, 10 - 9 = 1 gives 1, and
    /// 2 - 5 = -3 gives 0. In the last row a 32-bit subtraction would wrap to -1 and give 0, so the
    /// expected 3 demands a wider or guarded calculation.
    /// </summary>
    [Theory]
    // limit, used -> ads left
    [InlineData(10, 2, 3)]
    [InlineData(10, 9, 1)]
    [InlineData(2, 5, 0)]
    [InlineData(int.MaxValue, int.MinValue, 3)]
    public void TheGameOffersAtMostThreeAdsADayAndNoneOverTheServicesLimit(int limit, int used, int left)
    {
        using var kit = RewardedAdsKit.OnHome();
        var app = kit.App;
        // The script is changed before ReadStatus, since the app works from the copy it reads
        // there.
        kit.Status.limit = limit;
        kit.Status.used = used;
        kit.ReadStatus();
        Assert.Equal(left, app.RewardedAdsRemaining);
        Assert.Equal(left > 0, app.RewardedAdEnabled(Placement.Crystals));
        Assert.Equal(left > 0, app.RewardedAdEnabled(Placement.BonusPackage));
        // The label keeps "/3" even when the service's own limit is 2 or 10.
        Assert.Equal(TarvelLocale.Format("Reklamy na dziś · {0}/3", left), app.RewardedAdsRemainingLabel);

        // nothing starts while the client is busy, offline, or the account is being deleted
        if (left == 0)
            return;
        // Each obstacle is lifted before the next is set, so the following check fails for its own
        // reason only.
        kit.Platform.Network.Reachable = false;
        Assert.False(app.RewardedAdEnabled(Placement.Crystals));
        kit.Platform.Network.Reachable = true;
        app.onlineClient!.AccountDeletionInFlight = true;
        Assert.False(app.RewardedAdEnabled(Placement.Crystals));
        app.onlineClient.AccountDeletionInFlight = false;
        // This flag closes the bonus offer alone; crystals stay available.
        kit.App.rewardedAdsSnapshot!.bonusPackageAvailable = false;
        Assert.False(app.RewardedAdEnabled(Placement.BonusPackage));
        Assert.True(app.RewardedAdEnabled(Placement.Crystals));
    }

    [Fact]
    public void TheStatusIsReadOnTheScreensWithAdsAndDroppedForAnotherPlayer()
    {
        using var kit = RewardedAdsKit.OnHome();
        var app = kit.App;
        kit.ReadStatus();
        double read = kit.Platform.Clock.RealtimeSinceStartup;
        // The next read is set about 25 seconds ahead; the range allows for the frames between
        // scheduling it and seeing the reply.
        Assert.InRange(app.nextRewardedAdsRefresh, read + 24, read + 25.5);
        Assert.Equal(["GET /v1/rewarded-ads?platform=android"], kit.AdCalls());

        // away from Home, the workshop and a result nothing is read
        app.OpenPage(View.Album);
        // Thirty steps of one second outlast the 25-second interval, so a read would have been due
        // had this screen allowed one.
        for (int i = 0; i < 30; i++) kit.Step(1f);
        Assert.Single(kit.AdCalls());

        // a reply that comes after the player changed stores nothing
        app.OpenPage(View.Home);
        // The delay keeps the reply on its way long enough for the player to change between the
        // question and the answer.
        kit.Service.Answer = async (request, token) =>
        {
            await Task.Delay(100, token);
            return FakeService.Json(200, TarvelOnline.WriteJson(kit.Status));
        };
        kit.StepUntil(() => app.rewardedAdsRefreshing);
        // Noted while the read is running, to show below that the late reply does not move the
        // schedule either.
        double scheduled = app.nextRewardedAdsRefresh;
        app.onlineClient!.SavePlayer(OnlineTestKit.Player(id: "fedcba9876543210fedcba9876543210", token: "tok-9"), true);
        kit.StepUntil(() => !app.rewardedAdsRefreshing);
        Assert.Null(app.CurrentRewardedAdsStatus);
        Assert.Equal(scheduled, app.nextRewardedAdsRefresh);
        Assert.False(app.RewardedAdsAvailable);
    }

    [Fact]
    public void TestAdsCountOnTheDeviceForTheWarsawDayAndGrantNothing()
    {
        using var kit = RewardedAdsKit.OnHome();
        var app = kit.App;
        // Replaces the kit's live client with one for test ads, which is what the last argument
        // selects.
        app.ads = new TarvelAds(kit.Sdk, kit.Platform.Log, TarvelAds.SampleRewardedUnit, true);
        string day = "2026-12-27";
        // The lambda captures the variable and not its value, so assigning day further down moves
        // the app to the next date.
        app.TodayInWarsaw = () => day;
        app.DailyPackage.SetDailyPackage(day, "player", "coins", 3);
        app.DailyPackage.OpenDailyPackage();
        kit.Step();
        int coins = app.profile.Wallet;
        Assert.True(app.RewardedAdsAvailable);
        Assert.Equal(TarvelLocale.Format("Tryb testowy · {0}/3 · bez nagród", 3), app.RewardedAdsRemainingLabel);

        app.RequestRewardedDailyPackage();
        kit.Finish();
        Assert.Equal("Ukończono reklamę testową", app.RewardedAdStatus);
        // The package counts as claimed and its offer closes, though the wallet check below shows
        // that no coins were paid.
        Assert.True(app.RewardedDailyPackageClaimed);
        Assert.False(app.RewardedAdEnabled(Placement.BonusPackage));

        kit.Sdk.AdEnding = Ending.Closed;
        app.OpenPage(View.Shop);
        app.ShopScreen.SelectWorkshopTab(WorkshopTab.Crystals);
        app.RequestRewardedCrystals();
        kit.Finish();
        Assert.Equal("Reklama została pominięta", app.RewardedAdStatus);
        // Of the two ads only the finished one counts, 3 - 1 = 2; the one closed early costs
        // nothing.
        Assert.Equal(2, app.RewardedAdsRemaining);
        Assert.Equal(coins, app.profile.Wallet);
        // Not even the status is asked for: the count in test mode lives on the device.
        Assert.Empty(kit.AdRequests());

        // a new Warsaw day starts the count afresh
        day = "2026-12-28";
        kit.Step();
        // The count and the claimed package are both tied to the date, so both start again.
        Assert.Equal((3, false), (app.RewardedAdsRemaining, app.RewardedDailyPackageClaimed));
    }

    [Fact]
    public void OnADesktopNoAdIsOfferedAndNothingIsAsked()
    {
        // a desktop, even one handed an SDK, and a phone without one or without a unit id
        var folder = Directory.CreateTempSubdirectory("tarvel-ads-");
        // Ids for both phone platforms are present, so a row without ads must owe that to its
        // platform, its SDK or its missing folder.
        File.WriteAllText(Path.Combine(folder.FullName, "ZimbleAds.json"), "{\"androidRewardedUnitId\":\"live/unit\",\"iosRewardedUnitId\":\"live/ios\"}");
        try
        {
            // The columns are the platform, whether it has an SDK, the folder with the unit ids,
            // and the platform name expected, where null means no ads client at all.
            foreach (var (kind, sdk, resources, expected) in new (PlatformKind, bool, string?, string?)[]
            {
                (PlatformKind.Desktop, true, folder.FullName, null),
                (PlatformKind.Android, false, folder.FullName, null),
                (PlatformKind.Android, true, null, null),
                (PlatformKind.Android, true, folder.FullName, "android"),
                (PlatformKind.IPhone, true, folder.FullName, "ios"),
            })
            {
                var fake = new FakeAdsSdk();
                var platform = new Platform
                {
                    Info = new PlatformInfo(kind, "pl", PlatformInfo.Product, false),
                    Preferences = new Engine.Storage.PreferenceStore(),
                    Resources = new Resources(resources),
                    Advertising = sdk ? fake : null,
                };
                var app = new TarvelApp();
                var host = new HeadlessHost(platform, app);
                host.Start();
                Assert.Equal(expected, app.ads == null ? null : app.rewardedAdPlatform);
                if (expected != null)
                    Assert.Equal(expected == "ios" ? "live/ios" : "live/unit", app.ads!.adUnitId);
                host.Stop();
                // Stopping the host must also dispose the ads client that the app created at its
                // start.
                if (expected != null)
                    Assert.True(app.ads!.disposed);
                // The locale is static state that outlives the app, so it is reset before the next
                // row starts another one.
                TarvelLocale.Reset();
                platform.Dispose();
                // Starting and stopping without a stored player must not touch the SDK, even in
                // the rows that get an ads client.
                Assert.Empty(fake.Calls);
            }
        }
        finally
        {
            folder.Delete(true);
        }

        // The desktop game on the screens that would offer ads: no button, no request.
        var service = new FakeService();
        using var workshop = new WorkshopKit(tab: WorkshopTab.Crystals, options: OnlineTestKit.Over(service));
        var desktop = workshop.App;
        // A stored player rules out a missing sign-in as the reason why nothing is asked below.
        desktop.PrepareOnline().SavePlayer(OnlineTestKit.Player(), false);
        // Forty seconds is longer than the 25-second refresh interval, so a status read would have
        // shown up by now.
        for (int i = 0; i < 40; i++) workshop.Step(1f);
        Assert.Contains("Kryształy", workshop.Texts());
        Assert.DoesNotContain("Obejrzyj reklamę · 2 kryształy", workshop.Texts());
        // Called directly, since no button is drawn; without an ads client the request has to do
        // nothing.
        desktop.RequestRewardedCrystals();
        desktop.Back();
        Assert.Equal(View.Home, desktop.view);
        // The same wait on Home, another screen on which a phone would read the status.
        for (int i = 0; i < 40; i++) workshop.Step(1f);
        Assert.Null(desktop.ads);
        Assert.False(desktop.RewardedAdsAvailable);
        Assert.All(Enum.GetValues<Placement>(), p => Assert.False(desktop.RewardedAdEnabled(p)));
        Assert.False(desktop.rewardedAdInProgress);
        Assert.DoesNotContain(service.Requests, r => r.Url.Contains("rewarded-ads"));
    }
}
