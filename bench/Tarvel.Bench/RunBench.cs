using BenchmarkDotNet.Attributes;

namespace Tarvel.Bench;

// dotnet run -c Release --project bench/Tarvel.Bench -- --filter '*Run*' --job short
// The tick must allocate nothing after a reset: roofs come from the run's pool and the effect
// records are values in pre-sized lists.
[MemoryDiagnoser]
public class RunBench
{
    const int TicksPerInvoke = 1000;

    readonly TarvelRun run = new();
    uint noise = 1;
    int seed = 1;

    [GlobalSetup]
    public void Setup()
    {
        // Warm the roof pool with one long route so later resets reuse it.
        run.ResetRankedClimb(seed, TarvelCampaignCatalog.RulesVersion);
        run.ExtendRoute(400);
        StartRound();
    }

    void StartRound()
    {
        run.Reset(false, "", seed++, false, 0, 0, false, TarvelCampaignCatalog.RulesVersion);
        run.SetUpgrades(new(Jump: 3, Speed: 2, Dash: 2, Magnet: 1, DoubleJump: 1, SkinBonus: 10, Trampoline: 1, Crumble: 1));
        run.Begin();
    }

    [Benchmark(Description = "route: ranked reset and 300 floors")]
    public int GenerateRoute()
    {
        run.ResetRankedClimb(seed++, TarvelCampaignCatalog.RulesVersion);
        run.ExtendRoute(300);
        int count = run.Platforms.Count;
        StartRound();
        return count;
    }

    [Benchmark(Description = "tick: unranked climb, scripted input", OperationsPerInvoke = TicksPerInvoke)]
    public int StepClimb()
    {
        for (int i = 0; i < TicksPerInvoke; i++)
        {
            if (!run.Running) StartRound();
            Pilot();
        }
        return run.Floor;
    }

    // Steers toward the next roof up and jumps from it, with a few stray presses and dashes.
    void Pilot()
    {
        var player = run.Player;
        float feet = player.Y + 30f;
        TarvelRun.Platform? target = null;
        var roofs = run.Platforms;
        for (int i = 0; i < roofs.Count; i++)
        {
            var roof = roofs[i];
            if (!roof.Crumbled && roof.Y < feet - 4f && (target is null || roof.Y > target.Y)) target = roof;
        }
        int direction = 0;
        if (target is not null)
        {
            float dx = target.X + target.W * 0.5f - (player.X + 12f);
            direction = dx > 10f ? 1 : dx < -10f ? -1 : 0;
        }
        noise = unchecked(noise * 1103515245u + 12345u);
        uint r = noise >> 16;
        if (r % 71 == 0) run.QueueJump(r % 2 == 0, run.Ticks / 60.0);
        if (r % 89 == 0) run.ActivateDash(direction);
        run.Step(direction, player.Ground is not null && r % 5 != 0, false);
    }
}
