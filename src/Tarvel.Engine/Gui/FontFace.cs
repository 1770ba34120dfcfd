using System.Buffers.Binary;

namespace Tarvel.Engine.Gui;

/// <summary>
/// One font file read into memory: its character map, advance widths and vertical metrics, read
/// straight from the file's tables so text can be measured without a window. The bytes stay pinned
/// because the rasteriser reads glyph outlines from them when an atlas needs a new glyph.
/// </summary>
public sealed class FontFace
{
    readonly ushort[] bmp = new ushort[0x10000];
    readonly Dictionary<int, ushort> supplementary = new();
    readonly ushort[] advances;

    public string Path { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    /// <summary>The file, pinned for the native rasteriser.</summary>
    internal byte[] Data { get; }

    FontFace(string path, byte[] data, int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances)
    {
        Path = path; Data = data; UnitsPerEm = unitsPerEm; Ascender = ascender; Descender = descender;
        LineGap = lineGap; this.advances = advances; GlyphCount = advances.Length;
    }

    /// <summary>Glyph index of a code point; 0 when the face has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < 0x10000u) return bmp[codepoint];
        return supplementary.TryGetValue(codepoint, out ushort g) ? g : 0;
    }

    public bool Has(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance width of a glyph in font units.</summary>
    public int Advance(int glyph) => (uint)glyph < (uint)advances.Length ? advances[glyph] : 0;

    /// <summary>Reads a TrueType or OpenType (CFF) file; null when it is missing or not a usable font.</summary>
    public static FontFace? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            byte[] file = File.ReadAllBytes(path);
            byte[] data = GC.AllocateArray<byte>(file.Length, pinned: true);
            file.CopyTo(data, 0);
            return Parse(path, data);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    internal static FontFace? Parse(string path, byte[] data)
    {
        try
        {
            var s = new ReadOnlySpan<byte>(data);
            uint version = U32(s, 0);
            // collections are refused: the rasteriser only reads the first face at offset 0
            if (version != 0x00010000u && version != 0x4F54544Fu /* OTTO */ && version != 0x74727565u /* true */) return null;
            int numTables = U16(s, 4);
            int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
            for (int i = 0; i < numTables; i++)
            {
                int rec = 12 + 16 * i;
                uint tag = U32(s, rec);
                int offset = checked((int)U32(s, rec + 8));
                switch (tag)
                {
                    case 0x68656164u: head = offset; break;
                    case 0x68686561u: hhea = offset; break;
                    case 0x686D7478u: hmtx = offset; break;
                    case 0x636D6170u: cmap = offset; break;
                    case 0x6D617870u: maxp = offset; break;
                }
            }
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0) return null;
            int upm = U16(s, head + 18);
            int ascender = I16(s, hhea + 4), descender = I16(s, hhea + 6), lineGap = I16(s, hhea + 8);
            int hMetrics = U16(s, hhea + 34);
            int glyphs = U16(s, maxp + 4);
            if (upm <= 0 || hMetrics <= 0 || ascender - descender <= 0) return null;
            var adv = new ushort[glyphs];
            ushort last = 0;
            for (int g = 0; g < glyphs; g++)
            {
                if (g < hMetrics) last = (ushort)U16(s, hmtx + 4 * g);
                adv[g] = last;
            }
            var face = new FontFace(path, data, upm, ascender, descender, lineGap, adv);
            if (!face.ReadCmap(s, cmap)) return null;
            return face;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    bool ReadCmap(ReadOnlySpan<byte> s, int cmap)
    {
        int n = U16(s, cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(s, rec), encoding = U16(s, rec + 2);
            int sub = cmap + checked((int)U32(s, rec + 4));
            int format = U16(s, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && best12 < 0) best12 = sub;
            else if (format == 4 && best4 < 0) best4 = sub;
        }
        if (best12 >= 0) { ReadFormat12(s, best12); return true; }
        if (best4 >= 0) { ReadFormat4(s, best4); return true; }
        return false;
    }

    void ReadFormat4(ReadOnlySpan<byte> s, int sub)
    {
        int segX2 = U16(s, sub + 6);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = U16(s, ends + 2 * i), start = U16(s, starts + 2 * i);
            int delta = I16(s, deltas + 2 * i), rangeOffset = U16(s, ranges + 2 * i);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (rangeOffset == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + 2 * i + rangeOffset + 2 * (c - start);
                    g = U16(s, at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g < GlyphCount) bmp[c] = (ushort)g;
            }
        }
    }

    void ReadFormat12(ReadOnlySpan<byte> s, int sub)
    {
        uint groups = U32(s, sub + 12);
        for (uint i = 0; i < groups; i++)
        {
            int rec = sub + 16 + checked((int)(12 * i));
            uint start = U32(s, rec), end = U32(s, rec + 4), glyph = U32(s, rec + 8);
            if (end > 0x10FFFF || start > end) continue;
            for (uint c = start; c <= end; c++)
            {
                uint g = glyph + (c - start);
                if (g == 0 || g >= (uint)GlyphCount) continue;
                if (c < 0x10000) bmp[c] = (ushort)g;
                else supplementary[(int)c] = (ushort)g;
            }
        }
    }

    static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
    static int I16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));
}
