/*
 * Encodes a row-major RGBA picture as a PNG file. Write emits the signature, the header, one
 * compressed data chunk and the end chunk in that fixed order, and Chunk frames each with its
 * length and the checksum from Crc. ArtifactPath creates the folder it names, so its result can go
 * straight to Write.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tarvel.Engine;

namespace Tarvel.Tests.World;

/// <summary>Just enough PNG for test pictures: 8-bit RGBA, no filtering.</summary>
static class Png
{
    /// <summary>Where a test picture is kept for people to look at: artifacts/world of the checkout (git-ignored).</summary>
    public static string ArtifactPath(string fileName)
    {
        var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "world");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, fileName);
    }

    public static void Write(string path, int width, int height, ReadOnlySpan<Color32> topRowFirst)
    {
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        // Colour type 6 is RGB with alpha, hence four bytes per pixel below.
        header[9] = 6;
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        // The inner scope ends the zlib stream before raw is read; otherwise its last block and
        // checksum would be missing.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Byte 0 is the row's filter type and stays 0 (none) while the buffer is reused.
            var row = new byte[1 + width * 4];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var c = topRowFirst[y * width + x];
                    row[1 + x * 4] = c.R;
                    row[2 + x * 4] = c.G;
                    row[3 + x * 4] = c.B;
                    row[4 + x * 4] = c.A;
                }
                z.Write(row);
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        // The checksum covers the type and the data but not the length, so those two are joined
        // first.
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        s.Write(word);
    }

    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
