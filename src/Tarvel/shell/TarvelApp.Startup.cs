namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool startupFinished;
    internal float startupElapsed;
    internal float StartupFadeStart => run.ReducedMotion ? 0.65f : 2.26f;
    internal bool AdvanceStartup() { startupFinished = true; return false; }
    internal void DrawStartup() { }
    internal void DrawStartupFade() { }
    internal void ReleaseStartupArt() { }
}
