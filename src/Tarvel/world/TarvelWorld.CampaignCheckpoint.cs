using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    static readonly Color32 flagShadow = Rgb(0x172039, 121), flagBaseTop = Rgb(0x788385);
    static readonly Color32 poleTop = Rgb(0x47535D), poleLight = Rgb(0xD9D3BA), poleLightBottom = Rgb(0x7D8A85), finialLight = Rgb(0xFFE6AC);
    static readonly Color32 clothFolded = Rgb(0x659E92), clothSpread = Rgb(0x90D9B4);
    static readonly Color32 clothEdgeFolded = Rgb(0xB7A075), clothEdgeSpread = Rgb(0xFFD99B), emblemLight = Rgb(0xFFF0C9);
    static readonly Color32 crystalGlow = Rgb(0x62DBFF, 96), crystalTwinkle = Rgb(0xE0FCFF);

    static readonly Color32 gemBorder = Rgb(0x173B62);
    static readonly Color32[] gemCrown =
    [
        Rgb(0xE4FDFF), Rgb(0xF6FFFF), Rgb(0x9CEBFF), Rgb(0x80E4FF),
        Rgb(0xFAFFFF), Rgb(0xC5F4FF), Rgb(0x72DAFA), Rgb(0xE3FBFF),
        Rgb(0xB7F2FF), Rgb(0x75D3F0), Rgb(0x3F96C9), Rgb(0x58BEE9),
    ];
    static readonly Color32[] gemPavilion =
    [
        Rgb(0x43BDE9), Rgb(0x87EDFF), Rgb(0x347CAE),
        Rgb(0x9BF2FF), Rgb(0x47C6ED), Rgb(0x52D7F0),
        Rgb(0x329DCD), Rgb(0x287AAF), Rgb(0x214878),
    ];
    static readonly Color32 gemGlintTop = Rgb(0xF8FFFF), gemGlintSide = Rgb(0xC7F7FF), gemGlintKeel = Rgb(0xD0F9FF, 154);

    static float Smoothstep(float t) => 3f * t * t - 2f * t * t * t;

    /// <summary>
    /// How far a checkpoint's flag is up (0 to 1) and its wind phase. Flags above the checkpoint reached
    /// last stand lowered, earlier ones fully up, and the one just reached rises over its hoist time and
    /// waves; under reduced motion flags are only up or down, and still.
    /// </summary>
    internal static (float Progress, float Wind) CheckpointFlagState(int checkpointFloor, int? reachedTick, bool reducedMotion, int floor, float time)
    {
        var progress = checkpointFloor < floor ? 0f : 1f;
        var wind = 0f;
        if (!reducedMotion && floor == checkpointFloor && reachedTick is { } reached)
        {
            progress = Clamp01((time - reached) / CheckpointHoistTicks);
            wind = 0.07f * floor + 0.093333334f * time;
        }
        return (progress, wind);
    }

    /// <summary>The flag standing on a checkpoint roof, its pole's foot at (x, y).</summary>
    internal void PaintCampaignCheckpoint(TarvelRun run, int floor, float x, float y, float time)
    {
        var (progress, wind) = CheckpointFlagState(run.CampaignCheckpointFloor, run.CampaignCheckpointReachedTick, run.ReducedMotion, floor, time);
        PaintCheckpointFlag(x, y, progress, wind);
    }

    /// <summary>Base, pole and finial, then the banner hoisted by <paramref name="progress"/> and two clips holding it.</summary>
    public void PaintCheckpointFlag(float x, float y, float progress, float wind)
    {
        batch.Ellipse(x + 1.8f, y - 0.5f, 8f, 1.5f, flagShadow, 0f);
        batch.Gradient(x - 4.4f, y - 3.2f, 8.8f, 3.2f, CheckpointMetal, Ink);
        batch.Quad(new(x - 4.4f, y - 3.2f), new(x - 2.5f, y - 5f), new(x + 4.8f, y - 5f), new(x + 4.4f, y - 3.2f), flagBaseTop);
        batch.Rect(x - 3.1f, y - 3.2f, 6.2f, 0.8f, CheckpointBrass);

        batch.Gradient(x - 1.55f, y - 38f, 3.1f, 34.8f, poleTop, Ink);
        batch.Gradient(x - 0.95f, y - 37.5f, 0.95f, 33.5f, poleLight, poleLightBottom);
        batch.Rect(x - 2f, y - 7f, 4f, 1.65f, CheckpointBrass);

        batch.Ellipse(x, y - 38.6f, 2.55f, 2.9f, CheckpointMetal, 0f);
        batch.Ellipse(x - 0.15f, y - 38.9f, 1.9f, 2.1f, CheckpointBrass, 0f);
        batch.Ellipse(x - 0.64f, y - 39.55f, 0.83f, 0.78f, finialLight, 0f);

        var hoist = Smoothstep(Clamp01(progress));
        // The banner only starts to unfold once it is a little way up the pole.
        var spread = Smoothstep(Clamp01((progress - 0.12f) / 0.86f));
        var hanging = new Vector2(x + 1.15f, y - (17.2f + 18.2f * hoist));
        PaintCheckpointCloth(hanging, spread, wind);

        batch.Line(new(hanging.X - 1.85f, hanging.Y + 0.75f), new(hanging.X + 0.95f, hanging.Y + 0.75f), 1.15f, CheckpointBrass);
        var low = hanging.Y + 8.15f + 5.2f * Clamp01(spread);
        batch.Line(new(hanging.X - 1.85f, low), new(hanging.X + 0.95f, low), 1.15f, CheckpointBrass);
    }

    /// <summary>A point of the banner: across 0 at the pole to 1 at the free edge, down 0 at the top edge to 1 at the bottom.</summary>
    public static Vector2 CheckpointClothPoint(Vector2 hanging, float across, float down, float spread, float wind)
    {
        var s = Clamp01(spread);
        var a = across;
        var d = down;
        var th = wind - 7.8f * a;
        var ph = 0.6f * wind - 4f * a;
        var length = Lerp(8.7f + 2.8f * d, 29f, s);
        var x = hanging.X + length * a - 1.3f * a * a * spread * (1f - MathF.Cos(th)) - 5.6f * a * a * a * spread * (1f - MathF.Abs(2f * d - 1f));
        var y = hanging.Y + Lerp(6.1f, 1.5f, s) * a + Lerp(9.4f, 14.6f, s) * d + a * a * spread * (3.3f * MathF.Sin(th) + 1.5f * MathF.Sin(ph));
        return new Vector2(x, y);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>One column of the banner: its top, middle and bottom points and their shaded colours.</summary>
    public readonly record struct ClothSection(Vector2 Top, Vector2 Middle, Vector2 Bottom, Color32 Upper, Color32 Centre, Color32 Lower);

    public static ClothSection CheckpointClothSection(Vector2 hanging, float across, float spread, float wind, Color32 light)
    {
        var s = Clamp01(spread);
        var shade = Lerp(MathF.Cos(8.2f * across), MathF.Cos(wind - 7.8f * across), s) * 0.5f + 0.5f;
        return new ClothSection(
            CheckpointClothPoint(hanging, across, 0f, spread, wind),
            CheckpointClothPoint(hanging, across, 0.46f, spread, wind),
            CheckpointClothPoint(hanging, across, 1f, spread, wind),
            Toward(CheckpointClothShadow, light, Clamp01(0.6f + 0.3f * shade)),
            Toward(CheckpointClothShadow, light, Clamp01(0.33f + 0.53f * shade)),
            Toward(CheckpointClothShadow, light, Clamp01(0.12f + 0.27f * shade)));
    }

    /// <summary>The banner as 12 strips of two shaded quads, its edges, and a chevron pointing up.</summary>
    public void PaintCheckpointCloth(Vector2 hanging, float spread, float wind)
    {
        var s = Clamp01(spread);
        var light = Toward(clothFolded, clothSpread, s);
        var edge = Toward(clothEdgeFolded, clothEdgeSpread, s);
        var bottomEdge = Toward(edge, CheckpointClothShadow, 0.42f);
        var p = CheckpointClothSection(hanging, 0f, spread, wind, light);
        for (var i = 1; i <= 12; i++)
        {
            var c = CheckpointClothSection(hanging, i / 12f, spread, wind, light);
            batch.Quad(p.Top, c.Top, c.Middle, p.Middle, p.Upper, c.Upper, c.Centre, p.Centre);
            batch.Quad(p.Middle, c.Middle, c.Bottom, p.Bottom, p.Centre, c.Centre, c.Lower, p.Lower);
            batch.Line(p.Top, c.Top, 1.15f, edge);
            batch.Line(p.Bottom, c.Bottom, 1.1f, bottomEdge);
            p = c;
        }
        batch.Line(p.Top, p.Middle, 0.95f, CheckpointClothShadow);
        batch.Line(p.Middle, p.Bottom, 0.95f, CheckpointClothShadow);

        var emblem = Toward(edge, emblemLight, 0.65f);
        var a = CheckpointClothPoint(hanging, 0.39f, 0.3f, spread, wind);
        var b = CheckpointClothPoint(hanging, 0.19f, 0.66f, spread, wind);
        var c2 = CheckpointClothPoint(hanging, 0.62f, 0.66f, spread, wind);
        batch.Line(b, a, 1.4f, emblem);
        batch.Line(a, c2, 1.4f, emblem);
    }

    /// <summary>The stage's crystal at its screen position, bobbing and twinkling; nothing once it is well off the playfield.</summary>
    internal void PaintCampaignCrystal(float x, float y, float ticks, bool reducedMotion)
    {
        if (y < -22f || y > 552f) return;
        if (!reducedMotion) y += 1.5f * MathF.Sin(0.085f * ticks);
        batch.RadialGlow(x, y - 1f, 21f, crystalGlow);
        PaintCrystal(new Vector2(x, y), 0.86f);

        var twinkle = reducedMotion ? 0.6f : 0.45f + 0.55f * MathF.Pow(MathF.Max(0f, MathF.Sin(0.095f * ticks)), 3f);
        var color = Fade(crystalTwinkle, twinkle);
        batch.Line(new(x + 11f, y - 11f), new(x + 17f, y - 11f), 1f, color);
        batch.Line(new(x + 14f, y - 15f), new(x + 14f, y - 7f), 1f, color);
    }

    /// <summary>The gem: a dark pentagon border, three crown facets, three pavilion facets and three glints.</summary>
    public void PaintCrystal(Vector2 center, float scale)
    {
        Vector2 P(float u, float v) => new(center.X + scale * u, center.Y + scale * v);

        batch.Polygon(P(-8.9f, -11.2f), P(8.9f, -11.2f), P(15.1f, -3.2f), P(0f, 13.8f), P(-15.1f, -3.2f), gemBorder);

        batch.Quad(P(-8.2f, -10.3f), P(-3.8f, -10.3f), P(-5.4f, -1.65f), P(-13.9f, -3.15f), gemCrown[0], gemCrown[1], gemCrown[2], gemCrown[3]);
        batch.Quad(P(-3.8f, -10.3f), P(3.8f, -10.3f), P(5.4f, -1.65f), P(-5.4f, -1.65f), gemCrown[4], gemCrown[5], gemCrown[6], gemCrown[7]);
        batch.Quad(P(3.8f, -10.3f), P(8.2f, -10.3f), P(13.9f, -3.15f), P(5.4f, -1.65f), gemCrown[8], gemCrown[9], gemCrown[10], gemCrown[11]);

        var tip = P(0f, 12.35f);
        batch.Tri(P(-13.9f, -3.15f), P(-5.4f, -1.65f), tip, gemPavilion[0], gemPavilion[1], gemPavilion[2]);
        batch.Tri(P(-5.4f, -1.65f), P(5.4f, -1.65f), tip, gemPavilion[3], gemPavilion[4], gemPavilion[5]);
        batch.Tri(P(5.4f, -1.65f), P(13.9f, -3.15f), tip, gemPavilion[6], gemPavilion[7], gemPavilion[8]);

        batch.Line(P(-8.2f, -10.3f), P(3.8f, -10.3f), 0.7f * scale, gemGlintTop);
        batch.Line(P(-13.9f, -3.15f), P(-5.4f, -1.65f), 0.52f * scale, gemGlintSide);
        batch.Line(P(-5.4f, -1.65f), tip, 0.47f * scale, gemGlintKeel);
    }
}
