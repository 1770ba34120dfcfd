using System.Runtime.CompilerServices;

namespace Tarvel;

// A storm depends only on the floor, the tick count and the encounter state, never on a random
// draw, so a replayed tape meets the same storms. Version 6 had its own longer storm.
public sealed partial class TarvelRun
{
    public const int StormWarningTicks = 72;
    public const int StormDurationTicks = 150;
    public const int StormFloorInterval = 26;
    public const float StormJumpHeight = 0.84f;
    public const int EncounterStormWarningTicks = 102;
    public const int EncounterStormDurationTicks = 170;
    public const int EncounterStormFloorInterval = 30;
    public const float EncounterStormJumpHeight = 0.86f;

    // The easier campaign spaces its storms further apart.
    const int AccessibleStormFloorInterval = 42;
    const int StormCooldownTicks = 180;
    const int StormObstacleGraceTicks = 120;
    const float StormToneFrequency = 370f, StormToneDuration = 0.16f;

    internal int stormWarningStart;
    internal int nextStormFloor;
    internal int stormCooldownUntil;
    internal int stormCheckpointFloor;
    internal int stormObstacleGraceUntil;

    public int CurrentStormWarningTicks
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)] get => UsesLongerStorm ? EncounterStormWarningTicks : StormWarningTicks;
    }
    public int CurrentStormDurationTicks
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)] get => UsesLongerStorm ? EncounterStormDurationTicks : StormDurationTicks;
    }

    /// <summary>Ticks since the current storm's warning began; meaningful only while a storm exists.</summary>
    public int StormElapsed => Ticks - stormWarningStart;

    /// <summary>A storm is in its warning or its active window.</summary>
    bool StormInProgress
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)] get => stormWarningStart > 0 && StormElapsed < CurrentStormWarningTicks + CurrentStormDurationTicks;
    }

    public bool IsStormActive
    {
        get
        {
            if (stormWarningStart <= 0) return false;
            int elapsed = StormElapsed;
            int w = CurrentStormWarningTicks;
            return elapsed >= w && elapsed < w + CurrentStormDurationTicks;
        }
    }

    /// <summary>0 without a warning; otherwise never 0, reaching 1 on the last warning tick.</summary>
    public float StormWarningProgress
    {
        get
        {
            int w = CurrentStormWarningTicks;
            if (stormWarningStart <= 0 || StormElapsed >= w) return 0f;
            return (float)(StormElapsed + 1) / (float)w;
        }
    }

    public int StormActiveTicks => IsStormActive ? StormElapsed - CurrentStormWarningTicks : 0;

    /// <summary>The storm fades in over 18 ticks and out over its last 24.</summary>
    public float StormIntensity
    {
        get
        {
            if (!IsStormActive) return 0f;
            int a = StormElapsed - CurrentStormWarningTicks;
            return Clamp((float)(a + 1) / 18f, 0f, 1f) * Clamp((float)(CurrentStormDurationTicks - a) / 24f, 0f, 1f);
        }
    }

    /// <summary>The storm's factor on jump heights, taken at the moment of each jump.</summary>
    public float WeatherJumpHeight => !IsStormActive ? 1f : UsesLongerStorm ? EncounterStormJumpHeight : StormJumpHeight;

    /// <summary>The current floor's zone has wind and the runner is not in a spring flight.</summary>
    public bool WindActive => new ZoneRules(ZoneFor(Floor)).Wind && !Player.SpringFlight;

    internal void ResetStorm()
    {
        int f = Floor;
        stormWarningStart = 0;
        if (UsesLongerStorm) nextStormFloor = f != 0 ? f + 12 : CampaignGoalFloor > 0 ? 28 : 30;
        else nextStormFloor = f != 0 ? f + 10 : 17;
        if (AccessibleCampaign) nextStormFloor = f != 0 ? f + 16 : 33;
        stormObstacleGraceUntil = Ticks;
        stormCooldownUntil = UsesLongerStorm ? Ticks + 300 : Ticks;
        stormCheckpointFloor = CampaignCheckpointFloor;
    }

    internal void UpdateStorm()
    {
        // The oldest rules have no storm at all.
        if (legacyHazardRules) return;

        if (UsesLongerStorm && CampaignCheckpointFloor > stormCheckpointFloor)
        {
            stormCheckpointFloor = CampaignCheckpointFloor;
            stormWarningStart = 0;
            nextStormFloor = Math.Max(nextStormFloor, Floor + 8);
            stormCooldownUntil = Math.Max(stormCooldownUntil, Ticks + 300);
        }

        if (stormWarningStart > 0)
        {
            if (StormElapsed < CurrentStormWarningTicks + CurrentStormDurationTicks) return;
            stormWarningStart = 0;
            RaiseAchievement(AchievementSignal.StormSurvived);
            stormCooldownUntil = Ticks + StormCooldownTicks;
            if (improvedHazardRules) stormObstacleGraceUntil = Ticks + StormObstacleGraceTicks;
        }

        if (Floor < nextStormFloor || Ticks < stormCooldownUntil) return;
        if (obstacleAnchor is not null) return;
        if (Training && !TrainingCoinCollected) return;
        if (RocketFlight || Player.SpringFlight) return;
        int goal = CampaignGoalFloor;
        if (goal > 0 && goal - Floor < 6) return;
        if (IsCampaignCheckpoint(Floor + 1) || IsCampaignCheckpoint(Floor + 2)) return;

        int interval = StormFloorInterval;
        if (improvedHazardRules)
        {
            if (!Scrolling || hitCooldown > 0 || ObstacleClock < nextObstacleClock) return;
            if (IsCampaignCheckpoint(Floor) || IsCampaignCheckpoint(Floor + 3)) return;
            interval = UsesLongerStorm ? EncounterStormFloorInterval
                : AccessibleCampaign ? AccessibleStormFloorInterval
                : StormFloorInterval;
        }

        stormWarningStart = Ticks;
        nextStormFloor = Floor + interval;
        RaiseTone(StormToneFrequency, StormToneDuration);
    }
}
