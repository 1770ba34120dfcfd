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
    public void SetUpgrades(int jump, int speed, int dash, int magnet, int doubleJump, int skinBonus, int trampoline, int crumble)
    {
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
    void AddRecoveryRoof(Platform previous, Platform next)
    {
        if (simulationRulesVersion < TarvelCampaignCatalog.AccessibleCampaignRulesVersion || Daily || Training) return;
        int goal = CampaignGoalFloor;
        if (goal != 0 && (!SoloCampaignRoute || next.Number >= goal)) return;
        int spacing = CampaignHard ? 8 : SoloCampaignRoute ? 5 : 6;
        if (next.Number < 5 || (next.Number - 5) % spacing != 0) return;
        int q = (next.Number - 5) / spacing;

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

    // ---- filled in with the campaign rules ----------------------------------------------------

    /// <summary>Chooses the hand-made opening of a stage (none yet).</summary>
    void ConfigureCampaignOpening(int locationNumber, int courseVersion)
    {
    }

    /// <summary>The hand-placed roof of this floor, when the stage has an opening.</summary>
    Platform? CreateCampaignOpeningRoof(Platform previous, int number) => null;

    void PlaceCampaignCrystal(Platform anchor, Platform next)
    {
    }

    void TrackCampaignFloor(int floor)
    {
    }
}
