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
