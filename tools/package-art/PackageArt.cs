// Draws the daily package atlas, DailyPackageArt.png: a 2 by 2 grid of equal tiles.
//
//   dotnet run tools/package-art/PackageArt.cs -- src/Tarvel/Resources
//
// Top left the box without its lid, top right the lid with its bow (drawn over the same rectangle
// they make the closed box), bottom left the soft shadow under it, bottom right the glow behind it.
// Every shape is a signed distance in tile pixels, so the edges are anti-aliased at any size.
#:include ../shared/PngFile.cs

const int TileWidth = 320, TileHeight = 200;
string folder = args.Length > 0 ? args[0] : ".";
Directory.CreateDirectory(folder);
int width = TileWidth * 2, height = TileHeight * 2;
var rgba = new byte[width * height * 4];
Paint(0, 0, Box);
Paint(1, 0, Lid);
Paint(0, 1, Shadow);
Paint(1, 1, Glow);
string path = Path.Combine(folder, "DailyPackageArt.png");
PngFile.Write(path, width, height, rgba);
Console.WriteLine($"wrote {path} ({width} x {height})");

void Paint(int column, int row, Func<float, float, (float R, float G, float B, float A)> shade)
{
    for (int y = 0; y < TileHeight; y++)
    for (int x = 0; x < TileWidth; x++)
    {
        var (r, g, b, a) = shade(x + 0.5f, y + 0.5f);
        int i = ((row * TileHeight + y) * width + column * TileWidth + x) * 4;
        // straight alpha, as the game's pictures are stored
        rgba[i] = Byte(r);
        rgba[i + 1] = Byte(g);
        rgba[i + 2] = Byte(b);
        rgba[i + 3] = Byte(a);
    }
}

static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

// ---- shapes (tile pixels, y down; negative inside) --------------------------------------------------

static float RoundBox(float px, float py, float cx, float cy, float hw, float hh, float r)
{
    float qx = MathF.Abs(px - cx) - hw + r, qy = MathF.Abs(py - cy) - hh + r;
    float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
    return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
}

static float Ellipse(float px, float py, float cx, float cy, float rx, float ry)
{
    float dx = (px - cx) / rx, dy = (py - cy) / ry;
    return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
}

static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

static (float, float, float) Hex(int rgb) => (((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

/// <summary>Paints a layer over what lies under it (straight alpha "over").</summary>
static (float R, float G, float B, float A) Over((float R, float G, float B, float A) under, (float, float, float) colour, float a)
{
    var (r, g, b) = colour;
    float outA = a + under.A * (1f - a);
    if (outA <= 0f) return (0f, 0f, 0f, 0f);
    return ((r * a + under.R * under.A * (1f - a)) / outA, (g * a + under.G * under.A * (1f - a)) / outA,
        (b * a + under.B * under.A * (1f - a)) / outA, outA);
}

static (float, float, float) Mix((float, float, float) a, (float, float, float) b, float t) =>
    (a.Item1 + (b.Item1 - a.Item1) * t, a.Item2 + (b.Item2 - a.Item2) * t, a.Item3 + (b.Item3 - a.Item3) * t);

// The box fills the lower part of the tile: its top edge lies under the lid, its sides lean in a little.
static (float, float, float, float) Box(float x, float y)
{
    (float, float, float, float) c = (0, 0, 0, 0);
    const float cx = 160f, top = 84f, bottom = 196f;
    float half = 128f - (y - top) * 0.06f;
    float body = MathF.Max(RoundBox(x, y, cx, (top + bottom) / 2f, 140f, (bottom - top) / 2f, 14f), MathF.Abs(x - cx) - half);
    float t = Math.Clamp((y - top) / (bottom - top), 0f, 1f);
    var face = Mix(Hex(0x7B5FE0), Hex(0x4B3A9E), t);
    // a darker right side gives the box its depth
    if (x > cx + half - 34f) face = Mix(face, Hex(0x3A2D80), 0.55f);
    c = Over(c, Hex(0x2B2160), Cover(body - 3f));
    c = Over(c, face, Cover(body + 3f));
    // the opening under the lid and the ribbon down the front
    c = Over(c, Hex(0x261C55), Cover(RoundBox(x, y, cx, top + 12f, half - 14f, 8f, 6f)) * Cover(body + 3f));
    float ribbon = MathF.Abs(x - cx) - 19f;
    c = Over(c, Mix(Hex(0xFFD98A), Hex(0xE09A45), t), Cover(ribbon) * Cover(body + 3f));
    c = Over(c, Hex(0xFFF1C8), Cover(MathF.Abs(x - (cx - 10f)) - 3f) * Cover(ribbon) * Cover(body + 6f) * 0.7f);
    // a soft highlight along the left edge
    float shine = MathF.Abs(x - (cx - half + 22f)) - 5f;
    c = Over(c, Hex(0xB9A8FF), Cover(shine) * Cover(body + 10f) * 0.35f * (1f - t));
    return c;
}

// The lid sits on the box's top edge; the bow rises above it.
static (float, float, float, float) Lid(float x, float y)
{
    (float, float, float, float) c = (0, 0, 0, 0);
    const float cx = 160f;
    // the two loops and the knot of the bow
    float loops = MathF.Min(Ellipse(x, y, cx - 34f, 40f, 34f, 22f), Ellipse(x, y, cx + 34f, 40f, 34f, 22f));
    float holes = MathF.Min(Ellipse(x, y, cx - 36f, 41f, 15f, 8f), Ellipse(x, y, cx + 36f, 41f, 15f, 8f));
    c = Over(c, Hex(0x8B5437), Cover(loops - 3f));
    c = Over(c, Mix(Hex(0xFFE0A0), Hex(0xE8A04C), Math.Clamp((y - 18f) / 44f, 0f, 1f)), Cover(loops + 1f));
    c = Over(c, Hex(0xA8663F), Cover(holes));
    float lid = RoundBox(x, y, cx, 80f, 148f, 20f, 11f);
    float t = Math.Clamp((y - 60f) / 40f, 0f, 1f);
    c = Over(c, Hex(0x2B2160), Cover(lid - 3f));
    c = Over(c, Mix(Hex(0x9C84F5), Hex(0x6A50CC), t), Cover(lid + 1f));
    c = Over(c, Hex(0xC9BCFF), Cover(RoundBox(x, y, cx, 66f, 136f, 3f, 3f)) * 0.6f);
    float ribbon = MathF.Abs(x - cx) - 21f;
    c = Over(c, Mix(Hex(0xFFE3A3), Hex(0xE6A24E), t), Cover(ribbon) * Cover(lid + 1f));
    float knot = RoundBox(x, y, cx, 54f, 17f, 14f, 7f);
    c = Over(c, Hex(0x8B5437), Cover(knot - 2.5f));
    c = Over(c, Hex(0xFFC56C), Cover(knot + 0.5f));
    c = Over(c, Hex(0xFFF3D2), Cover(RoundBox(x, y, cx - 5f, 49f, 6f, 4f, 3f)) * 0.8f);
    return c;
}

// A soft dark ellipse, darkest in the middle.
static (float, float, float, float) Shadow(float x, float y)
{
    float dx = (x - 160f) / 150f, dy = (y - 100f) / 70f;
    float r = MathF.Sqrt(dx * dx + dy * dy);
    float a = Math.Clamp(1f - r, 0f, 1f);
    return (0.02f, 0.03f, 0.1f, a * a * (3f - 2f * a) * 0.7f);
}

// A warm glow with a few soft rays, fading to nothing at the tile's edges.
static (float, float, float, float) Glow(float x, float y)
{
    float dx = (x - 160f) / 158f, dy = (y - 100f) / 98f;
    float r = MathF.Sqrt(dx * dx + dy * dy);
    float angle = MathF.Atan2(dy, dx);
    float rays = 0.75f + 0.25f * MathF.Cos(angle * 8f);
    float a = Math.Clamp(1f - r / rays, 0f, 1f);
    a = a * a;
    var colour = Mix(Hex(0xFFC56C), Hex(0xFFF6DA), Math.Clamp(1f - r * 1.6f, 0f, 1f));
    return (colour.Item1, colour.Item2, colour.Item3, a * 0.85f);
}
