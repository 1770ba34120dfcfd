using Tarvel.Engine.Input;
using Tarvel.Engine.Storage;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>Helpers that play campaign stages through the whole app the way a player does.</summary>
static class CampaignPlay
{
    public static TarvelLocation Stage(int number) => TarvelCampaignCatalog.Locations[number - 1];

    /// <summary>The tutorial before play already seen, and the campaign open through the given stage.</summary>
    public static Action<PreferenceStore> Unlocked(int through) => store =>
    {
        store.SetInt(TutorialSeenKey, 1);
        store.SetInt(TarvelProfile.CampaignProgressKeyFor("Zimble"), through);
    };

    public const string TutorialSeenKey = "tarvel.tutorial.preplay.v1.Zimble";

    /// <summary>An app with stages open up to the given one; its stage routes are drawn from a fixed seed
    /// (or the given generator), so a test's pilot meets the same roofs on every run.</summary>
    public static RoundApp Round(int unlocked = 0, Random? seeds = null) =>
        new(prepare: Unlocked(unlocked), options: new() { CampaignSeeds = seeds ?? new Random(11) });

    public static void Grant(TarvelApp app, string kind, int amount) =>
        Assert.True(app.profile.ClaimOnlineReward(new TarvelOnline.RewardGrant
        {
            id = kind + ":" + Guid.NewGuid().ToString("N"), kind = kind, amount = amount,
        }));

    /// <summary>No input at all until the round is over: the hero is left to fall.</summary>
    public static void Idle(RoundApp round, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames && round.App.view == View.Playing; i++)
            round.Step();
    }

    /// <summary>Frames of the countdown, holding a direction key for the first few.</summary>
    public static void Countdown(RoundApp round, Key? steer = null, int steerFrames = 0)
    {
        if (steer is { } key) round.Step(1f / 60f, RoundApp.Down(key));
        for (int i = 0; i < 400 && round.App.campaignResumeTimeRemaining > 0; i++)
        {
            if (steer is { } held && i == steerFrames) round.Step(1f / 60f, RoundApp.Up(held));
            else round.Step();
        }
    }

    /// <summary>Replays a stored campaign tape on a fresh run of the stage, as the service does.</summary>
    public static TarvelRun Replay(TarvelLocation stage, int seed, int rules, string tape, bool showCrystal = true)
    {
        var fresh = new TarvelRun { ReducedMotion = true };
        fresh.ResetCampaign(stage, seed, null, false, rules, showCrystal, null, false);
        Assert.True(TarvelReplay.TryApplyCampaignUpgradeHeader(fresh, tape, out int start));
        Assert.True(fresh.Begin());
        for (int i = start; i < tape.Length; i++)
            Assert.True(TarvelReplay.Step(fresh, tape[i]) || !IsMark(tape[i]), $"mark {tape[i]} at {i} refused");
        return fresh;
    }

    static bool IsMark(char c) => TarvelReplay.IsCampaignResume(c) || TarvelReplay.IsCampaignResumeSteering(c)
        || c == TarvelReplay.EndCampaign;
}
