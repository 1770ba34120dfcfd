// Draws the rankings' chrome pictures; the game tints the icons when it draws them.
//
//   dotnet run tools/ranking-chrome/RankingChrome.cs -- src/Tarvel/Resources
//
// RankingChrome/icons.png: one row of five white cells (back, swords, -, -, crown), signed distance
// fields on a 24-unit grid. RankingChrome/stage-global.png and stage-weekly.png: the podium stage of
// the ranking block at twice its 410-unit design size (256.14 units tall, 270.98 with the detail
// line): three pedestals under the places, a light over the first, each lit in its place's colour.
#:include ../shared/PngFile.cs
#:include ../shared/Distance.cs

using static Distance;

string root = args.Length > 0 ? args[0] : ".";
string folder = Path.Combine(root, "RankingChrome");
Directory.CreateDirectory(folder);

const int Cell = 64;
Func<float, float, float>?[] icons = [Back, Swords, null, null, Crown];
WriteIcons(Path.Combine(folder, "icons.png"), icons);
WriteStage(Path.Combine(folder, "stage-global.png"), 256.14f, weekly: false);
WriteStage(Path.Combine(folder, "stage-weekly.png"), 256.14f + 14.84f, weekly: true);

static void WriteIcons(string path, Func<float, float, float>?[] icons)
{
    int width = Cell * icons.Length;
    var rgba = new byte[width * Cell * 4];
    const float scale = Cell / 24f;
    for (int n = 0; n < icons.Length; n++)
    {
        if (icons[n] is not { } icon) continue;
        for (int y = 0; y < Cell; y++)
        for (int x = 0; x < Cell; x++)
        {
            float d = icon((x + 0.5f) / scale, (y + 0.5f) / scale) * scale;
            int i = (y * width + n * Cell + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = (byte)MathF.Round(Math.Clamp(0.5f - d, 0f, 1f) * 255f);
        }
    }
    PngFile.Write(path, width, Cell, rgba);
    Console.WriteLine($"wrote {path}");
}

// ---- the stage ------------------------------------------------------------------------------------

static void WriteStage(string path, float designHeight, bool weekly)
{
    const float k = 2f;
    int width = (int)(410 * k), height = (int)MathF.Round(designHeight * k);
    var px = new float[width * height * 4];
    // places: centre, half width, pedestal top, colour
    (float cx, float hw, float top, uint colour)[] places =
    [
        (204.99f, 64f, 121f, 0xFFE5A0),
        (72.86f, 55f, 138f, 0xC5DBFF),
        (337.13f, 55f, 146f, 0xFFC195),
    ];
    uint accent = weekly ? 0xD2B5FEu : 0x8EF5C2u;
    float bottom = designHeight - 6f;
    for (int y = 0; y < height; y++)
    for (int x = 0; x < width; x++)
    {
        float u = (x + 0.5f) / k, v = (y + 0.5f) / k;
        var c = new Rgba();
        // a faint haze of the board's accent low on the stage, and the light falling on the first place
        float haze = Smooth(designHeight * 0.35f, bottom, v) * 0.06f * (1f - MathF.Abs(u - 205f) / 260f);
        c.Over(accent, MathF.Max(0f, haze));
        float beam = Math.Clamp(1f - MathF.Abs(u - 205f) / (40f + v * 0.45f), 0f, 1f);
        c.Over(0xFFE5A0, 0.11f * beam * beam * Smooth(-10f, 120f, v) * (1f - Smooth(120f, 160f, v)));
        foreach (var (cx, hw, top, colour) in places)
        {
            // the glow behind the avatar
            float g = Len((u - cx) / 1.15f, v - (top - 32f));
            c.Over(colour, 0.16f * MathF.Exp(-g * g / (2f * 26f * 26f)));
            float d = Box(u, v, cx, (top + bottom) / 2f, hw, (bottom - top) / 2f, 7f);
            float a = Math.Clamp(0.5f - d * k, 0f, 1f);
            if (a <= 0f) continue;
            float t = Math.Clamp((v - top) / (bottom - top), 0f, 1f);
            c.Over(Mix(0x222A49, 0x131A30, t), a);
            // the lit front edge and a soft sheen down from it
            c.Over(colour, a * 0.75f * Math.Clamp(1f - (v - top) / 2.2f, 0f, 1f));
            c.Over(colour, a * 0.10f * MathF.Exp(-(v - top) / 22f));
            // side rims
            float rim = Math.Clamp(1.2f - MathF.Abs(MathF.Abs(u - cx) - hw + 0.6f) * k, 0f, 1f);
            c.Over(0x3A4468, a * 0.6f * rim * (1f - t * 0.6f));
        }
        // the floor line the pedestals stand on
        float floor = Math.Clamp(1f - MathF.Abs(v - bottom) * k * 0.8f, 0f, 1f) * Math.Clamp(1f - MathF.Abs(u - 205f) / 205f, 0f, 1f);
        c.Over(0x4A4967, floor * 0.8f);
        int i = (y * width + x) * 4;
        px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A;
    }
    var rgba = new byte[px.Length];
    for (int i = 0; i < px.Length; i += 4)
    {
        float a = px[i + 3];
        for (int ch = 0; ch < 3; ch++) rgba[i + ch] = (byte)MathF.Round(Math.Clamp(a > 0f ? px[i + ch] / a : 0f, 0f, 1f) * 255f);
        rgba[i + 3] = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f);
    }
    PngFile.Write(path, width, height, rgba);
    Console.WriteLine($"wrote {path} ({width} x {height})");
}

static float Smooth(float a, float b, float v) { float t = Math.Clamp((v - a) / (b - a), 0f, 1f); return t * t * (3f - 2f * t); }

static uint Mix(uint a, uint b, float t)
{
    uint Ch(int s) => (uint)MathF.Round(((a >> s) & 255) + (((b >> s) & 255) - (float)((a >> s) & 255)) * t);
    return Ch(16) << 16 | Ch(8) << 8 | Ch(0);
}

// ---- icons (grid units, y down; negative inside) ---------------------------------------------------

// a chevron pointing back with a short tail
static float Back(float x, float y) => Min(Stroke(x, y, 2.6f, 13.5f, 5.5f, 7f, 12f, 13.5f, 18.5f), Stroke(x, y, 2.6f, 7.5f, 12f, 19f, 12f));

// two crossed blades with their guards and grips
static float Swords(float x, float y) => Min(
    Stroke(x, y, 2.4f, 4f, 4f, 16f, 16f), Stroke(x, y, 2.4f, 20f, 4f, 8f, 16f),
    Stroke(x, y, 2.2f, 13f, 19f, 19f, 13f), Stroke(x, y, 2.2f, 5f, 13f, 11f, 19f),
    Stroke(x, y, 2.6f, 17f, 17f, 20f, 20f), Stroke(x, y, 2.6f, 7f, 17f, 4f, 20f));

// a crown of three points over its band
static float Crown(float x, float y) => Min(
    Polygon(x, y, 3f, 8f, 8f, 12.5f, 12f, 5f, 16f, 12.5f, 21f, 8f, 19.5f, 17f, 4.5f, 17f),
    Box(x, y, 12f, 19.2f, 7.5f, 1.3f, 0.8f),
    Circle(x, y, 3f, 7.5f, 1.6f), Circle(x, y, 12f, 4.3f, 1.6f), Circle(x, y, 21f, 7.5f, 1.6f));

/// <summary>A premultiplied colour that pictures are painted into, layer over layer.</summary>
struct Rgba
{
    public float R, G, B, A;

    public void Over(uint rgb, float alpha)
    {
        if (alpha <= 0f) return;
        alpha = MathF.Min(alpha, 1f);
        R = ((rgb >> 16) & 255) / 255f * alpha + R * (1f - alpha);
        G = ((rgb >> 8) & 255) / 255f * alpha + G * (1f - alpha);
        B = (rgb & 255) / 255f * alpha + B * (1f - alpha);
        A = alpha + A * (1f - alpha);
    }
}
