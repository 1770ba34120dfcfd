using Tarvel.Engine;

namespace Tarvel.Tests.World;

/// <summary>Many small pictures laid out on one for a person to look over.</summary>
public sealed class ContactSheet
{
    public readonly int Width, Height;
    readonly Color32[] pixels;

    public ContactSheet(int width, int height, Color32 background)
    {
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        Array.Fill(pixels, background);
    }

    /// <summary>Lays premultiplied pixels, top row first, over the sheet at (left, top).</summary>
    public void Paste(Color32[] source, int width, int height, int left, int top)
    {
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var s = source[y * width + x];
            ref var d = ref pixels[(top + y) * Width + left + x];
            var keep = 255 - s.A;
            d = new Color32((byte)Math.Min(255, s.R + d.R * keep / 255), (byte)Math.Min(255, s.G + d.G * keep / 255),
                (byte)Math.Min(255, s.B + d.B * keep / 255), 255);
        }
    }

    public void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Png.Write(path, Width, Height, pixels);
    }
}
