namespace Tarvel.Testing;

/// <summary>
/// Long, high climbs recorded by a pilot that survives, in tests/fixtures/heavy-tapes: the rounds
/// that load the run the way a strong player does. Each is replayed on a fresh run after its reset.
/// </summary>
public static class HeavyTapes
{
    public sealed record Tape(string Name, bool TwoLetters, int Floor, Action<TarvelRun> Reset)
    {
        public string Text => File.ReadAllText(Path.Combine(Folder, Name + ".tape"));
        public override string ToString() => Name;
    }

    public static readonly Tape[] All =
    {
        new("daily-idle", true, 0, DailyReset),
        new("daily", true, 40611, DailyReset),
        new("ranked", true, 73241, r => { r.ResetRankedClimb(7, 18); r.SetUpgrades(new(Jump: 3, Speed: 2, Dash: 2, Magnet: 1, DoubleJump: 1, SkinBonus: 10, Trampoline: 1, Crumble: 1)); }),
        new("ranked-max", true, 195876, r => { r.ResetRankedClimb(7, 18); r.SetUpgrades(new(Jump: 15, Speed: 8, Dash: 8, Magnet: 10, DoubleJump: 3, SkinBonus: 70, Trampoline: 3, Crumble: 3)); }),
        new("camp41", false, 300,
            r => r.ResetCampaign(TarvelCampaignCatalog.Locations[40], null, 300, false, 18, true, null, false)),
        new("camp50-500", false, 500,
            r => r.ResetCampaign(TarvelCampaignCatalog.Locations[49], null, 500, false, 18, true, null, false)),
        new("camp100-hard", false, 500,
            r => r.ResetCampaign(TarvelCampaignCatalog.Locations[99], null, null, false, 18, true, null, true)),
    };

    public static Tape Named(string name) => All.Single(t => t.Name == name);

    static void DailyReset(TarvelRun run) => run.Reset(true, "2025-05-17", null, false, 0, 0, false, 18);

    static string Folder => Path.Combine(AppContext.BaseDirectory, "fixtures", "heavy-tapes");

    /// <summary>Resets, begins and re-simulates the whole tape; returns the characters read.</summary>
    public static int Replay(TarvelRun run, Tape tape, string text)
    {
        tape.Reset(run);
        run.Begin();
        return Play(run, tape, text);
    }

    /// <summary>Re-simulates the whole tape on a run that was reset for it and has begun.</summary>
    public static int Play(TarvelRun run, Tape tape, string text)
    {
        int index = 0;
        if (tape.TwoLetters)
        {
            while (TarvelReplay.StepRegular(run, text, ref index)) { }
            return index;
        }
        while (index < text.Length && TarvelReplay.Step(run, text[index])) index++;
        return index;
    }
}
