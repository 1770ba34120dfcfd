namespace Tarvel;

/// <summary>
/// A scripted player driven only by the run's state and a fixed number stream: it steers toward
/// the next roof up and jumps from it, with occasional presses, dashes and steering noise so that
/// wall jumps, double jumps and dashes happen too. Two runs given the same script stay in step.
/// </summary>
sealed class RunPilot(uint seed)
{
    uint noise = seed;

    uint Next() => noise = unchecked(noise * 1103515245u + 12345u);

    public void Tick(TarvelRun run)
    {
        var player = run.Player;
        float feet = player.Y + 30f;
        TarvelRun.Platform? target = null;
        foreach (var roof in run.Platforms)
            if (!roof.Crumbled && roof.Y < feet - 4f && (target is null || roof.Y > target.Y)) target = roof;

        int direction = 0;
        if (target is not null)
        {
            float dx = target.X + target.W * 0.5f - (player.X + 12f);
            direction = dx > 10f ? 1 : dx < -10f ? -1 : 0;
        }

        uint r = Next() >> 16;
        if (r % 53 == 0) direction = -direction;
        if (r % 71 == 0) run.QueueJump(r % 2 == 0, run.Ticks / 60.0);
        if (r % 89 == 0) run.ActivateDash(direction);
        bool held = player.Ground is not null && r % 5 != 0;
        run.Step(direction, held, r % 97 == 0);
    }
}
