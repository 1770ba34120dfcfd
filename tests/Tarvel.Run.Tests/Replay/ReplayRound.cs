namespace Tarvel;

/// <summary>The round modes as the game resets and records them.</summary>
public enum RoundMode
{
    /// <summary>The seeded ranked climb with a workshop loadout; two letters per tick.</summary>
    Ranked,
    /// <summary>The daily route of a date; two letters per tick.</summary>
    Daily,
    /// <summary>An online round: the daily reset with the server's date and rules; one character per tick.</summary>
    Online,
    /// <summary>A campaign stage, hard or not, with the workshop header from the rules that carry it.</summary>
    Campaign,
    /// <summary>The unranked endless climb on a seeded general-purpose route.</summary>
    Endless,
}

/// <summary>One reset, repeatable: the live run and its re-simulation start from the same one.</summary>
sealed record ReplayRound(RoundMode Mode, int Seed, int RulesVersion)
{
    public bool RegularLayout => Mode is RoundMode.Ranked or RoundMode.Daily or RoundMode.Endless;

    public string Date => $"2025-{1 + Seed % 12:00}-{1 + Seed % 28:00}";

    public TarvelLocation Location => TarvelCampaignCatalog.Locations[Seed % TarvelCampaignCatalog.Locations.Count];

    public bool Hard => Mode == RoundMode.Campaign && Seed % 5 == 4;

    /// <summary>The workshop header of a campaign tape, when this round carries one.</summary>
    public string Header
    {
        get
        {
            if (Mode != RoundMode.Campaign || RulesVersion < TarvelCampaignCatalog.WorkshopUpgradeRulesVersion || Seed % 3 == 0)
                return "";
            var u = new TarvelRun.CampaignUpgrades(Seed % 16, Seed % 9, (Seed / 3) % 9, Seed % 11, 1 + Seed % 3, Seed % 4, (Seed / 2) % 4);
            return TarvelReplay.EncodeCampaignUpgrades(u);
        }
    }

    public void Reset(TarvelRun run)
    {
        switch (Mode)
        {
            case RoundMode.Ranked:
                run.ResetRankedClimb(Seed, RulesVersion);
                run.SetUpgrades(new(Jump: Seed % 16, Speed: Seed % 9, Dash: Seed % 9, Magnet: Seed % 11, DoubleJump: Seed % 4, SkinBonus: Seed % 71, Trampoline: Seed % 4, Crumble: Seed % 4));
                break;
            case RoundMode.Daily:
                run.Reset(true, Date, null, false, 0, 0, false, RulesVersion);
                run.SetUpgrades(new(Jump: 5, Speed: 5, Dash: 5, Magnet: 5, DoubleJump: 3, SkinBonus: 50, Trampoline: 3, Crumble: 3)); // the daily route ignores them
                break;
            case RoundMode.Online:
                run.Reset(true, Date, null, false, 0, 0, RulesVersion == TarvelCampaignCatalog.LegacyRulesVersion, RulesVersion);
                break;
            case RoundMode.Campaign:
                run.ResetCampaign(Location, null, null, false, RulesVersion, true, null, Hard);
                break;
            default:
                run.Reset(false, "", Seed, false, 0, 0, false, RulesVersion);
                run.SetUpgrades(new(Jump: Seed % 16, Speed: 3, Dash: 2, Magnet: 4, DoubleJump: 1 + Seed % 3, SkinBonus: 20, Trampoline: 1, Crumble: 2));
                break;
        }
    }

    public override string ToString() => $"{Mode} {Seed} v{RulesVersion}";
}
