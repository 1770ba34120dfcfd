using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tarvel;

// The cloud copy of the progress document travels as one text: the document's UTF-8 bytes in one
// GZip stream, written in standard Base64. Both directions are bounded, and unpacking stops the
// moment the inflated data would pass its limit, so a small hostile payload cannot blow up memory.
public abstract partial class TarvelProtocol
{
    /// <summary>Most UTF-8 bytes of a progress document, before packing and after unpacking.</summary>
    public const int CloudProgressBytes = 33554432;

    /// <summary>Most characters of a packed payload.</summary>
    public const int CloudPayloadLength = 2097152;

    /// <summary>Most compressed bytes whose Base64 text fits in <see cref="CloudPayloadLength"/>.</summary>
    const int CloudPackedBytes = CloudPayloadLength / 4 * 3;

    const int CloudInflateChunk = 8192;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The payload of a progress document; none for an empty or oversized document, or one that packs too large.</summary>
    public static string? EncodeCloudProgress(string? progress)
    {
        if (string.IsNullOrEmpty(progress))
            return null;
        byte[] bytes;
        try
        {
            if (StrictUtf8.GetByteCount(progress) > CloudProgressBytes)
                return null;
            bytes = StrictUtf8.GetBytes(progress);
        }
        catch (EncoderFallbackException)
        {
            // a lone surrogate: the text has no UTF-8 form that would come back the same
            return null;
        }
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(bytes);
        if (packed.Length > CloudPackedBytes)
            return null;
        return Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
    }

    /// <summary>The progress document of a payload; none for anything that is not a well-formed payload within the limits.</summary>
    public static string? DecodeCloudProgress(string? payload) => DecodeCloudProgress(payload, CloudProgressBytes, out _);

    /// <summary>
    /// As <see cref="DecodeCloudProgress(string?)"/>, with a tighter limit on the unpacked bytes;
    /// <paramref name="tooLarge"/> tells a payload refused for passing it.
    /// </summary>
    public static string? DecodeCloudProgress(string? payload, int maxBytes, out bool tooLarge)
    {
        tooLarge = false;
        maxBytes = Math.Min(maxBytes, CloudProgressBytes);
        if (string.IsNullOrEmpty(payload) || payload.Length > CloudPayloadLength || !IsStrictBase64(payload))
            return null;
        var packed = new byte[payload.Length / 4 * 3];
        if (!Convert.TryFromBase64String(payload, packed, out int packedLength) || packedLength < GzipFrameBytes)
            return null;
        try
        {
            using var gzip = new GZipStream(new MemoryStream(packed, 0, packedLength, writable: false), CompressionMode.Decompress);
            using var inflated = new MemoryStream();
            var chunk = new byte[CloudInflateChunk];
            int read;
            while ((read = gzip.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (inflated.Length + read > maxBytes)
                {
                    tooLarge = true;
                    return null;
                }
                inflated.Write(chunk, 0, read);
            }
            // The inflater ends quietly on a stream cut short, so the trailer is checked here: the
            // CRC-32 and the length of what came out must be the ones the stream ends with.
            var data = inflated.GetBuffer().AsSpan(0, (int)inflated.Length);
            var trailer = packed.AsSpan(packedLength - 8, 8);
            if (BinaryPrimitives.ReadUInt32LittleEndian(trailer) != Crc32(data)
                || BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]) != (uint)data.Length)
                return null;
            return StrictUtf8.GetString(data);
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException or IOException)
        {
            return null;
        }
    }

    /// <summary>The smallest GZip stream: a 10-byte header, an empty block and the 8-byte trailer.</summary>
    const int GzipFrameBytes = 20;

    static uint[]? crcTable;

    static uint Crc32(ReadOnlySpan<byte> data)
    {
        var table = crcTable ??= MakeCrcTable();
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data)
            crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Standard Base64 with padding and nothing else: the platform decoder also skips white space,
    /// which a payload never holds.
    /// </summary>
    static bool IsStrictBase64(string text)
    {
        if (text.Length % 4 != 0)
            return false;
        int end = text.Length;
        if (text[end - 1] == '=')
            end -= text[end - 2] == '=' ? 2 : 1;
        for (int i = 0; i < end; i++)
            if (!(text[i] is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '+' or '/'))
                return false;
        return true;
    }

    /// <summary>True for a GUID written as 32 hexadecimal digits, in either letter case.</summary>
    public static bool IsCloudRevision(string? revision) =>
        revision is { Length: 32 } && Guid.TryParseExact(revision, "N", out _);
}
