using System.Reflection;

namespace Tarvel.Tests.World;

/// <summary>
/// Writes the run's effect records and flags that the renderer reads, so a test can lay out one
/// exact moment without playing up to it. The run keeps them internal to its own assembly, so this
/// reaches them by name; a renamed field fails here loudly rather than in a painter test.
/// </summary>
static class RunRecords
{
    const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    static T Field<T>(TarvelRun run, string name) =>
        (T)(typeof(TarvelRun).GetField(name, Members) ?? throw new MissingFieldException(nameof(TarvelRun), name)).GetValue(run)!;

    static void SetField(TarvelRun run, string name, object value) =>
        (typeof(TarvelRun).GetField(name, Members) ?? throw new MissingFieldException(nameof(TarvelRun), name)).SetValue(run, value);

    static void SetProperty(TarvelRun run, string name, object value) =>
        (typeof(TarvelRun).GetProperty(name, Members) ?? throw new MissingMemberException(nameof(TarvelRun), name)).SetValue(run, value);

    public static List<TarvelRun.Hazard> Hazards(TarvelRun run) => Field<List<TarvelRun.Hazard>>(run, "hazards");
    public static List<TarvelRun.Popup> Popups(TarvelRun run) => Field<List<TarvelRun.Popup>>(run, "popups");
    public static List<TarvelRun.Impact> Impacts(TarvelRun run) => Field<List<TarvelRun.Impact>>(run, "impacts");
    public static List<TarvelRun.DashTracePoint> DashTrace(TarvelRun run) => Field<List<TarvelRun.DashTracePoint>>(run, "dashTrace");

    public static void SetTicks(TarvelRun run, int ticks) => SetProperty(run, nameof(TarvelRun.Ticks), ticks);

    /// <summary>A combo multiplier under the current rules: 2 gives tier 1, 4 tier 2, 8 tier 3.</summary>
    public static void SetCombo(TarvelRun run, int multiplier, int lastTierTick)
    {
        SetField(run, "legacyComboRules", false);
        SetProperty(run, nameof(TarvelRun.ComboMultiplier), multiplier);
        SetProperty(run, nameof(TarvelRun.LastComboTierTick), lastTierTick);
    }

    /// <summary>The equipped power, running for another second when active, the rocket thrusting when asked.</summary>
    public static void SetPower(TarvelRun run, TarvelPower power, bool active, bool thrusting = false)
    {
        SetProperty(run, nameof(TarvelRun.EquippedPower), power);
        SetField(run, "powerEndTick", active ? run.Ticks + 60 : 0);
        SetField(run, "rocketThrusting", thrusting);
    }

    /// <summary>The dash trace joins the hero while the dash lasts.</summary>
    public static void SetDashing(TarvelRun run, bool dashing)
    {
        SetField(run, "dashTraceUntil", dashing ? run.Ticks + 10 : 0);
        run.Player.Dash = dashing ? 5 : 0;
    }

    public static TarvelRun.Hazard Hazard(TarvelRun.Platform anchor, TarvelRun.HazardKind kind, float x, float y, float w, float h,
        bool warning = false, int direction = 1, float anchorX = 0f, float phase = 0.3f, bool encounter = false,
        float targetX = 0f, float targetY = 0f, bool focused = false, bool resting = false, float warningProgress = 0f,
        float openProgress = 0f) =>
        new(anchor, kind, anchorX, direction, x, y, w, h, phase, warning, warningProgress, encounter, targetX, targetY,
            focused, resting, openProgress);
}
