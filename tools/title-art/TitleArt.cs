// Draws the game's title pictures into the resource folder:
//
//   dotnet run tools/title-art/TitleArt.cs -- src/Tarvel/Resources
//
// ZimbleLogo.png: the word "TARVEL" in thick rounded mint letters with a teal edge and a night
// outline, and Zimble standing over the "E". The splash cuts the logo apart in a 2172 x 724 frame
// (the hero flies away, the word stays), so the hero keeps inside x 1468-1818 above y 180 and
// x 1564-1818 from y 180 to 270, and every letter starts below y 270. Stored at half that frame.
// ZimbleMenuBackdrop.png: the city at night behind Home, a portrait picture for the 400-unit-wide
// menus: moon, stars, two rows of towers with lit windows and the nearest roofs at the bottom.
#:include ../shared/PngFile.cs
#:include ../shared/Distance.cs
#:include ../shared/Canvas.cs
#:include ../shared/Hero.cs

using static Distance;

string folder = args.Length > 0 ? args[0] : ".";
Logo(Path.Combine(folder, "ZimbleLogo.png"));
Backdrop(Path.Combine(folder, "ZimbleMenuBackdrop.png"));

static void Logo(string path)
{
    var c = new Canvas(1086, 362, 0.5f);
    const float W = 104f, Top = 350f, Bottom = 610f, Mid = 480f;
    // centre lines of the six letters, T A R V E L
    Func<float, float, float> word = (x, y) => Min(
        Stroke(x, y, W, 138f, Top, 334f, Top), Stroke(x, y, W, 236f, Top, 236f, Bottom),
        Stroke(x, y, W, 478f, Bottom, 576f, Top, 674f, Bottom), Stroke(x, y, W * 0.8f, 520f, 520f, 632f, 520f),
        Stroke(x, y, W, 818f, Bottom, 818f, Top, 930f, Top), Arc(x, y, 930f, 424f, 74f, -90f, 90f, W),
        Stroke(x, y, W, 818f, 498f, 930f, 498f, 1014f, Bottom),
        Stroke(x, y, W, 1158f, Top, 1256f, Bottom, 1354f, Top),
        Stroke(x, y, W, 1694f, Top, 1498f, Top, 1498f, Bottom, 1694f, Bottom), Stroke(x, y, W * 0.9f, 1498f, Mid, 1650f, Mid),
        Stroke(x, y, W, 1838f, Top, 1838f, Bottom, 2034f, Bottom));
    const float Edge = 26f;
    var night = Rgb.Hex(0x0B1426);
    c.Fill(0f, 260f, 2172f, 724f, (x, y) => MathF.Min(word(x, y), word(x, y - Edge)) - 18f, night);
    c.Fill(0f, 260f, 2172f, 724f, (x, y) => word(x, y - Edge), Rgb.Hex(0x2C7C70));
    var top = Rgb.Hex(0xD9FFEE);
    var bottom = Rgb.Hex(0x78DDB8);
    c.Paint(0f, 260f, 2172f, 724f, word, (_, y) => top.Mix(bottom, Math.Clamp((y - Top + 52f) / (Bottom - Top + 104f), 0f, 1f)));
    // a soft shine across the upper half of every letter
    c.Fill(0f, 260f, 2172f, 724f, (x, y) => MathF.Max(word(x, y) + 22f, y - (Top + 6f)), Rgb.Hex(0xFFFFFF), 0.5f);

    // three gold sparkles above the word, left of the hero
    Sparkle(c, 120f, 225f, 36f);
    Sparkle(c, 520f, 205f, 26f);
    Sparkle(c, 1290f, 222f, 30f);

    // Zimble on the "E", facing the way he will jump
    Hero.Paint(c, 1672f, 268f - 15f * 6.4f, 6.4f, HeroLook.Original);
    c.Save(path);
}

static void Sparkle(Canvas c, float x, float y, float r) =>
    c.Fill(x - r, y - r, x + r, y + r, (px, py) =>
        Polygon(px, py, x, y - r, x + 0.26f * r, y - 0.26f * r, x + r, y, x + 0.26f * r, y + 0.26f * r,
            x, y + r, x - 0.26f * r, y + 0.26f * r, x - r, y, x - 0.26f * r, y - 0.26f * r) - 2f, Rgb.Hex(0xFFD276));

static void Backdrop(string path)
{
    var c = new Canvas(720, 1280, 1.8f);
    float w = c.DesignWidth, h = c.DesignHeight;
    var high = Rgb.Hex(0x0C1425);
    var low = Rgb.Hex(0x2B2752);
    c.Paint(0f, 0f, w, h, (_, _) => -1f, (_, y) => y < 430f ? high.Mix(Rgb.Hex(0x1C2448), y / 430f) : Rgb.Hex(0x1C2448).Mix(low, (y - 430f) / 281f));
    var dice = new Dice(7);
    for (int i = 0; i < 90; i++)
    {
        float x = dice.Range(0f, w), y = dice.Range(0f, 420f), r = dice.Range(0.5f, 1.4f);
        c.Fill(x - r, y - r, x + r, y + r, (px, py) => Circle(px, py, x, y, r), Rgb.Hex(0xEFF6FF), dice.Range(0.35f, 0.9f));
    }
    // the moon just under the logo, so the band between the logo and the menu is never empty
    const float mx = 292f, my = 372f;
    c.Glow(mx, my, 110f, Rgb.Hex(0xFFD9A0), 0.22f);
    c.Fill(mx - 50f, my - 50f, mx + 50f, my + 50f, (x, y) => Circle(x, y, mx, my, 40f), Rgb.Hex(0xFFE7BC));
    c.Fill(mx - 50f, my - 50f, mx + 50f, my + 50f, (x, y) => MathF.Max(Circle(x, y, mx, my, 40f), -Circle(x, y, mx + 15f, my - 11f, 36f)), Rgb.Hex(0xF2C98F), 0.55f);
    foreach (var (cx, cy, r) in new[] { (mx - 13f, my + 13f, 6.5f), (mx + 11f, my + 22f, 4f), (mx - 9f, my - 15f, 3.6f) })
        c.Fill(cx - r, cy - r, cx + r, cy + r, (x, y) => Circle(x, y, cx, cy, r), Rgb.Hex(0xE8BE86), 0.7f);

    Skyline(c, new Dice(11), 400f, 480f, 26f, 54f, Rgb.Hex(0x262C55), Rgb.Hex(0x8A79B8), 0.35f);
    Skyline(c, new Dice(23), 470f, 570f, 34f, 70f, Rgb.Hex(0x1A2040), Rgb.Hex(0xFFCF89), 0.55f);

    // the nearest roofs: two gables and a flat roof with a chimney and an antenna
    var roof = Rgb.Hex(0x111A31);
    var rim = Rgb.Hex(0x3B4A74);
    c.Fill(0f, 600f, w, h, (x, y) => Min(
        Polygon(x, y, -10f, 720f, -10f, 640f, 70f, 598f, 150f, 640f, 150f, 720f),
        Box(x, y, 232f, 680f, 70f, 48f, 6f),
        Polygon(x, y, 300f, 720f, 300f, 628f, 360f, 606f, 420f, 628f, 420f, 720f)), roof);
    c.Fill(0f, 590f, w, 660f, (x, y) => Min(
        Stroke(x, y, 4f, -10f, 640f, 70f, 598f, 150f, 640f),
        Box(x, y, 232f, 633f, 72f, 2.5f, 2f),
        Stroke(x, y, 4f, 300f, 628f, 360f, 606f, 420f, 628f)), rim);
    c.Fill(180f, 560f, 280f, 640f, (x, y) => Min(Box(x, y, 196f, 618f, 9f, 16f, 2f), Stroke(x, y, 2f, 258f, 632f, 258f, 570f),
        Stroke(x, y, 2f, 248f, 584f, 268f, 584f), Stroke(x, y, 2f, 251f, 596f, 265f, 596f)), roof);
    c.Fill(250f, 560f, 270f, 580f, (x, y) => Circle(x, y, 258f, 568f, 2.4f), Rgb.Hex(0xFF9C83));
    foreach (var (x0, y0) in new[] { (52f, 652f), (84f, 652f), (206f, 664f), (246f, 664f), (344f, 650f) })
        c.Fill(x0, y0, x0 + 14f, y0 + 20f, (x, y) => Box(x, y, x0 + 7f, y0 + 10f, 6f, 9f, 2.5f), Rgb.Hex(0xFFCF89), 0.9f);
    c.Save(path);
}

// a row of flat-topped towers between two heights, with a few warm windows in each
static void Skyline(Canvas c, Dice dice, float topMin, float topMax, float widthMin, float widthMax, Rgb body, Rgb window, float lit)
{
    float h = c.DesignHeight;
    for (float x = -10f; x < c.DesignWidth + 10f;)
    {
        float bw = dice.Range(widthMin, widthMax), top = dice.Range(topMin, topMax), x0 = x;
        c.Fill(x0, top - 30f, x0 + bw, h, (px, py) => Box(px, py, x0 + bw / 2f, (top + h + 40f) / 2f, bw / 2f, (h + 40f - top) / 2f, 4f), body);
        if (dice.Next() < 0.3f)
            c.Fill(x0, top - 30f, x0 + bw, top, (px, py) => Stroke(px, py, 2f, x0 + bw / 2f, top, x0 + bw / 2f, top - 22f), body);
        for (float wy = top + 10f; wy < h - 40f; wy += 16f)
        for (float wx = x0 + 6f; wx < x0 + bw - 10f; wx += 12f)
        {
            if (dice.Next() > lit) continue;
            float ax = wx, ay = wy;
            c.Fill(ax, ay, ax + 6f, ay + 8f, (px, py) => Box(px, py, ax + 3f, ay + 4f, 2.6f, 3.6f, 1.2f), window, dice.Range(0.45f, 0.95f));
        }
        x += bw + dice.Range(2f, 10f);
    }
}
