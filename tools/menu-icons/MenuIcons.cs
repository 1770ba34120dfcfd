// Draws the two white icon atlases of the menus; the game tints them when it draws them.
//
//   dotnet run tools/menu-icons/MenuIcons.cs -- src/Tarvel/Resources
//
// ZimbleMenuIcons.png: one row of eight cells (map, arrow, infinity, calendar, workshop bag, trophy,
// album, gear). ZimbleSettingsIcons.png: two rows of seven cells; top: sliders, sound, music,
// effects, vibration, language, guide; bottom: backup, privacy, chevron, close, check, classic
// controls, one finger. Every icon is a signed distance field on a 24-unit grid, so its edges are
// anti-aliased exactly at any cell size.
#:include ../shared/PngFile.cs
#:include ../shared/Distance.cs

using static Distance;

// Pixels per icon cell. The icons are drawn in Grid units, so a new cell size needs no change to
// any shape.
const int Cell = 64;
const float Grid = 24f;
string folder = args.Length > 0 ? args[0] : ".";
Directory.CreateDirectory(folder);

// The position in the list is the cell in the atlas, counted along the rows from the top left.
// Inserting an icon in the middle moves all later ones.
Func<float, float, float>[] home = [Map, Arrow, Infinity, Calendar, Bag, Trophy, Album, Gear];
Func<float, float, float>[] settings =
    [Sliders, Sound, Music, Effects, Vibration, Globe, Guide, Backup, Privacy, Chevron, Close, Check, Classic, OneFinger];

Write(Path.Combine(folder, "ZimbleMenuIcons.png"), home, 8, 1);
Write(Path.Combine(folder, "ZimbleSettingsIcons.png"), settings, 7, 2);

// Samples each icon's distance function once per pixel and stores the result as alpha. The list
// must fit in columns times rows, or the writes run past the end of the buffer.
static void Write(string path, Func<float, float, float>[] icons, int columns, int rows)
{
    int width = Cell * columns, height = Cell * rows;
    var rgba = new byte[width * height * 4];
    const float scale = Cell / Grid;
    for (int n = 0; n < icons.Length; n++)
    {
        // Icon 9 in seven columns lands in column 2 of row 1, at pixel 128, 64.
        int left = n % columns * Cell, top = n / columns * Cell;
        for (int y = 0; y < Cell; y++)
        for (int x = 0; x < Cell; x++)
        {
            // Samples at the pixel's centre in grid units, then scales the distance back to pixels
            // so the edge ramp below is one pixel wide.
            float d = icons[n]((x + 0.5f) / scale, (y + 0.5f) / scale) * scale;
            // Distances are negative inside a shape: half a pixel inside is fully opaque, the edge
            // itself is 0.5 and half a pixel outside is clear.
            float a = Math.Clamp(0.5f - d, 0f, 1f);
            int i = ((top + y) * width + left + x) * 4;
            // Clear pixels are white too, so filtering between neighbours when the icon is scaled
            // brings no dark fringe.
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = (byte)MathF.Round(a * 255f);
        }
    }
    PngFile.Write(path, width, height, rgba);
    Console.WriteLine($"wrote {path} ({width} x {height})");
}

// ---- home icons -----------------------------------------------------------------------------------

// a folded map of three panels with a route dot
static float Map(float x, float y) => Min(
    Stroke(x, y, 2.2f, 3f, 6f, 9f, 3.5f, 15f, 6f, 21f, 3.5f, 21f, 18f, 15f, 20.5f, 9f, 18f, 3f, 20.5f, 3f, 6f),
    Stroke(x, y, 1.8f, 9f, 3.5f, 9f, 18f),
    Stroke(x, y, 1.8f, 15f, 6f, 15f, 20.5f));

// The shaft stops just short of the tip at 18.5, inside the stroke of the head, so the point keeps
// its shape.
static float Arrow(float x, float y) => Min(
    Stroke(x, y, 3f, 4.5f, 12f, 18f, 12f),
    Stroke(x, y, 3f, 12f, 5.5f, 18.5f, 12f, 12f, 18.5f));

static float Infinity(float x, float y)
{
    // a lemniscate of Gerono drawn as a fine polyline
    const int steps = 96;
    // One point more than there are steps: the last, at 360 degrees, repeats the first and closes
    // the curve.
    var xy = new float[(steps + 1) * 2];
    for (int i = 0; i <= steps; i++)
    {
        float t = i * 360f / steps;
        xy[2 * i] = 12f + 9.5f * Cos(t);
        // The product of sine and cosine peaks at 0.5, so the loops reach about 4.5 units above
        // and below the middle and 9.5 to each side.
        xy[2 * i + 1] = 12f + 9.5f * Sin(t) * Cos(t) * 0.95f;
    }
    return Stroke(x, y, 2.8f, xy);
}

static float Calendar(float x, float y)
{
    float frame = BoxOutline(x, y, 12f, 13.5f, 8.5f, 7.5f, 2.5f, 2f);
    float band = Box(x, y, 12f, 8.5f, 8.5f, 2.6f, 0f);
    // The maximum of two distances is their overlap, which gives the square-cornered band the
    // rounded corners of the page.
    band = MathF.Max(band, Box(x, y, 12f, 13.5f, 8.5f, 7.5f, 2.5f));
    float rings = Min(Stroke(x, y, 2.2f, 8f, 3f, 8f, 7f), Stroke(x, y, 2.2f, 16f, 3f, 16f, 7f));
    // Starts at the largest float so that the first dot replaces it. The dots are centred at x 8,
    // 12 and 16, y 14.5 and 18.1.
    float dots = float.MaxValue;
    for (int r = 0; r < 2; r++)
    for (int c = 0; c < 3; c++)
        dots = MathF.Min(dots, Box(x, y, 8f + 4f * c, 14.5f + 3.6f * r, 1.25f, 1.1f, 0.4f));
    return Min(frame, band, rings, dots);
}

// a shopping bag with a cut-out handle arc
static float Bag(float x, float y)
{
    float body = Box(x, y, 12f, 14.5f, 8f, 6.8f, 2.2f);
    // y grows downwards, so 180 to 360 degrees is the upper half of the circle and the slot's 10
    // to 170 the lower.
    float handle = Arc(x, y, 12f, 8f, 4.2f, 180f, 360f, 2.2f);
    float slot = Arc(x, y, 12f, 11.5f, 3.2f, 10f, 170f, 1.8f);
    // The handle is kept only outside the body, taken 0.01 larger here. The slot is cut last, out
    // of the joined shape.
    return Cut(Min(body, Cut(handle, body - 0.01f)), slot);
}

static float Trophy(float x, float y)
{
    // the cup: a bowl flat on top, round below
    float cup = MathF.Max(Circle(x, y, 12f, 6f, 7f), y - 13f - 0f);
    // Cuts off whatever lies above y = 3.5 and so makes the rim flat.
    cup = MathF.Max(cup, 3.5f - y);
    cup = MathF.Min(cup, Box(x, y, 12f, 6.5f, 7f, 3f, 0f));
    cup = MathF.Max(cup, 3.5f - y);
    float handles = Min(Arc(x, y, 5.5f, 8f, 3f, 90f, 270f, 1.8f), Arc(x, y, 18.5f, 8f, 3f, -90f, 90f, 1.8f),
        Stroke(x, y, 1.8f, 5.5f, 11f, 8f, 11f), Stroke(x, y, 1.8f, 18.5f, 11f, 16f, 11f));
    float stem = Box(x, y, 12f, 15f, 1.4f, 2.5f, 0f);
    float foot = Box(x, y, 12f, 19f, 5.5f, 1.6f, 0.8f);
    // The handles lose the part that lies over the cup before everything is joined.
    return Min(cup, Cut(handles, cup), stem, foot);
}

// a picture card: frame, hills and a sun
static float Album(float x, float y)
{
    float frame = BoxOutline(x, y, 12f, 12f, 9f, 7.5f, 2.2f, 2f);
    // The hills are overlapped with a rounded box inside the frame, so their outer corners do not
    // poke through its corners.
    float hills = MathF.Max(Polygon(x, y, 4f, 18.5f, 10f, 11f, 13.5f, 15f, 16f, 12.5f, 20f, 18.5f),
        Box(x, y, 12f, 12f, 8f, 6.5f, 1.4f));
    float sun = Circle(x, y, 16.5f, 8.2f, 1.8f);
    return Min(frame, hills, sun);
}

static float Gear(float x, float y)
{
    float px = x - 12f, py = y - 12f;
    float body = Circle(x, y, 12f, 12f, 6.6f);
    float teeth = float.MaxValue;
    for (int k = 0; k < 8; k++)
    {
        float a = k * 45f, c = Cos(a), s = Sin(a);
        // Turns the sample point instead of the tooth, so one box along the x axis serves for all
        // eight. At k = 2 the angle is 90 degrees and lx equals py, which puts that tooth straight
        // below the centre.
        float lx = px * c + py * s, ly = -px * s + py * c;
        // The tooth begins inside the body's radius of 6.6, so body and teeth join without a gap.
        teeth = MathF.Min(teeth, Box(lx, ly, 7.4f, 0f, 2.4f, 1.8f, 0.6f));
    }
    return Cut(MathF.Min(body, teeth), Circle(x, y, 12f, 12f, 2.8f));
}

// ---- settings icons -------------------------------------------------------------------------------

static float Sliders(float x, float y)
{
    // three lines, each broken around its round knob
    float d = float.MaxValue;
    // Read in pairs: the height of each line and the position of the knob on it.
    float[] rows = [6f, 12f, 18f], knobs = [15.5f, 8f, 13f];
    for (int i = 0; i < 3; i++)
    {
        // The disc cut from the line is wider than the knob's ring, which leaves a clear gap on
        // either side of the knob.
        float line = Cut(Stroke(x, y, 2f, 3.5f, rows[i], 20.5f, rows[i]), Circle(x, y, knobs[i], rows[i], 4.3f));
        d = Min(d, line, Ring(x, y, knobs[i], rows[i], 2.4f, 1.9f));
    }
    return d;
}

static float Speaker(float x, float y) =>
    Polygon(x, y, 3f, 9f, 7f, 9f, 12f, 4.5f, 12f, 19.5f, 7f, 15f, 3f, 15f);

static float Sound(float x, float y) => Min(
    Speaker(x, y),
    Arc(x, y, 12.5f, 12f, 4f, -45f, 45f, 2f),
    Arc(x, y, 12.5f, 12f, 8f, -50f, 50f, 2f));

// Each stem stands 2.2 units right of its note head's centre, within the head's radius of 3, so
// the two overlap. The slanted beam covers the stems' upper ends.
static float Music(float x, float y) => Min(
    Circle(x, y, 7f, 18f, 3f), Circle(x, y, 17f, 16f, 3f),
    Stroke(x, y, 2f, 9.2f, 18f, 9.2f, 5.5f), Stroke(x, y, 2f, 19.2f, 16f, 19.2f, 3.5f),
    Polygon(x, y, 8.2f, 4.8f, 20.2f, 2.6f, 20.2f, 6.4f, 8.2f, 8.6f));

// a four-pointed sparkle and a small one
static float Sparkle(float x, float y, float cx, float cy, float r)
{
    // Distance of the four inner corners from the centre along each axis; a smaller factor makes
    // the points thinner. The outline below alternates between tips at r and these corners.
    float w = r * 0.28f;
    return Polygon(x, y, cx, cy - r, cx + w, cy - w, cx + r, cy, cx + w, cy + w, cx, cy + r, cx - w, cy + w, cx - r, cy, cx - w, cy - w);
}

static float Effects(float x, float y) => Min(Sparkle(x, y, 10f, 13f, 8.5f), Sparkle(x, y, 18.5f, 5.5f, 3.8f));

// The two zigzags mirror each other about x = 12, so a change to one needs the same change in the
// other.
static float Vibration(float x, float y) => Min(
    BoxOutline(x, y, 12f, 12f, 4.5f, 8f, 1.8f, 2f),
    Stroke(x, y, 1.6f, 10.5f, 16.8f, 13.5f, 16.8f),
    Stroke(x, y, 1.8f, 4f, 8f, 2.5f, 10f, 4f, 12f, 2.5f, 14f, 4f, 16f),
    Stroke(x, y, 1.8f, 20f, 8f, 21.5f, 10f, 20f, 12f, 21.5f, 14f, 20f, 16f));

static float Globe(float x, float y)
{
    float inside = Circle(x, y, 12f, 12f, 9f);
    // The ellipse among these is a circle of radius 9 with x divided by 0.45, which makes it 4.05
    // units wide to each side. Multiplying by 0.45 again corrects the distance at its sides but
    // understates it near the poles, where the line comes out thicker.
    float lines = Min(
        Ring(x, y, 12f, 12f, 9f, 2f),
        MathF.Abs(Len((x - 12f) / 0.45f, y - 12f) - 9f) * 0.45f - 0.9f,
        Stroke(x, y, 1.6f, 3f, 12f, 21f, 12f),
        Stroke(x, y, 1.6f, 12f, 3f, 12f, 21f),
        Stroke(x, y, 1.5f, 4.5f, 7.5f, 19.5f, 7.5f),
        Stroke(x, y, 1.5f, 4.5f, 16.5f, 19.5f, 16.5f));
    // Trims everything to a disc one unit larger than the globe, which leaves room for the outer
    // half of the ring's stroke but stops line ends from sticking out.
    return MathF.Max(lines, inside - 1f);
}

// a question mark in a ring
static float Guide(float x, float y) => Min(
    Ring(x, y, 12f, 12f, 9f, 2f),
    Arc(x, y, 12f, 9.6f, 3f, 180f, 405f, 2.2f),
    Stroke(x, y, 2.2f, 14.1f, 11.7f, 12f, 13.2f, 12f, 14.2f),
    Circle(x, y, 12f, 17.3f, 1.35f));

static float Backup(float x, float y)
{
    // Three overlapping circles form the top of the cloud and a box fills in its base.
    float cloud = Min(Circle(x, y, 8f, 14f, 4.5f), Circle(x, y, 13.5f, 10.5f, 6f), Circle(x, y, 18f, 14.5f, 4f),
        Box(x, y, 13f, 16f, 5.5f, 2.5f, 0f));
    float arrow = Min(Stroke(x, y, 2f, 12.8f, 18.5f, 12.8f, 10.5f), Stroke(x, y, 2f, 9.8f, 13f, 12.8f, 10f, 15.8f, 13f));
    // The arrow is a hole in the cloud, not a second layer, since an atlas with one tint can only
    // separate shapes by transparency.
    return Cut(cloud, arrow);
}

static float Privacy(float x, float y)
{
    float shield = Polygon(x, y, 12f, 2.5f, 20f, 5.5f, 19.5f, 12f, 16.5f, 18f, 12f, 21.5f, 7.5f, 18f, 4.5f, 12f, 4f, 5.5f);
    // A circle and a widening wedge that overlap, joined first so that a single cut removes both
    // from the shield.
    float keyhole = Min(Circle(x, y, 12f, 10f, 2.2f), Polygon(x, y, 11f, 10.5f, 13f, 10.5f, 13.8f, 16f, 10.2f, 16f));
    return Cut(shield, keyhole);
}

// One polyline of three points, so the stroke joins at the tip without a seam.
static float Chevron(float x, float y) => Stroke(x, y, 3f, 9f, 5f, 16f, 12f, 9f, 19f);

static float Close(float x, float y) => Min(Stroke(x, y, 3f, 5.5f, 5.5f, 18.5f, 18.5f), Stroke(x, y, 3f, 18.5f, 5.5f, 5.5f, 18.5f));

static float Check(float x, float y) => Stroke(x, y, 3f, 4.5f, 12.5f, 9.8f, 17.5f, 19.5f, 6.5f);

// two touch pads, left and right
static float Classic(float x, float y)
{
    float pads = Min(Box(x, y, 6.5f, 12f, 5f, 5f, 1.8f), Box(x, y, 17.5f, 12f, 5f, 5f, 1.8f));
    // Triangles pointing outwards, cut from the pads as holes; the right pad and mark mirror the
    // left about x = 12.
    float marks = Min(Polygon(x, y, 4.2f, 12f, 8f, 9f, 8f, 15f), Polygon(x, y, 19.8f, 12f, 16f, 9f, 16f, 15f));
    return Cut(pads, marks);
}

// a fingertip tapping, with two ripples
static float OneFinger(float x, float y) => Min(
    Stroke(x, y, 4.6f, 12f, 11f, 12f, 21f),
    Arc(x, y, 12f, 10.5f, 5.5f, 195f, 345f, 1.7f),
    Arc(x, y, 12f, 10.5f, 9f, 200f, 340f, 1.7f));

