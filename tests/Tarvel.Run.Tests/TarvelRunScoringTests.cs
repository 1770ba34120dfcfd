/*
 * Checks how a run scores tricks, takes coins, passes floors and ages its visual effects. Most
 * tests take a run from RunScene, place roofs and the runner by hand, set the few fields that
 * matter and then call one method, such as AddTrick, CollectCoins, AdvanceFloor or Step. Results
 * are read from the run itself and from Reports, which records the events the run raises. Reports
 * hears only what happens after it is created, so it has to be attached before the call under
 * test.
 */
using System.Globalization;

namespace Tarvel;

public class TarvelRunScoringTests
{
    sealed class Reports
    {
        public readonly List<TarvelFeedback> Feedback = new();
        public readonly List<float> Tones = new();
        public readonly List<TarvelRun.AchievementSignal> Signals = new();
        public readonly List<(int Floor, int GoldCoins)> Coins = new();

        public Reports(TarvelRun run)
        {
            run.FeedbackRequested += Feedback.Add;
            run.ToneRequested += (f, _) => Tones.Add(f);
            run.AchievementSignaled += Signals.Add;
            // GoldCoins is read while the event is being raised, so the recorded pair also proves
            // that the count goes up before listeners are told.
            run.CoinCollected += floor => Coins.Add((floor, run.GoldCoins));
        }
    }

    /// <summary>
    /// Multiplies step by step instead of using a power, because the tones are compared exactly and
    /// each float product rounds. One step gives about 383.25, and zero steps give 350.
    /// </summary>
    static float Tone(int m)
    {
        float f = 1f;
        for (int i = 0; i < m; i++) f *= 1.095f;
        return f * 350f;
    }

    /// <summary>
    /// While combo time remains the multiplier grows by one, so 3 becomes 4 and a base of 20 scores
    /// 80. With no time left it begins at the starting multiplier, and a breaking trick scores at
    /// 1. Under the current rules tiers start at 2, 4 and 8, while the legacy rows already have
    /// tier 3 at 6. Multiplier 20 sounds the tone of 16, where the pitch stops rising.
    /// </summary>
    public static TheoryData<bool, int, int, int, bool, int, int, int, int> Combos => new()
    {
        // legacy, multiplier, combo time, starting multiplier, breaks -> points, multiplier, tier, sound
        // (sound: feedback kind, or -m for a tone at multiplier m)
        { false, 1, 0, 2, false, 40, 2, 1, (int)TarvelFeedback.ComboTwo },
        { false, 3, 50, 2, false, 80, 4, 2, (int)TarvelFeedback.ComboFour },
        { false, 7, 1, 1, false, 160, 8, 3, (int)TarvelFeedback.ComboHigh },
        { false, 4, 10, 2, false, 100, 5, 2, -5 },
        { false, 5, 50, 2, true, 20, 1, 0, -1 },
        { false, 19, 10, 1, false, 400, 20, 3, -16 },
        { true, 0, 0, 1, false, 20, 1, 0, -1 },
        { true, 5, 20, 1, false, 120, 6, 3, (int)TarvelFeedback.ComboHigh },
        { true, 3, 20, 1, false, 80, 4, 2, (int)TarvelFeedback.ComboFour },
    };

    [Theory]
    [MemberData(nameof(Combos))]
    public void TrickScoresBaseTimesMultiplierAndSoundsTheTierOrATone(bool legacy, int multiplier, int comboTime,
        int start, bool breaks, int points, int newMultiplier, int tier, int sound)
    {
        var run = RunScene.Empty();
        run.SetSimulationRules(legacy, 18);
        run.ComboMultiplier = multiplier;
        run.ComboTime = comboTime;
        run.Charge = 3; // a full charge stays full: no "Zryw gotowy" in the way
        // Starting from a total other than zero tells adding points apart from overwriting them.
        run.Points = 7;
        var reports = new Reports(run);

        run.AddTrick("Przewrót od ściany", 20, start, breaks);

        Assert.Equal(7 + points, run.Points);
        Assert.Equal(newMultiplier, run.ComboMultiplier);
        Assert.Equal(tier, run.ComboTier);
        Assert.Equal(points, run.LastTrickPoints);
        // A scoring trick sets the timer to the full 135 whatever was left of it; a breaking one
        // ends the combo at once and leaves no combo text.
        Assert.Equal(breaks ? 0 : 135, run.ComboTime);
        Assert.Equal(breaks ? "" : $"Przewrót od ściany · ×{newMultiplier} · +{points} pkt", run.ComboText);
        var popup = Assert.Single(run.Popups);
        Assert.Equal((TarvelRun.PopupKind.Points, points, tier, "", 101), (popup.Kind, popup.Points, popup.ScoreTier, popup.Text, popup.Life));
        // The sign picks the kind of sound: zero and above is a feedback kind, below zero is a
        // tone at that multiplier. The two exclude each other, and only a raised tier stamps
        // LastComboTierTick, which otherwise stays at -1.
        if (sound >= 0)
        {
            Assert.Equal(new[] { (TarvelFeedback)sound }, reports.Feedback);
            Assert.Empty(reports.Tones);
            Assert.Equal(run.Ticks, run.LastComboTierTick);
        }
        else
        {
            Assert.Empty(reports.Feedback);
            Assert.Equal(new[] { Tone(-sound) }, reports.Tones);
            Assert.Equal(-1, run.LastComboTierTick);
        }
    }

    // The player makes every tone of the list before a round, so a tone asked for outside it would
    // be made, samples and all, in a round's frame.
    [Fact]
    public void EveryToneARoundAsksForIsInItsToneList()
    {
        var asked = new HashSet<(float, float)>();
        // Runs past 16 on purpose: higher multipliers repeat the last tone, and the set keeps a
        // repeated pair of pitch and length once.
        for (int before = 0; before <= 20; before++)
        {
            var run = RunScene.Empty();
            run.ComboMultiplier = before;
            run.ComboTime = 10;
            run.Charge = 3;
            run.ToneRequested += (f, d) => asked.Add((f, d));
            run.AddTrick("Przewrót od ściany", 20, 1, false);
        }
        Assert.Equal(13, asked.Count); // one per combo step from 1 to 16, less the three that raise the tier (2, 4, 8)
        asked.Add((185f, 0.1f)); // the encounter's warning
        asked.Add((370f, 0.16f)); // the storm's
        // Pitch and length have to match exactly as a pair, so a tone of the right pitch but
        // another length would fail too.
        Assert.Subset(TarvelRun.Tones.ToHashSet(), asked);
    }

    [Fact]
    public void ThirdTrickFillsTheChargeAndSilencesTheTierSound()
    {
        var run = RunScene.Empty();
        var reports = new Reports(run);
        run.AddTrick("Ryzykowny dach", 35, 1, false);
        run.AddTrick("Ryzykowny dach", 35, 1, false);
        Assert.Equal(2, run.Charge);
        // Drops the sounds of the first two tricks, so that what follows belongs to the one that
        // fills the charge.
        reports.Feedback.Clear();
        reports.Tones.Clear();

        run.AddTrick("Przewrót od ściany", 20, 2, false); // multiplier 2 -> 3, still tier 1
        Assert.Equal(3, run.Charge);
        Assert.Equal(new[] { TarvelFeedback.DashReady }, reports.Feedback);
        Assert.Empty(reports.Tones);
        var ready = Assert.Single(run.Popups, p => p.Kind == TarvelRun.PopupKind.DashReady);
        // The offsets are from the runner's top left corner. Adding 12 and 15 gives the centre,
        // where the impact sits, while the text starts 28 above the corner.
        Assert.Equal(("Zryw gotowy", 91, run.Player.X + 12f, run.Player.Y - 28f), (ready.Text, ready.Life, ready.X, ready.Y));
        var impact = Assert.Single(run.Impacts);
        Assert.Equal((TarvelFeedback.DashReady, run.Player.X + 12f, run.Player.Y + 15f), (impact.Kind, impact.X, impact.Y));
        Assert.Equal(3, run.RoundBestCombo);
        // The multiplier climbs 1, 2, 3 over the three tricks: 35 × 1, 35 × 2 and 20 × 3 make 165.
        Assert.Equal(35 + 70 + 60, run.Points);
    }

    [Fact]
    public void ChargeFillingTrickThatRaisesTheTierStillMakesNoTierSound()
    {
        var run = RunScene.Empty();
        // One short of full, so this single trick both fills the charge and takes the multiplier
        // from 3 to 4, which is tier 2. The tier and its tick are still recorded; only the sound
        // gives way to the one for the dash.
        run.Charge = 2;
        run.ComboMultiplier = 3;
        run.ComboTime = 9;
        var reports = new Reports(run);
        run.AddTrick("Przewrót od ściany", 20, 2, false);
        Assert.Equal(2, run.ComboTier);
        Assert.Equal(run.Ticks, run.LastComboTierTick);
        Assert.Equal(new[] { TarvelFeedback.DashReady }, reports.Feedback);
        Assert.Empty(reports.Tones);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ComboRunsOutAfter135Ticks(bool legacy, int rest)
    {
        var run = RunScene.Empty();
        run.SetSimulationRules(legacy, 18);
        var roof = RunScene.Roof(run, 1, 0f, 400f, 400f);
        RunScene.StandOn(run, roof, 100f);
        // Two tricks are needed: the first starts the combo at 1, which under the current rules is
        // also its resting value, so a reset from there would not show.
        run.AddTrick("Ryzykowny dach", 35, 1, false);
        run.AddTrick("Ryzykowny dach", 35, 1, false);
        Assert.Equal(2, run.ComboMultiplier);
        // The timer starts at 135, so 134 ticks leave it at 1 with the combo still alive, and the
        // next tick ends it. The multiplier then rests at 1, or at 0 under the legacy rules, while
        // the round's best is kept.
        for (int i = 0; i < 134; i++) run.Step(0, false, false);
        Assert.Equal(2, run.ComboMultiplier);
        run.Step(0, false, false);
        Assert.Equal((0, rest, ""), (run.ComboTime, run.ComboMultiplier, run.ComboText));
        Assert.Equal(2, run.RoundBestCombo);
    }

    // ---- coins --------------------------------------------------------------------------------

    public static TheoryData<int, int, float, float, float, float, bool, bool> Pickups => new()
    {
        // rules, magnet, coin offset from the centre before the tick (x, y), step (x, y) -> taken, by magnet
        // A coin 20 to the side of a runner going straight up.
        { 18, 0, 20f, -20f, 0f, -10f, true, false },
        { 17, 0, 20f, -20f, 0f, -10f, false, false },
        { 17, 3, 20f, -20f, 0f, -10f, true, true },
        // 40 from the path: only a reach of 44 takes it.
        { 18, 3, 40f, -5f, 0f, -10f, true, true },
        { 18, 2, 40f, -5f, 0f, -10f, false, false },
        { 18, 0, 40f, -5f, 0f, -10f, false, false },
        // A standing runner: the box at rest, edges included.
        { 18, 0, 23f, 29f, 0f, 0f, true, false },
        { 18, 0, 23.01f, 0f, 0f, 0f, false, false },
        { 18, 0, 0f, -29.01f, 0f, 0f, false, false },
        { 17, 0, 18.9f, 21.9f, 0f, 0f, true, false },
        { 17, 0, 19f, 0f, 0f, 0f, false, false },
        // High speed: the whole path is swept, not just its ends.
        { 18, 0, 5f, -60f, 0f, -120f, true, false },
        { 18, 0, 60f, 10f, 120f, 0f, true, false },
        { 17, 0, 5f, -60f, 0f, -120f, true, false },
        // A fast diagonal passing a coin off its corner: the swept box reaches it, the closest point
        // of the centre path under the old box test does not.
        { 18, 0, 45f, -5f, 60f, -60f, true, false },
        { 17, 0, 45f, -5f, 60f, -60f, false, false },
        // Past the end of the path.
        { 18, 0, 0f, -70f, 0f, -10f, false, false },
        // The old test's second box, at the new position: the closest point of the path lies
        // outside the box sideways (22.8, 11.4), the end of it inside (18, 21).
        { 17, 0, 28f, 1f, 10f, -20f, true, false },
        { 18, 0, 28f, 1f, 10f, -20f, true, false },
        // Each axis is within reach at some moment of the tick, never both at once.
        { 18, 0, 80f, 20f, 100f, 100f, false, false },
        { 17, 0, 80f, 20f, 100f, 100f, false, false },
    };

    /// <summary>
    /// Under rules 18 a coin is taken if it comes within 23 sideways and 29 up or down at the same
    /// moment of the path. For offset (80, 20) and step (100, 100) the first holds from 0.57 of the
    /// way and the second only until 0.49, so it is missed. Under rules 17 the reach is below 19
    /// and 22, tested at the path's closest point and its end: for (45, -5) and step (60, -60) the
    /// closest point is 20 away on both axes, so it is missed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pickups))]
    public void CoinPickupByContactSweepAndMagnet(int rules, int magnet, float dx, float dy, float sx, float sy, bool taken, bool byMagnet)
    {
        var run = RunScene.Empty(rules);
        run.SetUpgrades(new(Magnet: magnet));
        var roof = RunScene.Roof(run, 7, 0f, 400f, 50f);
        const float fromX = 100f, fromY = 200f;
        // The offset counts from the runner's centre, 12 and 15 in from the corner, at the start
        // of the tick.
        roof.Coin = new TarvelRun.Coin(fromX + 12f + dx, fromY + 15f + dy);
        // The runner already stands at the end of the step. CollectCoins is given the start and
        // sweeps from there to the current position, so the velocity can stay zero.
        RunScene.Airborne(run, fromX + sx, fromY + sy, 0f, 0f);
        var reports = new Reports(run);

        run.CollectCoins(fromX, fromY);

        Assert.Equal(!taken, roof.Coin is not null);
        Assert.Equal(taken ? 1 : 0, run.GoldCoins);
        Assert.Equal(taken ? new[] { (7, 1) } : Array.Empty<(int, int)>(), reports.Coins);
        // The signal and the pull are expected only when the coin lay beyond plain contact; owning
        // a magnet is not enough.
        Assert.Equal(byMagnet, reports.Signals.Contains(TarvelRun.AchievementSignal.MagnetCoin));
        Assert.Equal(byMagnet ? 1 : 0, run.CoinPulls.Count);
        Assert.Equal(taken ? new[] { TarvelFeedback.Coin } : Array.Empty<TarvelFeedback>(), reports.Feedback);
        if (taken)
        {
            var popup = Assert.Single(run.Popups);
            Assert.Equal(("+1 moneta", TarvelRun.PopupKind.Coin, 101), (popup.Text, popup.Kind, popup.Life));
        }
    }

    // The pickup pass visits only the roofs known to carry something; an item put on a roof in
    // play after an earlier pass, or a roof joining the top with one, is still taken.
    [Theory]
    [InlineData("coin on a roof in play", false, false)]
    [InlineData("jump coin on a roof in play", true, false)]
    [InlineData("coin on a roof joining the top", false, true)]
    public void AnItemArrivingAfterAnEarlierPassIsTaken(string _, bool jumpCoin, bool joining)
    {
        var run = RunScene.Empty();
        // A joining roof is created outside the list, so the first pass below can't have seen it.
        var roof = joining ? new TarvelRun.Platform { Number = 7, Y = 400f, W = 50f } : RunScene.Roof(run, 7, 0f, 400f, 50f);
        RunScene.Airborne(run, 100f, 200f, 0f, 0f);
        // This pass finds nothing, which is the point: whatever it concludes about empty roofs
        // must not hide an item that comes later.
        run.CollectCoins(100f, 200f);

        // Exactly the runner's centre, so contact alone takes it and no magnet is needed.
        var coin = new TarvelRun.Coin(112f, 215f);
        if (jumpCoin) roof.JumpCoin = coin;
        else roof.Coin = coin;
        // Added with its coin already on it, so joining the list has to be enough for the item to
        // be noticed.
        if (joining) run.platforms.Add(roof);
        run.CollectCoins(100f, 200f);

        Assert.Equal((jumpCoin ? 0 : 1, jumpCoin ? 1 : 0), (run.GoldCoins, run.PurpleCoins));
        Assert.Null(jumpCoin ? roof.JumpCoin : roof.Coin);
    }

    [Fact]
    public void DailyRunTakesJumpCoinsButNeverGold()
    {
        var culture = CultureInfo.CurrentCulture;
        // Polish writes a decimal comma, so the popup's "×1.1" shows that the text doesn't follow
        // the current culture. The old culture is put back in the finally block, or it could leak
        // into other tests on this thread.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("pl-PL");
        try
        {
            var run = RunScene.Empty(daily: true);
            run.SetUpgrades(new(Magnet: 10)); // no magnet on the daily route whatever is owned
            var roof = RunScene.Roof(run, 3, 0f, 400f, 50f);
            roof.Coin = new TarvelRun.Coin(112f, 215f);
            roof.JumpCoin = new TarvelRun.Coin(112f, 215f);
            var far = RunScene.Roof(run, 4, 0f, 300f, 50f);
            // Lies 38 to the side of the centre: out of the contact reach of 23 but within the 44
            // that a level 3 magnet would give, so it stays only because the magnet is off.
            far.JumpCoin = new TarvelRun.Coin(150f, 215f);
            RunScene.Airborne(run, 100f, 200f, 0f, 0f);
            var reports = new Reports(run);

            run.CollectCoins(100f, 200f);

            // Gold is put on the roof by hand, since a daily route has none; the pass has to leave
            // it there even though it touches the runner.
            Assert.NotNull(roof.Coin);
            Assert.Null(roof.JumpCoin);
            Assert.NotNull(far.JumpCoin);
            Assert.Equal((0, 1), (run.GoldCoins, run.PurpleCoins));
            Assert.Empty(reports.Coins);
            Assert.Equal(new[] { TarvelFeedback.JumpCoin }, reports.Feedback);
            var popup = Assert.Single(run.Popups);
            Assert.Equal(("Skok ×1.1", TarvelRun.PopupKind.JumpBonus, 112f, 208f), (popup.Text, popup.Kind, popup.X, popup.Y));
            Assert.Equal(1.1f, run.JumpHeightMultiplier);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void TrainingCoinOnTheThirdRoofIsNoted()
    {
        var run = new TarvelRun();
        run.Reset(false, "", 5, true, 0, 0, false, 18);
        run.Begin();
        var third = run.Platforms.First(p => p.Number == 3);
        // Copied out first, because the pickup clears the coin on the roof.
        var coin = third.Coin!.Value;
        // Puts the runner's centre on the coin. The pass then starts and ends at the same place,
        // so this is a pickup at rest.
        RunScene.Airborne(run, coin.X - 12f, coin.Y - 15f, 0f, 0f);
        run.CollectCoins(run.Player.X, run.Player.Y);
        Assert.True(run.TrainingCoinCollected);
        Assert.Null(third.Coin);
    }

    // ---- floors -------------------------------------------------------------------------------

    [Theory]
    // double-jump level, daily, already ready, from, to -> refilled
    [InlineData(1, false, false, 29, 30, true)]
    [InlineData(1, false, false, 25, 61, true)]
    [InlineData(3, false, false, 30, 31, false)]
    [InlineData(1, false, true, 29, 30, false)]
    [InlineData(0, false, false, 29, 30, false)]
    [InlineData(2, true, false, 29, 30, false)]
    public void DoubleJumpRefillsAtEachThirtiethFloor(int level, bool daily, bool ready, int from, int to, bool refilled)
    {
        var run = RunScene.Empty(daily: daily);
        run.SetUpgrades(new(DoubleJump: level));
        run.Floor = from;
        // Set along with Floor, because the test skips the climb that would have brought both
        // there.
        run.altitudeIndex = TarvelRun.AltitudeIndexForFloor(from);
        run.DoubleReady = ready;
        run.AdvanceFloor(to);
        Assert.Equal(to, run.Floor);
        // What counts is crossing a multiple of thirty, not landing on one: 25 to 61 passes two
        // and refills, 30 to 31 passes none. Level 0 and daily runs get no refill.
        Assert.Equal(refilled || ready, run.DoubleReady);
        // The popup belongs to an actual refill, so a jump that was ready already stays ready
        // without one.
        Assert.Equal(refilled, run.Popups.Any(p => p.Text == "Podwójny skok gotowy" && p.Life == 70));
    }

    [Theory]
    [InlineData(11, 13, "street", "Dachy miasta")]
    [InlineData(12, 39, null, "")]
    [InlineData(35, 200, "roofs", "Galaktyka")]
    public void NewAltitudeBandFadesTheSkyAndAnnouncesItsName(int from, int to, string? previous, string announced)
    {
        var run = RunScene.Empty();
        run.AdvanceFloor(from);
        // The first advance may itself have changed the band, so its traces are wiped and only the
        // second one is judged.
        run.PreviousSky = null;
        run.Announcement = "";
        run.announcementTicks = 0;
        // An arbitrary tick that a default value could not match, so SkyFadeStart must come from
        // the current time.
        run.Ticks = 777;
        run.AdvanceFloor(to);
        Assert.Equal(TarvelRun.SkyForFloor(to), run.Sky);
        // Going from 35 to 200 passes several bands in one call: the fade starts from the sky of
        // floor 35, and only the last band's name is announced. Within a band, as from 12 to 39,
        // nothing is set.
        Assert.Equal(previous, run.PreviousSky);
        Assert.Equal(announced, run.Announcement);
        Assert.Equal(previous is null ? 0 : 175, run.announcementTicks);
        if (previous is not null) Assert.Equal(777, run.SkyFadeStart);
    }

    [Fact]
    public void CampaignStagesChangeTheSkyWithoutAnnouncingIt()
    {
        var run = new TarvelRun();
        run.ResetCampaign(TarvelCampaignCatalog.Locations[4], null, null, false, 18, false, null, false);
        run.Begin();
        run.AdvanceFloor(13);
        Assert.Equal("roofs", run.Sky);
        Assert.Equal("street", run.PreviousSky);
        Assert.Equal("", run.Announcement);
    }

    // ---- effects ------------------------------------------------------------------------------

    /// <summary>A run whose runner stands still on a roof as wide as the screen.</summary>
    static TarvelRun StandingStill()
    {
        var run = RunScene.Empty();
        RunScene.StandOn(run, RunScene.Roof(run, 1, 0f, 400f, 400f), 100f);
        return run;
    }

    [Fact]
    public void EffectsAgeAndExpire()
    {
        var run = StandingStill();
        run.Burst(50f, 60f, TarvelRun.Gold, 3, 5f);
        run.AddPopup(10f, 20f, "Zryw!", 45, TarvelRun.Gold, TarvelRun.PopupKind.WorldStatus, 0, 0);
        run.AddImpact(TarvelFeedback.Landing, 1f, 2f, 0, 0.5f);
        run.coinPulls.Add(new TarvelRun.CoinPull { Tick = 0 });
        run.RecordDashTrace();
        // Holds the values from before the step, to which the moved spark is compared.
        var first = run.Particles[0];

        run.Step(0, false, false);
        var moved = run.Particles[0];
        // The spark moves by its old speed and only then gains 0.16 of fall; the other order would
        // put it 0.16 lower.
        Assert.Equal((first.X + first.Vx, first.Y + first.Vy, first.Vy + 0.16f, 4f), (moved.X, moved.Y, moved.Vy, moved.Life));
        Assert.Equal((20f - 0.65f, 44), (run.Popups[0].Y, run.Popups[0].Life));

        // One step has already run, so t is the age in ticks at the moment of looking. A spark
        // with a life of 5 is last seen at age 4. The slots stand for sparks, coin pulls, dash
        // trace and impacts.
        int[] lastSeen = new int[4];
        for (int t = 1; t <= 60; t++)
        {
            if (run.Particles.Count > 0) lastSeen[0] = t;
            if (run.CoinPulls.Count > 0) lastSeen[1] = t;
            if (run.DashTrace.Count > 0) lastSeen[2] = t;
            if (run.Impacts.Count > 0) lastSeen[3] = t;
            run.Step(0, false, false);
        }
        // Ticks after creation for which each record is still there.
        Assert.Equal(new[] { 4, 8, 13, 23 }, lastSeen);
        // By now 61 steps have passed, more than the popup's life of 45.
        Assert.Empty(run.Popups);
    }

    // A spark that outlives one below it moves down in its place, keeps its order and goes on aging.
    [Fact]
    public void SparksOutlivingAnEarlierOneMoveDownInOrderAndKeepAging()
    {
        var run = StandingStill();
        run.Burst(50f, 60f, TarvelRun.Gold, 1, 2f);
        run.Burst(70f, 80f, TarvelRun.Mint, 2, 5f);
        // Skips the spark with a life of 2, which is gone after the two steps below, so both
        // others have to move down one place.
        var survivors = run.Particles.Skip(1).ToArray();

        run.Step(0, false, false);
        run.Step(0, false, false);

        Assert.Equal(2, run.Particles.Count);
        for (int i = 0; i < 2; i++)
        {
            var s = survivors[i];
            // Repeats the two steps in the same order of float additions; a shortcut such as twice
            // the speed could round differently and break the exact comparison.
            float y = s.Y + s.Vy, vy = s.Vy + 0.16f;
            var expected = (s.X + s.Vx + s.Vx, y + vy, vy + 0.16f, 3f, TarvelRun.Mint);
            var p = run.Particles[i];
            Assert.Equal(expected, (p.X, p.Y, p.Vy, p.Life, p.Color));
        }
    }

    [Fact]
    public void ReducedMotionKeepsTheReportsButDropsTheDecoration()
    {
        var run = RunScene.Empty();
        run.ReducedMotion = true;
        run.SetUpgrades(new(Magnet: 3));
        var roof = RunScene.Roof(run, 1, 0f, 400f, 400f);
        RunScene.StandOn(run, roof, 100f);
        // The runner stands on a roof at 400, which puts the centre at (112, 385), level with the
        // coin.
        roof.Coin = new TarvelRun.Coin(152f, 385f); // 40 away: the magnet takes it
        var reports = new Reports(run);

        run.Step(0, false, false);
        run.AddImpact(TarvelFeedback.Dash, 0f, 0f, 1, 1f);
        run.RecordDashTrace();
        run.Step(0, false, false);

        Assert.Null(roof.Coin);
        Assert.Contains(TarvelRun.AchievementSignal.MagnetCoin, reports.Signals);
        // AddImpact still passes on its feedback here, although no impact is kept for drawing.
        Assert.Equal(new[] { TarvelFeedback.Coin, TarvelFeedback.Dash }, reports.Feedback);
        Assert.Empty(run.Particles);
        Assert.Empty(run.Impacts);
        Assert.Empty(run.CoinPulls);
        Assert.Empty(run.DashTrace);
        var popup = Assert.Single(run.Popups);
        // The popup is made in the first step and aged only by the second, from 101 to 100. It
        // stays 7 above the coin instead of drifting up by 0.65 a tick, as it does without reduced
        // motion.
        Assert.Equal((378f, 100), (popup.Y, popup.Life));
    }
}
