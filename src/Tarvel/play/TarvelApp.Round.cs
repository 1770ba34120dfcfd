using Tarvel.Online;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Play.TarvelRoundScreen;

namespace Tarvel;

// The round controller: sets a round up in each mode, advances it in fixed ticks while the
// Playing view is shown, watches it after each frame's ticks and ends it.
//
// Recorded rounds (online rounds, campaign stages and raids) never act on the run between ticks:
// each tick's latched input becomes one tape character, is appended, and only then steps the run
// through the tape reader, so the stored tape re-simulates the round exactly. The ranked climb and
// the daily route do the same with two letters per tick (the ranked step). Only the training round
// and the unranked climb step the run directly.
public sealed partial class TarvelApp
{
    public const string TrainingPreferenceKey = TarvelProfile.TrainingPreferenceKey;
    public const string OnlineResultPending = "Wynik czeka na wysłanie. Gra ponowi próbę po odzyskaniu połączenia.";

    /// <summary>The local best of the current board, and the same as it stood when the round began.</summary>
    internal TarvelScore? record, recordBeforeRound;
    /// <summary>The control intro is shown at the start of this round.</summary>
    internal bool showControlIntro;
    /// <summary>Unscaled time at which the control intro closes; +infinity until it is first drawn.</summary>
    internal double controlIntroDeadline = double.PositiveInfinity;
    /// <summary>The postcard this round earned.</summary>
    internal TarvelPostcard? earnedThisRun;

    const int ClimbSeedLimit = int.MaxValue; // exclusive: seeds 1 .. 2147483646

    /// <summary>Where the ranked climb draws its route seed; a test gives it a fixed stream.</summary>
    internal Random climbSeeds = Random.Shared;

    /// <summary>Online rounds and campaign sessions write every tick as one tape character.</summary>
    internal bool RecordsReplay => onlineRound || campaignLocation is not null;

    /// <summary>Presses only latch (and reach the run from the tape) in recorded and ranked rounds.</summary>
    internal bool LatchesInput => RecordsReplay || regularRun is not null;

    // ---- starting a round ---------------------------------------------------------------------

    /// <summary>Ends every mode and resets the run for a climb, a training round, a ranked climb or the daily route.</summary>
    internal void ResetRun(bool training, int climbingSeed, int dailyRules)
    {
        campaignCrystalConfirmationFloor = 0;
        // a daily round left before its end: the player chose to give the counted attempt up
        ForgetDailyAttemptInPlay();
        regularRun = null;
        roundMode = training ? RoundMode.Training : RoundMode.Climb;
        ghostRecording = null;
        dailyGhost = null;

        if (climbingSeed <= 0)
            run.Reset(daily, routeDate, null, training, 0, 0, false, daily ? dailyRules : TarvelReplay.EndlessRulesVersion);
        else
            run.ResetRankedClimb(climbingSeed, TarvelReplay.EndlessRulesVersion);

        ApplyUpgrades();
        // The run itself keeps no power on the daily route or in a training round.
        run.SetPower(profile.EquippedPower);
        record = profile.GetRecord(daily, routeDate, run.EquippedPower != TarvelPower.None);
        ResetChallenge();

        campaignResumeTimeRemaining = 0;
        warsawTraining = WarsawTrainingStep.None;
        accumulator = 0;
        ClearControls();
        // The tape buffer is left alone: every mode that records clears it when it starts.
    }

    /// <summary>Starts a training round, a ranked climb or the daily route.</summary>
    internal void BeginRegularRound(string? runId, string? competitionDate, int dailyRules)
    {
        RefreshToday();
        if (daily)
            routeDate = competitionDate ?? "";
        rankedResultNotice = null;
        rankedResultId = null;

        if (daily)
        {
            ResetRun(false, 0, dailyRules);
            BeginRegularRanking(0, runId);
        }
        else if (platform.Preferences.GetInt(TrainingPreferenceKey) == 0)
        {
            // The first climb of a device: stepped directly, nothing ranked or replayable.
            ResetRun(true, 0, dailyRules);
        }
        else
        {
            int seed = climbSeeds.Next(1, ClimbSeedLimit);
            // Always the endless rules, whatever the daily rules are.
            ResetRun(false, seed, dailyRules);
            BeginRegularRanking(seed, runId);
        }

        recordBeforeRound = record;
        if (daily)
            BeginGhostRecording();
        BeginPlay();
    }

    /// <summary>Starts an online round on the date-seeded route of the ticket's date and rules.</summary>
    internal void BeginOnlineRound(string date, int rulesVersion)
    {
        regularRun = null;
        roundMode = RoundMode.Online;
        onlineRouteDate = date;
        recordBeforeRound = null;
        record = null;
        ghostRecording = null;
        dailyGhost = null;

        onlineReplay.Clear();
        TarvelProtocol.SetUpOnlineRound(run, date, rulesVersion);

        ResetChallenge();
        accumulator = 0;
        ClearControls();
        BeginPlay();
    }

    /// <summary>The last step of every round start: the run begins and the Playing view shows.</summary>
    internal void BeginPlay()
    {
        audio?.PrepareRunSounds();
        profile.PrepareShopSave();
        AchievementNotices.ResetRoundAchievements();
        // A postcard earned stays shown until a round starts, so Home still tells of it after the round.
        earnedThisRun = null;
        run.Begin();
        campaignResumeTimeRemaining = 0;
        bool teaching = ShouldTeachWarsawControls();
        warsawTraining = teaching ? WarsawTrainingStep.Jump : WarsawTrainingStep.None;
        showControlIntro = !trainingRound && !teaching && platform.Preferences.GetInt(ControlIntroPreferenceKey) == 0;
        controlIntroDeadline = double.PositiveInfinity;
        view = View.Playing;
        PrepareRoundFrames();
    }

    /// <summary>Toggles the home mode between the climb and the daily route and returns Home.</summary>
    internal void SwitchMode()
    {
        RefreshToday();
        daily = !daily;
        routeDate = daily ? todayDate : "";
        view = View.Home;
        ResetRun(false, 0, TarvelReplay.EndlessRulesVersion);
    }

    /// <summary>Tracks the daily challenge of the route date, only on the daily route outside online and campaign rounds.</summary>
    internal void ResetChallenge()
    {
        string? date = daily && !onlineRound && campaignLocation is null ? routeDate : null;
        dailyChallenges.StartRun(date);
    }

    /// <summary>Forgets every finger and latch.</summary>
    internal void ClearControls()
    {
        gestures.Reset();
        RoundScreen.ForgetTouches();
        wallKickSteeringUntil = 0;
        onlineJumpPressed = false;
        onlineDashPressed = false;
        regularDoubleTap = false;
        runPowerPressed = false;
        // The next recorded tick carries the clear bit, so a replay drops the queued jump at the
        // same tick. A replay tape without the campaign double jump has no such bit.
        regularClearControls = regularRun is not null || run.CampaignDoubleJumpEnabled;
        if (!onlineRound && campaignLocation is null)
            run.ClearInputs();
    }

    /// <summary>Binds the run's events to audio and the observers; once per run object.</summary>
    internal void BindRunFeedback()
    {
        run.ToneRequested += audio.Tone;
        run.FeedbackRequested += audio.Feedback;
        run.FeedbackRequested += ObserveAchievementFeedback;
        run.AchievementSignaled += ObserveAchievementSignal;
        run.CoinCollected += AwardRunGoldCoin;
        run.CrystalCollected += ClaimCampaignCrystal;
    }

    // ---- the round step -----------------------------------------------------------------------

    /// <summary>
    /// The work of one tick inside the frame's tick loop: a one-finger wall kick may take over the
    /// direction, then the run is stepped the way the mode records it.
    /// </summary>
    internal void StepRoundTick(ref int direction, bool jumpHeld)
    {
        int kick = gestures.WallJumpDirection(run.Player);
        if (kick != 0)
        {
            RequestJump(false, UnscaledTime);
            direction = kick;
        }

        if (RecordsReplay)
        {
            StepRecordedTick(direction, jumpHeld);
        }
        else if (regularRun != null)
        {
            StepRegularRanking(direction, jumpHeld);
        }
        else
        {
            // Jumps, dashes and the power already reached the run when they were asked for.
            run.Step(direction, jumpHeld, gestures.OneFingerControls);
            ObserveGhost();
        }
    }

    /// <summary>
    /// One tick of a recorded round: the latches become one character, which is appended before it
    /// is applied and stays whether or not the reader accepts it.
    /// </summary>
    void StepRecordedTick(int direction, bool jumpHeld)
    {
        // Without the campaign double jump the reader refuses these bits, so a double tap is
        // written as an ordinary jump and a clear is not written at all.
        bool extended = run.CampaignDoubleJumpEnabled;
        char c = TarvelReplay.Encode(direction, jumpHeld, onlineJumpPressed, onlineDashPressed, runPowerPressed,
            gestures.OneFingerControls, extended && regularDoubleTap, extended && regularClearControls);
        onlineReplay.Append(c);
        TarvelReplay.Step(run, c);
        ClearLatches();
    }

    void ClearLatches()
    {
        regularClearControls = false;
        onlineJumpPressed = false;
        onlineDashPressed = false;
        regularDoubleTap = false;
        runPowerPressed = false;
    }

    // ---- pause and leaving --------------------------------------------------------------------

    /// <summary>Playing to Paused and back; any other view is left as it is.</summary>
    internal void SetPaused(bool paused)
    {
        if (paused && view == View.Playing)
        {
            pausedInterpolation = (float)Math.Clamp(accumulator / Tick, 0.0, 1.0);
            OpenScreen(PauseScreen);
        }
        else if (!paused && view == View.Paused)
        {
            // the pause menu was opened over the playing round, which leaving it shows again
            CloseScreen();
        }
        else
        {
            return;
        }
        accumulator = 0;
        ClearControls();
    }

    /// <summary>Leaves a round from the pause menu: no board entry, ghost or ranked draft is written.</summary>
    internal void ReturnHomeFromPause()
    {
        if (campaignLocation is not null && !campaignRaid)
        {
            ArchiveCampaignRunOnExit();
        }
        else
        {
            ObserveRunAchievements(false);
            if (!onlineRound && campaignLocation is null)
                dailyChallenges.SaveRun();
        }
        ReturnToMainMenu();
    }

    /// <summary>Ends an online round and opens the Online view.</summary>
    internal void LeaveOnlineRound()
    {
        ResetRun(false, 0, TarvelReplay.EndlessRulesVersion);
        // the view shows again over what it was opened over, never back into the round
        var online = OnlineScreen;
        var below = online.Below;
        if (below is View.Paused or View.Result)
            below = View.Home;
        else if (below == View.PersonalScores && personalScoresScreen is { Below: View.Paused or View.Result } scores)
            scores.Below = View.Home;
        OpenScreen(online, below);
        online.Duels.onlinePage = 0;
        RefreshOnline();
    }

    /// <summary>The training round's goal is reached: it goes on as an unranked climb, and the next climb is ranked.</summary>
    internal void CompleteTraining()
    {
        if (trainingRound)
            roundMode = RoundMode.Climb;
        platform.Preferences.SetInt(TrainingPreferenceKey, 1);
        MarkControlsLearned();
    }

    // ---- the end of a round -------------------------------------------------------------------

    /// <summary>Ends the round, saves what its mode saves and shows the result.</summary>
    internal void FinishRound()
    {
        OpenScreen(ResultScreen);
        ObserveRunAchievements(false);
        if (campaignLocation is not null)
        {
            FinishCampaignSession();
            if (!campaignRaid && run.CampaignCompleted)
            {
                OpenScreen(CampaignVictoryScreen);
            }
        }
        else if (onlineRound)
        {
            SubmitOnlineRound(onlineReplay.ToString());
        }
        else if (!trainingRound)
        {
            // A training round that falls before its goal saves nothing.
            dailyChallenges.SaveRun();
            SaveGhost();
            bool powered = run.EquippedPower != TarvelPower.None;
            profile.RecordRound(daily, routeDate, run.Points, run.Floor, powered);
            SaveRegularRanking();
            if (daily && run.Floor > 0)
                profile.RecordAchievement(TarvelAchievementKind.DailyRoute, 1, true);
            record = profile.GetRecord(daily, routeDate, powered);
        }
        ClearControls();
    }

    /// <summary>Stores the online round's result as the pending submission and starts its upload.</summary>
    internal void SubmitOnlineRound(string replay)
    {
        if (onlineTicket is null || string.IsNullOrEmpty(replay))
            return;
        var submission = new TarvelOnline.Submission
        {
            ticket = onlineTicket.ticket,
            replay = replay,
            scope = campaignRaid ? TarvelProtocol.RaidScope : onlineTicket.scope,
        };
        PrepareOnline().SavePending(submission);
        onlineTicket = null;
        nextOnlineSubmission = 0;
        OnlineResultStatus = OnlineResultPending;
        TickPendingOnlineRound();
    }
}
