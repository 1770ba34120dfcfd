// Zimble, the hero, as the pictures show him: the same blocks the game's renderer builds him
// from (body, visor, eye, scarf, two legs with boots, the skin's shades behind and in front),
// painted flat with rounded corners. Local units: x to the facing side, y down, feet at y = 15.
//
//   #:include ../shared/Hero.cs   (with Canvas.cs and Distance.cs)

readonly record struct HeroShade(int Rgb, float X, float Y, float W, float H);

sealed record HeroLook(int Suit, int Visor, int Scarf, int Eye, HeroShade[] Back, HeroShade[] Front)
{
    public int Boot { get; init; } = 0x263648;

    public static readonly HeroLook Original = new(0xB7F9D8, 0x20354C, 0xFF9C83, 0xF4FBFF, [], []);

    /// <summary>Every colour of the look through one recolouring (the eye and boots keep theirs unless asked).</summary>
    public HeroLook Recolour(Func<int, int> f, bool eye = false) => this with
    {
        Suit = f(Suit), Visor = f(Visor), Scarf = f(Scarf), Eye = eye ? f(Eye) : Eye,
        Back = Array.ConvertAll(Back, s => s with { Rgb = f(s.Rgb) }),
        Front = Array.ConvertAll(Front, s => s with { Rgb = f(s.Rgb) }),
    };
}

static class Hero
{
    const float Corner = 1.3f;
    static readonly Rgb Light = Rgb.Hex(0xF3F1FF), Dark = Rgb.Hex(0x0B1020);

    /// <summary>Paints the figure with its local origin at (ox, oy) of the canvas, <paramref name="unit"/> design units per local unit.</summary>
    public static void Paint(Canvas c, float ox, float oy, float unit, HeroLook look, int facing = 1, float stride = 0f, float tuck = 0f)
    {
        var p = new Pose(c, ox, oy, unit, facing);
        foreach (var s in look.Back) p.Rect(s.X, s.Y, s.W, s.H, Rgb.Hex(s.Rgb), 0.6f);

        var suit = Rgb.Hex(look.Suit);
        float backX = -7.2f + stride, frontX = 2.7f - stride;
        float backLift = MathF.Max(0f, 0.5f * stride) + tuck, frontLift = 0.55f * tuck + MathF.Max(0f, -0.5f * stride);
        Leg(p, backX, backLift, suit, Rgb.Hex(look.Boot), 5.5f);
        Leg(p, frontX, frontLift, suit, Rgb.Hex(look.Boot), 6.2f);
        Block(p, -9f, -11.5f, 19f, 19f, -3.2f, -2.4f, suit);
        Block(p, 0.8f, -8.5f, 10.6f, 8f, -1f, -0.9f, Rgb.Hex(look.Visor));
        p.Rect(5.6f, -7.1f, 3.2f, 3.2f, Rgb.Hex(look.Eye), 1.1f);

        var scarf = Rgb.Hex(look.Scarf);
        p.Poly(scarf, -15f, 2.6f, -2f, 1.4f, -2f, 5.6f, -15f, 6.2f);
        p.Line(-15f, 2.6f, -2f, 1.4f, 0.8f, scarf.Mix(Rgb.Hex(0xFFE5D2), 0.42f));
        p.Rect(-3.6f, 1f, 4.4f, 5f, scarf.Mix(Dark, 0.18f), 1.2f);

        foreach (var s in look.Front) p.Rect(s.X, s.Y, s.W, s.H, Rgb.Hex(s.Rgb), 0.6f);
    }

    static void Leg(Pose p, float x, float lift, Rgb suit, Rgb boot, float bootWidth)
    {
        Block(p, x, 7f - lift, 4.8f, 6.5f, -1.4f, -0.8f, suit);
        Block(p, x - 0.4f, 12.7f - lift, bootWidth, 2.3f, -0.9f, -0.6f, boot);
    }

    /// <summary>A front face with its bevel toward the upper back, as the renderer builds the figure.</summary>
    static void Block(Pose p, float x, float y, float w, float h, float dx, float dy, Rgb colour)
    {
        var side = colour.Mix(Dark, 0.42f);
        p.Rect(x + dx, y + dy, w, h, side, Corner);
        p.Poly(colour.Mix(Light, 0.35f), x + dx + Corner, y + dy, x + w + dx, y + dy, x + w - Corner, y + Corner, x + Corner, y + Corner);
        p.Rect(x, y, w, h, colour, Corner);
        p.Clip(x, y, w, h, colour.Mix(side, 0.55f), Corner);
    }

    readonly record struct Pose(Canvas C, float Ox, float Oy, float Unit, int Facing)
    {
        float X(float lx) => Ox + Facing * lx * Unit;
        float Y(float ly) => Oy + ly * Unit;

        public void Rect(float x, float y, float w, float h, Rgb colour, float radius)
        {
            float cx = X(x + w / 2f), cy = Y(y + h / 2f), hw = w * Unit / 2f, hh = h * Unit / 2f, r = MathF.Min(radius * Unit, MathF.Min(hw, hh));
            C.Fill(cx - hw, cy - hh, cx + hw, cy + hh, (px, py) => Distance.Box(px, py, cx, cy, hw, hh, r), colour);
        }

        /// <summary>The lowest strip of a face, kept inside its rounded corners.</summary>
        public void Clip(float x, float y, float w, float h, Rgb colour, float radius)
        {
            float cx = X(x + w / 2f), cy = Y(y + h / 2f), hw = w * Unit / 2f, hh = h * Unit / 2f, r = MathF.Min(radius * Unit, MathF.Min(hw, hh));
            float top = Y(y + h - 0.85f);
            C.Fill(cx - hw, top, cx + hw, cy + hh, (px, py) => MathF.Max(Distance.Box(px, py, cx, cy, hw, hh, r), top - py), colour);
        }

        public void Poly(Rgb colour, params float[] local)
        {
            var xy = new float[local.Length];
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < local.Length; i += 2)
            {
                xy[i] = X(local[i]); xy[i + 1] = Y(local[i + 1]);
                x0 = MathF.Min(x0, xy[i]); x1 = MathF.Max(x1, xy[i]); y0 = MathF.Min(y0, xy[i + 1]); y1 = MathF.Max(y1, xy[i + 1]);
            }
            C.Fill(x0, y0, x1, y1, (px, py) => Distance.Polygon(px, py, xy), colour);
        }

        public void Line(float ax, float ay, float bx, float by, float width, Rgb colour)
        {
            float x0 = X(ax), y0 = Y(ay), x1 = X(bx), y1 = Y(by), w = width * Unit;
            C.Fill(MathF.Min(x0, x1) - w, MathF.Min(y0, y1) - w, MathF.Max(x0, x1) + w, MathF.Max(y0, y1) + w,
                (px, py) => Distance.Segment(px, py, x0, y0, x1, y1) - w / 2f, colour);
        }
    }
}
