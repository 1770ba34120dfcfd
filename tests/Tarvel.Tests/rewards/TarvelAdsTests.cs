/*
 * Drives the ads client through consent, initialisation, loading, showing and closing against a
 * scripted SDK, and checks what the caller is told. The SDK posts its answers to a main-thread
 * queue, and nothing reaches the client until a test drains that queue. A test can put a step's
 * name in Hold, which keeps its answer back until Release, and so stop the flow at a chosen stage.
 * The SDK's Calls list shows how far the client went, while an Outcome records what the two
 * callbacks reported.
 */
using Tarvel.Engine;
using Tarvel.Rewards;
using Ending = Tarvel.Tests.FakeAdsSdk.Ending;

namespace Tarvel.Tests;

/// <summary>The ads client over a scripted SDK whose answers come from other threads.</summary>
public sealed class TarvelAdsTests
{
    /// <summary>
    /// This differs from the sample unit, which the client refuses outside test mode.
    /// </summary>
    const string Unit = "live-publisher/rewarded";

    /// <summary>
    /// Collects what the client reports for one Show. The callbacks append and count rather than
    /// overwrite, so a repeated call shows up as a second entry or a higher number.
    /// </summary>
    sealed class Outcome
    {
        public readonly List<string?> Finished = [];
        public int Earned;
        /// <summary>The order of the two callbacks: "finished", "earned".</summary>
        public readonly List<string> Order = [];
    }

    /// <summary>
    /// Starts a show and returns before the flow has ended. The outcome fills in while the test
    /// drains the SDK, except for refusals, which some tests read straight away.
    /// </summary>
    static Outcome Show(TarvelAds ads, string? verificationId = "reservation-1", Func<bool>? canPresent = null)
    {
        var outcome = new Outcome();
        ads.Show(verificationId, canPresent, () => { outcome.Earned++; outcome.Order.Add("earned"); },
            text => { outcome.Finished.Add(text); outcome.Order.Add("finished"); });
        return outcome;
    }

    /// <summary>Frames until the SDK has nothing left to say.</summary>
    static void Settle(FakeAdsSdk sdk)
    {
        // Draining one answer can make the client ask for the next step, which posts again, hence
        // the loop. The limit of 20 rounds keeps a flow that goes on posting from hanging the
        // test. A held answer does not keep the loop going.
        for (int i = 0; i < 20 && !sdk.MainThread.IsEmpty; i++)
            sdk.Drain();
    }

    /// <summary>
    /// A null text means the show ended without an error message, which says nothing about a
    /// reward: "closed early" gives null and 0, "watched to the end" gives null and 1.
    /// </summary>
    public static TheoryData<string, string?, int> Endings() => new()
    {
        // case, what finished says, rewards earned
        { "not configured", TarvelAds.Unavailable, 0 },
        { "sample unit outside test ads", TarvelAds.Unavailable, 0 },
        { "no reservation id", TarvelAds.Unavailable, 0 },
        { "consent update failed, ads refused", TarvelAds.Unavailable, 0 },
        { "consent refused, no form", TarvelAds.ConsentUnavailable, 0 },
        { "form missing", TarvelAds.ConsentUnavailable, 0 },
        { "form failed to load", TarvelAds.ConsentUnavailable, 0 },
        { "form refused", TarvelAds.ConsentUnavailable, 0 },
        { "form accepted", null, 1 },
        { "initialisation without status", TarvelAds.Unavailable, 0 },
        { "no fill", TarvelAds.Unavailable, 0 },
        { "cannot show", TarvelAds.Unavailable, 0 },
        { "failed to show, then a reward", TarvelAds.Unavailable, 0 },
        { "closed early", null, 0 },
        { "watched to the end", null, 1 },
        { "closed, then a late reward", null, 1 },
        { "closed twice", null, 0 },
        { "test ads", null, 1 },
    };

    /// <summary>
    /// Each situation bends one or a few settings of the fake SDK and then runs the same show.
    /// "watched to the end" has no case in the switch, so it runs on the defaults and is the plain
    /// successful path.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void EveryShowFinishesExactlyOnceAndEarnsOnlyFromAShownAd(string situation, string? finished, int earned)
    {
        var sdk = new FakeAdsSdk();
        string unit = Unit, id = "reservation-1";
        bool test = false;
        switch (situation)
        {
            case "not configured": unit = "  "; break;
            case "sample unit outside test ads": unit = TarvelAds.SampleRewardedUnit; break;
            case "no reservation id": id = ""; break;
            // A failed update gives Unavailable here, whereas the same refusal after a successful
            // update gives ConsentUnavailable in the next case.
            case "consent update failed, ads refused": sdk.ConsentUpdateError = "offline"; sdk.CanRequestAds = false; break;
            case "consent refused, no form": sdk.CanRequestAds = false; break;
            case "form missing": sdk.CanRequestAds = false; sdk.IsConsentFormAvailable = true; sdk.FormMissing = true; break;
            case "form failed to load": sdk.CanRequestAds = false; sdk.IsConsentFormAvailable = true; sdk.FormLoadError = "form error"; break;
            case "form refused": sdk.CanRequestAds = false; sdk.IsConsentFormAvailable = true; sdk.ConsentInForm = false; break;
            case "form accepted": sdk.CanRequestAds = false; sdk.IsConsentFormAvailable = true; break;
            case "initialisation without status": sdk.InitializationStatus = null; break;
            case "no fill": sdk.LoadError = "No fill."; break;
            case "cannot show": sdk.CanShow = false; break;
            // The reward that follows a failed show must not be counted, so the expected number
            // stays 0.
            case "failed to show, then a reward": sdk.AdEnding = Ending.FailedThenEarned; break;
            case "closed early": sdk.AdEnding = Ending.Closed; break;
            case "closed, then a late reward": sdk.AdEnding = Ending.ClosedThenEarned; break;
            case "closed twice": sdk.AdEnding = Ending.ClosedTwice; break;
            // Consent is refused and the reservation id is empty on purpose: either would stop a
            // live show, and the test ad must still play and earn.
            case "test ads": test = true; unit = TarvelAds.SampleRewardedUnit; id = ""; sdk.CanRequestAds = false; break;
        }
        var log = Log.Headless();
        var ads = new TarvelAds(sdk, log, unit, test);

        var outcome = Show(ads, id);
        Settle(sdk);

        // Comparing with a list of one entry checks the text and also that the callback ran
        // exactly once.
        Assert.Equal([finished], outcome.Finished);
        Assert.Equal(earned, outcome.Earned);
        Assert.False(ads.IsBusy);
        Assert.Null(ads.showingAd);
        // every ad that loaded is destroyed once it is done with
        if (sdk.LastAd != null && situation != "closed twice")
            Assert.Equal([sdk.LastAd], sdk.Destroyed);
        if (situation == "closed twice")
            Assert.Single(sdk.Destroyed);
        // The reward may arrive after the finish, so a caller cannot take the finished callback as
        // proof that nothing was earned.
        if (situation == "closed, then a late reward")
            Assert.Equal(["finished", "earned"], outcome.Order);
        if (test)
        {
            // test ads: no consent step, no mediation, no verification data
            Assert.Equal(["mediation-off", "initialize", "load", "show"], sdk.Calls);
            Assert.Null(sdk.LastAd!.CustomData);
        }
        else if (earned > 0)
            Assert.Equal("reservation-1", sdk.LastAd!.CustomData);
        if (situation is "no fill" or "failed to show, then a reward")
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Zimble Ads: "));
        if (situation == "watched to the end")
            Assert.Contains((LogLevel.Info, "Zimble Ads: wyświetlono reklamę nagradzaną (Fake network)."), log.Lines);
    }

    /// <summary>
    /// Shows the hand-over between threads one drain at a time. The first drain delivers the
    /// consent answer, and the client moves on to initialisation within that same drain.
    /// </summary>
    [Fact]
    public void NothingChangesUntilTheMainThreadRunsThePostedAnswers()
    {
        var sdk = new FakeAdsSdk();
        var ads = new TarvelAds(sdk, Log.Headless(), Unit, false);
        var outcome = Show(ads);
        // the consent update answered on its thread; the client has not heard of it yet
        Assert.Equal(["consent"], sdk.Calls);
        Assert.True(ads.updatingConsent);
        Assert.NotNull(ads.continueAfterConsentUpdate);
        Assert.Empty(outcome.Finished);
        sdk.Drain();
        Assert.False(ads.updatingConsent);
        Assert.Equal(["consent", "initialize"], sdk.Calls);
        Settle(sdk);
        Assert.Equal([null], outcome.Finished);
        Assert.Equal(1, outcome.Earned);
    }

    /// <summary>
    /// Two warm-ups and a show share one pending consent request, and the show is answered when
    /// that request ends. A failed request is not remembered as final: the next show sends a new
    /// one.
    /// </summary>
    [Fact]
    public void AShowDuringTheWarmUpWaitsForItAndAFailedUpdateIsAskedAgain()
    {
        var sdk = new FakeAdsSdk { ConsentUpdateError = "timeout", CanRequestAds = false };
        // Holding the consent answer keeps the update in progress while the second warm-up and the
        // show arrive.
        sdk.Hold.Add("consent");
        var ads = new TarvelAds(sdk, Log.Headless(), Unit, false);
        ads.WarmUp();
        ads.WarmUp();
        var first = Show(ads);
        Assert.Equal(["consent"], sdk.Calls);
        Assert.True(ads.IsBusy);

        sdk.Release("consent");
        Settle(sdk);
        Assert.Equal([TarvelAds.Unavailable], first.Finished);

        // The next ad asks again while ads stay refused; this time consent is given.
        sdk.ConsentUpdateError = null;
        sdk.ConsentAfterUpdate = true;
        sdk.Hold.Clear();
        var second = Show(ads);
        Settle(sdk);
        // The first consent entry comes from the warm-up and the second from the second show. The
        // first show adds no entry of its own, which proves that it waited instead of asking.
        Assert.Equal(["consent", "consent", "initialize", "load", "show"], sdk.Calls);
        Assert.Equal([null], second.Finished);
        Assert.Equal(1, second.Earned);
    }

    /// <summary>
    /// Walks the flow up to the named stage, lets the player leave just before that stage's answer
    /// arrives, and expects a quiet end: one null finish, no reward and no shown ad.
    /// </summary>
    [Theory]
    [InlineData("start")]
    [InlineData("consent step")]
    [InlineData("form loaded")]
    [InlineData("form dismissed")]
    [InlineData("load ended")]
    public void LeavingTheOfferAtAnyStageFinishesWithoutAnAd(string stage)
    {
        var sdk = new FakeAdsSdk { CanRequestAds = false, IsConsentFormAvailable = true };
        // With these four steps held, the flow stops at each of them until the test releases it.
        // Initialisation is not held, so it passes by itself.
        sdk.Hold.UnionWith(["consent", "form", "form-show", "load"]);
        var ads = new TarvelAds(sdk, Log.Headless(), Unit, false);
        bool atOffer = stage != "start";
        // The lambda reads the variable at the time of each call, so changing atOffer later alters
        // what the client sees. For "start" it is false from the beginning.
        var outcome = Show(ads, canPresent: () => atOffer);

        // Acts when its argument is the stage under test and does nothing otherwise, so the steps
        // below can call it on the way. For "form dismissed" the calls for "consent step" and
        // "form loaded" pass without effect, and the third one clears the flag.
        void Leave(string at)
        {
            if (stage == at) atOffer = false;
        }
        if (stage != "start")
        {
            Leave("consent step");
            sdk.Release("consent");
            sdk.Drain();
        }
        if (stage is "form loaded" or "form dismissed" or "load ended")
        {
            Leave("form loaded");
            sdk.Release("form");
            sdk.Drain();
        }
        if (stage is "form dismissed" or "load ended")
        {
            Leave("form dismissed");
            sdk.Release("form-show");
            // Settle is needed here rather than one Drain, because the dismissed form leads to
            // initialisation and its answer leads on to the load, which the next block expects as
            // the last call.
            Settle(sdk);
        }
        if (stage == "load ended")
        {
            Assert.Equal("load", sdk.Calls[^1]);
            Leave("load ended");
            sdk.Release("load");
            sdk.Drain();
            // the ad that loaded after the player left is destroyed unseen
            Assert.Equal([sdk.LastAd!], sdk.Destroyed);
        }
        Settle(sdk);

        Assert.Equal([(string?)null], outcome.Finished);
        Assert.Equal(0, outcome.Earned);
        Assert.False(ads.IsBusy);
        Assert.DoesNotContain("show", sdk.Calls);
        // The four earlier stages must end before a load is requested.
        if (stage != "load ended")
            Assert.DoesNotContain("load", sdk.Calls);
    }

    /// <summary>
    /// While one ad is on screen, a second show and the privacy options are both turned away with
    /// Busy, and the first show still finishes and earns.
    /// </summary>
    [Fact]
    public void OneFlightAtATime()
    {
        var sdk = new FakeAdsSdk();
        sdk.Hold.Add("show");
        var ads = new TarvelAds(sdk, Log.Headless(), Unit, false);
        var first = Show(ads);
        Settle(sdk);
        Assert.True(ads.IsBusy);

        var second = Show(ads);
        string? privacy = "unset";
        // Set so that Busy is the reason for the refusal; when no options are required the client
        // answers PrivacyUnavailable.
        sdk.PrivacyOptionsRequired = true;
        ads.ShowPrivacyOptions(text => privacy = text);
        // Both refusals are there without draining the queue, so they come directly from the
        // calls.
        Assert.Equal([TarvelAds.Busy], second.Finished);
        Assert.Equal(TarvelAds.Busy, privacy);

        sdk.Release("show");
        Settle(sdk);
        Assert.Equal([null], first.Finished);
        Assert.Equal(1, first.Earned);
    }

    /// <summary>
    /// Covers disposal at two moments, with a load pending and with an ad on screen. In both the
    /// callbacks stay silent, unlike a show started after disposal, which is told Unavailable at
    /// once.
    /// </summary>
    [Fact]
    public void AfterDisposeNothingIsReportedAndANewShowIsRefused()
    {
        var sdk = new FakeAdsSdk();
        sdk.Hold.Add("load");
        var ads = new TarvelAds(sdk, Log.Headless(), Unit, false);
        var loading = Show(ads);
        Settle(sdk);
        ads.Dispose();
        // The load answer now reaches a disposed client, which must neither report it nor become
        // busy again.
        sdk.Release("load");
        Settle(sdk);
        Assert.Empty(loading.Finished);
        Assert.Equal(0, loading.Earned);
        Assert.False(ads.IsBusy);

        // disposed while the ad is on screen: its close and reward are never told
        var shown = new FakeAdsSdk { AdEnding = Ending.StaysOpen };
        var onScreen = new TarvelAds(shown, Log.Headless(), Unit, false);
        var watching = Show(onScreen);
        Settle(shown);
        Assert.NotNull(onScreen.showingAd);
        onScreen.Dispose();
        Assert.Equal([shown.LastAd!], shown.Destroyed);
        Assert.Empty(watching.Finished);

        Assert.Equal([TarvelAds.Unavailable], Show(ads).Finished);
    }

    [Theory]
    [InlineData(false, null, TarvelAds.PrivacyUnavailable)]
    [InlineData(true, null, null)]
    [InlineData(true, "form failed", TarvelAds.PrivacyUnavailable)]
    public void PrivacyOptionsShowOnlyWhenTheConsentModuleAsks(bool required, string? formError, string? finished)
    {
        var sdk = new FakeAdsSdk { PrivacyOptionsRequired = required, PrivacyFormError = formError };
        var ads = new TarvelAds(sdk, Log.Headless(), Unit, false);
        // not known before a consent update has ended
        Assert.False(ads.PrivacyOptionsRequired);
        ads.WarmUp();
        Settle(sdk);
        Assert.Equal(required, ads.PrivacyOptionsRequired);

        // The starting text differs from null, so a success reported as null can be told from a
        // callback that did not run.
        string? text = "unset";
        ads.ShowPrivacyOptions(t => text = t);
        Settle(sdk);
        Assert.Equal(finished, text);
        // The SDK's privacy form is requested exactly when it is required; otherwise the client
        // answers by itself.
        Assert.Equal(required, sdk.Calls.Contains("privacy"));
        Assert.False(ads.IsBusy);
    }

    /// <summary>
    /// A missing file, broken JSON, a root that is not an object, a missing key and a value that is
    /// not a string all give an empty id instead of an exception. Spaces around the id are trimmed,
    /// and the platform flag picks the key without falling back to the other one.
    /// </summary>
    [Theory]
    [InlineData(null, false, "")]
    [InlineData("not json", false, "")]
    [InlineData("[1]", false, "")]
    [InlineData("{\"iosRewardedUnitId\":\"ios-unit\"}", false, "")]
    [InlineData("{\"androidRewardedUnitId\":\"  android-unit \",\"iosRewardedUnitId\":\"ios-unit\"}", false, "android-unit")]
    [InlineData("{\"androidRewardedUnitId\":\"android-unit\",\"iosRewardedUnitId\":\"ios-unit\"}", true, "ios-unit")]
    [InlineData("{\"androidRewardedUnitId\":7}", false, "")]
    public void TheUnitIdComesFromTheZimbleAdsResource(string? json, bool ios, string unit)
    {
        var folder = Directory.CreateTempSubdirectory("tarvel-ads-");
        try
        {
            // A null case writes no file, which tests the absent resource.
            if (json != null)
                File.WriteAllText(Path.Combine(folder.FullName, "ZimbleAds.json"), json);
            Assert.Equal(unit, TarvelAdsConfiguration.LiveUnitId(new Resources(folder.FullName), ios));
            Assert.Equal(unit, TarvelAdsConfiguration.RewardedUnitId(new Resources(folder.FullName), ios));
        }
        finally
        {
            // The folder goes even when an assertion fails.
            folder.Delete(true);
        }
    }
}
