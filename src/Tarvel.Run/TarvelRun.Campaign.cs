using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tarvel;

public sealed partial class TarvelRun
{
    internal OpeningRoof[]? campaignOpening;
    internal double campaignEase;
    internal int campaignCrystalFloor;
    internal int campaignGoldCoinFloor;
    internal bool campaignUpgradesApplied;
    public bool SoloCampaignRoute { get; internal set; }
    public bool CampaignHard { get; internal set; }
    public bool CampaignCrystalAvailable { get; internal set; }
    internal int campaignResumeSteeringTicks;
    public int CampaignPeakFloor { get; internal set; }
    public int CampaignCheckpointFloor { get; internal set; }
    public int? CampaignCheckpointReachedTick { get; internal set; }

    /// <summary>The double-jump level in effect: none on the daily route.</summary>
    public int DoubleLevel => Daily ? 0 : doubleLevel;

    /// <summary>
    /// Sets the campaign inputs of the route generator. Every reset calls it before the common
    /// reset, after the simulation rules, because the ease of the accessible campaign depends on them.
    /// </summary>
    internal void ConfigureCampaignRoute(int locationNumber, int courseVersion, int seed, int goalFloor, bool showCrystal, bool hard)
    {
        SoloCampaignRoute = locationNumber > 0 && courseVersion > 3;
        CampaignHard = hard && SoloCampaignRoute;
        campaignUpgradesApplied = false;
        ConfigureCampaignOpening(locationNumber, courseVersion);
        campaignGoldCoinFloor = 0;

        if (SoloCampaignRoute)
        {
            int k = TarvelCampaignCatalog.BeginnerGoals.Count;
            double e = Math.Max(0.0, (double)(k - locationNumber + 1) / (double)k);
            if (CampaignHard) e = e * 0.42;
            else if (simulationRulesVersion > 16) e = Math.Max(0.48, e);
            campaignEase = e;
        }
        else
        {
            campaignEase = 0.0;
        }

        if (SoloCampaignRoute && !CampaignHard && showCrystal && goalFloor > 24)
        {
            CampaignCrystalAvailable = true;
            uint u = AdvanceSeed(seed);
            uint c = (uint)Math.Max(1, goalFloor / 6);
            campaignCrystalFloor = (int)(u % c) + goalFloor * 11 / 20;
        }
        else
        {
            CampaignCrystalAvailable = false;
            campaignCrystalFloor = int.MaxValue;
        }
    }

    /// <summary>Stores the workshop levels the run uses, each clamped to its table.</summary>
    public void SetUpgrades(in UpgradeLevels levels)
    {
        var (jump, speed, dash, magnet, doubleJump, skinBonus, trampoline, crumble) = levels;
        jumpLevel = Math.Clamp(jump, 0, UpgradePowerLevels - 1);
        speedLevel = Math.Clamp(speed, 0, 8);
        dashLevel = Math.Clamp(dash, 0, 8);
        magnetLevel = Math.Clamp(magnet, 0, MagnetRangeLevels - 1);
        doubleLevel = Math.Clamp(doubleJump, 0, DoubleJumpHeightLevels - 1);
        crumbleLevel = Math.Clamp(crumble, 0, RoofUpgradeMaxLevel);
        skinJumpBonus = Math.Clamp(skinBonus, 0, 70);
        trampolineLevel = Math.Clamp(trampoline, 0, RoofUpgradeMaxLevel);
    }

    public bool IsCampaignCheckpoint(int floor) =>
        SoloCampaignRoute && !CampaignHard && 0 < floor && floor < CampaignGoalFloor && floor % CampaignCheckpointInterval == 0;

    /// <summary>The weather band of a floor.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ZoneFor(int number)
    {
        int z = Math.Max(0, (specialCampaign ? 10 : 0) + number - (int)(campaignEase * 12.0)) / 20;
        if (!balancedCampaign) return z;
        int cap = (campaignDifficultyBias - 16) / 10 + (specialCampaign ? 1 : 0) + 5;
        if (specialCampaign && z > cap)
        {
            int m = (z - cap) % 4;
            if (m == 1 || m == 2) return m + 2;
        }
        return Math.Min(z, cap);
    }

    /// <summary>
    /// A small ledge at a screen edge between two roofs that catches a falling runner; it draws
    /// nothing from the route generator.
    /// </summary>
    // The tests that turn most roofs away are inlined into the route's planning; the ledge itself is not.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void AddRecoveryRoof(Platform previous, Platform next)
    {
        if (simulationRulesVersion < TarvelCampaignCatalog.AccessibleCampaignRulesVersion || Daily || Training) return;
        int goal = CampaignGoalFloor;
        if (goal != 0 && (!SoloCampaignRoute || next.Number >= goal)) return;
        int k = next.Number - 5;
        if (k < 0) return;
        // one ledge every spacing floors from floor 5; each spacing divides by a constant (no idiv per roof)
        int spacing, q;
        if (CampaignHard) { spacing = 8; q = k / 8; }
        else if (SoloCampaignRoute) { spacing = 5; q = k / 5; }
        else { spacing = 6; q = k / 6; }
        if (q * spacing != k) return;
        PlaceRecoveryLedge(previous, next, q);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void PlaceRecoveryLedge(Platform previous, Platform next, int q)
    {
        double lo = Math.Min(previous.RouteX - previous.RouteTravel, next.RouteX - next.RouteTravel);
        double hi = Math.Max(previous.RouteX + previous.RouteW + previous.RouteTravel, next.RouteX + next.RouteW + next.RouteTravel);
        bool leftFree = lo >= 83.0;
        bool rightFree = hi <= 317.0;
        if (!leftFree && !rightFree)
        {
            leftFree = next.RouteX - next.RouteTravel >= 83.0;
            rightFree = next.RouteTravel + (next.RouteX + next.RouteW) <= 317.0;
            if (!leftFree && !rightFree) return;
        }

        float x = leftFree && (q % 2 == 0 || !rightFree) ? 4f : 332f;
        Platform ledge = NewRoof();
        ledge.Number = previous.Number;
        ledge.W = 64f;
        ledge.RouteW = 64.0;
        ledge.X = ledge.BaseX = ledge.PreviousX = x;
        ledge.RouteX = x;
        ledge.Y = previous.Y + (next.Y - previous.Y) * 0.46f;
        ledge.RouteY = ledge.Y;
        ledge.RecoveryRoof = true;
        platforms.Add(ledge);
    }

    // ---- hand-made openings ------------------------------------------------------------------

    // Row k is the roof of floor k: x, width, rise above the roof below, ice, hoist side.
    static readonly OpeningRoof[] warsawOpening =
    {
        new(126, 148, 52, false, 0), new(255, 126, 59, false, 0), new(118, 126, 62, false, 0),
    };

    static readonly OpeningRoof[] gdanskOpening =
    {
        new(128, 150, 53, false, 0), new(231, 115, 62, false, 0), new(172, 112, 66, false, 0),
        new(88, 124, 64, false, 0), new(70, 136, 66, false, 0), new(109, 126, 64, false, 0),
        new(165, 147, 65, false, -1), new(247, 115, 62, false, 0), new(158, 126, 67, false, 0),
        new(77, 120, 69, false, 0), new(140, 133, 64, false, 0), new(184, 135, 64, false, 0),
        new(99, 146, 66, false, 1), new(59, 126, 62, false, 0), new(100, 176, 63, false, 0),
    };

    static readonly OpeningRoof[] zakopaneOpening =
    {
        new(120, 160, 54, false, 0), new(207, 135, 60, false, 0), new(123, 142, 65, false, 0),
        new(57, 134, 64, false, 0), new(148, 117, 65, true, 0), new(233, 112, 69, true, 0),
        new(166, 152, 65, false, 0), new(85, 114, 68, true, 0), new(140, 104, 67, true, 0),
        new(219, 108, 70, true, 0), new(159, 126, 66, true, 0), new(78, 148, 64, false, 0),
        new(169, 104, 69, true, 0), new(233, 112, 70, true, 0), new(138, 102, 67, true, 0),
        new(80, 147, 65, false, 0), new(154, 168, 68, false, 0),
    };

    public static IReadOnlyList<OpeningRoof> WarsawOpening { get; } = Array.AsReadOnly(warsawOpening);
    public static IReadOnlyList<OpeningRoof> GdanskOpening { get; } = Array.AsReadOnly(gdanskOpening);
    public static IReadOnlyList<OpeningRoof> ZakopaneOpening { get; } = Array.AsReadOnly(zakopaneOpening);

    /// <summary>Chooses the hand-made opening of a stage; courses before the openings have none.</summary>
    void ConfigureCampaignOpening(int locationNumber, int courseVersion)
    {
        campaignOpening = courseVersion < TarvelCampaignCatalog.CampaignOpeningRulesVersion ? null : locationNumber switch
        {
            1 => warsawOpening,
            2 => gdanskOpening,
            7 => zakopaneOpening,
            _ => null,
        };
    }

    /// <summary>The hand-placed roof of this floor, when the stage has an opening that reaches it.</summary>
    Platform? CreateCampaignOpeningRoof(Platform previous, int number)
    {
        OpeningRoof[]? opening = campaignOpening;
        if (opening is null || opening.Length < number || number >= CampaignGoalFloor) return null;
        OpeningRoof row = opening[number - 1];

        Platform roof = NewRoof();
        roof.Number = number;
        roof.X = roof.BaseX = roof.PreviousX = row.X;
        roof.RouteX = row.X;
        roof.W = row.Width;
        roof.RouteW = row.Width;
        roof.RouteY = previous.RouteY - (double)row.Rise;
        roof.Y = (float)roof.RouteY;
        // The accessible campaign keeps its openings free of ice and hoists.
        bool accessible = AccessibleCampaign;
        roof.Ice = row.Ice && !accessible;
        if (row.HoistSide != 0 && !accessible)
        {
            roof.Obstacle = HazardKind.Hoist;
            roof.ObstacleSide = row.HoistSide;
            roof.ObstaclePreviousY = previous.Y;
            nextObstaclePlanFloor = number + 6;
        }
        return roof;
    }

    // ---- upgrades and gold ----------------------------------------------------------------------

    /// <summary>Applies the workshop levels written in a campaign tape's header, before the start and once.</summary>
    public bool ApplyCampaignUpgrades(CampaignUpgrades upgrades)
    {
        if (!campaignUpgradesAccepted || Running || RoundEnded || campaignUpgradesApplied) return false;
        if (upgrades.IsStandard || !upgrades.IsLegal) return false;
        SetUpgrades(new(Jump: upgrades.Jump, Speed: upgrades.Speed, Dash: upgrades.Dash, Magnet: upgrades.Magnet,
            DoubleJump: upgrades.DoubleJump, Trampoline: upgrades.Trampoline, Crumble: upgrades.Crumble));
        campaignUpgradesApplied = true;
        return true;
    }

    /// <summary>Extended tape frames carry double taps only for runs that took the double-jump upgrade.</summary>
    public bool CampaignDoubleJumpEnabled => campaignUpgradesApplied && !Daily && doubleLevel > 0;

    /// <summary>
    /// Gold the player already holds for this stage stays off the roofs up to that floor; roofs
    /// generated later skip it in the coin placement, which still spends the draw.
    /// </summary>
    public void HideCampaignGoldCoinsThrough(int floor)
    {
        if (!SoloCampaignRoute || floor <= campaignGoldCoinFloor) return;
        campaignGoldCoinFloor = floor;
        foreach (Platform roof in platforms)
            if (roof.Number <= floor) roof.Coin = null;
    }

    // ---- the crystal ----------------------------------------------------------------------------

    /// <summary>
    /// Hangs the one crystal of the run beside the anchor roof once the route reaches the crystal
    /// floor, on a still, plain roof, on the side away from the next roof.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PlaceCampaignCrystal(Platform anchor, Platform next)
    {
        if (anchor.Number >= campaignCrystalFloor) HangCampaignCrystal(anchor, next);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void HangCampaignCrystal(Platform anchor, Platform next)
    {
        if (anchor.Travel > 0f || anchor.Crumble || anchor.SpringRoof || anchor.Ice || anchor.Bonus == BonusKind.Spring) return;
        if (IsCampaignCheckpoint(anchor.Number)) return;

        double right = (anchor.RouteX + anchor.RouteW) + 44.0;
        double left = anchor.RouteX - 44.0;
        double x;
        if (right > 382.0)
        {
            x = left;
        }
        else if (left < 18.0)
        {
            x = right;
        }
        else
        {
            double c = next.RouteX + next.RouteW * 0.5;
            x = Math.Abs(c - left) > Math.Abs(c - right) ? left : right;
        }

        // Near the crystal floor the placement waits for a roof where it does not hang over the next
        // roof; further up it is placed wherever, so every long enough stage gets its crystal.
        if (anchor.Number < campaignCrystalFloor + 12 && next.RouteX - 15.0 < x && x < next.RouteX + next.RouteW + 15.0)
            return;

        anchor.Crystal = new Coin((float)x, (float)anchor.RouteY - 65f);
        campaignCrystalFloor = int.MaxValue;
    }

    /// <summary>Picks up the crystal when the runner's centre passed within 16 of it along this tick's move.</summary>
    internal void CollectCampaignCrystal(Platform platform, float fromX, float fromY, float stepX, float stepY, float distanceSquared)
    {
        if (!CampaignCrystalAvailable || platform.Crystal is not Coin crystal) return;
        float cx = crystal.X, cy = crystal.Y;
        float dx = cx - (fromX + 12f);
        float dy = cy - (fromY + 15f);
        float t = distanceSquared == 0f ? 0f : Clamp((dx * stepX + dy * stepY) / distanceSquared, 0f, 1f);
        float ex = dx - t * stepX;
        float ey = dy - t * stepY;
        if (ex * ex + ey * ey > 256f) return;

        CampaignCrystalAvailable = false;
        platform.Crystal = null;
        RaiseCrystalCollected();
        AddPopup(cx, cy - 7f, CrystalPopupText, 91, CrystalColor, PopupKind.Crystal, 0, 0);
        Burst(cx, cy, CrystalColor, 14);
        RaiseFeedback(TarvelFeedback.Crystal);
    }

    const string CrystalPopupText = "+1 kryształ";

    // ---- checkpoints ----------------------------------------------------------------------------

    /// <summary>Follows the floor of a campaign run: its peak and the checkpoints every 100 floors.</summary>
    void TrackCampaignFloor(int floor)
    {
        int goal = CampaignGoalFloor;
        if (goal == 0) return;
        CampaignPeakFloor = Math.Max(CampaignPeakFloor, floor);
        if (!SoloCampaignRoute) return;
        int b = floor / CampaignCheckpointInterval * CampaignCheckpointInterval;
        if (b > CampaignCheckpointFloor && floor / CampaignCheckpointInterval > 0 && !CampaignHard && b < goal)
        {
            CampaignCheckpointFloor = b;
            CampaignCheckpointReachedTick = Ticks;
            Announce(CheckpointAnnouncement(b), 150);
            RaiseFeedback(TarvelFeedback.Checkpoint);
        }
    }

    const string CheckpointAnnouncementPrefix = "Punkt zapisu · ";
    const string CheckpointAnnouncementSuffix = ". piętro";
    // Stages end by floor 500; the texts of their checkpoints are made once, not inside a tick.
    static readonly string[] checkpointAnnouncements = BuildCheckpointAnnouncements(9);

    static string[] BuildCheckpointAnnouncements(int count)
    {
        var texts = new string[count + 1];
        for (int i = 1; i <= count; i++) texts[i] = CheckpointAnnouncementText(i * CampaignCheckpointInterval);
        return texts;
    }

    static string CheckpointAnnouncementText(int floor) =>
        CheckpointAnnouncementPrefix + floor.ToString(CultureInfo.InvariantCulture) + CheckpointAnnouncementSuffix;

    static string CheckpointAnnouncement(int floor)
    {
        int k = floor / CampaignCheckpointInterval;
        return k < checkpointAnnouncements.Length ? checkpointAnnouncements[k] : CheckpointAnnouncementText(floor);
    }

    /// <summary>Forgets the checkpoint reached.</summary>
    public void ResetCampaignCheckpoints()
    {
        CampaignCheckpointFloor = 0;
        CampaignCheckpointReachedTick = null;
    }

    // ---- resuming an ended campaign run ---------------------------------------------------------

    /// <summary>The main roof of a floor, the one a resume may restart on.</summary>
    public Platform? FindCampaignRoof(int floor)
    {
        foreach (Platform roof in platforms)
            if (roof.Number == floor && !roof.Risky && !roof.RecoveryRoof) return roof;
        return null;
    }

    public bool CanResumeCampaign => SoloCampaignRoute && !CampaignHard && RoundEnded && !CampaignCompleted;

    public bool CanResumeCampaignAt(int floor) => CanResumeCampaign && floor > 0 && FindCampaignRoof(floor) is not null;

    public bool CanResumeCampaignCheckpoint => CanResumeCampaignAt(CampaignCheckpointFloor);

    /// <summary>The floor a crystal buys a restart on: the current one, when it is above the checkpoint.</summary>
    public int CampaignCrystalResumeFloor => Floor > CampaignCheckpointFloor ? Floor : 0;

    public bool CanResumeCampaignWithCrystal => CanResumeCampaignAt(CampaignCrystalResumeFloor);

    /// <summary>
    /// Returns an ended campaign run to play on a full-width roof at the checkpoint or, paid with a
    /// crystal, at the current floor. Points, coins, the power, the upgrades and the tick count go on
    /// from the ended run, so the tape of the whole attempt stays one continuous record.
    /// </summary>
    public bool ResumeCampaign(bool spendCrystal)
    {
        int floor = spendCrystal ? CampaignCrystalResumeFloor : CampaignCheckpointFloor;
        if (!SoloCampaignRoute || CampaignHard || !RoundEnded || CampaignCompleted || floor == 0) return false;
        Platform? resume = FindCampaignRoof(floor);
        if (resume is null) return false;
        // the camera goes back down to the resume roof: the roofs above it are in play again
        ForgetStoredRoofs();

        foreach (Platform roof in platforms)
        {
            if (roof.Number < floor) continue;
            roof.Crumbled = false;
            roof.CrumbleTick = null;
        }

        // the resume roof stands still from now on
        resume.LeaveSwingClock();
        resume.X = resume.BaseX = resume.PreviousX = 0f;
        resume.W = 400f;
        resume.Travel = 0f;
        resume.SpringRoof = false;
        resume.Crumble = false;
        resume.Ice = false;
        resume.SpringContactTick = null;
        resume.Bonus = BonusKind.None;
        resume.CampaignResumeRoof = true;

        takeoffFloor = floor;
        Floor = floor;
        CampaignCheckpointReachedTick = null;

        int facing = Player.Facing;
        Runner player = new() { X = 188f, Y = resume.Y - PlayerHeight, Ground = resume, Facing = facing };
        Player = player;
        PreviousPlayerX = player.X;
        PreviousPlayerY = player.Y;

        float c = Math.Max(0f, 460f - player.Y);
        if (campaignFinishY is float finishY) c = Math.Min(c, 275f - finishY);
        Camera = PreviousCamera = c;
        altitudeIndex = AltitudeIndexForFloor(floor);
        PreviousSky = null;
        SkyFadeStart = 0;

        Scrolling = false;
        scrollSpeed = 0f;
        dashTraceUntil = 0;
        chaseDelay = runwayRules ? 180 : CampaignResumeGrace;
        hitCooldown = 60;
        edgeGrace = 0;
        particles.Clear();
        popups.Clear();
        coinPulls.Clear();
        impacts.Clear();
        dashTrace.Clear();
        LastTrickTick = -1;
        LastComboTierTick = -1;
        ClearCombo();
        jumpBuffer = 0;
        doubleJumpQueued = false;
        lastJumpPress = double.NegativeInfinity;

        ResetStorm();
        ResetObstacleEncounters(false);
        BuildHazards();

        Running = true;
        RoundEnded = false;
        Announcement = "";
        announcementTicks = 0;
        campaignResumeSteeringTicks = CampaignResumeSteeringSeconds * TicksPerSecond;
        return true;
    }

    /// <summary>A checkpoint resume of an old course that also takes the clock bonuses away.</summary>
    public bool ResumeCampaignWithoutClock()
    {
        if (!ResumeCampaign(false)) return false;
        if (clockBonusEnabled)
        {
            clockBonusEnabled = false;
            foreach (Platform roof in platforms)
                if (roof.Bonus == BonusKind.Clock) roof.Bonus = BonusKind.None;
        }
        return true;
    }

    /// <summary>As <see cref="ResumeCampaignWithoutClock"/>, and the goal roof spans the playfield.</summary>
    public bool ResumeCampaignWithWideFinish()
    {
        if (!ResumeCampaignWithoutClock()) return false;
        wideCampaignFinish = true;
        if (FindCampaignRoof(CampaignGoalFloor) is Platform goal) MakeCampaignFinishWide(goal);
        return true;
    }

    static void MakeCampaignFinishWide(Platform roof)
    {
        roof.X = roof.BaseX = roof.PreviousX = 0f;
        roof.W = 400f;
    }

    /// <summary>A checkpoint resume of a course before the wall release that switches it on.</summary>
    public bool ResumeCampaignWithWallRelease()
    {
        int v = simulationRulesVersion;
        if (v >= TarvelCampaignCatalog.WallReleaseRulesVersion) return false;
        bool resumed = v >= TarvelCampaignCatalog.WideFinishRulesVersion ? ResumeCampaign(false) : ResumeCampaignWithWideFinish();
        if (resumed) wallReleaseRules = true;
        return resumed;
    }

    /// <summary>A resume that switches the wall-jump height limit on; once per run.</summary>
    public bool ResumeCampaignWithWallJumpLimit(bool spendCrystal)
    {
        if (LimitsWallJumpHeight) return false;
        bool resumed = spendCrystal || simulationRulesVersion >= TarvelCampaignCatalog.WallReleaseRulesVersion
            ? ResumeCampaign(spendCrystal)
            : ResumeCampaignWithWallRelease();
        if (resumed) LimitsWallJumpHeight = true;
        return resumed;
    }

    /// <summary>Switches the wall-jump height limit on before the first tick of a solo campaign run.</summary>
    public bool EnableWallJumpLimitAtCampaignStart()
    {
        if (!SoloCampaignRoute || !Running || Ticks != 0 || LimitsWallJumpHeight) return false;
        LimitsWallJumpHeight = true;
        return true;
    }

    /// <summary>
    /// One steering step on the resume roof while the resumed run waits for its first tick; the tick
    /// count does not move, the first tick ends the steering.
    /// </summary>
    public bool SteerCampaignResume(int direction)
    {
        Runner player = Player;
        if (campaignResumeSteeringTicks <= 0 || !Running || player.Ground is not Platform ground || !ground.CampaignResumeRoof)
            return false;
        int d = Math.Sign(direction);
        campaignResumeSteeringTicks -= 1;
        if (d != 0) player.Facing = d;
        MovePlayerHorizontally(d);
        PreviousPlayerX = player.X;
        return true;
    }

    /// <summary>Ends a running campaign run without a fall: the player gave up or left the stage.</summary>
    public bool StopCampaignRun()
    {
        if (!SoloCampaignRoute || !Running) return false;
        campaignResumeSteeringTicks = 0;
        Running = false;
        RoundEnded = true;
        jumpBuffer = 0;
        doubleJumpQueued = false;
        lastJumpPress = double.NegativeInfinity;
        return true;
    }
}
