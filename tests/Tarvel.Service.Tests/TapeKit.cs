using System.Text;
using Tarvel.Online;
using Tarvel.Play;
using Tarvel.Profile;

namespace Tarvel.Service.Tests;

/// <summary>A golden tape of the run tests: the round, the device's result and the tape.</summary>
public sealed record GoldenTape(string Mode, int Seed, int Rules, int Points, int Floor, string Tape)
{
    public static GoldenTape Load(string file)
    {
        var lines = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "tapes", file), Encoding.UTF8).Split('\n');
        string Field(string key) => lines.First(l => l.StartsWith(key + ": ", StringComparison.Ordinal))[(key.Length + 2)..];
        var round = Field("round").Split(' ');
        return new GoldenTape(round[0], int.Parse(round[1]), int.Parse(round[2][1..]), int.Parse(Field("points")), int.Parse(Field("floor")), Field("tape"));
    }

    internal ReplayRound Round => new(Enum.Parse<RoundMode>(Mode), Seed, Rules);

    /// <summary>The ranked climb's loadout, as the run tests reset it.</summary>
    public TarvelOnline.RankedLoadout Loadout => new()
    {
        jump = Seed % 16, speed = Seed % 9, dash = Seed % 9, magnet = Seed % 11, doubleJump = Seed % 4,
        skinBonus = Seed % 71, trampoline = Seed % 4, crumble = Seed % 4,
    };
}

/// <summary>Rounds recorded as the device records them, and the device's own reader over a tape.</summary>
public static class TapeKit
{
    /// <summary>A duel round as the round controller plays it: the date's route, no upgrades, one character per tick.</summary>
    public static (string Tape, int Points, int Floor) RecordDuel(string date, uint pilotSeed, int maxTicks)
    {
        var run = new TarvelRun();
        TarvelProtocol.SetUpOnlineRound(run, date, TarvelCampaignCatalog.RulesVersion);
        return RecordOneCharacter(run, pilotSeed, maxTicks);
    }

    /// <summary>A raid round as the campaign session starts it from a ticket.</summary>
    public static (string Tape, int Points, int Floor) RecordRaid(TarvelOnline.Ticket ticket, uint pilotSeed, int maxTicks)
    {
        var run = new TarvelRun();
        TarvelProtocol.SetUpRaidRound(run, TarvelCampaignCatalog.Locations[ticket.level - 1], ticket.seed, ticket.goalFloor, ticket.rulesVersion);
        return RecordOneCharacter(run, pilotSeed, maxTicks);
    }

    /// <summary>
    /// A raid that climbs to the floor: when the pilot falls, the tape goes back a few seconds and a
    /// pilot of another seed takes over from there, until the floor is reached (or the tries run out).
    /// </summary>
    public static (string Tape, int Points, int Floor) RecordRaidTo(TarvelOnline.Ticket ticket, int floor)
    {
        string best = "";
        int bestFloor = -1;
        for (uint attempt = 1; attempt < 2000; attempt++)
        {
            var run = new TarvelRun();
            run.ResetCampaign(TarvelCampaignCatalog.Locations[ticket.level - 1], ticket.seed, ticket.goalFloor, false, 3, true, ticket.rulesVersion, false);
            run.Begin();
            // the next pilot starts a little before the best climb so far fell, further back the longer it stays stuck
            var tape = new StringBuilder(best, 0, Math.Max(0, best.Length - 60 * (1 + (int)(attempt % 6))), best.Length + 4096);
            foreach (char c in tape.ToString())
                TarvelReplay.Step(run, c);
            var pilot = new TapePilot(attempt * 7919u, false);
            while (run.Running && Math.Max(run.Floor, run.CampaignPeakFloor) < floor && run.Ticks < 60000)
            {
                var i = pilot.Decide(run);
                char c = TarvelReplay.Encode(i.Direction, i.Held, i.Pressed, i.Dash, i.Power, i.OneFinger, i.DoubleTap, i.Clear);
                tape.Append(c);
                TarvelReplay.Step(run, c);
            }
            int reached = Math.Max(run.Floor, run.CampaignPeakFloor);
            if (reached >= floor)
                return (tape.ToString(), run.Points, reached);
            if (reached > bestFloor)
                (best, bestFloor) = (tape.ToString(), reached);
        }
        throw new InvalidOperationException("no climb reached floor " + floor);
    }

    /// <summary>A standard campaign stage as the device plays a ticket's route: no upgrades, crystal shown, nothing hidden.</summary>
    public static (string Tape, int Points, int Floor) RecordCampaign(TarvelOnline.Ticket ticket, uint pilotSeed, int maxTicks)
    {
        var run = new TarvelRun();
        run.ResetCampaign(TarvelCampaignCatalog.Locations[ticket.level - 1], ticket.seed, null, false, ticket.rulesVersion, true, null, false);
        return RecordOneCharacter(run, pilotSeed, maxTicks);
    }

    /// <summary>What the device made of a campaign stage: the tape, the result and what the round took.</summary>
    public sealed record StageRound(string Tape, int Points, int Floor, int Combo, bool Completed, bool CrystalTaken, int Resumes);

    /// <summary>
    /// A campaign stage as the game's campaign session plays it: the stage under rules 18 (its own
    /// seed and hard goal in hard mode), the crystal only while the profile has not taken it, the
    /// upgrade header, the gold hidden through the profile's gold floor; after a fall, a crystal or
    /// checkpoint resume (as many as allowed) that also hides the gold below the floor reached.
    /// </summary>
    public static StageRound PlayStage(TarvelLocation location, int seed, bool hard, bool crystalTaken, int goldFloor,
        TarvelRun.CampaignUpgrades upgrades, int resumes, uint pilotSeed, int maxTicks)
    {
        var run = new TarvelRun();
        var tape = new StringBuilder();
        run.ResetCampaign(location, hard ? location.Seed : seed, null, false, TarvelCampaignCatalog.RulesVersion, !crystalTaken, null, hard);
        bool offered = run.CampaignCrystalAvailable;
        if (run.ApplyCampaignUpgrades(upgrades))
            tape.Append(TarvelReplay.EncodeCampaignUpgrades(upgrades));
        if (!hard)
            run.HideCampaignGoldCoinsThrough(goldFloor);
        run.Begin();
        var pilot = new TapePilot(pilotSeed, false);
        int resumed = 0;
        while (run.Ticks < maxTicks)
        {
            if (!run.Running)
            {
                char mark = run.CanResumeCampaignWithCrystal ? TarvelReplay.ResumeCrystal
                    : run.CanResumeCampaignCheckpoint ? TarvelReplay.ResumeCheckpoint : '\0';
                if (resumed == resumes || mark == '\0' || !TarvelReplay.Step(run, mark))
                    break;
                tape.Append(mark);
                resumed++;
                if (!hard)
                    run.HideCampaignGoldCoinsThrough(Math.Max(goldFloor, run.CampaignPeakFloor));
                continue;
            }
            var i = pilot.Decide(run);
            char c = TarvelReplay.Encode(i.Direction, i.Held, i.Pressed, i.Dash, i.Power, i.OneFinger, i.DoubleTap, i.Clear);
            tape.Append(c);
            TarvelReplay.Step(run, c);
        }
        return new StageRound(tape.ToString(), run.Points, Math.Max(run.Floor, run.CampaignPeakFloor), run.RoundBestCombo,
            run.CampaignCompleted, offered && !run.CampaignCrystalAvailable, resumed);
    }

    static (string, int, int) RecordOneCharacter(TarvelRun run, uint pilotSeed, int maxTicks)
    {
        run.Begin();
        var pilot = new TapePilot(pilotSeed, false);
        var tape = new StringBuilder();
        while (run.Running && run.Ticks < maxTicks)
        {
            var i = pilot.Decide(run);
            char c = TarvelReplay.Encode(i.Direction, i.Held, i.Pressed, i.Dash, i.Power, i.OneFinger, i.DoubleTap, i.Clear);
            tape.Append(c);
            TarvelReplay.Step(run, c);
        }
        return (tape.ToString(), run.Points, Math.Max(run.Floor, run.CampaignPeakFloor));
    }

    /// <summary>A ranked climb of the given length, two letters per tick; the pilot dawdles on the street so it lasts.</summary>
    public static string RecordRanked(int seed, TarvelOnline.RankedLoadout l, uint pilotSeed, int ticks)
    {
        var run = new TarvelRun();
        run.ResetRankedClimb(seed, TarvelCampaignCatalog.RulesVersion);
        TarvelProtocol.ApplyLoadout(run, l);
        run.Begin();
        var pilot = new TapePilot(pilotSeed, true, ticks);
        var tape = new StringBuilder();
        while (run.Running && run.Ticks < ticks)
        {
            var i = pilot.Decide(run);
            TarvelReplay.RecordRegularStep(run, tape, i.Direction, i.Held, i.Pressed, i.DoubleTap, i.Dash, i.Power, i.Clear, i.OneFinger);
        }
        return tape.ToString();
    }

    /// <summary>What the device's reader makes of a two-letter tape: frames it refuses are passed over.</summary>
    internal static (int Points, int Floor) ReadRegular(ReplayRound round, string tape)
    {
        var run = new TarvelRun();
        round.Reset(run);
        run.Begin();
        int index = 0;
        while (index + 2 <= tape.Length && run.Running)
            if (!TarvelReplay.StepRegular(run, tape, ref index))
                index += 2;
        return (run.Points, run.Floor);
    }
}

/// <summary>Progress documents as the game exports them, packed for the cloud copy.</summary>
public static class ProgressKit
{
    /// <summary>The packed document of a fresh profile under the nickname.</summary>
    public static string Payload(string name)
    {
        using var store = new Tarvel.Engine.Storage.PreferenceStore();
        var profile = new TarvelProfile(store);
        Assert.True(profile.SetPlayerName(name, false));
        return TarvelOnline.EncodeCloudProgress(profile.ExportProgress())!;
    }
}
