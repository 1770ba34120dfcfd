/*
 * Draws the result menu of a campaign round and carries out its ways back into the run. A button
 * press leads through ResumeCampaignFromResult or RequestCampaignNearFallResume to
 * ResumeCampaignRound, which steps a mark through the run, settles the price, appends the mark to
 * onlineReplay and starts the countdown. AdvanceCampaignResume then uses up
 * campaignResumeTimeRemaining frame by frame. The crystal dialog has no view of its own: a
 * campaignCrystalConfirmationFloor above 0 makes DrawCampaignRoundMenu draw it instead of the
 * menu. In both places that append to the tape here, the run must accept the mark first, so that
 * tape and run stay in step.
 */
using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Rewards;
using Tarvel.Shell;
using static Tarvel.Play.TarvelRoundMenuScreen;
using static Tarvel.Play.TarvelRoundScreen;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;

namespace Tarvel;

// Going on with a failed stage instead of starting over: from the checkpoint the run passed, from a
// checkpoint saved earlier, or near the fall (a free revive or a crystal). Every way back writes a
// resume mark into the tape, then a 3 s countdown lets the hero only be steered on the resume roof.
// Also the campaign round menu shown on the result of every stage and raid, and the crystal dialog.
public sealed partial class TarvelApp
{
    /// <summary>
    /// The amount charged and the captions come from this constant, but both canPay tests ask for a
    /// wallet above 0, which matches the price as long as it is 1. A new price needs those tests
    /// changed too.
    /// </summary>
    public const int CampaignResumeCrystalCost = 1;
    /// <summary>
    /// ResumeSavedCampaign starts its countdown from this value as well. A value above 3 would show
    /// the digit 3 until less time is left, since CountdownDigits ends there.
    /// </summary>
    public const double CampaignResumeSeconds = 3.0;
    /// <summary>The countdown writes a steering mark only while the tape keeps room for ticks after it.</summary>
    const int CountdownSteeringTapeLimit = 107997;
    static readonly Color32 RevivePill = Color32.Hex(0x1C2A43);
    static readonly Color32 CrystalDialogShade = new(0x09, 0x0E, 0x1E, 190);

    /// <summary>
    /// Seconds left of the countdown, 0 once it is over. BeginCampaignResume and
    /// ResumeSavedCampaign fill it, AdvanceCampaignResume takes time off.
    /// </summary>
    internal double campaignResumeTimeRemaining;

    // Texts of the countdown card, made again only when the floor changes.
    int countdownFloor = -1;
    string countdownTitle = "";
    /// <summary>
    /// The index is the digit itself, so the whole seconds left pick the text directly.
    /// </summary>
    static readonly string[] CountdownDigits = ["0", "1", "2", "3"];

    // ---- resuming ---------------------------------------------------------------------------

    /// <summary>The mark that resumes the run at its checkpoint or near its fall.</summary>
    internal static char CampaignResumeInput(TarvelRun run, int rules, bool spendCrystal)
    {
        // spendCrystal means near the fall, whether a crystal or a free revive pays for it. A run
        // that does not yet limit wall jump height gets a mark of the WallJumpLimit kind before
        // the rules version is looked at. ResumeSavedCampaign makes the same choice for checkpoint
        // marks, so a new kind of mark has to be added in both places.
        if (!run.LimitsWallJumpHeight)
            return spendCrystal ? TarvelReplay.ResumeCrystalWithWallJumpLimit : TarvelReplay.ResumeCheckpointWithWallJumpLimit;
        if (spendCrystal)
            return TarvelReplay.ResumeCrystal;
        // The rules version matters for checkpoint marks alone; the near-fall mark above is the
        // same under old and new rules.
        return rules < TarvelCampaignCatalog.WallReleaseRulesVersion ? TarvelReplay.ResumeCheckpointWithWallRelease : TarvelReplay.ResumeCheckpoint;
    }

    /// <summary>Resumes the stage at its checkpoint (free) or near the fall (a free revive, else one crystal).</summary>
    internal bool ResumeCampaignRound(bool nearFall)
    {
        // A free revive goes before crystals. For a checkpoint resume this is false, yet nothing
        // is charged, because both spending branches below also need nearFall.
        bool free = nearFall && profile.FreeRevives > 0;
        if (!CanContinueCampaign || (nearFall && !free && profile.PremiumWallet < CampaignResumeCrystalCost))
            return false;
        char mark = CampaignResumeInput(run, campaignRulesVersion, nearFall);
        // The run takes the mark before anything is spent or written. If it refuses, the method
        // returns false with wallet, free revives and tape as they were.
        if (!TarvelReplay.Step(run, mark))
            return false;
        // Gold coins take no part in the simulation, so hiding them outside the tape replays the same.
        run.HideCampaignGoldCoinsThrough(Math.Max(CampaignGoldThrough(campaignLocation), run.CampaignPeakFloor));
        // Checked above, on the one thread that spends.
        if (free)
            profile.TrySpendFreeRevive();
        else if (nearFall)
            profile.TrySpendCampaignRevive(CampaignResumeCrystalCost);
        // Appended once the run has accepted the mark, so replaying the tape meets it at the same
        // point of the run.
        onlineReplay.Append(mark);
        BeginCampaignResume();
        return true;
    }

    /// <summary>
    /// Switches to the playing view at once, with the countdown still to run. The accumulator is
    /// emptied so that time left over from before the fall does not turn into steering steps, and
    /// the controls are cleared so that the press on the menu is not carried over.
    /// </summary>
    internal void BeginCampaignResume()
    {
        showControlIntro = false;
        campaignResumeTimeRemaining = CampaignResumeSeconds;
        accumulator = 0;
        ClearControls();
        view = View.Playing;
    }

    /// <summary>The best way back after a fall: the live checkpoint, the saved one, else the same layout from the start.</summary>
    internal void ResumeCampaignFromResult()
    {
        // If the live run refuses the mark, the call returns false and the next ways are tried, so
        // a press does not end here without effect.
        if (CanContinueCampaign && run.CanResumeCampaignCheckpoint && ResumeCampaignRound(false))
            return;
        // The last resort passes the current seed and rules on, which makes BeginCampaignRound
        // build the same layout instead of drawing a new seed.
        if (SavedCampaignCheckpointFloor(campaignLocation) > 0)
            ResumeSavedCampaign(campaignLocation);
        else
            BeginCampaignRound(campaignLocation, (campaignRouteSeed, campaignRulesVersion));
    }

    /// <summary>
    /// The floor the free resume button names, or 0 when the stage would start from its beginning.
    /// It prefers the live checkpoint to the saved one, as ResumeCampaignFromResult does; keep the
    /// two in the same order, or the caption will name another floor than the one the player gets.
    /// The menu also passes it to RequestCampaignRestart, where a value above 0 makes the game ask
    /// first.
    /// </summary>
    internal int CampaignResultCheckpointFloor
    {
        get
        {
            if (campaignLocation is null || campaignRaid || run.CampaignHard || run.CampaignCompleted)
                return 0;
            if (CanContinueCampaign && run.CanResumeCampaignCheckpoint)
                return run.CampaignCheckpointFloor;
            return SavedCampaignCheckpointFloor(campaignLocation);
        }
    }

    /// <summary>
    /// False while the restart question or the crystal dialog is open, so the advert is not offered
    /// behind either of them.
    /// </summary>
    internal bool CanOfferRewardedCampaignRevive =>
        view == View.Result && campaignLocation is not null && !campaignRaid && !run.CampaignHard
        && !CampaignRestartAsked && campaignCrystalConfirmationFloor == 0
        && CanContinueCampaign && run.CanResumeCampaignWithCrystal;

    /// <summary>The revive button: a free revive at once, else the crystal dialog first.</summary>
    internal void RequestCampaignNearFallResume()
    {
        if (view != View.Result || !CanContinueCampaign || !run.CanResumeCampaignWithCrystal)
            return;
        // A free revive costs no crystal and so needs no question. Otherwise storing the floor
        // opens the dialog on the next draw; nothing is paid until ConfirmCampaignCrystalResume.
        // With neither a revive nor enough crystals the request does nothing.
        if (profile.FreeRevives > 0)
            ResumeCampaignRound(true);
        else if (profile.PremiumWallet >= CampaignResumeCrystalCost)
            campaignCrystalConfirmationFloor = run.CampaignCrystalResumeFloor;
    }

    /// <summary>
    /// ResumeCampaignRound checks the means again and takes a free revive first, so one gained
    /// while the dialog was open saves the crystal.
    /// </summary>
    internal void ConfirmCampaignCrystalResume()
    {
        int floor = campaignCrystalConfirmationFloor;
        if (floor == 0)
            return;
        // Cleared before resuming: the dialog closes whatever the outcome, and a second
        // confirmation finds 0 and cannot pay twice.
        campaignCrystalConfirmationFloor = 0;
        // The run may have changed while the dialog was up; then nothing is resumed or paid.
        if (view == View.Result && floor == run.CampaignCrystalResumeFloor)
            ResumeCampaignRound(true);
    }

    /// <summary>
    /// Returns true if a dialog was open and has been closed, so the caller can tell whether the
    /// call had any effect.
    /// </summary>
    internal bool DismissCampaignCrystalConfirmation()
    {
        if (campaignCrystalConfirmationFloor == 0)
            return false;
        campaignCrystalConfirmationFloor = 0;
        return true;
    }

    // ---- the countdown ----------------------------------------------------------------------

    /// <summary>
    /// One frame of the countdown: the run does not tick, but steering on the resume roof goes into
    /// the tape as one mark per 1/60 s (at most 0.05 s worth a frame).
    /// </summary>
    internal void AdvanceCampaignResume(double delta)
    {
        RoundScreen.PollControls(true);
        // Steering time is capped by the countdown that is left as well as by the frame limit: a
        // 0.04 s frame with 0.01 s left adds 0.01 s. From an empty accumulator, a full 0.04 s
        // gives two steps of 1/60 s and carries about 0.007 s over to the next frame.
        accumulator += Math.Min(Math.Min(delta, campaignResumeTimeRemaining), MaxFrameTime);
        int direction = RoundScreen.DirectionFromControls();
        while (accumulator >= Tick)
        {
            // A step with no direction is still sent while the hero has sideways speed, because
            // that motion must be on the tape too. A hero at rest with no steering costs no tape.
            // Past the limit the step is neither run nor written, so the two still agree.
            if ((direction != 0 || run.Player.Vx != 0f) && onlineReplay.Length <= CountdownSteeringTapeLimit)
            {
                char c = TarvelReplay.EncodeCampaignResumeSteering(direction);
                if (TarvelReplay.Step(run, c))
                    onlineReplay.Append(c);
            }
            // Taken off even when no mark was sent or the run refused it; otherwise the loop would
            // not end.
            accumulator -= Tick;
            // With one-finger controls the direction is read again before a further step in the
            // same frame, after the last step has acted on the run. With other controls one
            // reading serves the whole frame.
            if (gestures.OneFingerControls && accumulator >= Tick)
                direction = RoundScreen.DirectionFromControls();
        }
        // The clock loses the full delta, not the capped one: a 0.5 s hitch takes 0.5 s off the
        // countdown but gives at most 0.05 s of steering.
        campaignResumeTimeRemaining = Math.Max(0, campaignResumeTimeRemaining - delta);
        if (campaignResumeTimeRemaining <= 0)
        {
            // Drops the unfinished fraction of a step, so play starts from an empty accumulator.
            accumulator = 0;
            gestures.KeepOnlySteering();
        }
    }

    internal void DrawCampaignResumeCountdown()
    {
        Fill(board, RoundMenuDim);
        float x = board.CenterX - 123f, y = (layoutHeight - 124f) / 2f;
        var sheet = new Rect(x, y, 246f, 124f);
        DrawRoundSheet(sheet, Mint);
        if (countdownFloor != run.Floor)
        {
            countdownFloor = run.Floor;
            countdownTitle = TarvelLocale.Format("Wznowienie od {0}. piętra", FormatScore(run.Floor));
        }
        LabelRaw(new Rect(x + 12f, y + 11f, 222f, 28f), countdownTitle, 17, Ink, Anchor.MiddleCenter, true, false);
        // Rounded up, so 2.4 s left shows 3 and 0.2 s shows 1; 0 appears when the time is up. The
        // clamp below keeps the index inside CountdownDigits.
        int seconds = (int)Math.Ceiling(campaignResumeTimeRemaining);
        if (IsRepaint)
            TarvelArcadeDigits.Draw(platform.Gui, platform.Resources, new Rect(x, y + 42f, 246f, 68f),
                CountdownDigits[Math.Clamp(seconds, 0, 3)], 68f, TarvelArcadeDigits.Palette.Mint, 1f);
    }

    // ---- the campaign round menu ------------------------------------------------------------

    internal void DrawCampaignRoundMenu()
    {
        // While the dialog is open the menu is not drawn at all, so none of its buttons can be
        // pressed.
        if (campaignCrystalConfirmationFloor > 0)
        {
            DrawCampaignCrystalConfirmation();
            return;
        }
        Fill(board, RoundMenuDim);
        TarvelLocation? location = campaignLocation;
        if (location is null)
            return;

        // These flags decide both the height of the card and the rows drawn on it. Completion is
        // tested first and clears ended, which leaves out the wallet row even though the round is
        // over. A free resume is left for standard stages not yet completed; raids, hard stages
        // and completed rounds get one main button instead.
        bool completed = run.CampaignCompleted, ended = run.RoundEnded;
        int stage = location.Number;
        bool noFreeResume, victory = false, fallen = false;
        string? tip = null;
        if (completed)
        {
            noFreeResume = true;
            victory = !campaignRaid;
            ended = false;
        }
        else if (campaignRaid)
        {
            noFreeResume = true;
        }
        else
        {
            noFreeResume = run.CampaignHard;
            if (ended)
            {
                fallen = true;
                tip = RecentObstacleTip;
            }
        }
        int checkpoint = CampaignResultCheckpointFloor;
        bool revivable = CanContinueCampaign && run.CanResumeCampaignWithCrystal;
        bool canPay = revivable && (profile.FreeRevives >= 1 || profile.PremiumWallet > 0);
        bool adOffer = RewardedAdsAvailable && CanOfferRewardedCampaignRevive;
        // Left out after the last stage is completed, because the main button already leads to the
        // map then.
        bool mapLink = !campaignRaid && (!completed || stage != TarvelCampaignCatalog.Count);
        bool last = stage >= TarvelCampaignCatalog.Count;

        string? award = null;
        // Stage numbers start at 1 and Locations at 0, so Locations[stage] is the following stage:
        // after stage 3 it reads index 3, which is stage 4. The test for the last stage keeps that
        // index in range.
        if (campaignAward >= 1)
            award = run.CampaignHard
                ? CachedFormat("Nagroda Hard · +{0} monet · +{1} kryształów", ScoreText(campaignAward), ScoreText(TarvelCampaignCatalog.HardRewardCrystals))
                : CachedFormat("Nagroda finału  +{0} monet", ScoreText(campaignAward));
        else if (completed && !last && !campaignRaid)
            award = CachedFormat("Następna · {0}", TarvelLocale.Text(TarvelCampaignCatalog.Locations[stage].Name));

        // The card is sized before its rows are drawn, so each amount added here must match a step
        // of y further down. A fallen standard stage without tip, award, achievements or revive
        // gives 127 + 35 + 8 + 50 = 220, then 28 for the wallet, 50 for the free resume and 50 for
        // each of the two bottom rows: 398.
        float g = campaignRaid ? 65f : 35f, h = campaignRaid ? 0f : 8f;
        float height = 127f + g + h + AchievementNotices.RoundAchievementSpace + 50f;
        if (ended) height += 28f;
        if (tip is not null) height += 22f;
        if (award is not null) height += 22f;
        if (!noFreeResume) height += 50f;
        if (revivable) height += 69f;
        height += victory || ended ? 50f : mapLink ? 34f : 0f;
        if (fallen) height += 50f;
        Rect card = RoundMenuCard(height);

        DrawCampaignLocationStrip();
        if (fallen)
            DrawFallPreview(card);
        DrawRoundSheet(card, fallen ? RoundFall : Mint);
        Rect content = RoundMenuContent(card);

        int floor = campaignRaid ? run.Floor : run.CampaignPeakFloor;
        int goal = run.CampaignGoalFloor;
        bool showShare = DrawCurrentResultShare(content, floor);
        // Completing the last stage is not enough for the campaign title: the count of completed
        // stages, hard or standard to suit the run, must reach the full number too.
        string title = campaignRaid ? "Wynik rajdu"
            : !completed ? fallen ? "Upadek" : "Koniec próby"
            : last && (run.CampaignHard ? HardCampaignCompletedCount : CampaignCompleted) >= TarvelCampaignCatalog.Count ? "Kampania ukończona"
            : "Poziom zaliczony";
        DrawRoundHeading(content, title, fallen, showShare);
        DrawRoundSummary(new Rect(content.X, content.Y + 49f, content.Width, 48f), floor, goal);

        float y = content.Y + 101f;
        if (!campaignRaid)
        {
            Fill(new Rect(content.X, y, content.Width, 4f), Track);
            // Capped at 1 for a peak above the goal, and 0 when there is no goal, which avoids
            // dividing by zero. Floor 30 of 40 fills 0.75 of the track.
            float ratio = goal > 0 ? Math.Min(1f, (float)floor / goal) : 0f;
            if (ratio > 0f)
                Fill(new Rect(content.X, y, content.Width * ratio, 4f), completed ? Mint : RoundFall);
            y += 8f;
        }

        // On a failed stage an unreadable checkpoint takes the place of the distance to the goal,
        // and keeps the ranking notice out as well. Goal 40 with floor 37 reports 3 roofs; a gap
        // below 2 uses the singular text with 1.
        string status;
        if (campaignRaid)
            status = TarvelLocale.Status(OnlineResultStatus) ?? "";
        else if (!completed)
            status = campaignCheckpointError is { } error ? TarvelLocale.Text(error)
                : goal - floor < 2 ? CachedFormat("Do mety zabrakło {0} dachu", ScoreText(1))
                : CachedFormat("Do mety zabrakło {0} dachów", ScoreText(goal - floor));
        else
            status = CachedFormat("Meta zdobyta · {0} dachów", ScoreText(goal));
        if (!campaignRaid && campaignCheckpointError is null && !string.IsNullOrEmpty(rankedResultNotice))
            status = JoinLines(status, TarvelLocale.Text(rankedResultNotice));
        LabelRaw(new Rect(content.X, y, content.Width, g - 3f), status, 13, completed || campaignRaid ? Mint : Muted,
            Anchor.MiddleLeft, true, true);
        y += g;
        y += AchievementNotices.DrawRoundAchievements(content.X, y, content.Width);

        if (tip is not null)
        {
            DrawObstacleTip(new Rect(content.X, y, content.Width, 22f), tip);
            y += 22f;
        }
        if (award is not null)
        {
            LabelRaw(new Rect(content.X, y, content.Width, 18f), FitName(award, content.Width, 13, true), 13,
                campaignAward >= 1 ? Gold : Muted, Anchor.MiddleCenter, true, false);
            y += 22f;
        }
        if (ended)
        {
            // A handled press ends the drawing at once, here and at the buttons below, because the
            // action may have replaced the run or the view that the remaining rows read.
            if (DrawRoundWallet(new Rect(content.X, y, content.Width, RoundWalletHeight)))
                return;
            y += RoundWalletSpace;
        }

        if (!noFreeResume)
        {
            if (DrawCampaignFreeResume(new Rect(content.X, y, content.Width, RoundButtonHeight), checkpoint))
            {
                ResumeCampaignFromResult();
                return;
            }
            y += 50f;
        }

        float half = (content.Width - 8f) / 2f;
        if (revivable)
        {
            string caption;
            if (adOffer)
            {
                string revive = profile.FreeRevives < 1 ? CachedFormat("Wydaj {0} kryształ", ScoreText(CampaignResumeCrystalCost)) : TarvelLocale.Text("Użyj wznowienia");
                if (Button(new Rect(content.X, y, half, RoundButtonHeight), revive, ButtonTint.Standard, 13, canPay))
                {
                    RequestCampaignNearFallResume();
                    return;
                }
                bool adEnabled = RewardedAdEnabled(AdRewardPlacement.CampaignResume);
                if (Button(new Rect(content.X + half + 8f, y, half, RoundButtonHeight), "Wznów za reklamę", ButtonTint.Standard, 13, adEnabled))
                {
                    RequestRewardedCampaignRevive();
                    return;
                }
                // An advert message comes first, then the floor to return to if either button
                // works. With both disabled the caption gives the reason: no crystal while adverts
                // remain, else the label for the adverts left.
                caption = RewardedAdStatus is { Length: > 0 } adStatus ? adStatus
                    : canPay || adEnabled ? CachedFormat("Powrót na {0}. piętro", ScoreText(run.CampaignCrystalResumeFloor))
                    : RewardedAdsRemaining > 0 ? TarvelLocale.Text("Brakuje kryształu")
                    : RewardedAdsRemainingLabel;
            }
            else
            {
                if (DrawCampaignNearFallResume(new Rect(content.X, y, content.Width, RoundButtonHeight), profile.FreeRevives, canPay))
                {
                    RequestCampaignNearFallResume();
                    return;
                }
                caption = canPay ? CachedFormat("Powrót na {0}. piętro", ScoreText(run.CampaignCrystalResumeFloor))
                    : TarvelLocale.Text("Brakuje kryształu");
            }
            LabelRaw(new Rect(content.X, y + 47f, content.Width, 20f), caption, 12, Muted, Anchor.MiddleCenter, false, false);
            y += 69f;
        }

        if (!noFreeResume)
        {
            // With a checkpoint both buttons pass its floor on, so the player is asked before
            // losing it. Without one the free resume above already restarts the same layout, so a
            // new layout is all that is left to offer; null as the route makes BeginCampaignRound
            // draw a fresh seed.
            if (checkpoint >= 1)
            {
                if (Button(new Rect(content.X, y, half, RoundButtonHeight), "Powtórz ten sam układ", ButtonTint.Standard, 14))
                {
                    RequestCampaignRestart(location, checkpoint, (campaignRouteSeed, campaignRulesVersion));
                    return;
                }
                if (Button(new Rect(content.X + half + 8f, y, content.Width - half - 8f, RoundButtonHeight), "Losuj nowy układ", ButtonTint.Standard, 14))
                {
                    RequestCampaignRestart(location, checkpoint, null);
                    return;
                }
            }
            else if (Button(new Rect(content.X, y, content.Width, RoundButtonHeight), "Losuj nowy układ", ButtonTint.Standard, 14))
            {
                RequestCampaignRestart(location, 0, null);
                return;
            }
        }
        else
        {
            // The caption must follow the branches of ContinueCampaign: a raid leaves for its
            // lobby, a failed hard stage starts again, and a completed stage leads to the map if
            // it is the last, else to the next one.
            string main = campaignRaid ? "Ranking rajdu" : !completed ? "Powtórz etap" : last ? "Mapa kampanii" : "Następny etap";
            if (Button(new Rect(content.X, y, content.Width, RoundButtonHeight), main, ButtonTint.Mint, 16))
            {
                ContinueCampaign();
                return;
            }
        }

        y += 50f;
        // The order of these branches matches the bottom row in the height sum: 50 for a fall, a
        // victory or an ended raid, and 34 for the plain map link, which is left for an attempt
        // that has not ended.
        if (fallen || (mapLink && victory))
        {
            if (RoundMenuPair(new Rect(content.X, y, content.Width, RoundButtonHeight), "Mapa kampanii", LeaveCampaignAction,
                    "Sklep", OpenRoundShopAction))
                return;
            if (fallen && Button(new Rect(content.X, y + 50f, content.Width, RoundButtonHeight), "Menu główne", ButtonTint.Standard, 14))
                ReturnToMainMenu();
        }
        else if (campaignRaid && ended)
        {
            RoundMenuPair(new Rect(content.X, y, content.Width, RoundButtonHeight), "Sklep", OpenRoundShopAction,
                "Menu główne", ReturnToMainMenuAction);
        }
        else if (victory)
        {
            if (Button(new Rect(content.X, y, content.Width, RoundButtonHeight), "Sklep", ButtonTint.Standard, 14))
                OpenRoundShop();
        }
        else if (mapLink)
        {
            if (RoundMenuLink(new Rect(content.X, y, content.Width, 34f), "Mapa kampanii"))
                LeaveCampaignRound();
        }
    }

    /// <summary>
    /// The button is drawn without text and two labels are laid over it, as it has to hold two
    /// lines. It just reports the press; the caller resumes.
    /// </summary>
    internal bool DrawCampaignFreeResume(Rect r, int checkpointFloor)
    {
        bool pressed = Button(r, string.Empty, ButtonTint.Mint, 16);
        Label(new Rect(r.X, r.Y + 2f, r.Width, 23f), "Wznów", 17, Backdrop, Anchor.MiddleCenter, true, false);
        string below = checkpointFloor <= 0 ? TarvelLocale.Text("Od początku etapu")
            : CachedFormat("Punkt zapisu · dach {0}", ScoreText(checkpointFloor));
        LabelRaw(new Rect(r.X, r.Y + 24f, r.Width, 15f), below, 12, Backdrop, Anchor.MiddleCenter, false, false);
        return pressed;
    }

    internal bool DrawCampaignNearFallResume(Rect r, int freeRevives, bool enabled)
    {
        bool pressed = Button(r, string.Empty, ButtonTint.Standard, 16, enabled);
        // The pill shows the price without free revives, and the wider one shows how many are in
        // stock.
        float pillWidth = freeRevives <= 0 ? 100f : 120f;
        var pill = new Rect(r.XMax - pillWidth - 9f, r.Y + r.Height / 2f - 12f, pillWidth, 24f);
        if (IsRepaint)
            DrawWorkshopRounded(pill, RevivePill, 6f);
        if (freeRevives <= 0)
        {
            DrawWorkshopCrystal(pill.X + 14f, pill.Y + 12f, 13f, false, 0f);
            LabelRaw(new Rect(pill.X + 26f, pill.Y, pill.Width - 29f, 24f),
                CachedFormat("{0} kryształ", ScoreText(CampaignResumeCrystalCost)), 12, enabled ? Violet : Muted,
                Anchor.MiddleLeft, true, false);
        }
        else
        {
            string spare = CachedFormat("{0} w zapasie", ScoreText(freeRevives));
            LabelRaw(pill, FitName(spare, pill.Width - 10f, 12, true), 12, Mint, Anchor.MiddleCenter, true, false);
        }
        // The text starts 11 from the left edge and its width stops it 8 short of the pill,
        // whichever width the pill has.
        Label(new Rect(r.X + 11f, r.Y, pill.X - r.X - 19f, r.Height), "Wróć w pobliże upadku", 14, enabled ? Ink : Muted,
            Anchor.MiddleLeft, true, true);
        return pressed;
    }

    internal void DrawCampaignCrystalConfirmation()
    {
        Fill(new Rect(0f, 0f, CanvasWidth, layoutHeight), CrystalDialogShade);
        var sheet = new Rect(16f, (layoutHeight - 199f) / 2f, 368f, 199f);
        DrawRoundSheet(sheet, CrystalInk);
        Rect content = RoundMenuContent(sheet);
        DrawRoundWallet(new Rect(content.X, content.Y + 8f, content.Width, 24f));
        LabelRaw(new Rect(content.X, content.Y + 47f, content.Width, 33f),
            CachedFormat("Wznowić od {0}. dachu?", ScoreText(campaignCrystalConfirmationFloor)), 22, Ink,
            Anchor.MiddleCenter, true, false);
        // Worked out again on each draw, so the confirm button follows a wallet that changes while
        // the dialog is open.
        bool canPay = profile.FreeRevives >= 1 || profile.PremiumWallet > 0;
        Label(new Rect(content.X, content.Y + 81f, content.Width, 25f),
            canPay ? "Po odliczaniu 3–2–1 wrócisz do gry." : "Brakuje kryształu do wznowienia.", 14, Muted,
            Anchor.MiddleCenter, false, false);
        if (Button(new Rect(content.X, content.Y + 120f, 115f, RoundButtonHeight), "Anuluj", ButtonTint.Mint, 15))
        {
            campaignCrystalConfirmationFloor = 0;
            return;
        }
        // Names what ResumeCampaignRound will take: a free revive if there is one by now, else the
        // crystal.
        string confirm = profile.FreeRevives < 1 ? CachedFormat("Wydaj {0} kryształ", ScoreText(CampaignResumeCrystalCost))
            : TarvelLocale.Text("Użyj wznowienia");
        if (Button(new Rect(content.X + 123f, content.Y + 120f, content.Width - 123f, RoundButtonHeight), confirm, ButtonTint.Standard, 15, canPay))
            ConfirmCampaignCrystalResume();
    }
}
