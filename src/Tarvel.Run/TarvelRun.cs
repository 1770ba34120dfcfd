using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tarvel;

/// <summary>
/// The whole simulation of one climb. One object serves every round and is reset in place. The
/// online service re-simulates tapes with this same code, so every operation keeps its written
/// precision and order: floats for the bodies, doubles for route planning, no fused multiply-add.
/// </summary>
public sealed partial class TarvelRun
{
    public const int Width = 400, Height = 530;
    public const int TicksPerSecond = 60;
    public const int PlayerWidth = 24, PlayerHeight = 30;
    public const float Gravity = 0.48f;
    public const float CameraFollowY = 245f;
    public const int ComboDuration = 135;
    public const int DashCapacity = 3;
    public const int DoubleJumpInterval = 30;
    public const int JumpBufferDuration = 8;
    public const int WallFlipWindow = 3;
    public const double QuickTapWindow = 0.3;
    public const float CoinPickupRadiusX = 23f, CoinPickupRadiusY = 29f;
    public const int CoinPullDuration = 9;
    public const int ImpactDuration = 24;
    public const int DashTraceDuration = 14;
    public const int PowerChargeFloors = 12, PowerRechargeFloors = 40;
    public const int RocketFloorLimit = 4;
    public const int RocketHoverTicks = 24;
    public const int TrampolineHeightPercentPerLevel = 10;
    public const int CrumbleTicksPerLevel = 15;
    public const int RoofUpgradeMaxLevel = 3;
    public const int RunwayRoofCount = 6, MinimumRunwayTicks = 480;
    public const float FinishSpringRoom = 180f;
    public const int CampaignCheckpointInterval = 100;
    public const int CampaignResumeSteeringSeconds = 3, CampaignResumeGrace = 90;
    public const int RewardDisplayTicks = 90, RewardMergeTicks = 10;

    // More roofs than a round keeps at once (a campaign keeps a checkpoint's worth); a reset trims the pool back to this.
    const int RoofPoolSize = 256;
    const int EffectCapacity = 256;

    static readonly int[] altitudeFloors = { 0, 12, 40, 80, 130, 200 };
    static readonly string[] skyIds = { "street", "roofs", "clouds", "stratosphere", "space", "galaxy" };
    static readonly string[] altitudeNames = { "Chodnik", "Dachy miasta", "Chmury", "Stratosfera", "Kosmos", "Galaktyka" };
    static readonly float[] magnetRanges = { 0f, 32f, 38f, 44f, 50f, 53f, 56f, 58f, 60f, 62f, 64f };
    static readonly float[] upgradePower =
        { 0f, 1f, 2f, 3f, 4f, 5f, 5.65f, 6.2f, 6.65f, 7.05f, 7.4f, 7.7f, 7.96f, 8.18f, 8.37f, 8.53f };
    static readonly float[] doubleJumpHeight = { 1.5f, 1.5f, 1.62f, 1.73f };

    const int UpgradePowerLevels = 16, MagnetRangeLevels = 11, DoubleJumpHeightLevels = 4;

    public static IReadOnlyList<int> AltitudeFloors { get; } = Array.AsReadOnly(altitudeFloors);
    public static IReadOnlyList<string> SkyIds { get; } = Array.AsReadOnly(skyIds);
    public static IReadOnlyList<string> AltitudeNames { get; } = Array.AsReadOnly(altitudeNames);
    public static IReadOnlyList<float> MagnetRanges { get; } = Array.AsReadOnly(magnetRanges);
    public static IReadOnlyList<float> UpgradePower { get; } = Array.AsReadOnly(upgradePower);
    public static IReadOnlyList<float> DoubleJumpHeight { get; } = Array.AsReadOnly(doubleJumpHeight);
    public static IReadOnlyList<HazardKind> ObstacleOrder { get; } =
        Array.AsReadOnly(new[] { HazardKind.Brick, HazardKind.Pigeon, HazardKind.Vent, HazardKind.Sign });
    public static IReadOnlyList<HazardKind> RoofObstacleOrder { get; } =
        Array.AsReadOnly(new[] { HazardKind.Gutter, HazardKind.Hoist, HazardKind.Hatch });

    public static readonly Color Gold = Color.FromRgb(0xFFD37B);
    public static readonly Color Mint = Color.FromRgb(0xB7F9D8);
    public static readonly Color BrickColor = Color.FromRgb(0xFFAC7D);
    public static readonly Color DamageColor = Color.FromRgb(0xFF907E);
    public static readonly Color JumpCoinColor = Color.FromRgb(0xBE94FF);
    public static readonly Color DoubleJumpColor = Color.FromRgb(0xEFAAFF);
    public static readonly Color LandingColor = Color.FromRgb(0xC0CDE4);
    public static readonly Color SpringRoofColor = Color.FromRgb(0xA3FFAB);
    public static readonly Color CrystalColor = Color.FromRgb(0x6FE2FF);
    public static readonly Color GutterSplashColor = Color.FromRgb(0x65D1FA);

    // ---- the roofs and the effect lists -------------------------------------------------------

    internal readonly RoofList platforms = new(RoofPoolSize);
    internal readonly List<Particle> particles = new(EffectCapacity);
    internal readonly List<Popup> popups = new(64);
    internal readonly List<CoinPull> coinPulls = new(32);
    internal readonly List<Impact> impacts = new(64);
    internal readonly List<DashTracePoint> dashTrace = new(64);

    // Roofs are handed out from a pool, and a roof that leaves play goes straight back to it. A
    // recycled roof must never take over an identity a rule can still see, so a roof the runner
    // stands on, the encounter is anchored to, a phased contact or this tick's hazards still point
    // at waits apart until the last of those lets go of it. Nothing takes up a roof once it has
    // left the list, so a roof let go of stays let go of.
    readonly RoofPool roofPool = new(RoofPoolSize * 2);
    readonly List<Platform> retiredRoofs = new(16);
    internal readonly SwingClock swingClock = new();

    public IReadOnlyList<Platform> Platforms => platforms;
    public IReadOnlyList<Particle> Particles => particles;
    public IReadOnlyList<Popup> Popups => popups;
    public IReadOnlyList<CoinPull> CoinPulls => coinPulls;
    public IReadOnlyList<Impact> Impacts => impacts;
    public IReadOnlyList<DashTracePoint> DashTrace => dashTrace;

    // ---- the public read surface --------------------------------------------------------------

    public Runner Player { get; private set; } = new();
    public float Camera { get; internal set; }
    public float PreviousCamera { get; internal set; }
    public float PreviousPlayerX { get; internal set; }
    public float PreviousPlayerY { get; internal set; }
    public int Ticks { get; internal set; }
    public int Floor { get; internal set; }
    public int Points { get; internal set; }
    public int WallBounces { get; internal set; }
    public int WallFlips { get; internal set; }
    public int RiskyLandings { get; internal set; }
    public int Dashes { get; internal set; }
    public int GoldCoins { get; internal set; }
    public int BestRoofSkip { get; internal set; }
    public int PurpleCoins => jumpCoinCount;
    public int ComboMultiplier { get; internal set; }
    public int ComboTime { get; internal set; }
    // The combo line and the last trick's name are kept as their parts (see RunText).
    internal RunText comboText = "";
    public string ComboText { get => comboText.Spell(); internal set => comboText = value; }
    public int LastTrickPoints { get; internal set; }
    internal RunText lastTrickName = "";
    public string LastTrickName { get => lastTrickName.Spell(); internal set => lastTrickName = value; }
    public int LastTrickTick { get; internal set; }
    public int LastComboTierTick { get; internal set; }
    public int RoundBestCombo { get; internal set; }
    public int Charge { get; internal set; }
    public bool DoubleReady { get; internal set; }
    public string? PreviousSky { get; internal set; }
    public int SkyFadeStart { get; internal set; }
    public string Announcement { get; internal set; } = "";
    public bool Daily { get; private set; }
    public string DailyDate { get; private set; } = "";
    public bool Training { get; private set; }
    public bool TrainingCoinCollected { get; internal set; }
    public int CampaignGoalFloor { get; private set; }
    public bool CampaignCompleted { get; internal set; }
    public bool Running { get; internal set; }
    public bool RoundEnded { get; internal set; }
    public bool Scrolling { get; internal set; }
    /// <summary>The player's reduced-motion setting; it suppresses decorative effects only.</summary>
    public bool ReducedMotion { get; set; }
    /// <summary>
    /// Nothing draws this run (a re-simulation that only reads the result): it keeps no popups and
    /// does not build the hazards again for the picture after a tick. Neither feeds back into the
    /// round (each tick builds its hazards afresh before anything reads them), so it plays the same.
    /// </summary>
    public bool Unwatched { get; set; }
    public int RulesVersion => simulationRulesVersion;
    public bool LimitsWallJumpHeight { get; internal set; }

    public string AltitudeName => altitudeNames[altitudeIndex];
    public string Sky => skyIds[altitudeIndex];

    // ---- private state ------------------------------------------------------------------------

    internal int altitudeIndex;
    internal int announcementTicks;
    internal bool seededRoute;
    internal uint routeState;
    internal readonly TarvelUniformRandom routeUniform = new();
    internal readonly TarvelUniformRandom effectsRandom = new();
    internal int nextCoinFloor, nextJumpCoinFloor;
    internal int hitCooldown;
    internal int edgeGrace;
    internal int chaseDelay, chaseStartTick;
    internal int takeoffFloor;
    internal int jumpBuffer;
    internal bool doubleJumpQueued;
    internal double lastJumpPress = double.NegativeInfinity;
    internal float scrollSpeed;
    internal int dashTraceUntil;
    internal int jumpLevel, speedLevel, dashLevel, magnetLevel, doubleLevel, skinJumpBonus, trampolineLevel, crumbleLevel;
    internal int campaignDifficultyBias;
    internal bool balancedCampaign, specialCampaign;
    internal bool legacyComboRules;
    internal int simulationRulesVersion;
    internal bool legacyHazardRules, clockBonusEnabled, wideCampaignFinish, wallReleaseRules;
    internal float? campaignFinishY;
    internal int jumpCoinCount;

    // ---- events -------------------------------------------------------------------------------

    /// <summary>A gold coin was collected; the argument is the floor of the roof that carried it.</summary>
    public event Action<int>? CoinCollected;
    /// <summary>A plain tone: frequency in Hz and duration in seconds.</summary>
    public event Action<float, float>? ToneRequested;
    public event Action<TarvelFeedback>? FeedbackRequested;
    public event Action<AchievementSignal>? AchievementSignaled;
    public event Action? CrystalCollected;

    void RaiseFeedback(TarvelFeedback kind) => FeedbackRequested?.Invoke(kind);
    void RaiseAchievement(AchievementSignal signal) => AchievementSignaled?.Invoke(signal);
    void RaiseCoinCollected(int floor) => CoinCollected?.Invoke(floor);
    void RaiseTone(float frequency, float duration) => ToneRequested?.Invoke(frequency, duration);
    void RaiseCrystalCollected() => CrystalCollected?.Invoke();

    // ---- rules versions -----------------------------------------------------------------------

    internal bool improvedHazardRules => simulationRulesVersion > 5;
    internal bool runwayRules => simulationRulesVersion == TarvelCampaignCatalog.RunwayRulesVersion;
    public bool UsesLongerStorm => simulationRulesVersion == TarvelCampaignCatalog.RunwayRulesVersion;
    internal bool focusedHazardRules => simulationRulesVersion > 6;
    internal bool tarvelHazardRules => simulationRulesVersion > 7;
    internal bool variedRoofWidths => simulationRulesVersion > 10;
    internal bool powerRechargeRules => simulationRulesVersion > 13;
    public bool CampaignPowerAllowed => SoloCampaignRoute && simulationRulesVersion > 13;
    internal bool campaignUpgradesAccepted => SoloCampaignRoute && simulationRulesVersion >= TarvelCampaignCatalog.WorkshopUpgradeRulesVersion;
    public bool AccessibleCampaign
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)] get => SoloCampaignRoute && !CampaignHard && simulationRulesVersion > 16;
    }
    public bool ReducedClimbingGold => !Daily && !Training && CampaignGoalFloor == 0 && simulationRulesVersion > 16;
    internal bool sweptCoinPickup => simulationRulesVersion > 17;

    // ---- construction and resets --------------------------------------------------------------

    public TarvelRun()
    {
        for (int i = 0; i < RoofPoolSize; i++)
            roofPool.Push(new Platform { swingClock = swingClock });
        Reset(false, "", null, false, 0, 0, false, TarvelCampaignCatalog.RulesVersion);
    }

    public void SetSimulationRules(bool legacyCombo, int rulesVersion)
    {
        ForgetFloorLookups();
        simulationRulesVersion = rulesVersion;
        legacyComboRules = legacyCombo;
        legacyHazardRules = rulesVersion < 5;
        clockBonusEnabled = rulesVersion < 9;
        wideCampaignFinish = rulesVersion > 9;
        wallReleaseRules = rulesVersion > 11;
        LimitsWallJumpHeight = rulesVersion > 14;
    }

    /// <summary>
    /// A round off the campaign: the unranked climb, its first training round, the daily route and
    /// the online rounds (which pass daily with the server's date and rules version).
    /// </summary>
    public void Reset(bool daily, string date, int? climbingSeed, bool training, int goalFloor, int difficultyBias,
        bool legacyCombo, int rulesVersion)
    {
        SetSimulationRules(legacyCombo, rulesVersion);
        ConfigureCampaignRoute(0, 0, 0, 0, false, false);
        ResetRun(new RouteSetUp(Daily: daily, Date: date, ClimbingSeed: climbingSeed, Training: training, GoalFloor: goalFloor,
            DifficultyBias: Math.Clamp(difficultyBias, 0, 18), Balanced: false, Special: false, SeededClimb: false));
    }

    /// <summary>The ranked climb on the seeded generator.</summary>
    public void ResetRankedClimb(int seed, int rulesVersion)
    {
        SetSimulationRules(false, rulesVersion);
        ConfigureCampaignRoute(0, 0, 0, 0, false, false);
        ResetRun(new RouteSetUp(Daily: false, Date: "", ClimbingSeed: seed, Training: false, GoalFloor: 0, DifficultyBias: 0,
            Balanced: false, Special: false, SeededClimb: true));
    }

    /// <summary>
    /// A campaign stage or a raid. The course version picks the course (route, openings, goal);
    /// the simulation version, when given, picks every rule of the simulation.
    /// </summary>
    public void ResetCampaign(TarvelLocation location, int? routeSeed, int? goalFloor, bool legacyCombo,
        int courseVersion, bool showCrystal, int? simulationVersion, bool hard)
    {
        ArgumentNullException.ThrowIfNull(location);
        SetSimulationRules(legacyCombo, simulationVersion ?? courseVersion);
        SetUpgrades(UpgradeLevels.None);
        int seed = routeSeed ?? location.Seed;
        int goal = goalFloor ?? location.GoalFloorForRules(courseVersion, hard);
        ConfigureCampaignRoute(location.Number, courseVersion, seed, goal, showCrystal, hard);
        int bias = 16 + 4 * location.Chapter + (location.IsSpecial ? 8 : 0);
        ResetRun(new RouteSetUp(Daily: false, Date: "", ClimbingSeed: seed, Training: false, GoalFloor: goal, DifficultyBias: bias,
            Balanced: true, Special: location.IsSpecial, SeededClimb: false));
    }

    /// <summary>
    /// What every reset lays out: the daily route of a date, a seeded climb, or a campaign course
    /// with its goal and difficulty (balanced), special or not.
    /// </summary>
    readonly record struct RouteSetUp(bool Daily, string Date, int? ClimbingSeed, bool Training, int GoalFloor, int DifficultyBias,
        bool Balanced, bool Special, bool SeededClimb);

    void ResetRun(in RouteSetUp setUp)
    {
        var (daily, date, climbingSeed, training, goalFloor, difficultyBias, balanced, special, seededClimb) = setUp;
        Daily = daily;
        if (daily)
        {
            DailyDate = date ?? "";
            CampaignGoalFloor = 0;
            Training = false;
        }
        else
        {
            DailyDate = "";
            CampaignGoalFloor = Math.Max(0, goalFloor);
            Training = training && (CampaignGoalFloor == 0 || CampaignGoalFloor > 3);
        }

        TrainingCoinCollected = false;
        CampaignCompleted = false;
        campaignResumeSteeringTicks = 0;
        CampaignPeakFloor = 0;
        CampaignCheckpointFloor = 0;
        CampaignCheckpointReachedTick = null;
        campaignDifficultyBias = CampaignGoalFloor != 0 ? difficultyBias : 0;
        balancedCampaign = balanced;
        specialCampaign = special;
        campaignFinishY = null;

        if (balanced || seededClimb || daily)
        {
            seededRoute = true;
            routeState = daily ? DailyRouteState(date) : unchecked((uint)(climbingSeed ?? 0));
        }
        else
        {
            // The unranked climb is never recorded, so its route may come from any generator.
            seededRoute = false;
            if (climbingSeed is int seed) routeUniform.Reseed(seed);
            else routeUniform.Reseed();
        }

        RetireAllRoofs();
        ForgetStoredRoofs();
        ForgetFloorLookups();
        particles.Clear();
        popups.Clear();
        coinPulls.Clear();
        impacts.Clear();
        dashTrace.Clear();
        dashTraceUntil = 0;

        Platform ground = NewRoof();
        ground.Y = 490f;
        ground.W = 400f;
        ground.X = 0f;
        ground.RouteY = 490.0;
        ground.RouteW = 400.0;
        ground.Number = 0;
        platforms.Add(ground);

        Player = new Runner { Facing = 1, Ground = ground, X = 188f, Y = 460f };
        Camera = 0f;
        PreviousCamera = 0f;
        scrollSpeed = 0f;
        PreviousPlayerX = 188f;
        PreviousPlayerY = 460f;
        Ticks = 0;
        Floor = 0;

        EquippedPower = TarvelPower.None;
        PowerUsed = false;
        rocketThrusting = false;
        powerAssistedFlight = false;
        powerEndTick = 0;
        powerUsesRemaining = 0;
        lastPowerUseFloor = 0;
        slowedHazardTicks = 0;
        rocketHoverUntil = 0;

        ResetStorm();
        ResetObstacleEncounters(true);

        altitudeIndex = 0;
        SkyFadeStart = 0;
        PreviousSky = null;
        Points = 0;
        WallBounces = 0;
        WallFlips = 0;
        RiskyLandings = 0;
        Dashes = 0;
        BestRoofSkip = 0;
        GoldCoins = 0;
        ClearCombo();
        lastTrickName = "";
        LastTrickPoints = 0;
        RoundBestCombo = 0;
        Charge = 0;
        Running = false;
        RoundEnded = false;
        DoubleReady = false;
        Scrolling = false;
        LastTrickTick = -1;
        LastComboTierTick = -1;
        Announcement = "";
        announcementTicks = 0;
        hitCooldown = 0;
        edgeGrace = 0;
        chaseDelay = 0;
        chaseStartTick = 0;
        takeoffFloor = 0;

        // These two draws open every seeded route; the route generator continues the sequence.
        nextCoinFloor = daily ? int.MaxValue : (int)(NextRouteValue() * 3.0) + 8;
        nextJumpCoinFloor = (int)(NextRouteValue() * 4.0) + 102;
        jumpBuffer = 0;
        doubleJumpQueued = false;
        lastJumpPress = double.NegativeInfinity;
        jumpCoinCount = 0;

        if (Training)
        {
            AddTrainingRoof(1, 112f, 438f, 176f, null);
            AddTrainingRoof(2, 232f, 368f, 108f, null);
            AddTrainingRoof(3, 248f, 298f, 114f, new Coin(282f, 281f));
        }

        ExtendRoute(0);
    }

    /// <summary>The wind band and the chase's target speed are looked up again for the next floor.</summary>
    void ForgetFloorLookups()
    {
        windFloor = int.MinValue;
        chaseTargetFloor = int.MinValue;
    }

    /// <summary>
    /// The daily route's generator starts at the date's digits read as one number; anything that is
    /// not a plain unsigned number once the dashes are gone seeds it with 0.
    /// </summary>
    internal static uint DailyRouteState(string? date)
    {
        if (string.IsNullOrEmpty(date)) return 0;
        string digits = date.Replace("-", "", StringComparison.Ordinal);
        // The number parser also accepts trailing NUL characters; the service's reading does not.
        foreach (char ch in digits)
            if (ch < '0' || ch > '9') return 0;
        return uint.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out uint state) ? state : 0;
    }

    /// <summary>One value of the route generator, in [0, 1).</summary>
    // Inlined: the route's planning is too large for the JIT to inline it there on its own.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal double NextRouteValue()
    {
        if (!seededRoute) return routeUniform.NextDouble();
        routeState = unchecked(routeState * 1664525u + 1013904223u);
        return routeState * (1.0 / 4294967296.0);
    }

    /// <summary>One step of the route generator's recurrence applied to a seed, without drawing.</summary>
    internal static uint AdvanceSeed(int seed) => unchecked((uint)seed * 1664525u + 1013904223u);

    public bool Begin()
    {
        if (Running || RoundEnded) return false;
        Running = true;
        return true;
    }

    /// <summary>Forgets a queued jump press.</summary>
    public void ClearInputs()
    {
        jumpBuffer = 0;
        doubleJumpQueued = false;
        lastJumpPress = double.NegativeInfinity;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Platform NewRoof()
    {
        if (roofPool.Count == 0) return new Platform { swingClock = swingClock };
        Platform roof = roofPool.Pop();
        roof.Recycle();
        return roof;
    }

    /// <summary>A roof that has left the list goes back to the pool, or waits while something still points at it.</summary>
    void RetireRoof(Platform roof)
    {
        if (IsRoofReferenced(roof))
        {
            // out of the list it no longer swings: it keeps where it was when it left
            roof.LeaveSwingClock();
            retiredRoofs.Add(roof);
        }
        else
        {
            roofPool.Push(roof);
        }
    }

    /// <summary>Returns the waiting roofs nothing points at any more to the pool.</summary>
    void ReleaseRetiredRoofs()
    {
        for (int i = retiredRoofs.Count - 1; i >= 0; i--)
        {
            Platform roof = retiredRoofs[i];
            if (IsRoofReferenced(roof)) continue;
            retiredRoofs.RemoveAt(i);
            roofPool.Push(roof);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool IsRoofReferenced(Platform roof)
    {
        if (Player.Ground == roof || obstacleAnchor == roof) return true;
        for (int i = 0; i < phasedHazards.Count; i++)
            if (phasedHazards[i].Roof == roof) return true;
        for (int i = 0; i < hazards.Count; i++)
            if (hazards[i].Anchor == roof) return true;
        return false;
    }

    /// <summary>Brings every roof left to the swing clock up to date, for a reader of their raw fields.</summary>
    internal void CatchUpSwingingRoofs()
    {
        for (int i = 0; i < platforms.Count; i++) platforms[i].CatchUpSwing();
    }

    /// <summary>Every roof back to the pool, which keeps no more than a fresh run holds.</summary>
    void RetireAllRoofs()
    {
        foreach (Platform roof in platforms) roofPool.Push(roof);
        foreach (Platform roof in retiredRoofs) roofPool.Push(roof);
        platforms.Clear();
        retiredRoofs.Clear();
        roofPool.TrimTo(RoofPoolSize);
    }
}
