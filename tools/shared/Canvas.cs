// The paint surface the scene generators share: straight-alpha RGBA in floats, shapes given as
// signed distances in design units (y down, negative inside) and painted "over" with an
// anti-aliased edge one pixel wide, so a picture can be drawn at any size from the same numbers.
//
//   #:include ../shared/Canvas.cs
//   #:include ../shared/PngFile.cs

readonly record struct Rgb(float R, float G, float B)
{
    public static Rgb Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
    public Rgb Mix(Rgb to, float t) => new(R + (to.R - R) * t, G + (to.G - G) * t, B + (to.B - B) * t);
}

sealed class Canvas
{
    public readonly int Width, Height;
    /// <summary>Pixels per design unit.</summary>
    public readonly float Scale;
    // premultiplied, so painting over is one multiply-add per channel
    readonly float[] px;

    public Canvas(int width, int height, float scale)
    {
        Width = width; Height = height; Scale = scale;
        px = new float[width * height * 4];
    }

    public float DesignWidth => Width / Scale;
    public float DesignHeight => Height / Scale;

    /// <summary>Paints a shape over the picture; only the pixels of the design rectangle (x0, y0)-(x1, y1) are looked at.</summary>
    public void Fill(float x0, float y0, float x1, float y1, Func<float, float, float> shape, Rgb colour, float alpha = 1f) =>
        Paint(x0, y0, x1, y1, shape, (_, _) => colour, alpha);

    /// <summary>A shape whose colour varies over it (gradients, glows).</summary>
    public void Paint(float x0, float y0, float x1, float y1, Func<float, float, float> shape, Func<float, float, Rgb> colour, float alpha = 1f)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0 * Scale) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0 * Scale) - 1);
        int ix1 = Math.Min(Width, (int)MathF.Ceiling(x1 * Scale) + 1), iy1 = Math.Min(Height, (int)MathF.Ceiling(y1 * Scale) + 1);
        for (int y = iy0; y < iy1; y++)
        for (int x = ix0; x < ix1; x++)
        {
            float ux = (x + 0.5f) / Scale, uy = (y + 0.5f) / Scale;
            float a = Math.Clamp(0.5f - shape(ux, uy) * Scale, 0f, 1f) * alpha;
            if (a <= 0f) continue;
            var c = colour(ux, uy);
            int i = (y * Width + x) * 4;
            px[i] = c.R * a + px[i] * (1f - a);
            px[i + 1] = c.G * a + px[i + 1] * (1f - a);
            px[i + 2] = c.B * a + px[i + 2] * (1f - a);
            px[i + 3] = a + px[i + 3] * (1f - a);
        }
    }

    /// <summary>A soft glow: alpha falling from <paramref name="alpha"/> at the centre to 0 at the radius.</summary>
    public void Glow(float cx, float cy, float radius, Rgb colour, float alpha) =>
        Paint(cx - radius, cy - radius, cx + radius, cy + radius, (x, y) => -1f,
            (_, _) => colour, 1f, (x, y) =>
            {
                float k = MathF.Max(0f, 1f - ((x - cx) * (x - cx) + (y - cy) * (y - cy)) / (radius * radius));
                return alpha * k * k;
            });

    void Paint(float x0, float y0, float x1, float y1, Func<float, float, float> shape, Func<float, float, Rgb> colour, float alpha,
        Func<float, float, float> opacity)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0 * Scale)), iy0 = Math.Max(0, (int)MathF.Floor(y0 * Scale));
        int ix1 = Math.Min(Width, (int)MathF.Ceiling(x1 * Scale)), iy1 = Math.Min(Height, (int)MathF.Ceiling(y1 * Scale));
        for (int y = iy0; y < iy1; y++)
        for (int x = ix0; x < ix1; x++)
        {
            float ux = (x + 0.5f) / Scale, uy = (y + 0.5f) / Scale;
            float a = Math.Clamp(0.5f - shape(ux, uy) * Scale, 0f, 1f) * alpha * opacity(ux, uy);
            if (a <= 0f) continue;
            var c = colour(ux, uy);
            int i = (y * Width + x) * 4;
            px[i] = c.R * a + px[i] * (1f - a);
            px[i + 1] = c.G * a + px[i + 1] * (1f - a);
            px[i + 2] = c.B * a + px[i + 2] * (1f - a);
            px[i + 3] = a + px[i + 3] * (1f - a);
        }
    }

    /// <summary>Fills the whole picture with a vertical gradient, opaque.</summary>
    public void Sky(Rgb top, Rgb bottom) =>
        Paint(0f, 0f, DesignWidth, DesignHeight, (_, _) => -1f, (_, y) => top.Mix(bottom, y / DesignHeight));

    public byte[] ToRgba()
    {
        var rgba = new byte[Width * Height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3];
            // straight alpha, as the game's pictures are stored
            float k = a > 0f ? 1f / a : 0f;
            rgba[i] = Byte(px[i] * k);
            rgba[i + 1] = Byte(px[i + 1] * k);
            rgba[i + 2] = Byte(px[i + 2] * k);
            rgba[i + 3] = Byte(a);
        }
        return rgba;
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        PngFile.Write(path, Width, Height, ToRgba());
        Console.WriteLine($"wrote {path} ({Width} x {Height})");
    }

    static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>A small deterministic random source, so every run paints the same windows and stars.</summary>
sealed class Dice(uint seed)
{
    uint state = seed * 2654435761u + 1u;
    public float Next()
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return (state & 0xFFFFFF) / 16777216f;
    }
    public float Range(float a, float b) => a + (b - a) * Next();
}
