namespace Tarvel;

/// <summary>
/// The contract between the game and the online service. The game's client
/// (<see cref="TarvelOnline"/>) derives from it, so the records, paths and codes read there by
/// the names they have always had (<c>TarvelOnline.Identity</c>, <c>TarvelOnline.RunsPath</c>).
/// Nothing here holds state.
/// </summary>
public abstract partial class TarvelProtocol
{
    protected TarvelProtocol()
    {
    }

    public const string GoogleProvider = "google";

    /// <summary>The one path the provider's authorisation page may have.</summary>
    public const string ProviderAuthorizationPath = "/o/oauth2/v2/auth";

    /// <summary>The service's privacy policy and account help pages.</summary>
    public const string PrivacyPolicyPath = "/prywatnosc/";
    public const string AccountHelpPath = "/usun-konto/";

    // ---- rounds set up from what an upload carries ----
    // The service re-simulates a tape on a run set up by these, and the game starts its rounds
    // through the same ones, so both sides set a round up exactly the same way.

    /// <summary>The course version every raid is laid out by.</summary>
    public const int RaidCourseVersion = TarvelCampaignCatalog.SeededRulesVersion;

    /// <summary>
    /// An online round (a duel): the date-seeded route under the ticket's rules, every upgrade at
    /// level 0 and no power, so every player climbs the same route the same way. Rules version 2
    /// is the one that still scores combos the old way.
    /// </summary>
    public static void SetUpOnlineRound(TarvelRun run, string date, int rulesVersion)
    {
        run.Reset(true, date, null, false, 0, 0, rulesVersion == TarvelCampaignCatalog.LegacyRulesVersion, rulesVersion);
        run.SetUpgrades(TarvelRun.UpgradeLevels.None);
    }

    /// <summary>
    /// A ranked climb (seeded route) or a daily route (the date's route), as the round controller
    /// starts them: the reset, then the loadout's upgrades and power.
    /// </summary>
    public static void SetUpRegularRound(TarvelRun run, bool daily, string date, int seed, int rulesVersion, RankedLoadout loadout)
    {
        if (daily)
            run.Reset(true, date, null, false, 0, 0, false, rulesVersion);
        else
            run.ResetRankedClimb(seed, rulesVersion);
        ApplyLoadout(run, loadout);
        run.SetPower((TarvelPower)loadout.power);
    }

    /// <summary>The workshop levels and skin bonus of a loadout, into the run.</summary>
    public static void ApplyLoadout(TarvelRun run, RankedLoadout l) =>
        run.SetUpgrades(new(Jump: l.jump, Speed: l.speed, Dash: l.dash, Magnet: l.magnet, DoubleJump: l.doubleJump,
            SkinBonus: l.skinBonus, Trampoline: l.trampoline, Crumble: l.crumble));

    /// <summary>A raid: the ticket's stage, seed and goal on the raid course under the ticket's rules.</summary>
    public static void SetUpRaidRound(TarvelRun run, TarvelLocation location, int seed, int goalFloor, int rulesVersion) =>
        run.ResetCampaign(location, seed, goalFloor, false, RaidCourseVersion, true, rulesVersion, false);
}
