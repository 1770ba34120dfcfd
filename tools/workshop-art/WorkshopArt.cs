// Draws the workshop's pictures into WorkshopArt/ of the resource folder:
//
//   dotnet run tools/workshop-art/WorkshopArt.cs -- src/Tarvel/Resources
//
// - coin, crystal: the two currencies; spark: a white four-point star the game tints;
// - icon-jump, icon-speed, icon-dash, icon-double, icon-magnet: the upgrade emblems;
// - power-<id> (the big card) and power-icon-<id> (the emblem) for every power of the catalogue;
// - skin-<id>, skin-<id>-dusk and skin-<id>-dawn for every skin of the catalogue: Zimble in the
//   skin's colours on a 48 x 48 square whose foot line lies 6.5 units above the bottom edge, facing
//   right, as the renderer places the artwork; dusk and dawn are the skin recoloured toward the
//   evening's violet and the morning's peach, so a bought colour never looks like the original;
// - hero-jump (two roofs the jump preview runs over), hero-fitting (the fitting podium) and
//   hero-upgrades (Zimble at the workbench, for the guide).
// Skins and powers come from the game's own catalogue, so a new one gets its pictures on the next run.
#:project ../../src/Tarvel/Tarvel.csproj
#:include ../shared/PngFile.cs
#:include ../shared/Distance.cs
#:include ../shared/Canvas.cs
#:include ../shared/Hero.cs

using Tarvel;
using static Distance;
using static Ink;

// Writes every workshop picture in one run: the fixed emblems, then an emblem and a card for each
// power, three pictures for each skin, and the scenes. Each picture function builds its own
// canvas, paints from back to front and saves it; only PowerCard blends pixel bytes itself and
// hands them to PngFile. Emblem painters work on a 24-unit grid, which lets the icon files, the
// cards and the workbench scene share them. Shapes are functions of a point, negative inside,
// joined by Min and cut by Max. SkinColours computes the dusk and dawn looks from the original
// one.
string folder = Path.Combine(args.Length > 0 ? args[0] : ".", "WorkshopArt");
Directory.CreateDirectory(folder);
string Out(string id) => Path.Combine(folder, id + ".png");

Coin(Out("coin"));
Crystal(Out("crystal"));
Spark(Out("spark"));
Icon(Out("icon-jump"), JumpIcon);
Icon(Out("icon-speed"), SpeedIcon);
Icon(Out("icon-dash"), DashIcon);
Icon(Out("icon-double"), DoubleIcon);
Icon(Out("icon-magnet"), MagnetIcon);
foreach (var power in TarvelProfile.Powers)
{
    var colour = Rgb.Hex(Hex(power.Accent));
    // The lambda carries the id and colour into the two-argument form that Icon takes.
    Icon(Out("power-icon-" + power.Id), (c, s) => PowerEmblem(c, s, power.Id, colour));
    PowerCard(Out("power-" + power.Id), power.Id, colour);
}
foreach (var skin in TarvelProfile.Skins)
{
    // One look serves all three pictures, because recolouring returns a new look with new shade
    // arrays and leaves this one as it was.
    var look = Look(skin);
    Skin(Out("skin-" + skin.Id), look);
    Skin(Out("skin-" + skin.Id + "-dusk"), SkinColours.Dusk(look));
    Skin(Out("skin-" + skin.Id + "-dawn"), SkinColours.Dawn(look));
}
JumpScene(Out("hero-jump"));
FittingScene(Out("hero-fitting"));
UpgradesScene(Out("hero-upgrades"));

// Packs the channels as 0xRRGGBB and drops alpha: (255, 156, 131) becomes 0xFF9C83.
static int Hex(Tarvel.Engine.Color32 c) => (c.R << 16) | (c.G << 8) | c.B;

// The four colours are plain ints, so the compiler would not notice two of them swapped; keep the
// order suit, visor, scarf, eye. The boots keep HeroLook's default.
static HeroLook Look(TarvelSkin skin) => new(Hex(skin.Suit), Hex(skin.Visor), Hex(skin.Scarf), Hex(skin.Eye),
    skin.Back.Select(Shade).ToArray(), skin.Front.Select(Shade).ToArray());

static HeroShade Shade(TarvelShade s) => new(Hex(s.Color), s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height);

// ---- the hero square ------------------------------------------------------------------------------

static void Skin(string path, HeroLook look)
{
    // 4 pixels a unit; local (0, 0) at (24, 26.5) of the 48-unit square, the feet at 41.5
    var c = new Canvas(192, 192, 4f);
    Hero.Paint(c, 24f, 26.5f, 1f, look);
    c.Save(path);
}

// ---- currencies and the spark ---------------------------------------------------------------------

static void Coin(string path)
{
    var c = new Canvas(128, 128, 128f / 24f);
    // This dark disc lies one unit lower than the bright one, so only a rim shows under the coin.
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Circle(x, y, 12f, 12.6f, 10.6f), Rgb.Hex(0xB8741F));
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Circle(x, y, 12f, 11.6f, 10.6f), Rgb.Hex(0xFFD276));
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Circle(x, y, 12f, 11.6f, 7.6f), Rgb.Hex(0xF2A93B));
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Circle(x, y, 12f, 11.6f, 6.4f), Rgb.Hex(0xFFC75A));
    // a roof ridge stamped in the middle
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Stroke(x, y, 1.8f, 8.4f, 13.2f, 12f, 9.4f, 15.6f, 13.2f), Rgb.Hex(0xFFF0C4));
    // The ring is cut at y = 8, which leaves a highlight along the upper edge alone.
    c.Fill(0f, 0f, 24f, 24f, (x, y) => MathF.Max(Ring(x, y, 12f, 11.6f, 9.4f, 1.1f), y - 8f), Rgb.Hex(0xFFF4D6), 0.8f);
    c.Save(path);
}

static void Crystal(string path)
{
    var c = new Canvas(128, 128, 128f / 24f);
    float[] outline = [12f, 2f, 20f, 9f, 12f, 22f, 4f, 9f];
    // Subtracting 0.6 from the distance grows the outline by 0.6 all round, giving a dark border
    // once the exact shape is painted over it.
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Polygon(x, y, outline) - 0.6f, Rgb.Hex(0x3B2E7A));
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Polygon(x, y, outline), Rgb.Hex(0x8FE3FF));
    // Three facets meet at (12, 9): upper right, lower right and lower left. The upper left has
    // none and shows the base colour through the later tint.
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Polygon(x, y, 12f, 2f, 20f, 9f, 12f, 9f), Rgb.Hex(0xD5F6FF));
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Polygon(x, y, 12f, 9f, 20f, 9f, 12f, 22f), Rgb.Hex(0x5BA8F0));
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Polygon(x, y, 4f, 9f, 12f, 9f, 12f, 22f), Rgb.Hex(0x7CC8FF));
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Polygon(x, y, 7.5f, 9f, 12f, 4.6f, 16.5f, 9f, 12f, 17f), Rgb.Hex(0xB99CFF), 0.55f);
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Stroke(x, y, 1.2f, 7.2f, 8.2f, 10.4f, 5.2f), Rgb.Hex(0xFFFFFF), 0.9f);
    c.Save(path);
}

static void Spark(string path)
{
    var c = new Canvas(64, 64, 64f / 24f);
    c.Glow(12f, 12f, 11f, Rgb.Hex(0xFFFFFF), 0.45f);
    // Tips 11 units from the centre alternate with inner corners only 1.6 off each axis, which
    // makes the thin rays.
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Polygon(x, y, 12f, 1f, 13.6f, 10.4f, 23f, 12f, 13.6f, 13.6f, 12f, 23f, 10.4f, 13.6f, 1f, 12f, 10.4f, 10.4f), Rgb.Hex(0xFFFFFF));
    c.Save(path);
}

// ---- emblems (a 24-unit grid, coloured, flat) ----------------------------------------------------

static void Icon(string path, Action<Canvas, float> paint)
{
    // 128 pixels over 24 units; painters place everything by the 24-unit grid, so the pixel size
    // can change here without touching them.
    var c = new Canvas(128, 128, 128f / 24f);
    paint(c, 24f);
    c.Save(path);
}


/// <summary>A shape with a darker copy under it, the flat "lifted" look of the menu badges.</summary>
static void Lifted(Canvas c, Func<float, float, float> shape, Rgb face, Rgb deep)
{
    // Sampling the shape at y - 1.2 moves its copy down by 1.2: an edge at y = 4 shows at 5.2. A
    // shape therefore needs that much free space above the lower border. The deep copy must come
    // first or it would cover the face.
    c.Fill(0f, 0f, 24f, 24f, (x, y) => shape(x, y - 1.2f), deep);
    c.Fill(0f, 0f, 24f, 24f, shape, face);
}

static void JumpIcon(Canvas c, float s)
{
    Lifted(c, (x, y) => Box(x, y, 12f, 19.5f, 8f, 1.8f, 1.2f), Rgb.Hex(0x57698F), Rgb.Hex(0x2A3550));
    // Shaft and head form one shape through Min. Lifted separately, the second one's dark copy
    // would fall across the first.
    Lifted(c, (x, y) => Min(Stroke(x, y, 3.2f, 12f, 16f, 12f, 4.5f), Stroke(x, y, 3.2f, 6.5f, 9.5f, 12f, 4f, 17.5f, 9.5f)), Mint, MintDeep);
}

static void SpeedIcon(Canvas c, float s) =>
    Lifted(c, (x, y) => Min(Stroke(x, y, 3.2f, 4.5f, 5.5f, 10.5f, 11.5f, 4.5f, 17.5f), Stroke(x, y, 3.2f, 12f, 5.5f, 18f, 11.5f, 12f, 17.5f)), GoldFace, GoldDeep);

static void DashIcon(Canvas c, float s) =>
    Lifted(c, (x, y) => Polygon(x, y, 14.5f, 2f, 5.5f, 13.5f, 11.5f, 13.5f, 9f, 22f, 18.5f, 9.5f, 12.5f, 9.5f) - 0.5f, Violet, VioletDeep);

static void DoubleIcon(Canvas c, float s)
{
    // The lower chevron has a face halfway between the two mints, so it reads as the fainter first
    // jump under the bright second one.
    Lifted(c, (x, y) => Min(Stroke(x, y, 3f, 6.5f, 20f, 12f, 14.5f, 17.5f, 20f)), MintDeep.Mix(Mint, 0.5f), MintDeep);
    Lifted(c, (x, y) => Min(Stroke(x, y, 3f, 6.5f, 11.5f, 12f, 6f, 17.5f, 11.5f), Stroke(x, y, 3f, 12f, 6.5f, 12f, 3f)), Mint, MintDeep);
}

static void MagnetIcon(Canvas c, float s)
{
    // The arc's ends lie at x = 12 - 6.5 = 5.5 and 18.5, exactly where the two straight arms
    // start. Changing the radius means moving the arms too.
    Func<float, float, float> horseshoe = (x, y) => Min(Arc(x, y, 12f, 12f, 6.5f, 0f, 180f, 4.2f), Stroke(x, y, 4.2f, 5.5f, 12f, 5.5f, 5f), Stroke(x, y, 4.2f, 18.5f, 12f, 18.5f, 5f));
    Lifted(c, horseshoe, Coral, Rgb.Hex(0xB4504A));
    // Reuses the horseshoe and keeps just the part above y = 6.5, so the pale tips match the arms'
    // outline.
    c.Fill(0f, 0f, 24f, 24f, (x, y) => MathF.Max(horseshoe(x, y), y - 6.5f), Rgb.Hex(0xEFF6FF));
}

static void PowerEmblem(Canvas c, float s, string id, Rgb colour)
{
    var deep = colour.Mix(Night, 0.45f);
    // The cases must match the catalogue's ids. An id without a case gets the default emblem, so a
    // new power needs a case here to have a picture of its own.
    switch (id)
    {
        case "rocket":
            // Subtracting 0.8 swells the body and softens its corners; the two fins join it in the
            // same lifted shape.
            Lifted(c, (x, y) => Min(Polygon(x, y, 12f, 2f, 16f, 8f, 16f, 16f, 8f, 16f, 8f, 8f) - 0.8f,
                Polygon(x, y, 8f, 12f, 4.5f, 17.5f, 8f, 17.5f), Polygon(x, y, 16f, 12f, 19.5f, 17.5f, 16f, 17.5f)), colour, deep);
            c.Fill(0f, 0f, 24f, 24f, (x, y) => Circle(x, y, 12f, 9.5f, 1.9f), Night);
            c.Fill(0f, 0f, 24f, 24f, (x, y) => Polygon(x, y, 9.5f, 18f, 14.5f, 18f, 12f, 23f), Coral);
            break;
        case "time-stop":
            Lifted(c, (x, y) => Circle(x, y, 12f, 13f, 8.5f), colour, deep);
            c.Fill(0f, 0f, 24f, 24f, (x, y) => Circle(x, y, 12f, 13f, 6.3f), Rgb.Hex(0xF6EEFF));
            c.Fill(0f, 0f, 24f, 24f, (x, y) => Min(Stroke(x, y, 1.7f, 12f, 13f, 12f, 9f), Stroke(x, y, 1.7f, 12f, 13f, 15f, 14.5f)), deep);
            Lifted(c, (x, y) => Box(x, y, 12f, 3.2f, 3f, 1.3f, 0.8f), colour, deep);
            break;
        case "wide-roofs":
            Lifted(c, (x, y) => Box(x, y, 12f, 15f, 9.5f, 3f, 1.4f), colour, deep);
            c.Fill(0f, 0f, 24f, 24f, (x, y) => Min(Stroke(x, y, 2f, 3f, 7f, 8.5f, 7f), Stroke(x, y, 2f, 5.2f, 4.8f, 3f, 7f, 5.2f, 9.2f),
                Stroke(x, y, 2f, 21f, 7f, 15.5f, 7f), Stroke(x, y, 2f, 18.8f, 4.8f, 21f, 7f, 18.8f, 9.2f)), Rgb.Hex(0xEFF6FF));
            break;
        case "trampolines":
            Lifted(c, (x, y) => Min(Stroke(x, y, 2.6f, 4f, 15f, 12f, 17.5f, 20f, 15f), Stroke(x, y, 2f, 6f, 16f, 5f, 21f), Stroke(x, y, 2f, 18f, 16f, 19f, 21f)), colour, deep);
            Lifted(c, (x, y) => Min(Stroke(x, y, 2.6f, 12f, 12f, 12f, 4f), Stroke(x, y, 2.6f, 8f, 7.5f, 12f, 3.5f, 16f, 7.5f)), Rgb.Hex(0xEFF6FF), Rgb.Hex(0x8193B5));
            break;
        default: // phase: the hero's outline stepping through a wall
            Lifted(c, (x, y) => Box(x, y, 13f, 12f, 2.2f, 9.5f, 1f), Rgb.Hex(0x57698F), Rgb.Hex(0x2A3550));
            // The half-transparent square is the hero before the wall, painted over the wall's
            // left side; the solid one follows on the right, with the visor on top.
            c.Fill(0f, 0f, 24f, 24f, (x, y) => Box(x, y, 9f, 12f, 5f, 5f, 1.6f), colour, 0.55f);
            Lifted(c, (x, y) => Box(x, y, 17f, 12f, 5f, 5f, 1.6f), colour, deep);
            c.Fill(0f, 0f, 24f, 24f, (x, y) => Box(x, y, 19f, 11f, 2f, 1.5f, 0.7f), Night);
            break;
    }
}

static void PowerCard(string path, string id, Rgb colour)
{
    var c = new Canvas(320, 320, 320f / 24f);
    var back = Rgb.Hex(0x16213A);
    c.Fill(0f, 0f, 24f, 24f, (x, y) => Box(x, y, 12f, 12f, 11.5f, 11.5f, 3f), back);
    c.Glow(12f, 12f, 11f, colour, 0.45f);
    // The seed comes from the id alone, so a card keeps its specks from run to run, which
    // string.GetHashCode would not ensure. For "rocket" it is 6 * 31 + 114 = 300. Ids of equal
    // length and first letter share a pattern, and an empty id would throw here.
    var dice = new Dice((uint)id.Length * 31u + (uint)id[0]);
    for (int i = 0; i < 14; i++)
    {
        float x = dice.Range(2.5f, 21.5f), y = dice.Range(2.5f, 21.5f), r = dice.Range(0.15f, 0.4f);
        c.Fill(x - r, y - r, x + r, y + r, (px, py) => Circle(px, py, x, y, r), Rgb.Hex(0xEFF6FF), dice.Range(0.3f, 0.8f));
    }
    // the emblem, drawn again at two thirds of the card
    var emblem = new Canvas(213, 213, 213f / 24f);
    // The emblem always fills a 24-unit grid, so drawing it smaller takes a canvas of its own with
    // a smaller scale.
    PowerEmblem(emblem, 24f, id, colour);
    var rgba = emblem.ToRgba();
    c.Paint(4f, 4f, 20f, 20f, (_, _) => -1f, (_, _) => colour, 0f);
    var card = c.ToRgba();
    for (int y = 0; y < 213; y++)
    for (int x = 0; x < 213; x++)
    {
        // The offset of 53 centres the emblem: 53 + 213 + 54 = 320. Emblem pixel (0, 0) lands on
        // card pixel (53, 53), byte (53 * 320 + 53) * 4 = 68052. The size and the offset must
        // change together.
        int s = (y * 213 + x) * 4, d = ((y + 53) * 320 + x + 53) * 4;
        float a = rgba[s + 3] / 255f;
        // Skipping clear pixels also keeps oa above zero for the division below.
        if (a <= 0f) continue;
        // Source-over blending with colours not multiplied by alpha, hence the division by oa.
        // With a = 0.6 over an opaque card, 200 over 100 gives 200 * 0.6 + 100 * 0.4 = 160.
        float da = card[d + 3] / 255f, oa = a + da * (1f - a);
        for (int k = 0; k < 3; k++)
            card[d + k] = (byte)MathF.Round((rgba[s + k] * a + card[d + k] * da * (1f - a)) / oa);
        card[d + 3] = (byte)MathF.Round(oa * 255f);
    }
    PngFile.Write(path, 320, 320, card);
    Console.WriteLine($"wrote {path} (320 x 320)");
}

// ---- scenes (400 x 222 design units, the preview's wide frame) --------------------------------------

static Canvas NightScene(uint seed)
{
    // The canvas is returned unsaved: the caller paints its scene on top and saves it.
    var c = new Canvas(720, 400, 1.8f);
    var top = Rgb.Hex(0x0E1630);
    var low = Rgb.Hex(0x2E2A5A);
    c.Paint(0f, 0f, 400f, 222f, (_, _) => -1f, (_, y) => top.Mix(low, y / 222f));
    var dice = new Dice(seed);
    for (int i = 0; i < 50; i++)
    {
        float x = dice.Range(0f, 400f), y = dice.Range(0f, 140f), r = dice.Range(0.4f, 1.1f);
        c.Fill(x - r, y - r, x + r, y + r, (px, py) => Circle(px, py, x, y, r), Rgb.Hex(0xEFF6FF), dice.Range(0.3f, 0.85f));
    }
    // a low skyline far away
    for (float x = -5f; x < 405f;)
    {
        // x0 is a copy for the shape functions to capture, since x itself moves on at the end of
        // the pass. The four draws per building, with those of its windows between, keep a fixed
        // order for each seed.
        float w = dice.Range(18f, 34f), t = dice.Range(120f, 165f), x0 = x;
        c.Fill(x0, t, x0 + w, 222f, (px, py) => Box(px, py, x0 + w / 2f, (t + 230f) / 2f, w / 2f, (230f - t) / 2f, 2.5f), Rgb.Hex(0x242A52));
        for (float wy = t + 6f; wy < 215f; wy += 11f)
        for (float wx = x0 + 4f; wx + 3f < x0 + w - 2f; wx += 8f)
            if (dice.Next() < 0.28f)
            {
                // C# shares a for loop's variable between its passes, so the lambda captures these
                // copies instead.
                float ax = wx, ay = wy;
                c.Fill(ax, ay, ax + 3f, ay + 5f, (px, py) => Box(px, py, ax + 1.5f, ay + 2.5f, 1.4f, 2.2f, 0.6f), Rgb.Hex(0x8A79B8), 0.7f);
            }
        x += w + dice.Range(1f, 6f);
    }
    return c;
}

/// <summary>A roof: a body from its top down past the bottom, a light rim on top, windows.</summary>
static void Roof(Canvas c, float x0, float x1, float top, Rgb body, Rgb rim, Dice dice)
{
    // The body ends at y = 240, below the picture's edge, which hides its rounded lower corners.
    c.Fill(x0, top, x1, 222f, (px, py) => Box(px, py, (x0 + x1) / 2f, (top + 240f) / 2f, (x1 - x0) / 2f, (240f - top) / 2f, 3f), body);
    // The rim sticks out 3 units on either side and covers top - 1 to top + 4, so it hides the
    // body's upper corners.
    c.Fill(x0 - 3f, top - 2f, x1 + 3f, top + 5f, (px, py) => Box(px, py, (x0 + x1) / 2f, top + 1.5f, (x1 - x0) / 2f + 3f, 2.5f, 2f), rim);
    for (float wy = top + 16f; wy < 215f; wy += 22f)
    for (float wx = x0 + 12f; wx + 10f < x1 - 8f; wx += 22f)
    {
        float ax = wx, ay = wy;
        // One draw settles each window. Unlike the far skyline, a dark window is painted too, as a
        // dark pane.
        bool lit = dice.Next() < 0.6f;
        c.Fill(ax, ay, ax + 10f, ay + 13f, (px, py) => Box(px, py, ax + 5f, ay + 6.5f, 5f, 6.5f, 2f), lit ? Rgb.Hex(0xFFCF89) : Rgb.Hex(0x0D1223), lit ? 0.9f : 1f);
    }
}

static void JumpScene(string path)
{
    var c = NightScene(41);
    // These dice light the windows of both roofs, one after the other, so a change in the first
    // roof's size alters the second's lights.
    var dice = new Dice(43);
    c.Glow(330f, 40f, 60f, Rgb.Hex(0xFFD9A0), 0.2f);
    c.Fill(310f, 20f, 350f, 60f, (x, y) => Circle(x, y, 330f, 40f, 14f), Rgb.Hex(0xFFE7BC));
    // the start roof under (0.3, 0.714) and the landing roof under (0.8, 0.565)
    Roof(c, -10f, 172f, 158.5f, Rgb.Hex(0x1A2442), Rgb.Hex(0x5B6C99), dice);
    // The roof positions are fractions of the 400 x 222 frame: 0.8 * 400 = 320 lies within 268 to
    // 410, and 0.565 * 222 = 125.4 is the top. The start roof follows the same way, 0.714 * 222 =
    // 158.5. If the preview's points move, these numbers must follow.
    Roof(c, 268f, 410f, 125.4f, Rgb.Hex(0x1F2A4C), Rgb.Hex(0x6FBEAC), dice);
    // a chimney and an antenna, away from the hero's path
    c.Fill(20f, 130f, 50f, 160f, (x, y) => Box(x, y, 34f, 148f, 9f, 12f, 2f), Rgb.Hex(0x1A2442));
    c.Fill(370f, 80f, 380f, 126f, (x, y) => Min(Stroke(x, y, 1.6f, 375f, 125f, 375f, 88f), Stroke(x, y, 1.6f, 368f, 96f, 382f, 96f)), Rgb.Hex(0x5B6C99));
    c.Save(path);
}

static void FittingScene(string path)
{
    var c = new Canvas(720, 400, 1.8f);
    var wall = Rgb.Hex(0x1E2440);
    c.Paint(0f, 0f, 400f, 222f, (_, _) => -1f, (_, y) => wall.Mix(Rgb.Hex(0x2C2650), y / 222f));
    // the window behind, with the night city in it
    c.Fill(30f, 20f, 150f, 130f, (x, y) => Box(x, y, 90f, 72f, 56f, 50f, 8f), Rgb.Hex(0x111B2F));
    c.Fill(30f, 20f, 150f, 130f, (x, y) => Box(x, y, 90f, 72f, 50f, 44f, 5f), Rgb.Hex(0x223064));
    // Max with the pane's own box keeps the buildings inside the glass, though their boxes reach
    // lower than the window.
    c.Fill(40f, 70f, 140f, 118f, (x, y) => MathF.Max(Box(x, y, 90f, 72f, 50f, 44f, 5f), Min(Box(x, y, 60f, 105f, 9f, 30f, 0f), Box(x, y, 82f, 110f, 8f, 22f, 0f), Box(x, y, 108f, 100f, 10f, 34f, 0f), Box(x, y, 130f, 112f, 8f, 22f, 0f))), Rgb.Hex(0x151D3D));
    // The bars come after the city so that they stand in front of it.
    c.Fill(30f, 20f, 150f, 130f, (x, y) => Min(Stroke(x, y, 2.5f, 90f, 28f, 90f, 116f), Stroke(x, y, 2.5f, 40f, 72f, 140f, 72f)), Rgb.Hex(0x111B2F));
    // a rail of hangers on the right
    c.Fill(250f, 30f, 390f, 40f, (x, y) => Stroke(x, y, 3f, 255f, 36f, 385f, 36f), Rgb.Hex(0x57698F));
    var hung = new[] { 0xF3BE62, 0x6BC3CF, 0xA88CE8, 0xF49062, 0x75B88A };
    for (int i = 0; i < hung.Length; i++)
    {
        // Garments are 18 wide and 24 apart, leaving gaps of 6; the five centres run from 272 to
        // 368, within the rail's 255 to 385.
        float hx = 272f + 24f * i;
        c.Fill(hx - 12f, 34f, hx + 12f, 100f, (x, y) => Min(Stroke(x, y, 1.4f, hx, 36f, hx, 44f), Box(x, y, hx, 70f, 9f, 24f, 4f)), Rgb.Hex(hung[i]));
        c.Fill(hx - 12f, 34f, hx + 12f, 100f, (x, y) => Box(x, y, hx, 60f, 9f, 3f, 1f), Rgb.Hex(hung[i]).Mix(Rgb.Hex(0x0B1020), 0.3f));
    }
    // the floor and the round podium, its top under (0.55, 0.706)
    c.Fill(0f, 170f, 400f, 222f, (x, y) => 172f - y, Rgb.Hex(0x171C33));
    c.Glow(220f, 150f, 80f, Rgb.Hex(0xA6F5D6), 0.16f);
    // Scaling x by 12 / 58 before measuring a circle of radius 12 gives an ellipse 58 by 12: x =
    // 278 maps to 12, right on the edge. The box supplies the straight side between this lower
    // ellipse and the top one.
    c.Fill(150f, 150f, 290f, 190f, (x, y) => MathF.Min(Box(x, y, 220f, 166f, 58f, 10f, 0f), Distance.Circle((x - 220f) / 58f * 12f, (y - 176f), 0f, 0f, 12f)), Rgb.Hex(0x3B4A74));
    // The top's centre, y = 157, follows from 0.706 * 222 = 156.7 and must stay in step with where
    // the hero is placed.
    c.Fill(150f, 145f, 290f, 170f, (x, y) => Distance.Circle((x - 220f) / 58f * 11f, (y - 157f), 0f, 0f, 11f), Rgb.Hex(0x6FBEAC));
    c.Fill(150f, 145f, 290f, 170f, (x, y) => Distance.Circle((x - 220f) / 50f * 9f, (y - 157f), 0f, 0f, 9f), Rgb.Hex(0x8FD9C2));
    c.Save(path);
}

static void UpgradesScene(string path)
{
    var c = new Canvas(720, 400, 1.8f);
    var wall = Rgb.Hex(0x1C2340);
    c.Paint(0f, 0f, 400f, 222f, (_, _) => -1f, (_, y) => wall.Mix(Rgb.Hex(0x2A2550), y / 222f));
    // a pegboard with the five upgrade emblems, in the middle band every crop of the picture keeps
    c.Fill(110f, 40f, 390f, 104f, (x, y) => Box(x, y, 250f, 72f, 138f, 30f, 8f), Rgb.Hex(0x27314F));
    Action<Canvas, float>[] icons = [JumpIcon, SpeedIcon, DashIcon, DoubleIcon, MagnetIcon];
    for (int i = 0; i < icons.Length; i++)
    {
        // Plates are 44 wide at steps of 54, so the fifth ends at 358 + 22 = 380, inside the
        // board's edge at 388. A sixth icon would not fit.
        float cx = 142f + 54f * i;
        c.Fill(cx - 22f, 50f, cx + 22f, 94f, (x, y) => Box(x, y, cx, 72f, 22f, 22f, 6f), Rgb.Hex(0x1B2841));
        // The icon painters draw at the origin of a 24-unit grid, so each gets a small canvas,
        // which Stamp then places on the plate.
        var icon = new Canvas(64, 64, 64f / 24f);
        icons[i](icon, 24f);
        Stamp(c, icon, cx - 16f, 56f, 32f);
    }
    // the bench, with tools on it
    c.Fill(0f, 150f, 400f, 222f, (x, y) => 162f - y, Rgb.Hex(0x151A30));
    c.Fill(150f, 118f, 390f, 200f, (x, y) => Min(Box(x, y, 270f, 132f, 115f, 6f, 3f), Box(x, y, 170f, 162f, 5f, 28f, 1f), Box(x, y, 370f, 162f, 5f, 28f, 1f)), Rgb.Hex(0x8C5A3C));
    c.Fill(150f, 118f, 390f, 136f, (x, y) => Box(x, y, 270f, 127.5f, 115f, 2f, 1.5f), Rgb.Hex(0xC48A5A));
    c.Fill(200f, 100f, 250f, 128f, (x, y) => Min(Stroke(x, y, 3f, 206f, 124f, 240f, 110f), Circle(x, y, 243f, 108f, 5f)), Rgb.Hex(0xB1C3DD));
    c.Fill(280f, 105f, 350f, 127f, (x, y) => Box(x, y, 315f, 119f, 26f, 7f, 3f), Rgb.Hex(0xFF9C83));
    c.Fill(280f, 105f, 350f, 127f, (x, y) => Box(x, y, 315f, 115f, 14f, 2f, 1f), Rgb.Hex(0xFFD9CF));
    // Zimble, looking at his kit
    Hero.Paint(c, 70f, 162f - 15f * 2.4f, 2.4f, HeroLook.Original);
    c.Save(path);
}

static void Stamp(Canvas to, Canvas from, float x, float y, float size)
{
    // Read the pixels once, here, since the functions below run for point after point.
    var rgba = from.ToRgba();
    // Design units per source pixel: 32 / 64 = 0.5, so a point 10 units from the left reads column
    // 20.
    float s = size / from.Width;
    to.Paint(x, y, x + size, y + size, (px, py) =>
    {
        // Takes the nearest source pixel without smoothing. The clamp covers points on or just
        // past the border, where the index would leave the array.
        int ix = Math.Clamp((int)((px - x) / s), 0, from.Width - 1), iy = Math.Clamp((int)((py - y) / s), 0, from.Height - 1);
        // Alpha becomes a hard mask: above 127 counts as inside, anything else as outside.
        return rgba[(iy * from.Width + ix) * 4 + 3] > 127 ? -1f : 1f;
    }, (px, py) =>
    {
        int ix = Math.Clamp((int)((px - x) / s), 0, from.Width - 1), iy = Math.Clamp((int)((py - y) / s), 0, from.Height - 1);
        int i = (iy * from.Width + ix) * 4;
        // Only colour is carried over, as the mask above has already settled coverage.
        return new Rgb(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f);
    });
}

/// <summary>
/// Colours shared by the emblem painters. Those are static local functions, which cannot capture
/// top-level variables, so the colours are static fields brought in by the using static line.
/// </summary>
static class Ink
{
    public static readonly Rgb Mint = Rgb.Hex(0xA6F5D6), MintDeep = Rgb.Hex(0x3E9C83), GoldFace = Rgb.Hex(0xFFD276), GoldDeep = Rgb.Hex(0xC98A2B),
        Violet = Rgb.Hex(0xDBB8FF), VioletDeep = Rgb.Hex(0x7A5BC4), Night = Rgb.Hex(0x111B2F), Coral = Rgb.Hex(0xFF9C83);
}

/// <summary>The two bought colourings of a skin, each a turn of the whole palette toward its time of day.</summary>
static class SkinColours
{
    /// <summary>
    /// Lightness is squeezed from 0 to 1 into 0.2 to 0.82, so black parts lift and white ones dim
    /// while their order, and with it the shading, survives.
    /// </summary>
    public static HeroLook Dusk(HeroLook look) => Recolour(look, suitHue: 262f, nearHue: 318f, suitPull: 0.7f, light: l => 0.2f + 0.62f * l, sat: 0.55f,
        scarfHue: 12f, scarfLight: 0.66f, visorHue: 250f);

    /// <summary>
    /// Works like Dusk with a lighter, narrower range, 0.34 to 0.8, and a stronger pull, so less of
    /// the suit's own hue remains.
    /// </summary>
    public static HeroLook Dawn(HeroLook look) => Recolour(look, suitHue: 24f, nearHue: 200f, suitPull: 0.85f, light: l => 0.34f + 0.46f * l, sat: 0.68f,
        scarfHue: 196f, scarfLight: 0.72f, visorHue: 330f);

    /// <summary>
    /// Turns every colour toward the time of day's hue; a suit already near that hue turns toward
    /// the other one instead (a red suit's dawn is the morning sky), so the change always shows.
    /// </summary>
    static HeroLook Recolour(HeroLook look, float suitHue, float nearHue, float suitPull, Func<float, float> light, float sat,
        float scarfHue, float scarfLight, float visorHue)
    {
        var (ownHue, ownSat, _) = Hsl(look.Suit);
        // Measures the shorter way round the hue circle: for 24 against a suit at 350 it gives 34,
        // which is under 50, so nearHue is used. Suits of low saturation are exempt, as their hue
        // hardly shows. This must run before Body is called, because Body reads suitHue.
        if (ownSat > 0.2f && MathF.Abs(((suitHue - ownHue) % 360f + 540f) % 360f - 180f) < 50f) suitHue = nearHue;
        int Body(int rgb)
        {
            var (h, s, l) = Hsl(rgb);
            // Saturation is the average of the colour's own and the target, but at least 0.7 of
            // the target, so greys take on colour too: at dusk a pure grey gets 0.385.
            return FromHsl(Toward(h, suitHue, suitPull), MathF.Max(sat * 0.7f, s * 0.5f + sat * 0.5f), light(l));
        }
        // Turns the suit and all shades by one rule, so they stay matched. Visor and scarf pass
        // through it as well but are replaced below with values worked out from the original look;
        // eye and boots stay unchanged.
        var turned = look.Recolour(Body);
        var (vh, vs, vl) = Hsl(look.Visor);
        var (_, ss, _) = Hsl(look.Scarf);
        // The visor is capped at a lightness of 0.3 so that it stays dark. The scarf takes a fixed
        // hue and lightness and keeps only its own saturation, raised to at least 0.75.
        return turned with
        {
            Visor = FromHsl(Toward(vh, visorHue, 0.6f), MathF.Max(vs, 0.35f), MathF.Min(vl, 0.3f)),
            Scarf = FromHsl(scarfHue, MathF.Max(ss, 0.75f), scarfLight),
        };
    }

    static float Toward(float h, float target, float t)
    {
        // Signed turn from -180 up to, but not including, 180. Adding 540 keeps the value
        // positive, since % keeps the sign in C#. From 350 to 24 it is 34, and with t = 0.5 the
        // result is 367, wrapped to 7.
        float d = ((target - h) % 360f + 540f) % 360f - 180f;
        return (h + d * t + 360f) % 360f;
    }

    static (float H, float S, float L) Hsl(int rgb)
    {
        float r = ((rgb >> 16) & 255) / 255f, g = ((rgb >> 8) & 255) / 255f, b = (rgb & 255) / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), l = (max + min) / 2f, d = max - min;
        // A grey has no hue, and d near zero would spoil the divisions below, so hue and
        // saturation are reported as 0.
        if (d < 1e-5f) return (0f, 0f, l);
        float s = l > 0.5f ? d / (2f - max - min) : d / (max + min);
        // Comparing floats exactly works here because max is one of the three values. When red
        // leads and blue exceeds green, adding 6 keeps the hue positive: 0xFF0080 gives about 330
        // instead of -30.
        float h = max == r ? (g - b) / d + (g < b ? 6f : 0f) : max == g ? (b - r) / d + 2f : (r - g) / d + 4f;
        return (h * 60f, s, l);
    }

    static int FromHsl(float h, float s, float l)
    {
        // Saturation and lightness may arrive out of range, but hue must already lie in 0 to 360,
        // as Toward's results do.
        s = Math.Clamp(s, 0f, 1f); l = Math.Clamp(l, 0f, 1f);
        // c is the spread between the strongest and weakest channel, x the middle channel and m
        // the lift added to all three. Hue 12, saturation 0.75 and lightness 0.66 give c = 0.51, x
        // = 0.102 and m = 0.405, which is (233, 129, 103).
        float c = (1f - MathF.Abs(2f * l - 1f)) * s, x = c * (1f - MathF.Abs(h / 60f % 2f - 1f)), m = l - c / 2f;
        var (r, g, b) = h < 60f ? (c, x, 0f) : h < 120f ? (x, c, 0f) : h < 180f ? (0f, c, x) : h < 240f ? (0f, x, c) : h < 300f ? (x, 0f, c) : (c, 0f, x);
        int B(float v) => (int)MathF.Round(Math.Clamp(v + m, 0f, 1f) * 255f);
        return (B(r) << 16) | (B(g) << 8) | B(b);
    }
}
