using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarvel;

// One tick of the climb. The order of the steps is part of the rules: the online service replays
// the same ticks from the tape, so nothing here may be reordered or evaluated in other precision.
public sealed partial class TarvelRun
{
    public int CrumbleDurationTicks => Daily ? 60 : 60 + CrumbleTicksPerLevel * crumbleLevel;
    public float JumpHeightMultiplier => (float)jumpCoinCount / 10f + 1f;
    public int SkinJumpBonus => Daily ? 0 : skinJumpBonus;
    public bool InRunway => runwayRules && !Scrolling;
    public int ChaseGraceTicks => runwayRules && !Scrolling ? chaseDelay : 0;

    // The daily route and the online rounds play without upgrades.
    int JumpLevel => Daily ? 0 : jumpLevel;
    int SpeedLevel => Daily ? 0 : speedLevel;
    int DashLevel => Daily ? 0 : dashLevel;
    int TrampolineLevel => Daily ? 0 : trampolineLevel;

    public static float RunSpeedLimit(float power) => power * 0.38f + 6.4f;

    /// <summary>
    /// A launch speed for a jump the multiplier times as high: the speed above the one-tick gravity
    /// step scales with the square root of the height.
    /// </summary>
    public static float ScaleJumpHeight(float launchSpeed, float heightMultiplier) =>
        (launchSpeed - 0.24f) * Sqrt(heightMultiplier) + 0.24f;

    // A double square root of a float, rounded once, is the correctly rounded float square root.
    static float Sqrt(float x) => (float)Math.Sqrt(x);

    static float Clamp(float x, float lo, float hi) => Math.Max(lo, Math.Min(hi, x));

    static int Sign(float x) => x > 0f ? 1 : x < 0f ? -1 : 0;

    public void Step(int direction, bool jumpHeld, bool oneFingerJump)
    {
        if (!Running) return;
        campaignResumeSteeringTicks = 0;
        int d = Math.Sign(direction);
        Runner player = Player;

        PreviousCamera = Camera;
        PreviousPlayerX = player.X;
        PreviousPlayerY = player.Y;
        Ticks += 1;

        if (EquippedPower == TarvelPower.Trampolines)
        {
            if (PowerUsed && Ticks == powerEndTick) ClearPowerSprings();
        }
        else if (EquippedPower == TarvelPower.TimeStop && Ticks < powerEndTick)
        {
            slowedHazardTicks += 1;
        }

        if (edgeGrace >= 1) edgeGrace -= 1;
        if (announcementTicks >= 1)
        {
            announcementTicks -= 1;
            if (announcementTicks == 0) Announcement = "";
        }
        if (ComboTime >= 1)
        {
            ComboTime -= 1;
            if (ComboTime == 0) ClearCombo();
        }

        UpdateEffects();
        if (d != 0) player.Facing = d;
        UpdateStorm();
        MovePlatforms();
        MovePlayer(d);
        if (Ticks % 2 == 0 && Ticks < dashTraceUntil && player.Dash >= 1) RecordDashTrace();
        UpdateHazards();
        CollectCoins(PreviousPlayerX, PreviousPlayerY);

        if (CampaignGoalFloor >= 1 && Floor >= CampaignGoalFloor)
        {
            jumpBuffer = 0;
            CampaignCompleted = true;
            Running = false;
            RoundEnded = true;
            doubleJumpQueued = false;
            lastJumpPress = double.NegativeInfinity;
            RaiseFeedback(TarvelFeedback.Finish);
            return;
        }

        if (jumpBuffer >= 1)
        {
            jumpBuffer -= 1;
            Jump(doubleJumpQueued, oneFingerJump);
        }
        if (player.Ground is not null && jumpHeld) Jump(false, oneFingerJump);
        Scroll();
        ExtendRoute(0);
        CullRoofs();
        if (!Unwatched) BuildHazards();

        if (player.Y + Camera > 550f)
        {
            Running = false;
            RoundEnded = true;
            Announcement = "";
            jumpBuffer = 0;
            doubleJumpQueued = false;
            lastJumpPress = double.NegativeInfinity;
            RaiseFeedback(TarvelFeedback.Fall);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void CullRoofs()
    {
        // Most ticks have nothing to drop: no roof waits to go back to the pool, none is stored
        // below the screen, and the lowest roof is still on it (or is the only one). The full pass
        // would then cull and store nothing, so it is skipped; the test is its own first comparison,
        // so a NaN height skips here exactly as it stops the pass.
        if (retiredRoofs.Count == 0 && storedRoofs == 0 && (platforms.Count < 2 || !(platforms[0].Y + Camera > 570f))) return;
        CullAndStoreRoofs();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void CullAndStoreRoofs()
    {
        // A solo campaign route keeps every roof from the last checkpoint up, for a resume there.
        bool keepFromCheckpoint = SoloCampaignRoute && !CampaignHard;
        if (retiredRoofs.Count > 0) ReleaseRetiredRoofs();
        int culled = 0;
        while (platforms.Count - culled >= 2 && platforms[culled].Y + Camera > 570f)
        {
            if (keepFromCheckpoint && platforms[culled].Number >= CampaignCheckpointFloor) break;
            culled++;
        }
        if (culled > 0)
        {
            for (int i = 0; i < culled; i++) RetireRoof(platforms[i]);
            platforms.RemoveFirst(culled);
            ForgetStoredRoofs();
        }
        // Elsewhere the pass above stops at the first roof still on the screen, or at the last
        // roof, and that is where storing would start: there is nothing to store.
        if (keepFromCheckpoint || storedRoofs > 0) StoreKeptRoofs();
    }

    // ---- the roofs kept below the screen ------------------------------------------------------

    // The leading roofs of the list that were kept below the screen for a resume, with the highest
    // top among them and the highest coin, jump coin or crystal they carry. A roof's height never
    // changes and nothing is put on it once a newer roof stands above it, so these bounds only
    // grow more cautious as coins are taken; a pass that starts above them skips the stored roofs
    // without a test that could succeed.
    internal int storedRoofs;
    internal float storedRoofTop = float.PositiveInfinity, storedItemTop = float.PositiveInfinity;

    // The leading stored roofs a full-speed tick has nothing to do for: crumbled, still and plain, or
    // left to the swing clock. A stored roof stays below the screen, where no power changes it, so
    // only a landing on one (or a resume, which forgets the stored roofs) can give it work again.
    internal int quietStoredRoofs;

    void ForgetStoredRoofs()
    {
        storedRoofs = 0;
        quietStoredRoofs = 0;
        storedRoofTop = storedItemTop = float.PositiveInfinity;
    }

    void StoreKeptRoofs()
    {
        // the newest roof still takes the crystal of the roof above it, so it is never stored
        while (storedRoofs < platforms.Count - 1 && platforms[storedRoofs].Y + Camera > 570f)
        {
            Platform roof = platforms[storedRoofs++];
            if (roof.Y < storedRoofTop) storedRoofTop = roof.Y;
            if (roof.Coin is Coin coin && coin.Y < storedItemTop) storedItemTop = coin.Y;
            if (roof.JumpCoin is Coin jump && jump.Y < storedItemTop) storedItemTop = jump.Y;
            if (roof.Crystal is Coin crystal && crystal.Y < storedItemTop) storedItemTop = crystal.Y;
        }
        while (quietStoredRoofs < storedRoofs && IsQuietRoof(platforms[quietStoredRoofs])) quietStoredRoofs++;
    }

    bool IsQuietRoof(Platform roof) =>
        Player.Ground != roof
        && (roof.Crumbled
            || (roof.CrumbleTick is null && !roof.PowerWide && (!(roof.Travel > 0f) || roof.swingSince >= 0)));

    /// <summary>The first roof a pass must look at: past the stored ones when none of them reaches up to the height.</summary>
    int FirstRoofReaching(float y, float storedTop) => storedRoofs > 0 && storedTop >= y ? storedRoofs : 0;

    /// <summary>Records a jump press between ticks; it stays queued for 8 ticks.</summary>
    public void QueueJump(bool allowDoubleTap, double inputTime)
    {
        if (!Running) return;
        if (allowDoubleTap)
        {
            if (inputTime - lastJumpPress <= QuickTapWindow)
            {
                doubleJumpQueued = true;
                lastJumpPress = double.NegativeInfinity;
            }
            else
            {
                doubleJumpQueued = false;
                lastJumpPress = inputTime;
            }
        }
        else
        {
            doubleJumpQueued = false;
            lastJumpPress = double.NegativeInfinity;
        }
        jumpBuffer = JumpBufferDuration;
    }

    /// <summary>A dash in the air; refused, changing nothing, unless the charge is full.</summary>
    public bool ActivateDash(int direction)
    {
        Runner player = Player;
        if (!Running || player.Ground is not null || Charge < DashCapacity || rocketThrusting || Ticks < rocketHoverUntil)
            return false;
        int dir = direction != 0 ? Math.Sign(direction) : player.Facing;
        int level = DashLevel;
        Charge = 0;
        player.Vx = (upgradePower[level] * 0.6f + 12.4f) * dir;
        player.Vy = Math.Min(player.Vy, -4.7f);
        player.Facing = dir;
        Dashes += 1;
        player.Spin = 30 * dir;
        player.Dash = 19 + level;
        dashTraceUntil = Ticks + 19 + level;
        dashTrace.Clear();
        RecordDashTrace();
        AddImpact(TarvelFeedback.Dash, player.X + 12f, player.Y + 15f, dir, 1f);
        AddPopup(player.X + 12f, player.Y - 10f, "Zryw!", 45, Gold, PopupKind.WorldStatus, 0, 0);
        return true;
    }

    void LeaveGround()
    {
        Runner player = Player;
        takeoffFloor = player.Ground!.Number;
        edgeGrace = 5;
        player.Ground = null;
    }

    float JumpSpeed(bool oneFingerJump)
    {
        float s = Math.Abs(Player.Vx);
        if (oneFingerJump) s = Math.Max(s, RunSpeedLimit(upgradePower[SpeedLevel]));
        return s * 0.4f + 11.25f + upgradePower[JumpLevel] * 0.7f;
    }

    // Tests compare the swing clock against a run that moves every roof on every tick.
    internal bool movesEveryRoof;

    void MovePlatforms()
    {
        double phaseScale = EquippedPower == TarvelPower.TimeStop && Ticks < powerEndTick ? 0.5 : 1.0;
        bool widening = EquippedPower == TarvelPower.WideRoofs && Ticks < powerEndTick;

        // At full swing speed with no roof widening, a swinging roof that nothing stands on and that
        // does not crumble moves by the one rule the swing clock replays, so it is left to the clock
        // and caught up when read. On any other tick every roof is brought up to date and moved here.
        bool clocked = phaseScale == 1.0 && !widening && !movesEveryRoof;
        SwingClock clock = swingClock;
        int step = clock.Steps;
        if (!clocked) quietStoredRoofs = 0;

        // Moving a roof (or letting the runner off a crumbled one) adds no roof to the list and
        // removes none, and on a tick left to the clock it starts no roof moving, so the slots
        // stay valid through the pass.
        if (clocked)
        {
            // a roof that neither swings, crumbles nor widens has nothing to do on such a tick:
            // only the roofs that may move are visited, in the order of the list
            int lowest = platforms.FirstSlot + quietStoredRoofs;
            foreach (int slot in platforms.MovingSlots())
                if (slot >= lowest) MoveRoof(platforms.AtSlot(slot), true, widening, phaseScale, clock, step);
        }
        else
        {
            ReadOnlySpan<Platform> roofs = platforms.AsSpan();
            for (int i = 0; i < roofs.Length; i++) MoveRoof(roofs[i], false, widening, phaseScale, clock, step);
        }
        if (clocked) clock.Steps = step + 1;
    }

    /// <summary>One roof's move on a tick; see <see cref="MovePlatforms"/>.</summary>
    // The tests that leave a roof to the clock or idle are inlined into the passes over the roofs;
    // the move itself is not.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void MoveRoof(Platform roof, bool clocked, bool widening, double phaseScale, SwingClock clock, int step)
    {
        Runner player = Player;
        // one test for the common roof, that neither crumbles nor widens (all three read, no branch between)
        bool plain = !(roof.Crumbled | roof.CrumbleTick.HasValue | roof.PowerWide);
        if (!plain && roof.Crumbled) return;
        if (clocked && plain)
        {
            // a still roof has nothing to do on such a tick (and is never left to the clock)
            if (!(roof.Travel > 0f)) return;
            if (player.Ground != roof && roof.swingClock == clock)
            {
                if (roof.swingSince < 0) roof.swingSince = step;
                return;
            }
        }
        MoveRoofNow(roof, widening, phaseScale);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void MoveRoofNow(Platform roof, bool widening, double phaseScale)
    {
        Runner player = Player;
        roof.LeaveSwingClock();

        if (roof.CrumbleTick is int crumbleTick)
        {
            int life = CrumbleDurationTicks + crumbleTick - Ticks;
            if (life <= 0)
            {
                roof.Crumbled = true;
                if (player.Ground == roof) LeaveGround();
                return;
            }
            if (life == 18 || life == 8) Burst(roof.X + roof.W * 0.5f, roof.Y, BrickColor, 8, life);
        }

        if (widening && !roof.PowerWide && IsVisiblePowerRoof(roof))
        {
            WidenRoof(roof, roof.X);
            roof.PreviousX = roof.X;
        }

        float from;
        if (roof.Travel > 0f)
        {
            roof.PreviousX = roof.X;
            from = roof.PowerWide ? MovingRoofBaseX(roof) : roof.X;
        }
        else
        {
            if (!(roof.PowerWide && !widening)) return;
            roof.PreviousX = roof.X;
            from = MovingRoofBaseX(roof);
        }

        roof.Phase += phaseScale * roof.SwingSpeed;
        float to = MovingRoofBaseX(roof);
        if (player.Ground == roof) player.X = (to - from) + player.X;
        roof.X = to;

        if (roof.PowerWide)
        {
            // The ground never narrows away under a runner standing outside the planned span.
            bool stayWide = widening
                || (player.Ground == roof && (player.X + PlayerWidth <= to || player.X >= to + (float)roof.RouteW));
            if (stayWide)
            {
                WidenRoof(roof, to);
            }
            else
            {
                roof.PowerWide = false;
                roof.W = (float)roof.RouteW;
                roof.PreviousX = from;
            }
        }
    }

    void MovePlayer(int d)
    {
        Runner player = Player;
        if (player.Spin != 0) player.Spin += player.Spin > 0 ? -1 : 1;
        float x0 = player.X;
        MovePlayerHorizontally(d);

        if (player.Ground is Platform ground && !OverlapsLandingSurface(ground, player.X))
        {
            float gx = ground.X, gw = ground.W;
            LeaveGround();
            // Dropping through the roof itself (an open hatch) is no edge: no late jump from it.
            if (player.X + PlayerWidth > gx && player.X < gx + gw) edgeGrace = 0;
        }

        if (player.Ground is not null || MoveRocket()) return;

        float oldFeet = player.Y + PlayerHeight;
        player.Vy = player.Vy + Gravity;
        if (player.SpringFlight && player.Vy < 0f && campaignFinishY is float finishY)
            player.Vy = Math.Max(player.Vy, -Sqrt(Math.Max(0f, oldFeet - finishY + FinishSpringRoom) * 0.96f));
        if (player.Wall != 0) player.Vy = Math.Min(player.Vy, 2.6f);
        player.Y = player.Y + player.Vy;
        if (player.Vy <= 0f) return;

        // Swept landing: the highest roof whose top the feet crossed this tick, at the x where they crossed it.
        // (a stored roof exactly at the new feet height is still a landing)
        int lowest = storedRoofs > 0 && storedRoofTop > player.Y + PlayerHeight ? storedRoofs : 0;
        for (int i = platforms.Count - 1; i >= lowest; i--)
        {
            Platform roof = platforms[i];
            if (roof.Crumbled) continue;
            if (oldFeet > roof.Y || player.Y + PlayerHeight < roof.Y) continue;
            float xc = (roof.Y - oldFeet) * (player.X - x0) / player.Vy + x0;
            if (OverlapsLandingSurface(roof, xc))
            {
                Land(roof);
                return;
            }
        }
    }

    void Jump(bool useDoubleJump, bool oneFingerJump)
    {
        if (rocketThrusting || Ticks < rocketHoverUntil) return;
        Runner player = Player;
        float skin = (float)SkinJumpBonus / 100f + 1f;
        float m = JumpHeightMultiplier;
        float k = WeatherJumpHeight;

        if (player.Ground is null)
        {
            if (player.Wall != 0 && player.Wall != player.LastWall)
            {
                WallJump(skin, k);
                return;
            }
            if (edgeGrace == 0)
            {
                DoubleJump(useDoubleJump, skin, m, k);
                return;
            }
        }

        bool spring = player.Spring;
        player.Vy = -ScaleJumpHeight(JumpSpeed(oneFingerJump) + (spring ? 3.4f : 0f), skin * m * k);
        Burst(player.X + 12f, player.Y + PlayerHeight, spring ? Gold : Mint, 5);
        RaiseFeedback(spring ? TarvelFeedback.SpringJump : TarvelFeedback.Jump);
        jumpBuffer = 0;
        player.Spring = false;
        if (player.Ground is Platform ground) takeoffFloor = ground.Number;
        edgeGrace = 0;
        player.Ground = null;
    }

    void WallJump(float skin, float k)
    {
        Runner player = Player;
        // A press in this tick or one of the two before the contact turns the kick into a flip.
        bool flip = legacyComboRules || jumpBuffer > JumpBufferDuration - 1 - WallFlipWindow;
        player.Vx = player.Wall * 10.2f;
        if (player.LastWall == 0 || !LimitsWallJumpHeight)
            player.Vy = -(Sqrt(skin * 1.5f * k) * 12.16f + 0.24f);

        string name;
        if (flip)
        {
            player.LastWall = player.Wall;
            player.Spin = 30 * player.Wall;
            if (wallReleaseRules) player.ReleasedWall = player.Wall;
            player.Dash = 24;
            edgeGrace = 0;
            WallBounces += 1;
            name = legacyComboRules ? WallBounceName : WallFlipName;
        }
        else
        {
            player.Spin = 0;
            player.Dash = 24;
            player.LastWall = player.Wall;
            edgeGrace = 0;
            WallBounces += 1;
            name = WallBounceName;
        }

        AddTrick(name, 20, legacyComboRules ? 1 : 2, !flip);
        if (flip && !legacyComboRules)
        {
            WallFlips += 1;
            RaiseAchievement(AchievementSignal.WallFlip);
        }
        AddImpact(TarvelFeedback.WallBounce, player.Wall == 1 ? 7f : 393f, player.Y + 18f, player.Wall, 1f);
        jumpBuffer = 0;
        player.Wall = 0;
    }

    void DoubleJump(bool useDoubleJump, float skin, float m, float k)
    {
        // Without a ready double jump the press simply stays queued.
        if (!useDoubleJump || !DoubleReady) return;
        Runner player = Player;
        DoubleReady = false;
        jumpBuffer = 0;
        player.Vy = -ScaleJumpHeight(upgradePower[JumpLevel] * 0.45f + 11.4f, skin * (m * doubleJumpHeight[DoubleLevel]) * k);
        player.Spin = 30 * player.Facing;
        Burst(player.X + 12f, player.Y + 18f, DoubleJumpColor, 12);
        AddPopup(player.X + 12f, player.Y - 12f, "Podwójny skok", 55, Gold, PopupKind.WorldStatus, 0, 0);
        RaiseFeedback(TarvelFeedback.DoubleJump);
    }

    const string WallFlipName = "Przewrót od ściany";
    const string WallBounceName = "Odbicie od ściany";
    void Land(Platform roof)
    {
        Runner player = Player;
        float strength = Clamp((player.Vy - 2f) / 10f, 0f, 1f);
        player.Ground = roof;
        // every quiet stored roof is at or below the top of the stored ones
        if (quietStoredRoofs > 0 && roof.Y >= storedRoofTop) quietStoredRoofs = 0;
        player.Vy = 0f;
        player.Y = roof.Y - PlayerHeight;
        if (roof.Crumble && roof.CrumbleTick is null) roof.CrumbleTick = Ticks;
        player.SpringFlight = roof.SpringRoof;
        edgeGrace = 0;
        player.ReleasedWall = 0;
        player.LastWall = 0;

        if (roof.Bonus != BonusKind.None)
        {
            if (roof.Bonus == BonusKind.Clock)
            {
                if (ComboTime >= 1)
                {
                    ComboTime = ComboDuration;
                    AddPopup(player.X + 12f, player.Y - 5f, "Odnowione combo", 55, Gold, PopupKind.WorldStatus, 0, 0);
                }
                else
                {
                    Points += 50;
                    AddScorePopup(50, 0);
                }
            }
            else if (roof.Bonus == BonusKind.Spring)
            {
                player.Spring = true;
            }
            Burst(player.X + 12f, roof.Y, Gold, 12);
            roof.Bonus = BonusKind.None;
        }

        Burst(player.X + 12f, roof.Y, LandingColor, 4);
        AddImpact(TarvelFeedback.Landing, player.X + 12f, roof.Y, 0, strength);

        if (roof.Risky && !roof.RiskRewardClaimed)
        {
            roof.RiskRewardClaimed = true;
            RiskyLandings += 1;
            AddTrick("Ryzykowny dach", 35, 1, false);
            RaiseAchievement(AchievementSignal.RiskyLanding);
        }

        int skipped = roof.Number - takeoffFloor - 1;
        if (!powerAssistedFlight && skipped > 0 && Floor < roof.Number)
        {
            BestRoofSkip = Math.Max(BestRoofSkip, skipped);
            AddTrick(RunText.Counted(SkippedRoofsPrefix, skipped), 30 * skipped, 1, false);
        }

        if (EquippedPower == TarvelPower.Rocket && powerAssistedFlight)
        {
            rocketHoverUntil = 0;
            powerEndTick = Ticks;
        }
        powerAssistedFlight = false;

        if (Floor < roof.Number) AdvanceFloor(roof.Number);

        bool powerSpring = roof.PowerSpring && EquippedPower == TarvelPower.Trampolines && Ticks < powerEndTick;
        if (!roof.SpringRoof && !powerSpring) return;

        roof.SpringContactTick = Ticks;
        takeoffFloor = roof.Number;
        player.Ground = null;
        if (powerSpring)
        {
            roof.PowerSpring = false;
            powerAssistedFlight = true;
            player.Vy = -Clamp(JumpSpeed(false) + 1.5f, 13f, 15.5f);
            powerUsesRemaining -= 1;
            if (powerUsesRemaining == 0)
            {
                powerEndTick = Ticks;
                ClearPowerSprings();
            }
        }
        else
        {
            float q = balancedCampaign ? 1.12f : 2f;
            player.Vy = -(q * (JumpSpeed(false) + 4.15f));
        }

        int trampoline = TrampolineLevel;
        if (trampoline >= 1)
            player.Vy = -ScaleJumpHeight(-player.Vy, (float)(trampoline * TrampolineHeightPercentPerLevel) / 100f + 1f);

        float k = WeatherJumpHeight;
        if (k != 1f) player.Vy = -ScaleJumpHeight(-player.Vy, k);

        jumpBuffer = 0;
        RaiseFeedback(TarvelFeedback.SpringJump);
        Burst(player.X + 12f, roof.Y, SpringRoofColor, 12);
    }

    void Scroll()
    {
        int v = simulationRulesVersion;
        double ease = campaignEase;
        bool accessibleChase = SoloCampaignRoute && !CampaignHard && v > 16;

        int start;
        if (runwayRules)
        {
            start = 6;
        }
        else
        {
            start = (int)(ease * 5.0) + (Training ? 4 : specialCampaign ? 2 : 3);
            if (accessibleChase) start += 2;
        }

        if (Floor >= start && !Scrolling && chaseDelay == 0)
        {
            if (runwayRules)
            {
                // The runway lasts at least 480 ticks.
                chaseDelay = Math.Max(180, MinimumRunwayTicks + 1 - Ticks);
            }
            else
            {
                chaseDelay = (int)(ease * 90.0) + (balancedCampaign ? (specialCampaign ? 30 : 45) : 60);
                if (accessibleChase) chaseDelay += 60;
            }
        }

        if (chaseDelay >= 1)
        {
            chaseDelay -= 1;
            if (chaseDelay == 0)
            {
                Scrolling = true;
                chaseStartTick = Ticks;
            }
        }

        Runner player = Player;
        if (Scrolling)
        {
            if (Floor != chaseTargetFloor)
            {
                chaseTarget = ChaseTarget(ease, accessibleChase);
                chaseTargetFloor = Floor;
            }
            scrollSpeed = scrollSpeed + (chaseTarget - scrollSpeed) * 0.045f;
        }

        float advance = Math.Max(scrollSpeed, ((CameraFollowY - player.Y) - Camera) * 0.23f);
        if (runwayRules)
        {
            if (Scrolling)
            {
                // The runway chase accelerates over its first second.
                int k = Ticks - chaseStartTick;
                if (k <= 59) advance = Math.Min(advance, (float)k * 0.18f + 3.5f);
            }
            else
            {
                advance = LimitRunwayCamera(advance);
            }
        }

        Camera = Camera + advance;
        if (campaignFinishY is float finishY) Camera = Math.Min(Camera, 275f - finishY);
    }

    // The chase's target speed at the floor it was last worked out for. Within a round it depends
    // on the floor alone (everything else it reads is fixed by the reset), so it is worked out
    // once per floor instead of once per tick; a reset and new rules forget it.
    int chaseTargetFloor = int.MinValue;
    float chaseTarget;

    float ChaseTarget(double ease, bool accessibleChase)
    {
        float f = (float)Floor;
        float target = (f * 1.22f) / (f + 85f) + 1.02f;
        if (balancedCampaign)
        {
            float q = specialCampaign ? 0.42f : 0.29f;
            float cap = specialCampaign ? 2.16f : 2.0f;
            target = Math.Min(target + (q + (float)campaignDifficultyBias * 0.004f), cap);
        }
        target = target * ((float)ease * -0.38f + 1f);
        if (accessibleChase)
            target = target * 0.78f;
        else if (runwayRules)
            target = target * (Clamp((float)(Floor - 6) / 12f, 0f, 1f) * 0.38f + 0.62f);
        return target;
    }

    /// <summary>Keeps the roof two floors below the runner at or above screen y 506 on the runway.</summary>
    float LimitRunwayCamera(float advance)
    {
        int target = Math.Max(0, Floor - 2);
        for (int i = platforms.Count - 1; i >= 0; i--)
        {
            Platform roof = platforms[i];
            if (roof.Number <= target && !roof.Risky && !roof.RecoveryRoof && !roof.Crumbled)
                return Math.Min(advance, Math.Max(0f, (506f - roof.Y) - Camera));
        }
        return advance;
    }
}
