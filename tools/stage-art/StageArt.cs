// Draws the finished stage pictures, CampaignGameplay/ApprovedStages.png: one row of five equal
// portrait cells, the backdrops of campaign stages 1, 22, 64, 40 and 100 (in that order), each in
// its stage's own four colours (sky, middle, light and accent, as the campaign catalogue gives
// them). The second cell, the city at night with its towers, is also the splash's night city.
//
//   dotnet run tools/stage-art/StageArt.cs -- src/Tarvel/Resources
#:include ../shared/PngFile.cs
#:include ../shared/Distance.cs
#:include ../shared/Canvas.cs

using static Distance;

// Paints each stage on its own canvas, sky and stars first and then the stage's painter, and
// copies the result into one wide sheet that is written once at the end. Painters work in design
// units, 360 / 1.8 = 200 across and 900 / 1.8 = 500 down, from far to near, since later fills
// cover earlier ones. A shape is a function of a point, negative inside: Min joins shapes, Max
// keeps their overlap, and Max with a negated shape cuts it away. The random details come from
// dice with fixed seeds, so the number and order of draws are part of the picture.
const int CellWidth = 360, CellHeight = 900;
const float Scale = 1.8f;
string folder = args.Length > 0 ? args[0] : ".";

(int Sky, int Mid, int Light, int Accent, Action<Canvas, Palette, Dice> Paint)[] cells =
[
    (0x292F57, 0xC17B70, 0xFFCF89, 0x8C4B52, OldTown),
    (0x181C3D, 0x725984, 0xFFBA67, 0x555A77, NightCity),
    (0x123C56, 0x619E9B, 0x9AF2D0, 0x486879, Gardens),
    (0x15413C, 0x8FA878, 0xFFD56C, 0x60764F, Canopy),
    (0x1B2545, 0x8298BB, 0xFFD190, 0x8393B7, Moon),
];

int width = CellWidth * cells.Length;
var sheet = new byte[width * CellHeight * 4];
for (int i = 0; i < cells.Length; i++)
{
    var c = new Canvas(CellWidth, CellHeight, Scale);
    var p = new Palette(Rgb.Hex(cells[i].Sky), Rgb.Hex(cells[i].Mid), Rgb.Hex(cells[i].Light), Rgb.Hex(cells[i].Accent));
    // Stars and scenery have separate dice, so a change in the number of star draws leaves the
    // buildings alone. Both seeds come from the cell's index, so reordering the cells changes the
    // pictures as well as their places.
    SkyAndStars(c, p, new Dice((uint)(i + 3)));
    cells[i].Paint(c, p, new Dice((uint)(i * 7 + 5)));
    var rgba = c.ToRgba();
    // Both buffers are row by row, so a cell can only be copied one row at a time. With a sheet
    // width of 1800, row 2 of cell 1 starts at pixel 2 * 1800 + 360 = 3960, byte 15840.
    for (int y = 0; y < CellHeight; y++)
        Array.Copy(rgba, y * CellWidth * 4, sheet, (y * width + i * CellWidth) * 4, CellWidth * 4);
}
var path = Path.Combine(folder, "CampaignGameplay", "ApprovedStages.png");
Directory.CreateDirectory(Path.GetDirectoryName(path)!);
PngFile.Write(path, width, CellHeight, sheet);
Console.WriteLine($"wrote {path} ({width} x {CellHeight})");

// ---- shared pieces (a cell is 200 x 500 design units) -----------------------------------------------

static void SkyAndStars(Canvas c, Palette p, Dice dice)
{
    var top = p.Sky.Mix(Rgb.Hex(0x05070F), 0.35f);
    var horizon = p.Sky.Mix(p.Mid, 0.45f);
    // Two blends overlap above y = 330: one from the dark top toward the sky colour, and from y =
    // 200 a second toward the horizon. At y = 265 the first stands at 0.64 and the second at 65 /
    // 130 * 0.6 = 0.3. MathF.Max holds the second at zero higher up.
    c.Paint(0f, 0f, 200f, 500f, (_, _) => -1f, (_, y) => y < 330f ? top.Mix(p.Sky, y / 330f * 0.8f).Mix(horizon, MathF.Max(0f, (y - 200f) / 130f) * 0.6f)
        : p.Sky.Mix(horizon, 0.6f));
    for (int i = 0; i < 60; i++)
    {
        // Every star takes four draws: x, y, radius and, in the fill's last argument, its opacity.
        // Adding a draw here moves every later star.
        float x = dice.Range(0f, 200f), y = dice.Range(0f, 300f), r = dice.Range(0.35f, 0.95f);
        c.Fill(x - r, y - r, x + r, y + r, (px, py) => Circle(px, py, x, y, r), Rgb.Hex(0xEFF6FF), dice.Range(0.3f, 0.85f));
    }
}

// The corner radius follows the shorter side, so a 4 x 6.5 window gets corners of 1.2.
static void Window(Canvas c, float x, float y, float w, float h, Rgb colour, float alpha) =>
    c.Fill(x, y, x + w, y + h, (px, py) => Box(px, py, x + w / 2f, y + h / 2f, w / 2f, h / 2f, MathF.Min(w, h) * 0.3f), colour, alpha);

/// <summary>A flat-topped block from its top down past the bottom edge, with a grid of windows lit at random.</summary>
static void Block(Canvas c, Dice dice, float x, float top, float w, Rgb body, Rgb window, float lit, float cellW = 9f, float cellH = 13f)
{
    // The box runs on to y = 540, beyond the canvas's 500, so its rounded lower corners stay out
    // of sight. A top of 300 gives a centre of 420 and a half height of 120.
    c.Fill(x, top, x + w, 520f, (px, py) => Box(px, py, x + w / 2f, (top + 540f) / 2f, w / 2f, (540f - top) / 2f, 3f), body);
    // The last window keeps 3 units of wall to its right: a block 16 wide has room for one column
    // at the default spacing. A dark window costs one draw and a lit one two, so changing lit also
    // shifts everything drawn later from the same dice.
    for (float wy = top + 8f; wy < 500f; wy += cellH)
    for (float wx = x + 5f; wx + 4f < x + w - 3f; wx += cellW)
        if (dice.Next() < lit) Window(c, wx, wy, 4f, 6.5f, window, dice.Range(0.5f, 1f));
}

// y - py is negative below the line, which fills everything under it. The area starts 2 units
// higher to leave room for the edge.
static void Ground(Canvas c, float y, Rgb colour) =>
    c.Fill(0f, y - 2f, 200f, 500f, (px, py) => y - py, colour);

// ---- stage 1: the old town with its castle clock tower ----------------------------------------------

static void OldTown(Canvas c, Palette p, Dice dice)
{
    // The glow comes first so that the disc stays crisp on top of it.
    c.Glow(150f, 120f, 70f, p.Light, 0.25f);
    c.Fill(130f, 100f, 170f, 140f, (x, y) => Circle(x, y, 150f, 120f, 15f), p.Light.Mix(Rgb.Hex(0xFFFFFF), 0.3f));
    var far = p.Sky.Mix(p.Mid, 0.35f);
    // the tower: a tall shaft, a clock and a spire
    c.Fill(60f, 120f, 120f, 500f, (x, y) => Min(Box(x, y, 90f, 330f, 17f, 170f, 2f), Polygon(x, y, 70f, 170f, 90f, 120f, 110f, 170f)), far);
    c.Fill(78f, 190f, 102f, 214f, (x, y) => Circle(x, y, 90f, 202f, 10f), p.Light, 0.9f);
    c.Fill(78f, 190f, 102f, 214f, (x, y) => Min(Stroke(x, y, 1.6f, 90f, 202f, 90f, 195f), Stroke(x, y, 1.6f, 90f, 202f, 95f, 204f)), far);
    // gabled houses in a row, the accent on their roofs
    float x0 = -6f;
    var body = p.Sky.Mix(Rgb.Hex(0x0B1020), 0.25f);
    // Houses start left of the picture and go on past its right edge at 200, so neither side shows
    // a gap.
    while (x0 < 206f)
    {
        // xa is a fresh variable for each house; the shape functions capture it instead of x0,
        // which moves on at the end of the pass.
        float w = dice.Range(26f, 38f), top = dice.Range(300f, 350f), xa = x0;
        // The gable rises 0.45 of the width above the eaves, and the fill area allows 0.5. A house
        // 30 wide with its eaves at 320 peaks at 306.5, inside an area that starts at 305.
        c.Fill(xa, top - w / 2f, xa + w, 500f, (x, y) => Polygon(x, y, xa, 510f, xa, top, xa + w / 2f, top - w * 0.45f, xa + w, top, xa + w, 510f), body);
        c.Fill(xa - 2f, top - w / 2f - 2f, xa + w + 2f, top + 3f, (x, y) => Stroke(x, y, 3f, xa - 1f, top + 1f, xa + w / 2f, top - w * 0.45f, xa + w + 1f, top + 1f), p.Accent);
        for (float wy = top + 12f; wy < 480f; wy += 22f)
        for (float wx = xa + 5f; wx + 6f < xa + w - 3f; wx += 11f)
            if (dice.Next() < 0.55f) Window(c, wx, wy, 6f, 9f, p.Light, dice.Range(0.55f, 1f));
        x0 += w + 1f;
    }
    // Painted last, the ground hides the feet of the houses and any window rows below 470.
    Ground(c, 470f, p.Sky.Mix(Rgb.Hex(0x05070F), 0.5f));
}

// ---- stage 22: the city at night, towers with a spire ----------------------------------------------

static void NightCity(Canvas c, Palette p, Dice dice)
{
    c.Glow(40f, 90f, 60f, p.Light, 0.18f);
    c.Fill(25f, 75f, 55f, 105f, (x, y) => Circle(x, y, 40f, 90f, 12f), p.Light.Mix(Rgb.Hex(0xFFFFFF), 0.45f));
    var far = p.Sky.Mix(p.Mid, 0.3f);
    var farLit = p.Mid.Mix(p.Light, 0.3f);
    // The loop has no step of its own: each pass moves x by the drawn width and gap. The draws run
    // width, top, the windows inside Block, then gap.
    for (float x = -4f; x < 204f;)
    {
        float w = dice.Range(16f, 28f);
        Block(c, dice, x, dice.Range(230f, 300f), w, far, farLit, 0.25f);
        x += w + dice.Range(1f, 4f);
    }
    // the tall tower with its stepped top and mast
    var tower = p.Sky.Mix(p.Accent, 0.35f);
    // The parts overlap so that no seam shows: the shaft starts at y = 120, the first step covers
    // 110 to 170, the second 90 to 120, and the mast rises from 90 to 58.
    c.Fill(100f, 60f, 160f, 520f, (x, y) => Min(Box(x, y, 130f, 320f, 22f, 200f, 2f), Box(x, y, 130f, 140f, 15f, 30f, 2f),
        Box(x, y, 130f, 105f, 8f, 15f, 2f), Stroke(x, y, 2.2f, 130f, 90f, 130f, 58f)), tower);
    c.Fill(126f, 52f, 134f, 62f, (x, y) => Circle(x, y, 130f, 57f, 2.5f), Rgb.Hex(0xFF9C83));
    for (float wy = 130f; wy < 500f; wy += 12f)
    for (float wx = 112f; wx < 150f; wx += 8f)
        if (dice.Next() < 0.5f) Window(c, wx, wy, 3.5f, 6f, p.Light, dice.Range(0.5f, 1f));
    var near = p.Sky.Mix(Rgb.Hex(0x05070F), 0.3f);
    for (float x = -8f; x < 208f;)
    {
        float w = dice.Range(24f, 40f), top = dice.Range(330f, 400f);
        // Keeps near blocks from starting in front of the tall tower. One that starts at or before
        // 96 may still reach across part of it, being up to 40 wide. A skipped pass has already
        // used its two draws and moves on by 8.
        if (x > 96f && x < 150f) { x += 8f; continue; }
        Block(c, dice, x, top, w, near, p.Light, 0.42f, 10f, 15f);
        x += w + dice.Range(2f, 6f);
    }
    Ground(c, 480f, p.Sky.Mix(Rgb.Hex(0x05070F), 0.55f));
}

// ---- stage 64: the garden city by the bay, glowing tree towers --------------------------------------

static void Gardens(Canvas c, Palette p, Dice dice)
{
    var far = p.Sky.Mix(p.Mid, 0.35f);
    for (float x = -4f; x < 204f;)
    {
        float w = dice.Range(14f, 24f);
        Block(c, dice, x, dice.Range(220f, 290f), w, far, p.Light.Mix(p.Mid, 0.4f), 0.2f);
        x += w + dice.Range(2f, 8f);
    }
    // three linked towers under one long deck
    var towers = p.Sky.Mix(p.Accent, 0.45f);
    // The deck spans x 24 to 136, 5 units beyond the outer towers on each side, and its radius
    // equals its half height, which rounds its ends. It overlaps the tower tops at 160.
    c.Fill(20f, 150f, 140f, 520f, (x, y) => Min(Box(x, y, 40f, 340f, 11f, 180f, 2f), Box(x, y, 80f, 340f, 11f, 180f, 2f),
        Box(x, y, 120f, 340f, 11f, 180f, 2f), Box(x, y, 80f, 158f, 56f, 6f, 6f)), towers);
    // the tree towers: a trunk and a wide glowing crown
    foreach (var (tx, top, r) in new[] { (22f, 330f, 20f), (150f, 300f, 26f), (100f, 350f, 17f), (186f, 360f, 15f) })
    {
        c.Glow(tx, top, r * 2.2f, p.Light, 0.22f);
        // The crown is the cap of a larger circle, cut off 3 units below top. With top 330 and r
        // 20, the circle has its centre at 350 and a radius of 23, so the crown runs from 327 to
        // 333.
        c.Fill(tx - r, top - 6f, tx + r, 520f, (x, y) => Min(Polygon(x, y, tx - 3f, 510f, tx - 1.6f, top, tx + 1.6f, top, tx + 3f, 510f),
            MathF.Max(Circle(x, y, tx, top + r, r * 1.15f), y - top - 3f)), p.Sky.Mix(Rgb.Hex(0x05070F), 0.2f));
        c.Fill(tx - r, top - 6f, tx + r, top + 6f, (x, y) => MathF.Abs(MathF.Max(Circle(x, y, tx, top + r, r * 1.15f), y - top - 3f)) - 0.9f, p.Light);
        for (int k = -2; k <= 2; k++)
        {
            float kx = tx + k * r * 0.35f;
            c.Fill(kx - 2f, top - 2f, kx + 2f, top + 2f, (x, y) => Circle(x, y, kx, top + 0.2f * MathF.Abs(k), 1.2f), p.Light);
        }
    }
    // the bay
    c.Paint(0f, 440f, 200f, 500f, (x, y) => 440f - y, (_, y) => p.Mid.Mix(p.Sky, 0.55f + (y - 440f) / 200f));
    for (int i = 0; i < 14; i++)
    {
        float x = dice.Range(0f, 200f), y = dice.Range(448f, 495f), w = dice.Range(6f, 16f);
        c.Fill(x - w, y - 1f, x + w, y + 1f, (px, py) => Stroke(px, py, 1f, x - w / 2f, y, x + w / 2f, y), p.Light, 0.35f);
    }
}

// ---- stage 40: the forest canopy over the river delta -----------------------------------------------

static void Canopy(Canvas c, Palette p, Dice dice)
{
    c.Glow(120f, 150f, 90f, p.Light, 0.22f);
    c.Fill(95f, 125f, 145f, 175f, (x, y) => Circle(x, y, 120f, 150f, 20f), p.Light);
    for (int layer = 0; layer < 3; layer++)
    {
        // Layers run from back to front, each with less of the middle colour and more of the dark:
        // 0.45 and 0 at the back, 0.15 and 0.24 in front.
        var colour = p.Sky.Mix(p.Mid, 0.45f - 0.15f * layer).Mix(Rgb.Hex(0x05070F), 0.12f * layer);
        float baseY = 260f + 60f * layer;
        for (float x = -20f; x < 220f;)
        {
            float r = dice.Range(16f, 30f), cy = baseY + dice.Range(-18f, 12f), cx = x;
            // The box under each crown fills the layer downward, so the sky cannot show between
            // the trees below their round tops.
            c.Fill(cx - r - 2f, cy - r - 2f, cx + r + 2f, 520f, (px, py) => MathF.Min(Circle(px, py, cx, cy, r), Box(px, py, cx, 400f, r * 0.9f, 120f, 0f)), colour);
            // Cutting away the same circle shifted right and down leaves a light crescent on the
            // crown's upper left.
            c.Fill(cx - r, cy - r, cx + r, cy, (px, py) => MathF.Max(Circle(px, py, cx, cy, r), -Circle(px, py, cx + 4f, cy + 5f, r)), p.Mid.Mix(p.Light, 0.2f), 0.35f);
            // A step of 1.3 radii is less than a crown's width, so neighbouring crowns usually
            // overlap.
            x += r * 1.3f;
        }
    }
    // the river winding out of the trees
    c.Fill(0f, 420f, 200f, 500f, (x, y) => Stroke(x, y, 18f + (y - 420f) * 0.5f, 90f, 420f, 120f, 450f, 70f, 480f, 110f, 520f), p.Light.Mix(p.Sky, 0.55f));
    for (int i = 0; i < 10; i++)
    {
        float x = dice.Range(10f, 190f), y = dice.Range(80f, 240f);
        c.Fill(x - 2f, y - 2f, x + 2f, y + 2f, (px, py) => Circle(px, py, x, y, 0.9f), p.Light, 0.8f);
    }
}

// ---- stage 100: the observatory on the moon with the Earth in the sky -------------------------------

static void Moon(Canvas c, Palette p, Dice dice)
{
    // the Earth
    c.Glow(60f, 130f, 55f, Rgb.Hex(0x7FC8FF), 0.25f);
    c.Fill(30f, 100f, 90f, 160f, (x, y) => Circle(x, y, 60f, 130f, 26f), Rgb.Hex(0x3F79C8));
    // Max with the globe's disc keeps the land inside it, even if a patch is moved to the rim.
    c.Fill(30f, 100f, 90f, 160f, (x, y) => MathF.Max(Circle(x, y, 60f, 130f, 26f), Min(Circle(x, y, 52f, 122f, 10f), Circle(x, y, 70f, 140f, 8f), Circle(x, y, 62f, 112f, 5f))), Rgb.Hex(0x7FD39A));
    // The circle cut away sits up and to the left, so the shadow remains on the lower right.
    c.Fill(30f, 100f, 90f, 160f, (x, y) => MathF.Max(Circle(x, y, 60f, 130f, 26f), -Circle(x, y, 50f, 122f, 27f)), Rgb.Hex(0x0B1430), 0.55f);
    // the ground: two rolling ridges with craters
    var ridge = p.Mid.Mix(p.Sky, 0.55f);
    c.Fill(0f, 300f, 200f, 500f, (x, y) => 350f + 14f * MathF.Sin(x * 0.04f) - y, ridge);
    var ground = p.Mid.Mix(p.Sky, 0.25f);
    c.Fill(0f, 360f, 200f, 500f, (x, y) => 405f + 9f * MathF.Sin(x * 0.06f + 1f) - y, ground);
    for (int i = 0; i < 9; i++)
    {
        // Craters start at 425, below the ground line, which never dips under 405 + 9 = 414.
        float x = dice.Range(0f, 200f), y = dice.Range(425f, 495f), r = dice.Range(4f, 12f);
        c.Fill(x - r, y - r, x + r, y + r, (px, py) => Box(px, py, x, y, r, r * 0.35f, r * 0.35f), ground.Mix(Rgb.Hex(0x0B1020), 0.3f));
    }
    // the observatory: a drum, a dome with its slit and a small mast
    var body = p.Sky.Mix(p.Accent, 0.3f);
    // The dome is a circle cut at y = 376, one unit into the drum, which starts at 375. The drum's
    // foot at 415 lies below the ground line, so the building does not float.
    c.Fill(100f, 300f, 190f, 420f, (x, y) => Min(Box(x, y, 145f, 395f, 32f, 20f, 3f),
        MathF.Max(Circle(x, y, 145f, 375f, 30f), y - 376f), Stroke(x, y, 1.6f, 175f, 380f, 175f, 338f)), body);
    c.Fill(120f, 340f, 160f, 380f, (x, y) => Stroke(x, y, 6f, 140f, 352f, 150f, 372f), p.Light);
    c.Fill(170f, 330f, 180f, 342f, (x, y) => Circle(x, y, 175f, 336f, 2.2f), Rgb.Hex(0xFF9C83));
    foreach (var wx in new[] { 124f, 140f, 156f })
        Window(c, wx, 390f, 6f, 7f, p.Light, 0.9f);
}

readonly record struct Palette(Rgb Sky, Rgb Mid, Rgb Light, Rgb Accent);
