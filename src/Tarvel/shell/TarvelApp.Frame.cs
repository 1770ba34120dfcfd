using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;
using Tarvel.World;
using static Tarvel.Play.TarvelRoundScreen;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel;

/// <summary>
/// The host's eight calls: creation, start, each frame with its fixed-step tick loop, after each
/// frame, each GUI event, pause, focus and destruction. The order of the steps is what keeps a
/// recorded round reproducible and the start-up screens in front of everything else.
/// </summary>
public sealed partial class TarvelApp
{
    /// <summary>Ticks a one-finger wall kick keeps its steering after the bounce.</summary>
    public const int WallKickReleaseTicks = 6;

    /// <summary>The menu's music.</summary>
    public const string MenuTrack = "TarvelNight";

    public static readonly string[] ChapterTracks =
    [
        "TarvelRush01", "TarvelRush02", "TarvelRush03", "TarvelRush04", "TarvelRush05",
        "TarvelRush06", "TarvelRush07", "TarvelRush08", "TarvelRush09", "TarvelRush10",
    ];

    public static readonly string[] SpecialVictoryTracks = ["TarvelEncore01", "TarvelEncore02"];

    /// <summary>Screen sleep time-out that keeps the screen awake.</summary>
    const int NeverSleep = -1;

    bool created, destroyed;
    /// <summary>The view as last seen by the frame driver, to tell a screen when the view turns to it.</summary>
    View observedView = (View)(-1);

    /// <summary>Unscaled game-clock seconds since start-up.</summary>
    internal double UnscaledTime => platform.Clock.RealtimeSinceStartup;

    /// <summary>Realtime seconds since start-up (online schedules).</summary>
    internal double Realtime => platform.Clock.RealtimeSinceStartup;

    internal float FrameTime => platform.Clock.UnscaledDeltaTime;

    internal InputState Input => platform.Input;

    /// <summary>Tests follow the steps of the host's calls through this; the game leaves it null.</summary>
    internal Action<string>? trace;

    void Trace(string step) => trace?.Invoke(step);

    // ---- creation and start -------------------------------------------------------------------

    public void Create(Platform platform)
    {
        this.platform = platform;
        created = true;
        TarvelLocale.Configure(platform);
        dailyChallenges = new TarvelDaily(platform.Preferences);

        platform.Screen.TargetFrameRate = 60;
        platform.Screen.SleepTimeout = NeverSleep;
        platform.Screen.ClearColor = HomeBackground;
        platform.Input.MultiTouchEnabled = true;
        platform.Input.TouchesAsMouse = true;

        LanguagePicker.languageSelectionRequired = !TarvelLocale.HasExplicitSelection;

        var preferences = platform.Preferences;
        gestures = new TarvelGestures(time => RequestJump(true, time), RequestDash)
        {
            OneFingerControls = preferences.GetInt(OneFingerControlsPreferenceKey, 0) != 0,
        };

        profile = new TarvelProfile(preferences);
        AchievementNotices.BindAchievementNotices();

        audio = new TarvelAudio(platform);

        world = new TarvelWorld(platform.Graphics) { Gui = platform.Gui };

        audio.HapticsEnabled = preferences.GetInt(HapticsPreferenceKey, 0) != 0;
        run.ReducedMotion = preferences.GetInt(MotionPreferenceKey, 0) != 0;

        BindRunFeedback();

        LoadAlbum();
        RefreshToday();

        if (profile.HasProfile)
        {
            ProfileScreen.TakeProfileName();
            view = View.Home;
        }
        else
            OpenProfileScreen();
        ResetRun(false, 0, TarvelCampaignCatalog.RulesVersion);
    }

    public void BeforeFirstFrame()
    {
        audio.BeforeFirstFrame();
        PrepareRewardedAds();
        if (profile.HasProfile && !QueueCloudRefresh(true))
            SyncOnlineAppearance();
    }

    // ---- each frame ---------------------------------------------------------------------------

    public void Frame()
    {
        NoteViewChange();
        FrameSteps();
        NoteViewChange();
    }

    void FrameSteps()
    {
        Trace("UpdateLayout");
        UpdateLayout();
        if (observeRewardedAdOffer != null)
        {
            Trace("ObserveRewardedAdOffer");
            observeRewardedAdOffer();
        }
        Trace("TickAccountDeletion");
        if (TickAccountDeletion())
            return;
        if (keyboard != null)
        {
            Trace("PollNicknameKeyboard");
            PollNicknameKeyboard();
            return;
        }
        if (cloudBackupScreen?.CloudKeyboardOpen == true)
        {
            Trace("PollCloudKeyboard");
            cloudBackupScreen.PollCloudKeyboard();
            return;
        }

        var input = platform.Input;
        if (cloudStartBlocked && (Realtime >= cloudStartDeadline
            || (startupFinished && !LanguagePicker.languageSelectionRequired && input.GetKeyDown(Key.Escape))))
        {
            Trace("ContinueWithoutCloud");
            ContinueWithoutCloud();
        }

        Trace("TickCloudSync");
        TickCloudSync();
        Trace("AdvanceStartup");
        if (AdvanceStartup() || cloudStartBlocked || LanguagePicker.languageSelectionRequired)
            return;

        Trace("TickPendingOnlineRound");
        TickPendingOnlineRound();
        Trace("TickDailyCompetition");
        TickDailyCompetition();
        Trace("TickRankedResults");
        TickRankedResults();
        Trace("TickOnlineRewards");
        TickOnlineRewards();
        Trace("TickRewardedAds");
        TickRewardedAds();

        var shown = ShownScreen;
        shown.Frame();
        // the victory scene reads no key: it turns into the result screen once its flight is over
        if (!shown.ReadsKeys)
            return;

        if (input.GetKeyDown(Key.Escape))
        {
            Trace("Back");
            Back();
            return;
        }

        if (input.GetKeyDown(Key.Space) && ShownScreen.TakeKey(Key.Space))
            return;

        if (ShownScreen.Step())
            return;
        Trace("RefreshMenuDate");
        RefreshMenuDate();
    }

    /// <summary>
    /// The fixed-step loop: one tick per whole <see cref="Tick"/> in the accumulator while the run
    /// runs. A run stops running only when its round ends, and every way into play starts with an
    /// empty accumulator, so it holds less than a tick after every playing frame. Returns the
    /// number of ticks stepped.
    /// </summary>
    internal int RunTicks(ref int direction, bool jumpHeld)
    {
        int ticks = 0;
        while (accumulator >= Tick)
        {
            if (!run.Running)
                break;
            if (RecordsReplay && onlineReplay.Length >= MaxRecordedTape)
                break;
            int wallBouncesBefore = run.WallBounces;
            Trace("Tick");
            StepRoundTick(ref direction, jumpHeld);
            ticks++;
            accumulator -= Tick;
            if (gestures.OneFingerControls)
            {
                if (run.WallBounces != wallBouncesBefore)
                    wallKickSteeringUntil = run.Ticks + WallKickReleaseTicks;
                if (accumulator >= Tick)
                    direction = RoundScreen.DirectionFromControls();
            }
        }
        return ticks;
    }

    void AfterTicks(int direction, int checkpointBefore)
    {
        Trace("ObserveRunAchievements");
        ObserveRunAchievements(true);
        if (campaignLocation != null && !campaignRaid && !run.CampaignHard
            && run.CampaignCheckpointFloor > checkpointBefore && run.Running && CanContinueCampaign)
        {
            Trace("RecordCheckpoint");
            SaveCampaignGoldFloor();
            RecordCampaignBestAttempt(campaignLocation.Number, campaignRulesVersion, campaignRouteSeed,
                run.CampaignPeakFloor, onlineReplay + "!");
        }
        Trace("ObserveWarsawTraining");
        ObserveWarsawTraining(direction);
        if (trainingRound && (run.TrainingCoinCollected || run.Floor > 3))
        {
            Trace("CompleteTraining");
            CompleteTraining();
        }
        if (!onlineRound && campaignLocation == null)
        {
            Trace("ObserveChallenge");
            ObserveChallenge();
        }
        if (run.RoundEnded || (RecordsReplay && onlineReplay.Length >= MaxRecordedTape))
        {
            Trace("FinishRound");
            FinishRound();
        }
    }

    /// <summary>Tells the shown screen when the view turned to it, whichever code turned it.</summary>
    void NoteViewChange()
    {
        if (view == observedView)
            return;
        observedView = view;
        ShownScreen.Appear();
    }

    // ---- after each frame ---------------------------------------------------------------------

    public void AfterFrame()
    {
        Trace("Routines");
        routines.Resume();
        NoteViewChange();
        Trace("Music");
        bool inRound = view is View.Playing or View.Paused or View.Result or View.CampaignVictory;
        audio.SetMusicTrack(inRound ? PlayTrack(campaignLocation, !campaignRaid && run.CampaignCompleted) : MenuTrack);
        Trace("TickAchievementNotices");
        AchievementNotices.TickAchievementNotices();
    }

    /// <summary>The music of a round: the chapter's track, or an encore once a chapter finale is won.</summary>
    public static string PlayTrack(TarvelLocation? location, bool completed)
    {
        if (location == null)
            return ChapterTracks[0];
        int chapter = (location.Number - 1) / 10;
        if (location.IsSpecial && completed)
            return SpecialVictoryTracks[chapter % 2];
        return ChapterTracks[chapter];
    }

    // ---- each GUI event -----------------------------------------------------------------------

    public void GuiEvent()
    {
        if (world == null)
            return;
        var gui = platform.Gui;
        // until the splash is over the GUI takes no input: a click must not reach a screen behind it
        if (!startupFinished && gui.Current.Type != GuiEventType.Repaint)
            return;
        // the hub, the workshop and the album draw the hero through the renderer as well, so it must
        // find the skin pictures (and their bought colours) before the first round, not only in one
        world.PictureLoader ??= LoadWorldPicture;
        PrepareStyles();
        UpdateLayout();

        var savedTransform = gui.Transform;
        int savedDepth = gui.Depth;
        gui.Depth = 0;
        gui.Transform = Affine2D.Translation(originX, originY) * Affine2D.Scaling(scale, scale);
        try
        {
            if (!startupFinished && startupElapsed < StartupFadeStart)
                DrawStartup();
            else if (LanguagePicker.Shown)
                LanguagePicker.DrawLanguagePicker();
            else if (cloudStartBlocked)
                DrawCloudStartupGate();
            else
            {
                if (view != View.Profile)
                    profileScreen?.FocusNicknameWhenShown();
                // under the note of a page the browser could not open, the screen takes no press
                bool note = BrowserNoteShown, enabled = gui.Enabled;
                if (note && gui.Current.Type != GuiEventType.Repaint)
                    gui.Enabled = false;
                try { DrawView(); }
                finally { gui.Enabled = enabled; }
                AchievementNotices.DrawAchievementNotice();
                if (note && BrowserNoteShown)
                    DrawBrowserNote();
            }
        }
        finally
        {
            // the fade covers whatever was drawn, also a screen that failed half-way
            if (!startupFinished && startupElapsed >= StartupFadeStart)
                DrawStartupFade();
            gui.Transform = savedTransform;
            gui.Depth = savedDepth;
            NoteViewChange();
        }
    }

    void DrawView() => ShownScreen.Draw();

    // ---- pause, focus and destruction ---------------------------------------------------------

    public void Paused(bool paused)
    {
        audio.Paused(paused);
        if (paused) SaveForBackground();
        else ReturnFromBackground();
    }

    public void Focus(bool focused)
    {
        if (!focused) SaveForBackground();
        else ReturnFromBackground();
    }

    /// <summary>What must survive the app being sent away: the paused round, the gold floor, achievements, the album.</summary>
    void SaveForBackground()
    {
        Trace("SaveForBackground");
        SetPaused(true);
        SaveCampaignGoldFloor();
        ObserveRunAchievements(false);
        dailyChallenges.SaveRun();
    }

    void ReturnFromBackground()
    {
        Trace("ReturnFromBackground");
        nextRewardsRefresh = 0;
        QueueCloudRefresh(false);
    }

    public void Destroy()
    {
        if (!created || destroyed)
            return;
        destroyed = true;
        SaveCampaignGoldFloor();
        ObserveRunAchievements(false);
        dailyChallenges.SaveRun();
        keyboard = null;
        cloudBackupScreen?.CloseCloudKeyboard();
        ReleaseCampaignScenery();
        ads?.Dispose();
        ReleaseStartupArt();
        LanguagePicker.DisposeLanguageFlags();
        DisposeSettingsArt();
        ReleaseWidgetArt();
        signIn?.ReleaseGoogleSignInArt();
        routines.StopAll();
        audio.Dispose();
        world?.Dispose();
    }
}
