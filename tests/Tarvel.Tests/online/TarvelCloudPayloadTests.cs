using System.IO.Compression;
using System.Text;
using Tarvel.Online;

namespace Tarvel.Tests;

public sealed class TarvelCloudPayloadTests
{
    static string Gzip(byte[] bytes, CompressionLevel level = CompressionLevel.Optimal)
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, level, leaveOpen: true))
            gzip.Write(bytes);
        return Convert.ToBase64String(packed.ToArray());
    }

    [Fact]
    public void ADocumentComesBackExactly()
    {
        const string document = "{\"name\":\"Żółć Гора\",\"owner\":\"żółć гора\",\"album\":\"\\u0000\\\"\",\"emoji\":\"🧗\"}";
        var payload = TarvelOnline.EncodeCloudProgress(document);
        Assert.NotNull(payload);
        Assert.Equal(document, TarvelOnline.DecodeCloudProgress(payload));
        Assert.Null(TarvelOnline.EncodeCloudProgress(""));
        Assert.Null(TarvelOnline.EncodeCloudProgress(null));
        // a text with no UTF-8 form of its own would come back changed
        Assert.Null(TarvelOnline.EncodeCloudProgress("{\"name\":\"\ud800\"}"));
    }

    [Fact]
    public void TheDocumentLimitHoldsBothWays()
    {
        var largest = new string('a', TarvelOnline.CloudProgressBytes);
        var payload = TarvelOnline.EncodeCloudProgress(largest);
        Assert.NotNull(payload);
        Assert.Equal(largest, TarvelOnline.DecodeCloudProgress(payload));
        Assert.Null(TarvelOnline.EncodeCloudProgress(largest + "a"));
        // two-byte letters count as two
        Assert.Null(TarvelOnline.EncodeCloudProgress(new string('ż', TarvelOnline.CloudProgressBytes / 2) + "a"));

        // a tiny payload that would inflate one byte past the limit is refused
        var bomb = Gzip(new byte[TarvelOnline.CloudProgressBytes + 1]);
        Assert.True(bomb.Length < 100_000);
        Assert.Null(TarvelOnline.DecodeCloudProgress(bomb));
    }

    [Fact]
    public void ThePayloadLengthLimitHoldsBothWays()
    {
        // random letters do not compress: a document whose packed form is just past the limit is refused
        var random = new Random(7);
        var letters = new char[2_000_000];
        for (int i = 0; i < letters.Length; i++)
            letters[i] = (char)random.Next(33, 127);
        Assert.Null(TarvelOnline.EncodeCloudProgress(new string(letters)));

        // a stored (uncompressed) stream of exactly the largest packed size, found by trimming the content
        var bytes = new byte[TarvelOnline.CloudPayloadLength / 4 * 3];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)random.Next('a', 'z' + 1);
        int length = bytes.Length;
        string payload;
        while ((payload = Gzip(bytes[..length], CompressionLevel.NoCompression)).Length > TarvelOnline.CloudPayloadLength)
            length -= (payload.Length - TarvelOnline.CloudPayloadLength) / 4 * 3;
        while ((payload = Gzip(bytes[..length], CompressionLevel.NoCompression)).Length < TarvelOnline.CloudPayloadLength)
            length++;
        Assert.Equal(TarvelOnline.CloudPayloadLength, payload.Length);
        Assert.Equal(length, TarvelOnline.DecodeCloudProgress(payload)!.Length);
        Assert.Null(TarvelOnline.DecodeCloudProgress(payload + "A"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("@@@@")]
    [InlineData("H4sI AAAA")] // white space, which the platform decoder would skip
    [InlineData("H4sIAAAAAAAA\n")]
    [InlineData("aGVsbG8=")] // Base64, but not GZip
    [InlineData("aGVsbG8")] // no padding
    [InlineData("H4sIAAAAAAAACg==")] // a GZip header cut short
    public void MalformedPayloadsGiveNothing(string payload)
    {
        Assert.Null(TarvelOnline.DecodeCloudProgress(payload));
    }

    [Fact]
    public void InvalidUtf8AndDamagedStreamsGiveNothing()
    {
        Assert.Null(TarvelOnline.DecodeCloudProgress(Gzip([0x7B, 0xC3, 0x28, 0x7D])));
        var good = Convert.FromBase64String(TarvelOnline.EncodeCloudProgress(new string('x', 5000) + "{}")!);
        good[good.Length - 6] ^= 0xFF; // the stream's checksum no longer matches
        Assert.Null(TarvelOnline.DecodeCloudProgress(Convert.ToBase64String(good)));
        Assert.Null(TarvelOnline.DecodeCloudProgress(Convert.ToBase64String(good[..(good.Length / 2)])));
    }

    [Theory]
    [InlineData("0f8fad5bd9cb469fa16570867728950e", true)]
    [InlineData("0F8FAD5BD9CB469FA16570867728950E", true)]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950e", false)]
    [InlineData("{0f8fad5bd9cb469fa16570867728950e}", false)]
    [InlineData("0f8fad5bd9cb469fa16570867728950", false)]
    [InlineData("0f8fad5bd9cb469fa16570867728950g", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void RevisionForm(string? revision, bool valid)
    {
        Assert.Equal(valid, TarvelOnline.IsCloudRevision(revision));
    }
}
