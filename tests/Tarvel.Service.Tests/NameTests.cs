using System.Text;
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>A name that passes for another player's is refused, and "taken" is decided by the folded key.</summary>
public sealed class NameTests
{
    [Fact]
    public async Task LookAlikesOfATakenNameAreRefusedOrTaken()
    {
        await using var host = await ServiceHost.StartAsync(development: false);
        var zimble = await host.Register("Zimble");
        var cases = new (string Name, int Status, string Code)[]
        {
            ("ZIMBLE", 409, TarvelOnline.NicknameTakenCode),
            ("Ｚｉｍｂｌｅ", 409, TarvelOnline.NicknameTakenCode),
            ("Zim\u200Bble", 400, "invalid_name"),
            ("\u202Eelbmiz", 400, "invalid_name"),
            ("Zimbl\u0435", 400, "invalid_name"),
            ("Zimble\u2028", 400, "invalid_name"),
            ("Z" + new string('\u0301', 19) + "imble", 400, "invalid_name"),
        };
        foreach (var (name, status, code) in cases)
        {
            var answer = await host.Post("/v1/players", new TarvelOnline.PlayerName { name = name, skinId = "" });
            Assert.True((status, code) == (answer.Code, answer.ErrorCode), $"{name}: {answer.Code} {answer.Body}");
        }
        // a rename into a look-alike of another player is refused the same way
        var other = await host.Register("Ala");
        var renamed = await host.Send(HttpMethod.Put, "/v1/player", TarvelOnline.WriteJson(new TarvelOnline.PlayerName { name = "ｚｉｍｂｌｅ", skinId = "" }), other.token);
        Assert.Equal((409, TarvelOnline.NicknameTakenCode), (renamed.Code, renamed.ErrorCode));
        // and the player's own name in another width is still the player's
        var own = await host.Send(HttpMethod.Put, "/v1/player", TarvelOnline.WriteJson(new TarvelOnline.PlayerName { name = "ZIMBLE", skinId = "" }), zimble.token);
        Assert.Equal(200, own.Code);
    }

    [Fact]
    public async Task EachKindOfHiddenOrMixedCharacterIsRefusedWithItsReasonAndOrdinaryWritingPasses()
    {
        await using var host = await ServiceHost.StartAsync(development: false);
        string hidden = TarvelOnline.HiddenCharacterError, mixed = TarvelOnline.MixedScriptError, invalid = TarvelOnline.InvalidCharacterError;
        var cases = new (string Name, string? Refusal)[]
        {
            // emoji joined into one picture, with a skin tone or a variation selector
            ("\U0001F468\u200D\U0001F469\u200D\U0001F467 Dom", null), ("\U0001F469\U0001F3FD\u200D\U0001F4BB Kod", null), ("\u2764\uFE0F\u200D\U0001F525 Ogie\u0144", null),
            ("\U0001F469\U0001F3FB\u200D\U0001F4BB Jasna", null), ("\U0001F469\U0001F3FF\u200D\U0001F4BB Ciemna", null),
            // a joiner anywhere else hides itself
            ("\u200DPocz\u0105tek", hidden), ("Koniec\U0001F44D\u200D", hidden), ("Li\u200Dtery", hidden), ("\U0001F44D\u200DLitera", hidden),
            ("Mi\u00ADekki", hidden), ("Pry\uE000wat", hidden), ("Pu\u0378sty", hidden), ("Zast\uFFFDpczy", hidden), ("Wiersz\u2029", hidden),
            // marks: three over one letter pass, a fourth does not; a variation selector is no mark, and each letter counts anew
            ("Qx\u0301\u0302\u0303", null), ("Qq\u0301\u0302\u0303\u0304", invalid), ("Qh\u0301\u0302\u0303\uFE0F", null), ("Qx\u0301\u0302\u0303\uFE00\U000E0100\U000E01EF", null),
            ("Qf\u0301\u0302\u0303v\u0301\u0302\u0303", null), ("Qv\u20DD\u20DD\u20DD\u20DD", invalid),
            // one script per word; a space, digit or hyphen starts a new word, a vowel sign does not
            ("Ivan \u0418\u0432\u0430\u043D", null), ("Ivan2\u0418\u0432\u0430\u043D", null), ("Ola-\u041E\u043B\u044F", null),
            ("\u0915\u093Fx", mixed), ("\u0915\u093F\u0924\u093E\u092C", null),
            ("\u0141\u00F3d\u017A\u1E61\u0250\uA7FD", null), ("\u03B1\u1F00\u03C9", null), ("\u0436\u1C80\uA641", null),
            ("\u3072\u3089\u30AB\u30BF\u6F22\uD55C", null),
            // the length counts the compacted name; control characters of both ranges are invalid, their neighbours are not
            ("  Dwadzie\u015Bcia   znak\u00F3w!!\t", null), ("Dwadzie\u015Bcia znak\u00F3w!!!", TarvelOnline.NameTooLongError), (" \t\u00A0\uFEFF ", TarvelOnline.EmptyNameError),
            ("Fala~ \u00A1Hola!", null), ("Nul\u0001x", invalid), ("Us\u001Fx", invalid), ("Del\u007Fx", invalid), ("Pad\u0080x", invalid), ("Apc\u009Fx", invalid),
            ("Z\u03B1", mixed), ("Z\u0436", mixed), ("Z\u0561", mixed), ("Z\u05D0", mixed), ("Z\u0628", mixed), ("Z\u0915", mixed),
            ("Z\u0E01", mixed), ("Z\u10D0", mixed), ("Z\u6F22", mixed), ("Z\u1200", mixed), ("\u03B1\u0436", mixed), ("\u05D0\u0628", mixed),
        };
        foreach (var (name, refusal) in cases)
        {
            var answer = await host.Post("/v1/players", new TarvelOnline.PlayerName { name = name, skinId = "" });
            var error = answer.Read<TarvelOnline.ErrorReply>();
            if (refusal is null)
                Assert.True(answer.Code == 200, $"{name}: {answer.Code} {answer.Body}");
            else
                Assert.True((400, TarvelOnline.InvalidNameCode, refusal) == (answer.Code, error?.code, error?.error), $"{name}: {answer.Code} {answer.Body}");
        }
    }

    [Fact]
    public async Task CaseIsFoldedThroughTheCapitalsSoAFinalSigmaIsTheSameName()
    {
        await using var host = await ServiceHost.StartAsync(development: false);
        await host.Register("\u03A3\u039F\u03A6\u039F\u03A3");
        var answer = await host.Post("/v1/players", new TarvelOnline.PlayerName { name = "\u03C3\u03BF\u03C6\u03BF\u03C2", skinId = "" });
        Assert.Equal((409, TarvelOnline.NicknameTakenCode), (answer.Code, answer.ErrorCode));
    }

    [Fact]
    public async Task InvalidUtf8IsRefusedNotStoredAsAReplacement()
    {
        await using var host = await ServiceHost.StartAsync(development: false);
        using var http = new HttpClient { BaseAddress = host.Address };
        var bytes = Encoding.UTF8.GetBytes("{\"name\":\"Zim\",\"skinId\":\"\"}").ToList();
        bytes.InsertRange(12, new byte[] { 0xC3, 0x28 });
        using var body = new ByteArrayContent(bytes.ToArray());
        body.Headers.TryAddWithoutValidation("Content-Type", "application/json; charset=utf-8");
        using var response = await http.PostAsync("/v1/players", body);
        var error = TarvelOnline.ReadJson<TarvelOnline.ErrorReply>(await response.Content.ReadAsStringAsync())!;
        Assert.Equal((400, "invalid_encoding"), ((int)response.StatusCode, error.code));
        Assert.Equal(0L, host.Service.Store.Read(db => db.Long("SELECT COUNT(*) FROM players")));
    }

    [Fact]
    public async Task NamesKeyedBeforeTheFoldedKeyAreKeyedAgainAtTheStart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tarvel-service-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using (var first = await ServiceHost.StartAsync(folder, development: false))
            {
                // as an older service stored them, by the lower case alone: two of them fold to one key
                await first.Service.Store.WriteAsync(db =>
                {
                    db.Exec("INSERT INTO players(id, name, name_key, skin_id, token_hash, created) VALUES('a', 'Ｚｉｍｂｌｅ', 'ｚｉｍｂｌｅ', 'default', 'x', 1)");
                    db.Exec("INSERT INTO players(id, name, name_key, skin_id, token_hash, created) VALUES('b', 'Zimble', 'zimble', 'default', 'y', 2)");
                    db.Exec("INSERT INTO players(id, name, name_key, skin_id, token_hash, created) VALUES('c', 'Ｏｌａ', 'ｏｌａ', 'default', 'z', 3)");
                    return 0;
                });
            }
            await using var again = await ServiceHost.StartAsync(folder, development: false);
            var keys = again.Service.Store.Read(db => db.Query("SELECT id, name_key FROM players ORDER BY id", r => (r.GetString(0), r.GetString(1))));
            // a name whose folded key another player already has keeps its old key: nobody loses a name
            Assert.Equal([("a", "ｚｉｍｂｌｅ"), ("b", "zimble"), ("c", "ola")], keys);
            foreach (var name in new[] { "Zimble", "OLA" })
                Assert.Equal(409, (await again.Post("/v1/players", new TarvelOnline.PlayerName { name = name, skinId = "" })).Code);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
