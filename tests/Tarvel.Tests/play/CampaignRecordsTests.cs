/*
 * Checks how the app judges campaign stages from what is stored: progress, passes, proofs and best
 * attempts kept per stage and rules version, the verified set and reward claims. The first tests
 * plant records straight into the preferences and compare the app's answers; the later ones play
 * or fake a stage through `Finish` and look at what the session's end wrote. Preferences, profile
 * and app of one round are shared state, so the steps inside a test build on each other and their
 * order matters. `SaveProgressChanges` has to follow a hand-made write when a cached checkpoint
 * should notice it.
 */
using Tarvel.Engine.Storage;
using Tarvel.Online;
using Tarvel.Profile;
using static Tarvel.Tests.CampaignPlay;

namespace Tarvel.Tests;

/// <summary>What the campaign's stored records mean and when the end of a session writes them.</summary>
[Collection(LocaleCollection.Name)]
public sealed class CampaignRecordsTests
{
    /// <summary>
    /// Gives a tape of a chosen length, for the test where the length decides and not the content.
    /// </summary>
    static string Tape(int ticks) => new('A', ticks);

    /// <summary>
    /// Plants an attempt directly, past the comparisons of `RecordCampaignBestAttempt`, so records
    /// that method would turn down can be stored too. The save at the end renews the progress
    /// stamp; without it a checkpoint already cached would still be returned.
    /// </summary>
    static void Attempt(TarvelApp app, int stage, int rules, int seed, int floor, string replay)
    {
        var attempt = new TarvelProfile.CampaignBestAttempt { seed = seed, floor = floor, replay = replay };
        app.platform.Preferences.SetString(app.profile.CampaignAttemptKey(stage, rules), TarvelOnline.WriteJson(attempt));
        TarvelProfile.SaveProgressChanges(app.platform.Preferences);
    }

    [Fact]
    public void CompletionCountsProofsAndVerifiedStagesButNotPasses()
    {
        // Progress starts at 10, so stages 11 and up count through the other records alone.
        using var round = Round(10);
        TarvelApp app = round.App;
        var store = app.platform.Preferences;

        // A proof above the stored progress counts, and the open stages run on past it.
        store.SetString(app.profile.CampaignProofKey(11, 14), "5:AB");
        store.SetString(app.profile.CampaignProofKey(12, 18), "6:AB");
        Assert.True(app.HasCompletedCampaignStage(12));
        Assert.Equal(12, app.CampaignUnlockedThrough);
        Assert.Equal(12, app.CampaignCompletedCount);
        Assert.True(app.IsCampaignLocationUnlocked(Stage(13)));
        Assert.False(app.IsCampaignLocationUnlocked(Stage(14)));

        // A stage passed with a pass opens the next one, but is neither completed nor counted.
        app.profile.SetCampaignSkippedLevels([13]);
        // The pass moves the open stages to 13 while the completed count stays at 12.
        Assert.False(app.HasCompletedCampaignStage(13));
        Assert.Equal(13, app.CampaignUnlockedThrough);
        Assert.Equal(12, app.CampaignCompletedCount);

        // A stage the service verified counts.
        app.VerifiedCampaignStages.Add(14);
        Assert.True(app.HasCompletedCampaignStage(14));
        Assert.Equal(14, app.CampaignUnlockedThrough);
        // Thirteen is the progress of 10 plus stages 11, 12 and 14; stage 13 lies between them
        // with its pass and is left out.
        Assert.Equal(13, app.CampaignCompletedCount);

        // Completing 12 while the progress is 10 leaves it; completing 11 extends it over 12 and stops at the pass.
        store.DeleteKey(app.profile.CampaignProofKey(11, 14));
        // With the proof of 11 gone there is a gap right after 10, so the stored progress can't
        // move although 12 is completed.
        app.RecordCampaignCompletion(Stage(12));
        Assert.Equal(10, app.CampaignCompleted);
        app.RecordCampaignCompletion(Stage(11));
        // Recording 11 closes the gap: progress takes 11, runs on over the proof of 12 and halts
        // before 13, which has just a pass.
        Assert.Equal(12, app.CampaignCompleted);
        Assert.True(app.HasCampaignFinale);
    }

    [Fact]
    public void AStandingNeverLowersTheProgressButReplacesTheVerifiedSet()
    {
        using var round = Round(10);
        TarvelApp app = round.App;
        // Planted so that the standing has something to throw out: 40 must be gone once the
        // service's own list arrives.
        app.VerifiedCampaignStages.Add(40);
        app.ApplyCampaignStanding(new TarvelOnline.CampaignStanding { completedLevel = 4, completedAfterGap = [12] });
        Assert.Equal(10, app.CampaignCompleted);
        Assert.Equal([12], app.VerifiedCampaignStages.Order());
        Assert.True(app.campaignOverviewLoaded);
        // A level of 130 is cut to the campaign's 100 stages, and a standing without a list of
        // later stages empties the verified set.
        app.ApplyCampaignStanding(new TarvelOnline.CampaignStanding { completedLevel = 130 });
        Assert.Equal(100, app.CampaignCompleted);
        Assert.Empty(app.VerifiedCampaignStages);

        // A new profile object forgets the set on its next read.
        app.VerifiedCampaignStages.Add(5);
        app.profile = new TarvelProfile(app.platform.Preferences);
        Assert.Empty(app.VerifiedCampaignStages);
        Assert.False(app.campaignOverviewLoaded);
    }

    /// <summary>
    /// Under rules 18 a proof is a positive seed in bare digits, a colon and a tape that isn't
    /// empty; a sign, a leading space or a zero seed spoils it. Under rules 2 the whole text is the
    /// tape and the seed reads as 0, so "5:abc" stays in one piece.
    /// </summary>
    [Theory]
    [InlineData(18, "12:abc", true, 18, 12, "abc")]
    [InlineData(18, "0:abc", false, 0, 0, "")]
    [InlineData(18, ":abc", false, 0, 0, "")]
    [InlineData(18, "12:", false, 0, 0, "")]
    [InlineData(18, "+12:abc", false, 0, 0, "")]
    [InlineData(18, " 12:abc", false, 0, 0, "")]
    [InlineData(2, "5:abc", true, 2, 0, "5:abc")]
    [InlineData(9, "", false, 0, 0, "")]
    public void AProofIsReadOnlyInItsOwnForm(int rules, string text, bool read, int expectedRules, int seed, string tape)
    {
        using var round = Round();
        TarvelApp app = round.App;
        // The other versions of stage 3 have no proof here, so a refused text can't be covered up
        // by an older one.
        app.platform.Preferences.SetString(app.profile.CampaignProofKey(3, rules), text);
        Assert.Equal(read, app.TryReadCampaignProof(3, out int r, out int s, out string t));
        // A failed read must also leave zeros and an empty tape in the out values, not the half it
        // managed to parse.
        Assert.Equal((expectedRules, seed, tape), (r, s, t));
    }

    [Fact]
    public void AnUnreadableNewerProofGivesWayToAnOlderOne()
    {
        using var round = Round();
        TarvelApp app = round.App;
        app.platform.Preferences.SetString(app.profile.CampaignProofKey(3, 18), "0:bad");
        app.platform.Preferences.SetString(app.profile.CampaignProofKey(3, 17), "");
        app.platform.Preferences.SetString(app.profile.CampaignProofKey(3, 16), "44:good");
        // The search goes from the newest rules down: 18 fails on its zero seed, 17 is empty, and
        // 16 gives seed 44. One damaged record thus doesn't cost the player the stage.
        Assert.True(app.TryReadCampaignProof(3, out int rules, out int seed, out string tape));
        Assert.Equal((16, 44, "good"), (rules, seed, tape));
    }

    [Fact]
    public void TheBestAttemptIsTheHighestFloorAndTheNewerRulesOnATie()
    {
        using var round = Round();
        TarvelApp app = round.App;
        Attempt(app, 5, 3, 1, 90, "A");
        // Floor 90 under rules 3 isn't taken into account, and with nothing found the rules come
        // back as 18.
        Assert.Null(app.ReadCampaignBestAttempt(5, out int rules));
        Assert.Equal(18, rules);
        Attempt(app, 5, 17, 1, 40, "B");
        // Same floor as the record under rules 17, so the rules version has to decide between
        // them.
        Attempt(app, 5, 18, 2, 40, "C");
        // Floor 50 would beat both records at 40; its empty tape is what rules it out.
        Attempt(app, 5, 12, 3, 50, "");
        Attempt(app, 5, 11, 4, 0, "D");
        app.platform.Preferences.SetString(app.profile.CampaignAttemptKey(5, 10), "{not json");
        // The broken JSON under rules 10 is passed over without an exception, and "C" wins the tie
        // at floor 40 because 18 is newer than 17.
        Assert.Equal("C", app.ReadCampaignBestAttempt(5, out rules)!.replay);
        Assert.Equal(18, rules);

        // Recording: only above the best stored floor, never for a completed stage.
        app.RecordCampaignBestAttempt(5, 18, 9, 40, "E");
        Assert.Equal("C", app.ReadCampaignBestAttempt(5, out _)!.replay);
        // Floor 41 beats the best over the versions, not just the one under rules 16, and from
        // then on the older rules supply the best attempt.
        app.RecordCampaignBestAttempt(5, 16, 9, 41, "F");
        Assert.Equal(("F", 16), (app.ReadCampaignBestAttempt(5, out rules)!.replay, rules));
        // The new record went under its own version's key, so the one under rules 17 is untouched.
        Assert.Equal("B", TarvelOnline.ReadJson<TarvelProfile.CampaignBestAttempt>(
            app.platform.Preferences.GetString(app.profile.CampaignAttemptKey(5, 17)))!.replay);
        // Progress of 5 makes the stage completed, which is why floor 99 is refused below.
        app.platform.Preferences.SetInt(app.profile.CampaignProgressKey, 5);
        app.RecordCampaignBestAttempt(5, 18, 9, 99, "G");
        Assert.Equal("F", app.ReadCampaignBestAttempt(5, out _)!.replay);
    }

    /// <summary>
    /// A checkpoint is the attempt's floor rounded down to a hundred: 299 gives 200 and 99 gives
    /// none. It also takes a seed other than zero, a floor short of the stage's goal under the
    /// attempt's own rules and a tape of at most 107998 characters.
    /// </summary>
    [Theory]
    [InlineData(7, 18, 99, 5, 300, 0)]
    [InlineData(7, 18, 100, 5, 300, 100)]
    [InlineData(100, 16, 299, 5, 300, 200)]
    [InlineData(7, 18, 103, 5, 300, 0)]      // stage 7's goal under rules 18
    [InlineData(7, 16, 103, 5, 300, 100)]    // its goal is higher under the old rules
    [InlineData(7, 18, 102, 5, 107999, 0)]   // no room left for a resume
    [InlineData(7, 18, 102, 5, 107998, 100)]
    [InlineData(7, 18, 102, 0, 300, 0)]
    public void TheSavedCheckpointComesFromTheBestAttempt(int number, int rules, int floor, int seed, int tapeLength, int expected)
    {
        using var round = Round();
        TarvelApp app = round.App;
        // Mind the order: the rows list the floor before the seed, the helper takes the seed
        // first.
        Attempt(app, number, rules, seed, floor, Tape(tapeLength));
        Assert.Equal(expected, app.SavedCampaignCheckpointFloor(Stage(number)));
    }

    [Fact]
    public void TheSavedCheckpointIsCachedUntilProgressIsWritten()
    {
        using var round = Round();
        TarvelApp app = round.App;
        var stage = Stage(100);
        Attempt(app, 100, 18, 5, 120, "A");
        Assert.Equal(100, app.SavedCampaignCheckpointFloor(stage));
        // A write that does not go through the progress stamp is not seen...
        var raw = new TarvelProfile.CampaignBestAttempt { seed = 5, floor = 230, replay = "A" };
        app.platform.Preferences.SetString(app.profile.CampaignAttemptKey(100, 17), TarvelOnline.WriteJson(raw));
        // Floor 230 is already stored under rules 17, but without a new stamp the cached answer of
        // 100 stands.
        Assert.Equal(100, app.SavedCampaignCheckpointFloor(stage));
        // ...and every progress save makes the next call read again.
        TarvelProfile.SaveProgressChanges(app.platform.Preferences);
        Assert.Equal(200, app.SavedCampaignCheckpointFloor(stage));
        // The cache holds the rules version of the winning attempt, here 17, next to its floor.
        Assert.Equal(17, app.savedCheckpoint!.Value.RulesVersion);
        // A completed stage has none.
        app.platform.Preferences.SetString(app.profile.CampaignProofKey(100, 18), "5:A");
        // The proof was written without a progress save and still counts at once, so completion is
        // not part of what the cache holds.
        Assert.Equal(0, app.SavedCampaignCheckpointFloor(stage));
    }

    /// <summary>A stage session whose run is made to end the given way, then the session-end writes.</summary>
    static void Finish(TarvelApp app, TarvelLocation stage, bool completed, string tape, int peak = 30, bool hard = false)
    {
        // The mode has to be chosen first, since the round takes its ordinary or hard form from
        // the open campaign.
        app.OpenCampaign(hard);
        app.BeginCampaignRound(stage);
        // A shut stage would start nothing, and the checks after it would then look at the wrong
        // round.
        Assert.Equal(stage, app.campaignLocation);
        // Appended behind whatever head the start has written. Peak and completion are set by
        // hand, so the tape need not be a real climb.
        app.onlineReplay.Append(tape);
        app.run.CampaignPeakFloor = peak;
        app.run.CampaignCompleted = completed;
        app.FinishCampaignSession();
    }

    [Fact]
    public void AFinaleStagePaysItsCoinsOnceAndAnOrdinaryStageNothing()
    {
        using var round = Round(9);
        TarvelApp app = round.App;
        int wallet = app.profile.Wallet;
        Finish(app, Stage(10), true, "AAAA");
        Assert.Equal(25, app.campaignAward);
        Assert.True(app.profile.HasRewardClaim("campaign:10"));
        // The finale's coins, and whatever the achievements it completed pay.
        Assert.True(app.profile.Wallet >= wallet + 25);
        wallet = app.profile.Wallet;
        Assert.Equal(10, app.CampaignCompleted);
        Assert.True(app.TryReadCampaignProof(10, out _, out int seed, out string proof));
        Assert.Equal(app.campaignRouteSeed, seed);
        // Compares the end of the tape only, which leaves room for a head in front of it.
        Assert.EndsWith("AAAA", proof);

        Finish(app, Stage(10), true, "AAAA");
        Assert.Equal(0, app.campaignAward);
        // An exact match this time: the second completion pays neither the finale nor its
        // achievements again.
        Assert.Equal(wallet, app.profile.Wallet);

        Finish(app, Stage(11), true, "AAAA");
        Assert.Equal(0, app.campaignAward);
        Assert.False(app.profile.HasRewardClaim("campaign:11"));
        // An ordinary stage leaves no claim behind, yet it moves the progress from 10 to 11.
        Assert.Equal(11, app.CampaignCompleted);
    }

    [Fact]
    public void AHardStagePaysOnceAndLeavesNoProofAttemptOrGoldFloor()
    {
        using var round = Round(40);
        TarvelApp app = round.App;
        // The claim of stage 1's hard reward is what marks it completed and opens hard stage 2.
        app.profile.ClaimReward(TarvelApp.HardCampaignRewardKey(1), 1, 0);
        int wallet = app.profile.Wallet, crystals = app.profile.PremiumWallet;
        Finish(app, Stage(2), true, "AAAA", hard: true);
        // Hard stages run on the stage's own fixed seed instead of a drawn one.
        Assert.Equal(Stage(2).Seed, app.campaignRouteSeed);
        Assert.Equal(25, app.campaignAward);
        Assert.True(app.profile.Wallet >= wallet + 25);
        Assert.True(app.profile.PremiumWallet >= crystals + 5);
        (wallet, crystals) = (app.profile.Wallet, app.profile.PremiumWallet);
        // Two claims: the one planted for stage 1 and the one this session made for stage 2.
        Assert.Equal(2, app.HardCampaignCompletedCount);
        Finish(app, Stage(2), true, "AAAA", hard: true);
        Assert.Equal(0, app.campaignAward);
        Assert.Equal((wallet, crystals), (app.profile.Wallet, app.profile.PremiumWallet));

        Finish(app, Stage(3), false, "AAAA", peak: 20, hard: true);
        // Ordinary and hard climbs share their stage numbers, so a hard result written here would
        // pass for an ordinary one.
        Assert.Null(app.ReadCampaignBestAttempt(3, out _));
        Assert.Equal(0, app.profile.CampaignGoldThrough(3));
        Assert.False(app.platform.Preferences.HasKey(app.profile.CampaignProofKey(2, 18)));
    }

    /// <summary>
    /// An uninterrupted tape isn't replaced by one with a resume mark such as '+', while it does
    /// replace such a tape itself. When both have been resumed, the newer one is kept.
    /// </summary>
    [Theory]
    // stored proof tape, new tape, the proof kept afterwards
    [InlineData("AAAA", "AA+A", "AAAA")]
    [InlineData("AA+A", "AAAA", "AAAA")]
    [InlineData("AA.A", "A]AA", "A]AA")]
    [InlineData("", "AA+A", "AA+A")]
    public void ACompletionWithResumesKeepsAStoredProofClimbedInOneGo(string stored, string tape, string kept)
    {
        // Progress of 5 means stage 3 is completed already, so the session is a repeat.
        using var round = Round(5, new Random(1));
        TarvelApp app = round.App;
        // An empty row stores no key at all, which is the case of a first proof.
        if (stored.Length > 0)
            app.platform.Preferences.SetString(app.profile.CampaignProofKey(3, 18), "17:" + stored);
        Finish(app, Stage(3), true, tape);
        Assert.True(app.TryReadCampaignProof(3, out _, out _, out string proof));
        // The session's own tape starts with its head (no upgrades, no power: nothing).
        Assert.Equal(kept, proof);
        Assert.Equal(TarvelApp.IsUninterruptedCampaignProof(kept), app.HasUninterruptedCampaignStage(3));
    }

    [Fact]
    public void LeavingARunningStageStoresItWithTheEndMarkAndARaidNothing()
    {
        using var round = Round();
        TarvelApp app = round.App;
        app.BeginCampaignRound(Stage(1));
        round.Play(4, 200);
        Assert.True(app.run.Running);
        Assert.True(app.run.CampaignPeakFloor > 0);
        // Read before leaving, because leaving adds the end mark to the tape.
        string tape = round.Tape;
        app.LeaveCampaignRound();
        Assert.Null(app.campaignLocation);
        var attempt = app.ReadCampaignBestAttempt(1, out _);
        Assert.NotNull(attempt);
        Assert.Equal(tape + "!", attempt.replay);
        // The stored seed and tape must be enough to rebuild the climb: the replay reaches the
        // same peak and is stopped by the end mark.
        TarvelRun replayed = Replay(Stage(1), attempt.seed, 18, attempt.replay!);
        Assert.Equal(attempt.floor, replayed.CampaignPeakFloor);
        Assert.False(replayed.Running);

        // A raid left early sends nothing and stores nothing.
        app.BeginCampaignRaid(new TarvelOnline.Ticket { ticket = "t", level = 2, seed = 42, goalFloor = 30, rulesVersion = 18, routeDate = "2026-12-27" });
        Assert.True(app.campaignRaid);
        Assert.Equal("", round.Tape);
        round.Play(4, 120);
        app.LeaveCampaignRound();
        Assert.Null(app.ReadCampaignBestAttempt(2, out _));
        // Nothing waits to be sent either, so the raid's early end leaves no trace on the online
        // side.
        Assert.Null(app.PrepareOnline().Pending);
    }
}
