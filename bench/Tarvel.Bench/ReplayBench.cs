using System.Text;
using BenchmarkDotNet.Attributes;

namespace Tarvel.Bench;

// dotnet run -c Release --project bench/Tarvel.Bench -- --filter '*ReplayBench*'
// Re-simulating a stored attempt from its characters runs on the main thread between frames, so
// a whole 108000-tick tape must replay in a few frames' time and allocate nothing per tick.
[MemoryDiagnoser]
public class ReplayBench
{
    readonly TarvelRun run = new();
    string oneCharacterTape = "";
    string twoLetterTape = "";

    [GlobalSetup]
    public void Setup()
    {
        oneCharacterTape = Record(regular: false);
        twoLetterTape = Record(regular: true);
        if (oneCharacterTape.Length != TarvelReplay.MaxTicks || twoLetterTape.Length != TarvelReplay.MaxRegularLength)
            throw new InvalidOperationException($"the recorded rounds ended before the cap: {oneCharacterTape.Length}, {twoLetterTape.Length}");
    }

    void ResetRound(bool regular)
    {
        if (regular) run.Reset(true, "2025-05-17", null, false, 0, 0, false, TarvelReplay.RegularRulesVersion);
        else run.Reset(true, "2025-05-17", null, false, 0, 0, false, TarvelCampaignCatalog.RulesVersion);
    }

    // A round that lasts the full 108000 ticks: it paces the street, hops onto the low roofs and
    // walks off them again, so the chase never starts, then climbs for its last stretch.
    string Record(bool regular)
    {
        ResetRound(regular);
        run.Begin();
        var tape = new StringBuilder(TarvelReplay.MaxRegularLength);
        uint noise = 7;
        const int climbFrom = TarvelReplay.MaxTicks - 400;
        while (run.Running && run.Ticks < TarvelReplay.MaxTicks)
        {
            noise = unchecked(noise * 1103515245u + 12345u);
            uint r = noise >> 12;
            var p = run.Player;
            int direction;
            bool held, pressed;
            if (run.Ticks < climbFrom)
            {
                bool onStreet = p.Ground is not null && p.Ground.Number == 0;
                if (p.Ground is not null && p.Ground.Number > 0) direction = p.X + 12f < p.Ground.X + p.Ground.W * 0.5f ? -1 : 1;
                else direction = p.X < 60f ? 1 : p.X > 316f ? -1 : p.Vx >= 0f ? 1 : -1;
                foreach (var roof in run.Platforms)
                    if (roof.Number >= 2 && roof.X - 80f < p.X + 24f && p.X < roof.X + roof.W + 80f) onStreet = false;
                held = onStreet && r % 97 == 0;
                pressed = onStreet && r % 89 == 0;
            }
            else
            {
                TarvelRun.Platform? target = null;
                foreach (var roof in run.Platforms)
                    if (!roof.Crumbled && roof.Y < p.Y + 26f && (target is null || roof.Y > target.Y)) target = roof;
                float dx = target is null ? 0f : target.X + target.W * 0.5f - (p.X + 12f);
                direction = dx > 8f ? 1 : dx < -8f ? -1 : 0;
                held = p.Ground is not null && r % 6 != 0;
                pressed = r % 37 == 0 || (p.Wall != 0 && r % 3 == 0);
            }
            if (regular)
            {
                TarvelReplay.RecordRegularStep(run, tape, direction, held, pressed, r % 2 == 0, false, false, false, false);
            }
            else
            {
                char c = TarvelReplay.Encode(direction, held, pressed, false, false, false, false, false);
                tape.Append(c);
                TarvelReplay.Step(run, c);
            }
        }
        return tape.ToString();
    }

    [Benchmark(Description = "replay: 108000 ticks, one character per tick")]
    public int ReplayOneCharacterTape()
    {
        ResetRound(false);
        run.Begin();
        string tape = oneCharacterTape;
        for (int i = 0; i < tape.Length; i++)
            if (!TarvelReplay.Step(run, tape[i])) break;
        return run.Ticks;
    }

    [Benchmark(Description = "replay: 108000 ticks, two letters per tick")]
    public int ReplayTwoLetterTape()
    {
        ResetRound(true);
        run.Begin();
        int index = 0;
        while (TarvelReplay.StepRegular(run, twoLetterTape, ref index)) { }
        return run.Ticks;
    }
}
