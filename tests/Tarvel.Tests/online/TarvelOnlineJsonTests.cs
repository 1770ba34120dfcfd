using Tarvel.Online;

namespace Tarvel.Tests;

public sealed class TarvelOnlineJsonTests
{
    public sealed class Point
    {
        public float x;
        public float y;
        public int facing;
    }

    public sealed class Grant
    {
        public string? id;
        public int amount;
        // properties are no members: neither written nor filled
        public string Label => "grant " + id;
        public int Doubled { get => amount * 2; set => amount = value / 2; }
    }

    public sealed class Sheet
    {
        public string? date;
        public int points;
        public long total;
        public bool hard;
        public double seconds;
        public TarvelPower power;
        public List<Point>? samples;
        public int[]? levels;
        public Grant? grant;
        public List<string>? names;
        public string? replay;
        public int rulesVersion = 18;
    }

    static Sheet Full() => new()
    {
        date = "2026-12-01",
        points = -5,
        total = 9007199254740993,
        hard = true,
        seconds = 0.1,
        power = TarvelPower.TimeStop,
        samples = [new Point { x = 0.1f, y = -3.4028235E+38f, facing = -1 }, new Point { x = 12.5f }],
        levels = [1, 2],
        grant = new Grant { id = "a\"b\\c", amount = int.MaxValue },
        names = ["Zimble", "Łucja"],
        replay = "ab\uE000\uE2FF\uF8FF!",
        rulesVersion = 7,
    };

    const string FullJson =
        "{\"date\":\"2026-12-01\",\"points\":-5,\"total\":9007199254740993,\"hard\":true,\"seconds\":0.1,\"power\":2," +
        "\"samples\":[{\"x\":0.1,\"y\":-3.4028235E+38,\"facing\":-1},{\"x\":12.5,\"y\":0,\"facing\":0}]," +
        "\"levels\":[1,2],\"grant\":{\"id\":\"a\\u0022b\\\\c\",\"amount\":2147483647}," +
        "\"names\":[\"Zimble\",\"\\u0141ucja\"],\"replay\":\"ab\uE000\uE2FF\uF8FF!\",\"rulesVersion\":7}";

    [Fact]
    public void WriterPutsEveryFieldInDeclarationOrderWithTapesUnescaped()
    {
        Assert.Equal(FullJson, TarvelOnline.WriteJson(Full()));
    }

    [Fact]
    public void PropertiesBesideTheFieldsAreNeitherWrittenNorRead()
    {
        Assert.Equal("{\"id\":\"a\",\"amount\":3}", TarvelOnline.WriteJson(new Grant { id = "a", amount = 3 }));
        Assert.Equal(3, TarvelOnline.ReadJson<Grant>("{\"amount\":3,\"Doubled\":10}")!.amount);
    }

    [Fact]
    public void RoundTripKeepsEveryValueExactly()
    {
        var back = TarvelOnline.ReadJson<Sheet>(TarvelOnline.WriteJson(Full()))!;
        var full = Full();
        Assert.Equal(
            (full.date, full.points, full.total, full.hard, full.seconds, full.power, full.replay, full.rulesVersion),
            (back.date, back.points, back.total, back.hard, back.seconds, back.power, back.replay, back.rulesVersion));
        Assert.Equal(full.samples!.Select(p => (p.x, p.y, p.facing)), back.samples!.Select(p => (p.x, p.y, p.facing)));
        Assert.Equal(full.levels, back.levels);
        Assert.Equal((full.grant!.id, full.grant.amount), (back.grant!.id, back.grant.amount));
        Assert.Equal(full.names, back.names);
    }

    [Fact]
    public void AbsentTextsAndListsAreWrittenEmptyAndReadBackEmpty()
    {
        var blank = new Sheet();
        var json = TarvelOnline.WriteJson(blank);
        Assert.Equal(
            "{\"date\":\"\",\"points\":0,\"total\":0,\"hard\":false,\"seconds\":0,\"power\":0,\"samples\":[],\"levels\":[]," +
            "\"grant\":null,\"names\":[],\"replay\":\"\",\"rulesVersion\":18}",
            json);
        Assert.Null(blank.samples); // the writer does not touch the record

        var back = TarvelOnline.ReadJson<Sheet>(json)!;
        Assert.Equal("", back.date);
        Assert.Empty(back.samples!);
        Assert.Empty(back.levels!);
        Assert.Empty(back.names!);
        Assert.Null(back.grant);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \n\t")]
    [InlineData("{")]
    [InlineData("{\"points\":3,\"samples\":[{\"x\":1")] // truncated
    [InlineData("{\"points\":\"3\"}")]
    [InlineData("{\"points\":1.5}")]
    [InlineData("{\"points\":1e20}")]
    [InlineData("{\"points\":null}")]
    [InlineData("{\"hard\":1}")]
    [InlineData("{\"samples\":{}}")]
    [InlineData("{\"samples\":[{\"x\":\"a\"}]}")]
    [InlineData("{\"date\":5}")]
    [InlineData("{} {}")]
    [InlineData("[]")]
    [InlineData("5")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    public void ReaderGivesNothingForTextThatIsNotTheRecord(string? json)
    {
        Assert.Null(TarvelOnline.ReadJson<Sheet>(json));
    }

    [Theory]
    [InlineData("{}", 0, 18, null, 0)]
    [InlineData(" {\"points\":3} ", 3, 18, null, 0)]
    [InlineData("{\"other\":[1,{\"a\":null}],\"points\":3,\"rulesVersion\":2}", 3, 2, null, 0)]
    [InlineData("{\"Points\":3,\"date\":\"x\"}", 0, 18, "x", 0)] // names are case-sensitive
    [InlineData("{\"date\":null,\"samples\":null,\"levels\":null,\"names\":null}", 0, 18, null, 0)]
    [InlineData("{\"samples\":[{\"facing\":1},{}]}", 0, 18, null, 2)]
    public void ReaderFillsTheMembersItFindsAndKeepsDefaults(string json, int points, int rulesVersion, string? date, int samples)
    {
        var sheet = TarvelOnline.ReadJson<Sheet>(json)!;
        Assert.Equal((points, rulesVersion, date), (sheet.points, sheet.rulesVersion, sheet.date));
        if (json.Contains("null,\"levels\""))
        {
            // JSON null where a list belongs reads as an empty list, like a written absent list
            Assert.Empty(sheet.samples!);
            Assert.Empty(sheet.levels!);
            Assert.Empty(sheet.names!);
        }
        else
        {
            Assert.Equal(samples, sheet.samples?.Count ?? 0);
        }
    }

    [Theory]
    [InlineData("\"\\u0000\\n\\u001F\"", "\0\n\u001F")]
    [InlineData("\"\uE000\uE7FF\uE000\"", "\uE000\uE7FF\uE000")]
    [InlineData("\"\\u003C/script\\u003E\"", "</script>")]
    public void EscapingStillMakesValidJsonAroundRawTapeCharacters(string expectedValue, string text)
    {
        var json = TarvelOnline.WriteJson(new Grant { id = text });
        Assert.Equal("{\"id\":" + expectedValue + ",\"amount\":0}", json);
        Assert.Equal(text, TarvelOnline.ReadJson<Grant>(json)!.id);
    }

    [Fact]
    public void LoneSurrogateIsWrittenAsTheReplacementCharacterNotAsBrokenJson()
    {
        var json = TarvelOnline.WriteJson(new Grant { id = "a\uD800\uE001" });
        Assert.Equal("{\"id\":\"a\\uFFFD\uE001\",\"amount\":0}", json);
        Assert.Equal("a\uFFFD\uE001", TarvelOnline.ReadJson<Grant>(json)!.id);
    }
}
