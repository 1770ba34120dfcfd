namespace Tarvel;

/// <summary>Hand-built roofs for physics scenarios: the route is replaced by the given roofs.</summary>
static class RunScene
{
    /// <summary>A running run with no roofs but a far-away one that keeps the generator idle.</summary>
    public static TarvelRun Empty(int rulesVersion = TarvelCampaignCatalog.RulesVersion, bool daily = false)
    {
        var run = new TarvelRun();
        if (daily) run.Reset(true, "2025-01-31", null, false, 0, 0, false, rulesVersion);
        else run.ResetRankedClimb(1, rulesVersion);
        run.platforms.Clear();
        Roof(run, 999, 0f, -100000f, 10f);
        run.Begin();
        return run;
    }

    public static TarvelRun.Platform Roof(TarvelRun run, int number, float x, float y, float w)
    {
        var roof = new TarvelRun.Platform
        {
            Number = number, X = x, BaseX = x, PreviousX = x, Y = y, W = w,
            RouteX = x, RouteY = y, RouteW = w,
        };
        // Keep the sentinel last: the route generator reads the top roof.
        int at = run.platforms.Count > 0 && run.platforms[^1].Number == 999 ? run.platforms.Count - 1 : run.platforms.Count;
        run.platforms.Insert(at, roof);
        return roof;
    }

    public static void Airborne(TarvelRun run, float x, float y, float vx, float vy)
    {
        var p = run.Player;
        p.Ground = null;
        p.X = x;
        p.Y = y;
        p.Vx = vx;
        p.Vy = vy;
    }

    public static void StandOn(TarvelRun run, TarvelRun.Platform roof, float x)
    {
        var p = run.Player;
        p.Ground = roof;
        p.X = x;
        p.Y = roof.Y - 30f;
        p.Vx = 0f;
        p.Vy = 0f;
    }
}
