using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    static readonly Color32 stormTop = Rgb(0x111A32), stormBottom = Rgb(0x293D5D);
    static readonly Color32 stormCloudLow = Rgb(0x425976), stormCloudDark = Rgb(0x151D34);
    static readonly Color32 flashColor = Rgb(0xBDD7ED), boltColor = Rgb(0xD0E7F6), rainColor = Rgb(0xB4DCFC);

    /// <summary>The storm as the sky painter needs it, read from the run.</summary>
    public readonly record struct StormView(float WarningProgress, bool Active, int ActiveTicks, float Intensity, bool ReducedMotion);

    /// <summary>Adds the storm over whatever is in the batch; false (and nothing added) when there is no storm to show.</summary>
    public bool PaintStormSky(TarvelRun run, float time) => PaintStormSky(StormOf(run), time);

    public bool PaintStormSky(in StormView storm, float time)
    {
        // The extra darkening fades over the first 18 active ticks; the tick count is whole, the fade is not.
        var a = storm.Active
            ? storm.Intensity + (1f - Clamp01((storm.ActiveTicks + 1) / 18f)) * 0.55f
            : storm.WarningProgress * 0.55f;
        if (!(a > 0f)) return false;

        batch.Gradient(0f, 0f, 400f, 530f, Fade(stormTop, 0.74f * a), Fade(stormBottom, 0.51f * a));

        var d = storm.ReducedMotion ? 0f : Wrap(time * 0.31f, 130f);
        var low = Fade(stormCloudLow, 0.46f * a);
        var dark = Fade(stormCloudDark, 0.63f * a);
        for (var i = 0; i < 6; i++)
        {
            var cx = d + 130f * i - 130f;
            float h = i % 3 * 15 + 31;
            batch.Ellipse(cx, h + 29f, 86f, 20f, low, 0f);
            batch.Ellipse(cx, h + 17f, 91f, 28f, dark, 0f);
            batch.Ellipse(cx + 33f, h, 56f, 23f, dark, 0f);
        }

        if (!storm.Active || storm.ReducedMotion) return true;

        var g = 1f - MathF.Abs(storm.ActiveTicks - 29) / 10f;
        if (g > 0f)
        {
            var f = g * storm.Intensity;
            batch.Gradient(0f, 0f, 400f, 212f, Fade(flashColor, 0.16f * f), flashColor with { A = 0 });
            var bolt = Fade(boltColor, 0.62f * f);
            batch.Line(new Vector2(319f, 66f), new Vector2(296f, 101f), 2.4f, bolt);
            batch.Line(new Vector2(296f, 101f), new Vector2(312f, 119f), 2f, bolt);
            batch.Line(new Vector2(312f, 119f), new Vector2(288f, 157f), 1.6f, bolt);
            batch.Line(new Vector2(296f, 101f), new Vector2(282f, 121f), 1.1f, bolt);
            batch.Line(new Vector2(312f, 119f), new Vector2(321f, 141f), 1f, bolt);
        }

        for (var i = 0; i < 37; i++)
        {
            var h = i % 3;
            var sx = Wrap(i * 113 + 19 - (0.12f * h + 0.75f) * time, 424f);
            var sy = Wrap((0.9f * h + 4.4f) * time + i * 139, 555f);
            batch.Line(new Vector2(sx - 12f, sy - 18f), new Vector2(sx - 16f - h, sy - 6f + 3f * h), 0.13f * h + 0.65f,
                Fade(rainColor, (0.055f * h + 0.21f) * storm.Intensity));
        }
        return true;
    }

    /// <summary>v wrapped into 0..n (floored, so negative values wrap forward), clamped against rounding at the ends.</summary>
    internal static float Wrap(float v, float n) => Clamp(v - MathF.Floor(v / n) * n, 0f, n);

    // Read once per frame, so every painter of the frame sees the same storm.
    static StormView StormOf(TarvelRun run) =>
        new(run.StormWarningProgress, run.IsStormActive, run.StormActiveTicks, run.StormIntensity, run.ReducedMotion);
}
