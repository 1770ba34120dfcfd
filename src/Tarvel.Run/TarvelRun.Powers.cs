namespace Tarvel;

// The one equipped power of a run: charged by floors climbed, used on a press, then (under the
// recharge rules) charged again. Its effects reach into the tick (roof widening, power springs,
// the rocket flight, the slowed swing) and into the hazards (the slowed clock, phasing through).
public sealed partial class TarvelRun
{
    public TarvelPower EquippedPower { get; internal set; }
    public bool PowerUsed { get; internal set; }
    internal int powerEndTick;
    internal int powerUsesRemaining;
    internal int lastPowerUseFloor;
    internal int slowedHazardTicks;
    internal int rocketHoverUntil;
    // Written before every read, so a reset leaves it alone.
    internal float rocketCeiling;
    internal bool rocketThrusting;
    internal bool powerAssistedFlight;

    const int PowerUsesPerActivation = 2;

    // The popup texts are fixed, so an activation builds no string.
    const string RocketName = "Rakieta", TimeStopName = "Czasowstrzymywacz", WideRoofsName = "Szerokie dachy",
        TrampolinesName = "Trampolinada", PhaseName = "Przenikanie";

    /// <summary>The name shown for a power, as the workshop and the power button write it.</summary>
    internal static string PowerName(TarvelPower power) => power switch
    {
        TarvelPower.Rocket => RocketName,
        TarvelPower.TimeStop => TimeStopName,
        TarvelPower.WideRoofs => WideRoofsName,
        TarvelPower.Trampolines => TrampolinesName,
        _ => PhaseName,
    };

    /// <summary>How long a power lasts once activated, in seconds.</summary>
    internal static int PowerSeconds(TarvelPower power) => power switch
    {
        TarvelPower.Rocket => 3,
        TarvelPower.TimeStop => 6,
        TarvelPower.WideRoofs => 5,
        TarvelPower.Trampolines => 8,
        _ => 10,
    };

    static string PowerPopupText(TarvelPower power) => power switch
    {
        TarvelPower.Rocket => RocketName + "!",
        TarvelPower.TimeStop => TimeStopName + "!",
        TarvelPower.WideRoofs => WideRoofsName + "!",
        TarvelPower.Trampolines => TrampolinesName + "!",
        _ => PhaseName + "!",
    };

    static Color PowerColor(TarvelPower power) => power switch
    {
        TarvelPower.Rocket => Gold,
        TarvelPower.TimeStop => Mint,
        TarvelPower.WideRoofs => Mint,
        TarvelPower.Trampolines => SpringRoofColor,
        _ => DoubleJumpColor,
    };

    // ---- the read surface of the power button -------------------------------------------------

    /// <summary>The floor the charge counts from: a campaign run keeps its peak across resumes.</summary>
    public int PowerFloor => Math.Max(Floor, CampaignPeakFloor);

    public int PowerChargeRequiredFloors => PowerUsed ? PowerRechargeFloors : PowerChargeFloors;

    public int PowerChargeEarnedFloors
    {
        get
        {
            if (EquippedPower == TarvelPower.None || (PowerUsed && !powerRechargeRules)) return 0;
            int required = PowerChargeRequiredFloors;
            return Math.Clamp(PowerFloor - lastPowerUseFloor, 0, required);
        }
    }

    public bool PowerActive => Ticks < powerEndTick;

    public bool PowerReady => !PowerActive && PowerChargeEarnedFloors == PowerChargeRequiredFloors;

    public bool PowerBoosting => rocketThrusting;

    public float PowerProgress => (float)PowerChargeEarnedFloors / (float)PowerChargeRequiredFloors;

    public float PowerTimeRemaining => (float)Math.Max(0, powerEndTick - Ticks) / 60f;

    /// <summary>That power is equipped and its effect is running.</summary>
    public bool UsingPower(TarvelPower power) => EquippedPower == power && Ticks < powerEndTick;

    // ---- equipping and activating -------------------------------------------------------------

    /// <summary>
    /// Equips the profile's power for the coming run. The daily route, the online rounds and the
    /// training round play without one; a campaign stage only on a solo route of the recharge rules.
    /// </summary>
    public void SetPower(TarvelPower power)
    {
        if (Running || RoundEnded || Floor > 0) return;
        if (power < TarvelPower.Rocket || power > TarvelPower.Phase || Daily || Training)
            EquippedPower = TarvelPower.None;
        else if (CampaignGoalFloor != 0)
            EquippedPower = CampaignPowerAllowed ? power : TarvelPower.None;
        else
            EquippedPower = power;
    }

    /// <summary>The power digit of a campaign tape, read at tick 0 of the re-simulated run.</summary>
    public bool EquipCampaignReplayPower(TarvelPower power)
    {
        if (!Running || Ticks != 0 || !SoloCampaignRoute || simulationRulesVersion < TarvelCampaignCatalog.PowerRechargeRulesVersion)
            return false;
        if (power < TarvelPower.Rocket || power > TarvelPower.Phase || EquippedPower != TarvelPower.None) return false;
        EquippedPower = power;
        return true;
    }

    /// <summary>The power press; refused while the power runs or is not charged.</summary>
    public bool ActivatePower()
    {
        if (!Running || Ticks < powerEndTick || PowerChargeEarnedFloors != PowerChargeRequiredFloors) return false;
        PowerUsed = true;
        lastPowerUseFloor = PowerFloor;
        powerUsesRemaining = PowerUsesPerActivation;

        TarvelPower power = EquippedPower;
        powerEndTick = Ticks + TicksPerSecond * PowerSeconds(power);
        if (power == TarvelPower.Rocket) LaunchRocket();
        else if (power == TarvelPower.WideRoofs || power == TarvelPower.Trampolines) TransformVisibleRoofs();

        Runner player = Player;
        AddPopup(player.X + 12f, player.Y - 16f, PowerPopupText(power), 60, PowerColor(power), PopupKind.WorldStatus, 0, 0);
        RaiseFeedback(TarvelFeedback.Power);
        return true;
    }

    // ---- the rocket ---------------------------------------------------------------------------

    /// <summary>Aims the rocket four floors above the highest roof at or below the feet and lifts off.</summary>
    void LaunchRocket()
    {
        Runner player = Player;
        int floorBase = Math.Max(0, platforms[0].Number - 1);
        float feet = player.Y + PlayerHeight;
        foreach (Platform roof in platforms)
            if (!roof.Risky && !roof.RecoveryRoof && feet <= roof.Y) floorBase = Math.Max(floorBase, roof.Number);

        int target = floorBase + RocketFloorLimit;
        ExtendRoute(target);

        // A route that ends below the target (a campaign goal) stops the rocket at its last roof.
        Platform aim = platforms[^1];
        foreach (Platform roof in platforms)
        {
            if (roof.Number == target && !roof.Risky && !roof.RecoveryRoof)
            {
                aim = roof;
                break;
            }
        }
        rocketCeiling = (aim.Y - PlayerHeight) - 9f;

        rocketThrusting = true;
        powerAssistedFlight = true;
        player.Ground = null;
        player.SpringFlight = false;
        player.Dash = 0;
        jumpBuffer = 0;
        edgeGrace = 0;
    }

    /// <summary>Moves the runner by the rocket; true when gravity and landing are skipped this tick.</summary>
    bool MoveRocket()
    {
        Runner player = Player;
        if (rocketThrusting)
        {
            if (Ticks < powerEndTick)
            {
                float c = Clamp((player.Y - rocketCeiling) * 0.2f, 3.5f, 15f);
                player.Vy = -c;
                player.Y = Math.Max(rocketCeiling, player.Y - c);
                if (player.Y == rocketCeiling)
                {
                    rocketThrusting = false;
                    player.Vy = 0f;
                    rocketHoverUntil = Ticks + RocketHoverTicks;
                }
                if (!ReducedMotion && Ticks % 3 == 0) Burst(player.X + 12f, player.Y + PlayerHeight, Gold, 3, 15f);
                return true;
            }
            rocketThrusting = false;
            player.Vy = 0f;
        }
        // Hanging at the top without gravity, then an ordinary fall.
        return Ticks < rocketHoverUntil;
    }

    // ---- roofs changed by a power -------------------------------------------------------------

    /// <summary>A roof on screen that a power may change: never the extra roofs, the resume roof or the goal.</summary>
    bool IsVisiblePowerRoof(Platform roof)
    {
        float screenY = roof.Y + Camera;
        return screenY >= 0f && screenY <= 530f && roof.Number > 0
            && !roof.Crumbled && !roof.Risky && !roof.RecoveryRoof && !roof.CampaignResumeRoof
            && roof.Number != CampaignGoalFloor;
    }

    /// <summary>At activation: every roof on screen turns into a trampoline or widens.</summary>
    void TransformVisibleRoofs()
    {
        bool trampolines = EquippedPower == TarvelPower.Trampolines;
        foreach (Platform roof in platforms)
        {
            if (!IsVisiblePowerRoof(roof)) continue;
            if (trampolines)
            {
                roof.PowerSpring = !roof.SpringRoof;
            }
            else
            {
                roof.PowerSpring = false;
                WidenRoof(roof, roof.X);
                roof.PreviousX = roof.X;
            }
        }
    }

    /// <summary>Widens a roof to 1.4 times its planned width, centred on its planned span and inside the playfield.</summary>
    void WidenRoof(Platform roof, float originalX)
    {
        roof.PowerWide = true;
        float planned = (float)roof.RouteW;
        float w = Math.Min(planned * 1.4f, 224f);
        roof.W = w;
        float x = originalX + (w - planned) * -0.5f;
        roof.X = x < 0f ? 0f : Math.Min(x, 400f - w);
    }

    void ClearPowerSprings()
    {
        foreach (Platform roof in platforms) roof.PowerSpring = false;
    }
}
