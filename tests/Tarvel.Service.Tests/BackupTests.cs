using System.Net;
using System.Net.Http.Headers;

namespace Tarvel.Service.Tests;

/// <summary>The cloud copy: optimistic writes from two devices, the limits, the recovery code and deletion.</summary>
public sealed class BackupTests
{
    static readonly string Payload = TarvelOnline.EncodeCloudProgress("{\"version\":1,\"name\":\"Ala\"}")!;
    static readonly string OtherPayload = TarvelOnline.EncodeCloudProgress("{\"version\":1,\"name\":\"Ala\",\"more\":true}")!;

    static string Revision() => Guid.NewGuid().ToString("N");

    static Task<ServiceHost.Answer> Put(ServiceHost host, string token, TarvelOnline.BackupRequest request) =>
        host.Send(HttpMethod.Put, TarvelOnline.BackupPath, TarvelOnline.WriteJson(request), token);

    [Fact]
    public async Task WritesNameTheCopyTheyReplaceAndARepeatedWriteGetsItsReceiptAgain()
    {
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Ala");
        string code = TarvelOnline.CreateCloudCode();
        Assert.Equal((404, "no_backup"), ((await host.Get(TarvelOnline.BackupPath, player.token)).Code, (await host.Get(TarvelOnline.BackupPath, player.token)).ErrorCode));

        string first = Revision();
        var created = await Put(host, player.token!, new() { code = code, progress = Payload, writeRevision = first });
        Assert.Equal(200, created.Code);
        var receipt = created.Read<TarvelOnline.BackupReceipt>()!;
        Assert.Equal(first, receipt.revision);
        Assert.True(DateTimeOffset.TryParse(receipt.savedAt, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _));
        Assert.Equal(receipt.savedAt, (await host.Get(TarvelOnline.BackupPath, player.token)).Read<TarvelOnline.BackupReceipt>()!.savedAt);

        // the device lost the answer and sends the same write again: the same receipt, nothing new
        var repeated = await Put(host, player.token!, new() { code = code, progress = Payload, writeRevision = first });
        Assert.Equal(TarvelOnline.WriteJson(receipt), repeated.Body);

        // another device wrote meanwhile: every write on the old base is refused, whichever base it names
        var other = await host.Send(HttpMethod.Post, $"/dev/players/{player.id}/backup", TarvelOnline.WriteJson(new TarvelOnline.BackupSnapshot { progress = OtherPayload }));
        string otherRevision = other.Read<TarvelOnline.BackupReceipt>()!.revision!;
        var stale = new TarvelOnline.BackupRequest[]
        {
            new() { progress = Payload, expectedRevision = first, writeRevision = Revision() },
            new() { progress = Payload, expectedSavedAt = receipt.savedAt, writeRevision = Revision() },
            new() { progress = Payload, writeRevision = Revision() },
        };
        foreach (var request in stale)
        {
            var refused = await Put(host, player.token!, request);
            Assert.Equal((409, TarvelOnline.BackupConflictCode), (refused.Code, refused.ErrorCode));
        }
        var snapshot = (await host.Get(TarvelOnline.BackupProgressPath, player.token)).Read<TarvelOnline.BackupSnapshot>()!;
        Assert.Equal((otherRevision, OtherPayload), (snapshot.revision, snapshot.progress));

        // a write on the new base lands; the code bound first stays bound, whatever later writes carry
        string next = Revision();
        Assert.Equal(200, (await Put(host, player.token!, new() { code = TarvelOnline.CreateCloudCode(), progress = Payload, expectedRevision = otherRevision, writeRevision = next })).Code);
        var restored = (await host.Post(TarvelOnline.RestorePath, new TarvelOnline.RestoreRequest { code = code })).Read<TarvelOnline.RestoredBackup>()!;
        Assert.Equal((player.id, "Ala", Payload, next), (restored.id, restored.name, restored.progress, restored.revision));

        // the restored device has a token of its own; the first device keeps its own
        Assert.Equal(97, restored.token!.Length);
        Assert.Equal(200, (await host.Get(TarvelOnline.BackupPath, restored.token)).Code);
        Assert.Equal(200, (await host.Get(TarvelOnline.BackupPath, player.token)).Code);
    }

    [Fact]
    public async Task TheSnapshotAnswers304ForTheRevisionTheDeviceHolds()
    {
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Ola");
        string revision = Revision();
        await Put(host, player.token!, new() { progress = Payload, writeRevision = revision });

        async Task<(HttpStatusCode, string)> Snapshot(string? held)
        {
            using var http = new HttpClient { BaseAddress = host.Address };
            using var request = new HttpRequestMessage(HttpMethod.Get, TarvelOnline.BackupProgressPath);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.token);
            if (held != null)
                request.Headers.TryAddWithoutValidation("If-None-Match", held);
            using var response = await http.SendAsync(request);
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }

        Assert.Equal((HttpStatusCode.NotModified, ""), await Snapshot("\"" + revision + "\""));
        Assert.Equal(HttpStatusCode.OK, (await Snapshot("\"" + Revision() + "\"")).Item1);
        var (status, body) = await Snapshot(null);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(Payload, TarvelOnline.ReadJson<TarvelOnline.BackupSnapshot>(body)!.progress);
    }

    [Fact]
    public async Task BadWritesAndRestoresAreRefusedWithClearErrors()
    {
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Ewa");
        string oversize = new string('A', TarvelOnline.CloudPayloadLength + 4);
        var writes = new (TarvelOnline.BackupRequest Request, int Status, string Code)[]
        {
            (new() { progress = oversize, writeRevision = Revision() }, 413, "backup_too_large"),
            (new() { progress = "", writeRevision = Revision() }, 400, "invalid_backup"),
            (new() { progress = "bm90IGd6aXA=", writeRevision = Revision() }, 400, "invalid_backup"),
            (new() { progress = Payload, writeRevision = "" }, 400, "bad_request"),
            (new() { progress = Payload, writeRevision = Guid.NewGuid().ToString() }, 400, "bad_request"),
            (new() { progress = Payload, writeRevision = Revision(), code = "short" }, 400, "bad_request"),
        };
        foreach (var (request, status, code) in writes)
        {
            var answer = await Put(host, player.token!, request);
            Assert.Equal((status, code), (answer.Code, answer.ErrorCode));
            Assert.False(string.IsNullOrEmpty(answer.Read<TarvelOnline.ErrorReply>()!.error));
        }
        Assert.Equal(404, (await host.Get(TarvelOnline.BackupPath, player.token)).Code);
        Assert.Equal(401, (await Put(host, new string('x', 97), new() { progress = Payload, writeRevision = Revision() })).Code);

        var restores = new (string? Code, int Status, string ErrorCode)[]
        {
            (TarvelOnline.CreateCloudCode(), 404, "unknown_code"),
            ("abc", 400, "invalid_code"),
            (null, 400, "invalid_code"),
        };
        foreach (var (code, status, errorCode) in restores)
        {
            var answer = await host.Post(TarvelOnline.RestorePath, new TarvelOnline.RestoreRequest { code = code });
            Assert.Equal((status, errorCode), (answer.Code, answer.ErrorCode));
        }
        Assert.Equal(400, (await host.Send(HttpMethod.Post, TarvelOnline.RestorePath, "[]")).Code);
    }

    [Fact]
    public async Task ADeletedAccountTakesItsCopyAndCodeWithIt()
    {
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Iga");
        string code = TarvelOnline.CreateCloudCode();
        await Put(host, player.token!, new() { code = code, progress = Payload, writeRevision = Revision() });
        var restored = (await host.Post(TarvelOnline.RestorePath, new TarvelOnline.RestoreRequest { code = code })).Read<TarvelOnline.RestoredBackup>()!;

        Assert.Equal(204, (await host.Send(HttpMethod.Post, $"/dev/players/{player.id}/delete")).Code);
        foreach (var token in new[] { player.token, restored.token })
        {
            var answer = await host.Get(TarvelOnline.BackupPath, token);
            Assert.Equal((410, "account_deleted"), (answer.Code, answer.ErrorCode));
        }
        Assert.Equal(404, (await host.Post(TarvelOnline.RestorePath, new TarvelOnline.RestoreRequest { code = code })).Code);
    }

    [Fact]
    public async Task TheAnotherDeviceControlIsOnlyInDevelopment()
    {
        await using var host = await ServiceHost.StartAsync(development: false);
        var player = await host.Register("Ula");
        var answer = await host.Send(HttpMethod.Post, $"/dev/players/{player.id}/backup", "{}");
        Assert.Equal(404, answer.Code);
    }
}
