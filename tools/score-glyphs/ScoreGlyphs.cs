// Draws the arcade score glyph sheet: 13 glyphs ("0123456789x+-") left to right, one row per
// palette (Score, Mint, Flame, Neon from the top), each glyph inside a 68 by 80 cell.
//
//   dotnet run tools/score-glyphs/ScoreGlyphs.cs -- src/Tarvel/Resources/Arcade/ScoreGlyphs.png
//
// Every glyph is a set of thick rounded strokes measured as a distance field, so the edges come out
// smooth at any size: a soft drop shadow, a dark rim, then the fill running from a light top to the
// palette's deep colour, with a gloss over the upper half.
#:include ../shared/PngFile.cs

const int CellWidth = 68, CellHeight = 80, Columns = 13, Rows = 4;
const string Glyphs = "0123456789x+-";

string output = args.Length > 0 ? args[0] : "ScoreGlyphs.png";
int width = CellWidth * Columns, height = CellHeight * Rows;
var pixels = new byte[width * height * 4];

// the glyph body (stroke centre lines) of a digit, in cell pixels
const float Half = 6.6f;            // half the stroke width
const float Rim = 2.6f;             // dark rim around the fill
const float Left = 17.5f, Right = 50.5f, Top = 13.5f, Bottom = 62.5f;
const float FillTop = Top - Half, FillBottom = Bottom + Half;

var palettes = new[]
{
    // top, bottom, rim, gloss
    new Palette(0xFFF8E1, 0xFFB52E, 0x2A1405, 0xFFFFFF),  // Score: warm gold
    new Palette(0xF0FFF8, 0x2FD796, 0x052419, 0xFFFFFF),  // Mint
    new Palette(0xFFF2A0, 0xF2462A, 0x2E0903, 0xFFF6D0),  // Flame
    new Palette(0xFFE6FF, 0xA24BFF, 0x1A0633, 0xFFFFFF),  // Neon
};

for (int g = 0; g < Columns; g++)
{
    var strokes = Strokes(Glyphs[g]);
    for (int row = 0; row < Rows; row++)
        Paint(strokes, palettes[row], g * CellWidth, row * CellHeight);
}

Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
PngFile.Write(output, width, height, pixels);
Console.WriteLine($"wrote {output} ({width} x {height})");

void Paint(List<(float X0, float Y0, float X1, float Y1)> strokes, Palette p, int left, int top)
{
    for (int y = 0; y < CellHeight; y++)
    for (int x = 0; x < CellWidth; x++)
    {
        float px = x + 0.5f, py = y + 0.5f;
        float d = Distance(strokes, px, py);
        float shadowD = Distance(strokes, px - 0.8f, py - 3.2f);
        float fill = Coverage(Half - d);
        float rim = Coverage(Half + Rim - d);
        float shadow = Math.Clamp((Half + Rim + 2.2f - shadowD) / 4.4f, 0f, 1f) * 0.55f;

        // the fill: a vertical ramp over the whole glyph height, a gloss on the upper part and a
        // thin light line just inside the rim's top edge
        float t = Math.Clamp((py - FillTop) / (FillBottom - FillTop), 0f, 1f);
        var c = Mix(p.Top, p.Bottom, MathF.Pow(t, 0.85f));
        float gloss = py < (FillTop + FillBottom) * 0.47f ? 0.22f * (1f - t * 1.6f) : 0f;
        c = Mix(c, p.Gloss, Math.Max(0f, gloss));
        float inner = Coverage(Half - 2.2f - d);
        c = Mix(Mix(c, p.Bottom, 0.35f * t), c, inner);

        // back to front: shadow, rim, fill
        var (r, gC, b, a) = (0f, 0f, 0f, 0f);
        Over(ref r, ref gC, ref b, ref a, (0.02f, 0.03f, 0.07f), shadow);
        Over(ref r, ref gC, ref b, ref a, p.Rim, rim);
        Over(ref r, ref gC, ref b, ref a, c, fill);
        int i = ((top + y) * width + left + x) * 4;
        // straight (not premultiplied) alpha, as image files hold it
        pixels[i] = ToByte(a > 0f ? r / a : 0f);
        pixels[i + 1] = ToByte(a > 0f ? gC / a : 0f);
        pixels[i + 2] = ToByte(a > 0f ? b / a : 0f);
        pixels[i + 3] = ToByte(a);
    }
}

static void Over(ref float r, ref float g, ref float b, ref float a, (float R, float G, float B) c, float alpha)
{
    // premultiplied "source over"
    r = c.R * alpha + r * (1f - alpha);
    g = c.G * alpha + g * (1f - alpha);
    b = c.B * alpha + b * (1f - alpha);
    a = alpha + a * (1f - alpha);
}

static float Coverage(float signedInside) => Math.Clamp(signedInside + 0.5f, 0f, 1f);

static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

static (float, float, float) Mix((float R, float G, float B) a, (float R, float G, float B) b, float t) =>
    (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

static float Distance(List<(float X0, float Y0, float X1, float Y1)> strokes, float x, float y)
{
    float best = float.MaxValue;
    foreach (var (x0, y0, x1, y1) in strokes)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float len = dx * dx + dy * dy;
        float t = len > 0f ? Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len, 0f, 1f) : 0f;
        float ex = x - (x0 + t * dx), ey = y - (y0 + t * dy);
        best = MathF.Min(best, MathF.Sqrt(ex * ex + ey * ey));
    }
    return best;
}

// ---- glyph shapes: stroke centre lines in cell pixels --------------------------------------------

static List<(float, float, float, float)> Strokes(char glyph)
{
    var s = new List<(float, float, float, float)>();
    const float cx = (Left + Right) / 2f, mid = (Top + Bottom) / 2f;
    const float w = Right - Left;
    void Line(float x0, float y0, float x1, float y1) => s.Add((x0, y0, x1, y1));
    void Path(params (float X, float Y)[] p) { for (int i = 1; i < p.Length; i++) Line(p[i - 1].X, p[i - 1].Y, p[i].X, p[i].Y); }
    // an elliptic arc from angle a0 to a1 (degrees, 0 = right, 90 = down)
    void Arc(float ax, float ay, float rx, float ry, float a0, float a1)
    {
        int n = Math.Max(6, (int)(MathF.Abs(a1 - a0) / 8f));
        float px = ax + rx * MathF.Cos(a0 * MathF.PI / 180f), py = ay + ry * MathF.Sin(a0 * MathF.PI / 180f);
        for (int i = 1; i <= n; i++)
        {
            float a = (a0 + (a1 - a0) * i / n) * MathF.PI / 180f;
            float qx = ax + rx * MathF.Cos(a), qy = ay + ry * MathF.Sin(a);
            Line(px, py, qx, qy);
            px = qx; py = qy;
        }
    }
    // a rounded rectangle ring through the four sides
    void Ring(float l, float t, float r, float b, float rad)
    {
        Line(l + rad, t, r - rad, t); Line(r, t + rad, r, b - rad);
        Line(r - rad, b, l + rad, b); Line(l, b - rad, l, t + rad);
        Arc(r - rad, t + rad, rad, rad, -90f, 0f); Arc(r - rad, b - rad, rad, rad, 0f, 90f);
        Arc(l + rad, b - rad, rad, rad, 90f, 180f); Arc(l + rad, t + rad, rad, rad, 180f, 270f);
    }
    float bowl = w / 2f;
    switch (glyph)
    {
        case '0':
            Ring(Left, Top, Right, Bottom, 15f);
            break;
        case '1':
            Line(cx + 3f, Top, cx + 3f, Bottom);
            Line(cx + 3f, Top, cx - 9f, Top + 9f);
            Line(cx - 8f, Bottom, cx + 13f, Bottom);
            break;
        case '2':
            Arc(cx, Top + 14f, bowl, 14f, 180f, 360f);
            Arc(cx, Top + 14f, bowl, 14f, 0f, 38f);
            Path((cx + bowl * 0.79f, Top + 14f + 14f * 0.62f), (Left, Bottom), (Right, Bottom));
            break;
        case '3':
            Arc(cx - 1f, Top + 11.5f, bowl - 1f, 11.5f, 200f, 450f);
            Arc(cx - 1f, Bottom - 12.5f, bowl + 1f, 12.5f, 270f, 520f);
            break;
        case '4':
            Path((Right - 7f, Bottom), (Right - 7f, Top), (Left, Bottom - 15f), (Right + 1f, Bottom - 15f));
            break;
        case '5':
            Path((Right, Top), (Left + 1f, Top), (Left, mid - 3f));
            Arc(cx - 1f, Bottom - 14f, bowl + 1f, 14f, 216f, 520f);
            break;
        case '6':
            Arc(cx, mid + 3f, bowl, mid + 3f - Top, 180f, 300f);
            Ring(Left, mid - 2f, Right, Bottom, 13f);
            break;
        case '7':
            Path((Left, Top), (Right, Top), (cx - 4f, Bottom));
            break;
        case '8':
            Ring(Left + 3f, Top, Right - 3f, mid - 1f, 10.5f);
            Ring(Left, mid - 1f, Right, Bottom, 12.5f);
            break;
        case '9':
            Arc(cx, mid - 3f, bowl, Bottom - (mid - 3f), 0f, 120f);
            Ring(Left, Top, Right, mid + 2f, 13f);
            break;
        case 'x':
            Line(cx - 11f, mid - 7f, cx + 11f, mid + 15f);
            Line(cx + 11f, mid - 7f, cx - 11f, mid + 15f);
            break;
        case '+':
            Line(cx, mid - 12f, cx, mid + 14f);
            Line(cx - 13f, mid + 1f, cx + 13f, mid + 1f);
            break;
        case '-':
            Line(cx - 9f, mid + 1f, cx + 9f, mid + 1f);
            break;
    }
    return s;
}

readonly record struct Palette((float R, float G, float B) Top, (float R, float G, float B) Bottom,
    (float R, float G, float B) Rim, (float R, float G, float B) Gloss)
{
    public Palette(uint top, uint bottom, uint rim, uint gloss) : this(C(top), C(bottom), C(rim), C(gloss)) { }
    static (float, float, float) C(uint rgb) => (((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
}
