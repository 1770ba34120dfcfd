using Tarvel.Online;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel;

// One session on a campaign stage: a standard stage (a new layout on every fresh start), a hard
// stage (the stage's own seed) or a raid (stage, seed and goal from the service's ticket). It
// writes the head of the session's tape, resumes a stage from its saved checkpoint by replaying
// the stored attempt, shows the victory scene and leaves or continues.
public sealed partial class TarvelApp : ITarvelCampaignVictoryHost
{
    public const string CampaignCheckpointUnreadable = "Nie udało się odczytać punktu zapisu.";

    /// <summary>A restart waits for the player to give up the saved checkpoint.</summary>
    internal bool CampaignRestartAsked => campaignRestart?.IsOpen == true;
    /// <summary>The raid's target floor from the current standing; 0 when none.</summary>
    internal int campaignRaidTarget;

    /// <summary>Where fresh layouts draw their route seeds; a test gives it a fixed stream.</summary>
    internal Random campaignSeeds = Random.Shared;

    // ---- starting -----------------------------------------------------------------------------

    /// <summary>Starts a standard stage, or a hard one while the map shows the hard stages.</summary>
    internal void BeginCampaignRound(TarvelLocation? location, (int Seed, int Rules)? sameRoute = null)
    {
        if (location is null || !IsCampaignLocationUnlocked(location))
            return;
        bool hard = CampaignMapHard;
        // Standard stage 1 teaches the controls itself.
        if ((hard || location.Number != 1) && NeedsPreplayTutorial)
        {
            OpenPreplayTutorial(() => BeginCampaignRound(location, sameRoute), "Rozegraj etap");
            return;
        }
        onlineTicket = null;

        int seed;
        if (sameRoute is { } route)
        {
            campaignRulesVersion = route.Rules;
            seed = route.Seed;
        }
        else
        {
            campaignRulesVersion = TarvelCampaignCatalog.RulesVersion;
            seed = NewCampaignRouteSeed(location);
        }
        if (hard)
            seed = location.Seed;
        campaignRouteSeed = seed;

        PrepareCampaignSession(location);
        run.ResetCampaign(location, seed, null, false, campaignRulesVersion,
            !profile.HasCampaignCrystal(location.Number), null, hard);

        var upgrades = new TarvelRun.CampaignUpgrades(
            profile.GetLevel(TarvelUpgrade.Jump, false), profile.GetLevel(TarvelUpgrade.Speed, false),
            profile.GetLevel(TarvelUpgrade.Dash, false), profile.GetLevel(TarvelUpgrade.Magnet, false),
            profile.GetLevel(TarvelUpgrade.DoubleJump, false), profile.GetLevel(TarvelUpgrade.Trampoline, false),
            profile.GetLevel(TarvelUpgrade.CrumbleRoof, false));
        if (run.ApplyCampaignUpgrades(upgrades))
            onlineReplay.Append(TarvelReplay.EncodeCampaignUpgrades(upgrades));
        run.SetPower(profile.EquippedPower);
        if (run.EquippedPower != TarvelPower.None)
            onlineReplay.Append(TarvelReplay.EncodeCampaignPower(run.EquippedPower));
        // Gold coins do not take part in the simulation, so hiding them leaves the tape's replay alone.
        if (!hard)
            run.HideCampaignGoldCoinsThrough(CampaignGoldThrough(location));

        BeginPlay();
        if (!run.LimitsWallJumpHeight && TarvelReplay.Step(run, TarvelReplay.WallJumpLimitAtCampaignStart))
            onlineReplay.Append(TarvelReplay.WallJumpLimitAtCampaignStart);
        if (!hard)
            RequestCampaignLevelRanking(location.Number);
    }

    /// <summary>A fresh route seed, never the current one nor the stage's own.</summary>
    internal int NewCampaignRouteSeed(TarvelLocation location)
    {
        int seed;
        do
            seed = campaignSeeds.Next(1, int.MaxValue);
        while (seed == campaignRouteSeed || seed == location.Seed);
        return seed;
    }

    /// <summary>Clears every trace of the previous round and makes the stage (or its raid) current.</summary>
    internal void PrepareCampaignSession(TarvelLocation location, bool raid = false)
    {
        regularRun = null;
        rankedResultNotice = null;
        rankedResultId = null;
        ReleaseCampaignScenery();
        roundMode = raid ? RoundMode.Raid(location) : RoundMode.Stage(location);
        campaignAward = 0;
        campaignCheckpointError = null;
        campaignRestart?.Close();
        recordBeforeRound = null;
        campaignCrystalConfirmationFloor = 0;
        record = null;
        ghostRecording = null;
        dailyGhost = null;
        warsawTraining = WarsawTrainingStep.None;
        onlineReplay.Clear();
        ResetChallenge();
        accumulator = 0;
        ClearControls();
    }

    /// <summary>Starts at once when no checkpoint would be lost, else asks first.</summary>
    internal void RequestCampaignRestart(TarvelLocation? location, int checkpointFloor, (int Seed, int Rules)? sameRoute)
    {
        if (checkpointFloor <= 0)
        {
            BeginCampaignRound(location, sameRoute);
            return;
        }
        CampaignRestart.Ask(location, checkpointFloor, sameRoute);
    }

    /// <summary>
    /// Resumes a standard stage from its saved checkpoint: the stored attempt is replayed on a
    /// separate run, checked against what was recorded, and only then takes the live run's place.
    /// </summary>
    internal void ResumeSavedCampaign(TarvelLocation? location)
    {
        if (location is null || !IsCampaignLocationUnlocked(location) || SavedCampaignCheckpointFloor(location) <= 0)
            return;
        if (NeedsPreplayTutorial)
        {
            OpenPreplayTutorial(() => ResumeSavedCampaign(location), "Wznów etap");
            return;
        }
        var (attempt, storedRules, checkpoint) = savedCheckpoint!.Value;
        // An old layout taken up with a power equipped runs under the rules that first allowed one.
        bool powerUpgrade = storedRules == TarvelCampaignCatalog.CampaignOpeningRulesVersion && profile.EquippedPower != TarvelPower.None;
        int rules = powerUpgrade ? TarvelCampaignCatalog.PowerRechargeRulesVersion : storedRules;
        string tape = attempt.replay!;

        // No events are bound to the separate run: nothing it meets pays twice.
        var resumed = new TarvelRun { ReducedMotion = true };
        resumed.ResetCampaign(location, attempt.seed, null, false, rules, !profile.HasCampaignCrystal(location.Number), null, false);
        if (powerUpgrade)
            resumed.SetPower(profile.EquippedPower);

        campaignCheckpointError = CampaignCheckpointUnreadable;
        if (!TarvelReplay.TryApplyCampaignUpgradeHeader(resumed, tape, out int start) || !resumed.Begin())
            return;
        for (int i = start; i < tape.Length; i++)
            if (!TarvelReplay.Step(resumed, tape[i]))
                return;
        if (resumed.CampaignPeakFloor != attempt.floor || resumed.CampaignCheckpointFloor != checkpoint)
            return;
        char mark = !resumed.LimitsWallJumpHeight ? TarvelReplay.ResumeCheckpointWithWallJumpLimit
            : rules < TarvelCampaignCatalog.WallReleaseRulesVersion ? TarvelReplay.ResumeCheckpointWithWallRelease
            : TarvelReplay.ResumeCheckpoint;
        if (!TarvelReplay.Step(resumed, mark))
            return;

        onlineTicket = null;
        campaignRulesVersion = rules;
        campaignRouteSeed = attempt.seed;
        PrepareCampaignSession(location);
        AchievementNotices.ResetRoundAchievements();
        resumed.ReducedMotion = run.ReducedMotion;
        run = resumed;
        run.HideCampaignGoldCoinsThrough(Math.Max(run.CampaignPeakFloor, CampaignGoldThrough(location)));
        BindRunFeedback();

        if (powerUpgrade)
            onlineReplay.Append(TarvelReplay.EncodeCampaignPower(run.EquippedPower));
        onlineReplay.Append(tape).Append(mark);

        showControlIntro = false;
        campaignResumeTimeRemaining = CampaignResumeSeconds;
        accumulator = 0;
        ClearControls();
        view = View.Playing;
        RequestCampaignLevelRanking(location.Number);
    }

    /// <summary>Starts a raid from a ticket the service accepted.</summary>
    internal void BeginCampaignRaid(TarvelOnline.Ticket ticket)
    {
        if (ticket.level < 1 || ticket.level > TarvelCampaignCatalog.Count)
            return;
        TarvelLocation location = TarvelCampaignCatalog.Locations[ticket.level - 1];
        campaignRulesVersion = ticket.rulesVersion;
        onlineTicket = ticket;
        onlineRouteDate = ticket.routeDate ?? "";
        OnlineResultStatus = "";
        campaignRaidTarget = campaignStanding?.raid is { } raid && raid.routeDate == ticket.routeDate ? raid.targetFloor : 0;
        PrepareCampaignSession(location, raid: true);
        TarvelProtocol.SetUpRaidRound(run, location, ticket.seed, ticket.goalFloor, ticket.rulesVersion);
        BeginPlay();
    }

    // ---- the end --------------------------------------------------------------------------------

    /// <summary>A completed standard stage is on show (its victory flight or the result after it).</summary>
    internal bool CampaignVictoryScene =>
        campaignLocation is not null && !campaignRaid && run.CampaignCompleted && view is View.Result or View.CampaignVictory;

    /// <summary>How far the victory flight is, 0 to 1.</summary>
    internal float CampaignVictoryProgress => CampaignVictoryScreen.CampaignVictoryProgress;

    TarvelCampaignVictoryScreen? campaignVictoryScreen;

    /// <summary>The victory scene of this app, made on first use.</summary>
    internal TarvelCampaignVictoryScreen CampaignVictoryScreen => campaignVictoryScreen ??= new(this);

    double ITarvelCampaignVictoryHost.UnscaledTime => UnscaledTime;
    bool ITarvelCampaignVictoryHost.ReducedMotion => run.ReducedMotion;
    bool ITarvelCampaignVictoryHost.DrawRoundBoard() => RoundScreen.DrawRoundBoard();

    void ITarvelCampaignVictoryHost.EndCampaignVictory()
    {
        Trace("VictoryEnds");
        OpenScreen(ResultScreen);
        audio.Tone(880f, 0.16f);
    }

    /// <summary>The result menu's main action.</summary>
    internal void ContinueCampaign()
    {
        if (campaignLocation is not { } location)
            return;
        if (campaignRaid)
            LeaveCampaignRound();
        else if (run.CampaignCompleted)
        {
            if (location.Number >= TarvelCampaignCatalog.Count)
                LeaveCampaignRound();
            else
                BeginCampaignRound(TarvelCampaignCatalog.Locations[location.Number]);
        }
        else if (run.CampaignHard)
            BeginCampaignRound(location);
        else
            ResumeCampaignFromResult();
    }

    /// <summary>Leaves the session for the map, or the raid lobby after a raid; a raid left early is not sent.</summary>
    internal void LeaveCampaignRound()
    {
        bool raid = campaignRaid, hard = run.CampaignHard;
        ArchiveCampaignRunOnExit();
        ResetRun(false, 0, TarvelCampaignCatalog.RulesVersion);
        if (raid)
            OpenCampaignRaidLobby(null);
        else
            OpenCampaign(hard);
    }
}
