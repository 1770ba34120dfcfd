// Draws the campaign map's pictures into the resource folder:
//
//   dotnet run tools/campaign-chrome/CampaignChrome.cs -- src/Tarvel/Resources
//
// CampaignArt/map-backdrop.png: the night behind the whole map (941 x 1672 reference units, drawn
// stretched over it), quiet enough for the cards and the route. CampaignChrome/: header (the panel
// with the back chevron and the Polish title "Kampania", shown only in Polish; every other language
// gets a plain panel and its own title from the game), card and card-selected (the stage card, the
// selected one with a mint frame 13 units wider on every side), action (the gold main button the
// game writes "Rozegraj etap" on in dark ink) and the lock and check marks.
// Sizes follow the map's reference units, so the pictures are crisp at a 1280 x 720 window and up.
#:include ../shared/PngFile.cs
#:include ../shared/Distance.cs
#:include ../shared/Canvas.cs

using static Distance;

string root = args.Length > 0 ? args[0] : ".";
string Chrome(string id) => Path.Combine(root, "CampaignChrome", id + ".png");

Backdrop(Path.Combine(root, "CampaignArt", "map-backdrop.png"));
Header(Chrome("header"));
Card(Chrome("card"), false);
Card(Chrome("card-selected"), true);
Action(Chrome("action"));
Lock(Chrome("lock"));
Check(Chrome("check"));

static void Backdrop(string path)
{
    var c = new Canvas(706, 1254, 0.75f);
    float w = c.DesignWidth, h = c.DesignHeight;
    var top = Rgb.Hex(0x0C1425);
    var middle = Rgb.Hex(0x18203F);
    var low = Rgb.Hex(0x231F45);
    c.Paint(0f, 0f, w, h, (_, _) => -1f, (_, y) => y < h / 2f ? top.Mix(middle, y / (h / 2f)) : middle.Mix(low, (y - h / 2f) / (h / 2f)));
    var dice = new Dice(17);
    for (int i = 0; i < 160; i++)
    {
        float x = dice.Range(0f, w), y = dice.Range(0f, h), r = dice.Range(0.8f, 2.2f);
        c.Fill(x - r, y - r, x + r, y + r, (px, py) => Circle(px, py, x, y, r), Rgb.Hex(0xEFF6FF), dice.Range(0.15f, 0.55f));
    }
    // soft clouds drifting behind the route
    for (int i = 0; i < 7; i++)
    {
        float cx = dice.Range(0f, w), cy = dice.Range(150f, h - 100f), r = dice.Range(60f, 110f);
        c.Fill(cx - 3f * r, cy - r, cx + 3f * r, cy + r, (px, py) => Min(Circle(px, py, cx, cy, r * 0.7f), Circle(px, py, cx - r, cy + r * 0.2f, r * 0.5f),
            Circle(px, py, cx + r * 1.1f, cy + r * 0.25f, r * 0.45f), Box(px, py, cx, cy + r * 0.45f, r * 1.5f, r * 0.25f, r * 0.25f)), Rgb.Hex(0x2A3160), 0.35f);
    }
    // far roofs along the bottom
    for (float x = -20f; x < w + 20f;)
    {
        float bw = dice.Range(50f, 110f), t = dice.Range(h - 190f, h - 110f), x0 = x;
        c.Fill(x0, t, x0 + bw, h, (px, py) => Box(px, py, x0 + bw / 2f, (t + h + 40f) / 2f, bw / 2f, (h + 40f - t) / 2f, 8f), Rgb.Hex(0x1A1F3E));
        x += bw + dice.Range(4f, 20f);
    }
    c.Save(path);
}

/// <summary>A rounded panel with a light rim and a gentle top-to-bottom shade, the map's own panel look.</summary>
static void Panel(Canvas c, float x, float y, float w, float h, float r, Rgb top, Rgb bottom, Rgb rim, float rimWidth)
{
    float cx = x + w / 2f, cy = y + h / 2f;
    c.Fill(x, y, x + w, y + h, (px, py) => Box(px, py, cx, cy, w / 2f, h / 2f, r), rim);
    c.Paint(x, y, x + w, y + h, (px, py) => Box(px, py, cx, cy, w / 2f - rimWidth, h / 2f - rimWidth, r - rimWidth),
        (_, py) => top.Mix(bottom, (py - y) / h));
}

static void Header(string path)
{
    var c = new Canvas(895, 103, 1f);
    Panel(c, 0f, 0f, 895f, 103f, 24f, Rgb.Hex(0x1B2744), Rgb.Hex(0x111B2F), Rgb.Hex(0x394C69), 2.5f);
    var ink = Rgb.Hex(0xFAF9FF);
    // the back chevron where the game's "‹" would stand, and the title from x 172
    c.Fill(50f, 20f, 90f, 85f, (x, y) => Stroke(x, y, 7.5f, 74f, 33f, 60f, 51.5f, 74f, 70f), ink);
    c.Fill(160f, 15f, 430f, 90f, (x, y) => Title(x, y, 172f), ink);
    c.Save(path);
}

// "Kampania" in rounded strokes: x-height 40 to 66, ascender from 30, descender to 75
static float Title(float px, float py, float x)
{
    const float S = 6.8f, Gap = 9f;
    float d = float.MaxValue;
    void Add(float v) => d = MathF.Min(d, v);
    // K
    Add(Stroke(px, py, S, x, 30f, x, 66f)); Add(Stroke(px, py, S, x + 19f, 30f, x + 3f, 50f)); Add(Stroke(px, py, S, x + 7f, 45.5f, x + 20f, 66f));
    x += 20f + Gap;
    x = LetterA(px, py, x, S, Gap, ref d);
    // m
    Add(Stroke(px, py, S, x, 41f, x, 66f)); Add(Arc(px, py, x + 8f, 50f, 8f, 180f, 360f, S)); Add(Stroke(px, py, S, x + 16f, 50f, x + 16f, 66f));
    Add(Arc(px, py, x + 24f, 50f, 8f, 180f, 360f, S)); Add(Stroke(px, py, S, x + 32f, 50f, x + 32f, 66f));
    x += 32f + Gap;
    // p
    Add(Stroke(px, py, S, x, 41f, x, 76f)); Add(Ring(px, py, x + 11f, 53.5f, 11f, S));
    x += 22f + Gap;
    x = LetterA(px, py, x, S, Gap, ref d);
    // n
    Add(Stroke(px, py, S, x, 41f, x, 66f)); Add(Arc(px, py, x + 9f, 51f, 9f, 180f, 360f, S)); Add(Stroke(px, py, S, x + 18f, 51f, x + 18f, 66f));
    x += 18f + Gap;
    // i
    Add(Stroke(px, py, S, x, 42f, x, 66f)); Add(Circle(px, py, x, 32f, 4.2f));
    x += Gap;
    LetterA(px, py, x, S, Gap, ref d);
    return d;
}

static float LetterA(float px, float py, float x, float s, float gap, ref float d)
{
    d = MathF.Min(d, Ring(px, py, x + 11f, 53.5f, 11f, s));
    d = MathF.Min(d, Stroke(px, py, s, x + 22f, 41f, x + 22f, 66f));
    return x + 22f + gap;
}

static void Card(string path, bool selected)
{
    if (selected)
    {
        // the card grown by 13 on each side: a mint frame with a soft glow inside it
        var c = new Canvas(356, 130, 1f);
        Panel(c, 0f, 0f, 356f, 130f, 26f, Rgb.Hex(0x8BEABE), Rgb.Hex(0x6FD3A8), Rgb.Hex(0x8BEABE), 1.5f);
        Panel(c, 10f, 10f, 336f, 110f, 18f, Rgb.Hex(0x1E3048), Rgb.Hex(0x142036), Rgb.Hex(0x2E6B61), 2f);
        c.Save(path);
    }
    else
    {
        var c = new Canvas(330, 104, 1f);
        Panel(c, 1f, 1f, 328f, 102f, 18f, Rgb.Hex(0x1A2642), Rgb.Hex(0x121B30), Rgb.Hex(0x394C69), 2f);
        c.Save(path);
    }
}

static void Action(string path)
{
    var c = new Canvas(664, 180, 1f);
    // a gold button on a darker lip, the map's main action
    c.Fill(10f, 22f, 654f, 172f, (x, y) => Box(x, y, 332f, 101f, 318f, 68f, 34f), Rgb.Hex(0xB8741F));
    c.Paint(10f, 14f, 654f, 160f, (x, y) => Box(x, y, 332f, 89f, 318f, 68f, 34f), (_, y) => Rgb.Hex(0xFFE19A).Mix(Rgb.Hex(0xFFB84D), (y - 21f) / 136f));
    c.Fill(30f, 24f, 634f, 60f, (x, y) => Box(x, y, 332f, 40f, 292f, 10f, 10f), Rgb.Hex(0xFFF3D1), 0.45f);
    c.Save(path);
}

static void Lock(string path)
{
    var c = new Canvas(96, 96, 4f);
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Circle(x, y, 12f, 12f, 11.5f), Rgb.Hex(0x262D46));
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Ring(x, y, 12f, 12f, 10.8f, 1.2f), Rgb.Hex(0x485370));
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Arc(x, y, 12f, 10.2f, 3.6f, 180f, 360f, 2f), Rgb.Hex(0xB1BFEA));
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Min(Stroke(x, y, 2f, 8.4f, 10.2f, 8.4f, 11.5f), Stroke(x, y, 2f, 15.6f, 10.2f, 15.6f, 11.5f)), Rgb.Hex(0xB1BFEA));
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Box(x, y, 12f, 14.6f, 5.6f, 4.2f, 1.3f), Rgb.Hex(0xB1BFEA));
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Min(Circle(x, y, 12f, 13.9f, 1.2f), Stroke(x, y, 1f, 12f, 14f, 12f, 16.2f)), Rgb.Hex(0x262D46));
    c.Save(path);
}

static void Check(string path)
{
    var c = new Canvas(96, 96, 4f);
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Circle(x, y, 12f, 12.6f, 11.2f), Rgb.Hex(0x3E9C83));
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Circle(x, y, 12f, 11.8f, 11.2f), Rgb.Hex(0x8BEABE));
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Stroke(x, y, 2.8f, 7f, 12.2f, 10.6f, 15.6f, 17.2f, 8.4f), Rgb.Hex(0x0F142B));
    c.Save(path);
}
