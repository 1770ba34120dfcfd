using System.Buffers.Binary;
using System.IO.Compression;
using Raylib_cs;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;

namespace Tarvel.Tests.World;

/// <summary>A fact that needs a display (the suite runs under xvfb-run); skipped where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WorldWindow.HasDisplay) Skip = "needs a display (DISPLAY or WAYLAND_DISPLAY)";
    }
}

/// <summary>A hidden Raylib window with the real graphics device over it; a window already open is reused and left open.</summary>
public sealed class WorldWindow : IDisposable
{
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    readonly bool opened;
    public readonly List<string> Log = new();
    public GraphicsDevice? Device { get; }

    public WorldWindow()
    {
        if (!HasDisplay) return;
        if (!Raylib.IsWindowReady())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, "Tarvel world tests");
            opened = true;
        }
        Device = GraphicsDevice.ForWindow(line => { lock (Log) Log.Add(line); });
    }

    public void Dispose()
    {
        Device?.Dispose();
        if (opened) Raylib.CloseWindow();
    }

    /// <summary>The target's pixels, rows top-down (row 0 is the top of the picture).</summary>
    public Color32[] ReadTopDown(RenderTarget target)
    {
        var pixels = new Color32[target.Width * target.Height];
        Assert.True(Device!.ReadPixels(target, pixels));
        var flipped = new Color32[pixels.Length];
        for (var y = 0; y < target.Height; y++)
            Array.Copy(pixels, (target.Height - 1 - y) * target.Width, flipped, y * target.Width, target.Width);
        return flipped;
    }
}

/// <summary>A plain RGBA picture that can be written as a PNG file for a person to look at.</summary>
public sealed class Sheet
{
    public readonly int Width, Height;
    readonly Color32[] pixels;

    public Sheet(int width, int height, Color32 background)
    {
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        Array.Fill(pixels, background);
    }

    /// <summary>Lays premultiplied top-down pixels over the sheet at (left, top).</summary>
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

    public void WritePng(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + Width * 4];
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var c = pixels[y * Width + x];
                    row[1 + 4 * x] = c.R;
                    row[2 + 4 * x] = c.G;
                    row[3 + 4 * x] = c.B;
                    row[4 + 4 * x] = c.A;
                }
                z.Write(row);
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        file.Write(word);
    }

    static uint Crc(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
