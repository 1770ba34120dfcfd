/*
 * Drives the cloud backup endpoints over HTTP, with a fresh service host and freshly registered
 * players in each test that needs them. A write carries its own revision and names the copy it
 * replaces, and the tests chain these, so a later step depends on the revision or receipt an
 * earlier one left. Refused writes are followed by a read that shows the stored copy did not
 * change. The document theory starts no host: it runs the service's validator and the game's on
 * the same JSON and requires the same verdict.
 */
using System.Net;
using System.Net.Http.Headers;
using Tarvel.Online;
using Tarvel.Profile;

namespace Tarvel.Service.Tests;

/// <summary>The cloud copy: optimistic writes from two devices, the limits, the recovery code and deletion.</summary>
public sealed class BackupTests
{
    /// <summary>
    /// Packed progress as a device uploads it. The two payloads are built from different names, so
    /// comparing the stored text tells which write won.
    /// </summary>
    static readonly string Payload = ProgressKit.Payload("Ala");
    static readonly string OtherPayload = ProgressKit.Payload("Ala Druga");

    /// <summary>
    /// The "N" format gives 32 hex digits without dashes. The dashed form of a Guid is refused as
    /// bad_request further down, so a plain ToString() here would break the writes that should
    /// succeed.
    /// </summary>
    static string Revision() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// Asserts nothing and hands back the answer, so that one helper serves accepted and refused
    /// writes alike. A test that ignores the result would notice a failed write only in its later
    /// steps.
    /// </summary>
    static Task<ServiceHost.Answer> Put(ServiceHost host, string token, TarvelOnline.BackupRequest request) =>
        host.Send(HttpMethod.Put, TarvelOnline.BackupPath, TarvelOnline.WriteJson(request), token);

    [Fact]
    public async Task WritesNameTheCopyTheyReplaceAndARepeatedWriteGetsItsReceiptAgain()
    {
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Ala");
        string code = TarvelOnline.CreateCloudCode();
        // Before the first write the player has no copy, and that is answered as 404 with a code
        // of its own, not as an empty receipt.
        Assert.Equal((404, "no_backup"), ((await host.Get(TarvelOnline.BackupPath, player.token)).Code, (await host.Get(TarvelOnline.BackupPath, player.token)).ErrorCode));

        string first = Revision();
        // No expected revision or save time is named, which claims that there is no copy yet. It
        // is accepted here for that reason; the same kind of request is among the refused ones
        // below, once a copy exists.
        var created = await Put(host, player.token!, new() { code = code, progress = Payload, writeRevision = first });
        Assert.Equal(200, created.Code);
        var receipt = created.Read<TarvelOnline.BackupReceipt>()!;
        Assert.Equal(first, receipt.revision);
        // The save time must be readable whatever the culture, and the read below must return the
        // identical text, because a device may send it back as the base of its next write.
        Assert.True(DateTimeOffset.TryParse(receipt.savedAt, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _));
        Assert.Equal(receipt.savedAt, (await host.Get(TarvelOnline.BackupPath, player.token)).Read<TarvelOnline.BackupReceipt>()!.savedAt);

        // the device lost the answer and sends the same write again: the same receipt, nothing new
        var repeated = await Put(host, player.token!, new() { code = code, progress = Payload, writeRevision = first });
        // Comparing the whole body covers both the revision and the save time. The repeat names no
        // base although a copy now exists, so the known writeRevision is what keeps it from being
        // answered as a conflict.
        Assert.Equal(TarvelOnline.WriteJson(receipt), repeated.Body);

        // a device that knows the copy only by its save time replaces it by naming that
        first = Revision();
        // This write carries no code, yet the code from the first write must still restore the
        // copy at the end. From here on, first holds the revision of this second write.
        var bySavedAt = await Put(host, player.token!, new() { progress = Payload, expectedSavedAt = receipt.savedAt, writeRevision = first });
        Assert.Equal(200, bySavedAt.Code);
        receipt = bySavedAt.Read<TarvelOnline.BackupReceipt>()!;
        Assert.Equal(first, receipt.revision);

        // another device wrote meanwhile: every write on the old base is refused, whichever base it names
        var other = await host.Send(HttpMethod.Post, $"/dev/players/{player.id}/backup", TarvelOnline.WriteJson(new TarvelOnline.BackupSnapshot { progress = OtherPayload }));
        // The posted snapshot names no revision, so the one the service gave it has to be read
        // from the answer. It is the only base the next successful write can name.
        string otherRevision = other.Read<TarvelOnline.BackupReceipt>()!.revision!;
        // One request for each way to state a base: by revision, by save time and by naming none.
        // Each has a new writeRevision, so none can pass for a repeat of an earlier write.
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
        // Restoring sends no token: the code alone finds the player. The revision that comes back
        // is the one just written, so the restored device can name it as the base of its own next
        // write.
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

        // Builds its own request because it must set If-None-Match and see the raw status and
        // body. The header is added without validation so that it goes out exactly as given; null
        // leaves it out.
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

        // An entity tag is quoted in HTTP, so the revision is wrapped in quotes. On a match the
        // body must be empty; another revision, or no header at all, gets the full snapshot.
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
        // Four more characters are one whole base64 group, so this payload differs from the
        // longest one taken in its size and not in its alignment.
        string oversize = new string('A', TarvelOnline.CloudPayloadLength + 4);
        // Three kinds of refusal are kept apart: 413 for too much data, packed or unpacked,
        // invalid_backup for a payload that is no acceptable document, and bad_request for a
        // malformed revision or code. The bad_request rows carry a valid payload, so the field
        // under test is the only thing that can be refused.
        var writes = new (TarvelOnline.BackupRequest Request, int Status, string Code)[]
        {
            (new() { progress = oversize, writeRevision = Revision() }, 413, "backup_too_large"),
            // the longest payload taken is unpacked (and this one is no packed document)
            (new() { progress = new string('A', TarvelOnline.CloudPayloadLength), writeRevision = Revision() }, 400, "invalid_backup"),
            (new() { progress = "", writeRevision = Revision() }, 400, "invalid_backup"),
            (new() { progress = "bm90IGd6aXA=", writeRevision = Revision() }, 400, "invalid_backup"),
            // packed well, but not a document the game would import
            (new() { progress = TarvelOnline.EncodeCloudProgress("no document"), writeRevision = Revision() }, 400, "invalid_backup"),
            (new() { progress = TarvelOnline.EncodeCloudProgress("{\"version\":1,\"name\":\"Ewa\"}"), writeRevision = Revision() }, 400, "invalid_backup"),
            (new() { progress = TarvelOnline.EncodeCloudProgress(Document("Ewa").Replace("\"version\":1", "\"version\":2")), writeRevision = Revision() }, 400, "invalid_backup"),
            // a valid document padded one byte past what the service unpacks
            (new() { progress = Padded(TarvelService.BackupDocumentBytes + 1), writeRevision = Revision() }, 413, "backup_too_large"),
            (new() { progress = Payload, writeRevision = "" }, 400, "bad_request"),
            (new() { progress = Payload, writeRevision = Guid.NewGuid().ToString() }, 400, "bad_request"),
            (new() { progress = Payload, writeRevision = Revision(), code = "short" }, 400, "bad_request"),
            (new() { progress = Payload, writeRevision = Revision(), expectedRevision = "not-a-revision" }, 400, "bad_request"),
        };
        foreach (var (request, status, code) in writes)
        {
            var answer = await Put(host, player.token!, request);
            Assert.Equal((status, code), (answer.Code, answer.ErrorCode));
            Assert.False(string.IsNullOrEmpty(answer.Read<TarvelOnline.ErrorReply>()!.error));
        }
        // Still 404 after the whole table, which shows that no refused write left a copy behind.
        Assert.Equal(404, (await host.Get(TarvelOnline.BackupPath, player.token)).Code);
        // The token has the length of a real one but was issued to nobody, and the write itself is
        // valid, so 401 can come only from the token.
        Assert.Equal(401, (await Put(host, new string('x', 97), new() { progress = Payload, writeRevision = Revision() })).Code);

        // A well-formed code that opens nothing is 404, while a malformed or missing one is 400,
        // so a device can tell a wrong code from a mistyped one.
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
        // Valid JSON of the wrong shape, an array where an object is expected, must be answered as
        // a bad request and not as a server failure.
        Assert.Equal(400, (await host.Send(HttpMethod.Post, TarvelOnline.RestorePath, "[]")).Code);
    }

    /// <summary>
    /// Unpacks the kit's payload back to its JSON text, so the tests can alter a document that is
    /// known to be valid.
    /// </summary>
    static string Document(string name) => TarvelOnline.DecodeCloudProgress(ProgressKit.Payload(name))!;

    /// <summary>Ewa's document with white space after it, to the given number of bytes.</summary>
    static string Padded(int bytes)
    {
        // The length is counted in UTF-8 bytes, not characters, and each space adds one byte: a
        // 1,000-byte document padded to 1,024 gets 24 spaces. White space after a JSON document is
        // legal, so only the size changes. A target below the document's own size would throw, as
        // the count of spaces would be negative.
        string document = Document("Ewa");
        return TarvelOnline.EncodeCloudProgress(document + new string(' ', bytes - System.Text.Encoding.UTF8.GetByteCount(document)))!;
    }

    /// <summary>
    /// Each change is a key, an equals sign and a value. "stage" and "record" append a JSON row to
    /// the campaign or records list; another key sets a top-level property, and an empty change
    /// leaves the document as exported.
    /// </summary>
    [Theory]
    // a change to a real exported document, and whether the game would still import it
    [InlineData("", true)]
    [InlineData("version=2", false)]
    [InlineData("name=Ala ", false)]
    [InlineData("owner=", false)]
    [InlineData("owner=account-0123456789abcdef0123456789abcdef", true)]
    [InlineData("campaignCompleted=101", false)]
    [InlineData("campaign=null", true)]
    [InlineData("stage={\"level\":3,\"rulesVersion\":18,\"proof\":\"4711:AAAB\"}", true)]
    [InlineData("stage={\"level\":0,\"rulesVersion\":18,\"proof\":\"4711:AAAB\"}", false)]
    [InlineData("stage={\"level\":3,\"rulesVersion\":19,\"proof\":\"4711:AAAB\"}", false)]
    [InlineData("stage={\"level\":3,\"rulesVersion\":18,\"proof\":\"0:AAAB\"}", false)]
    [InlineData("stage={\"level\":3,\"rulesVersion\":18,\"proof\":\"4711:AA?B\"}", false)]
    [InlineData("stage={\"level\":3,\"rulesVersion\":18,\"attempt\":\"{\\\"seed\\\":5,\\\"floor\\\":120,\\\"replay\\\":\\\"AB\\\"}\"}", true)]
    [InlineData("stage={\"level\":3,\"rulesVersion\":18,\"attempt\":\"{\\\"seed\\\":5,\\\"floor\\\":0,\\\"replay\\\":\\\"AB\\\"}\"}", false)]
    [InlineData("record={\"date\":\"2026-03-10\",\"powered\":false,\"score\":{\"name\":\"Ala\",\"points\":10,\"floor\":2}}", true)]
    [InlineData("record={\"date\":\"2026-03-10\",\"powered\":true,\"score\":{\"name\":\"Ala\",\"points\":10,\"floor\":2}}", false)]
    [InlineData("record={\"date\":\"\",\"powered\":false,\"score\":{\"name\":\"Ala\",\"points\":-1,\"floor\":2}}", false)]
    [InlineData("record={\"date\":\"10.03.2026\",\"powered\":false,\"score\":{\"name\":\"Ala\",\"points\":1,\"floor\":2}}", false)]
    public void TheServiceJudgesADocumentAsTheGameDoes(string change, bool valid)
    {
        var document = System.Text.Json.Nodes.JsonNode.Parse(Document("Ala"))!.AsObject();
        if (change.Length > 0)
        {
            // Only the first equals sign splits, and the value is not trimmed: "name=Ala " keeps
            // its trailing space, which is what makes it invalid. For a plain property "null"
            // becomes JSON null, "2" a number, and other text a string, so "owner=" sets an empty
            // string.
            int split = change.IndexOf('=');
            string key = change[..split], value = change[(split + 1)..];
            if (key == "stage" || key == "record")
            {
                var list = document[key == "stage" ? "campaign" : "records"]!.AsArray();
                list.Add(System.Text.Json.Nodes.JsonNode.Parse(value));
                // a second row of the same stage and version, or of the same board, is refused too
                if (valid)
                {
                    // Keeps the text with a single row, because the duplicate is added to the same
                    // tree. Without going back to it, the final check would judge the doubled
                    // document and fail for valid rows.
                    string twice = document.ToJsonString();
                    // Parsed a second time because a JsonNode can have only one parent; adding the
                    // same node again would throw.
                    list.Add(System.Text.Json.Nodes.JsonNode.Parse(value));
                    Assert.False(TarvelBackupDocument.IsProgress(document.ToJsonString()));
                    Assert.False(TarvelProfile.IsValidProgress(TarvelOnline.ReadJson<TarvelProfile.ProgressSave>(document.ToJsonString())));
                    document = System.Text.Json.Nodes.JsonNode.Parse(twice)!.AsObject();
                }
            }
            else
                document[key] = value == "null" ? null : int.TryParse(value, out int number) ? number : value;
        }
        string json = document.ToJsonString();
        // The game's check takes the deserialized object and the service's takes the raw text, so
        // both are asserted. A rule changed in one alone fails here for the rows it touches.
        Assert.Equal(valid, TarvelProfile.IsValidProgress(TarvelOnline.ReadJson<TarvelProfile.ProgressSave>(json)));
        Assert.Equal(valid, TarvelBackupDocument.IsProgress(json));
    }

    [Fact]
    public async Task ADocumentUpToTheLimitIsKeptAndAPackedBombIsRefusedInBoundedMemory()
    {
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Ewa");
        // Exactly at the limit and accepted; one byte more is refused with 413 in the table of bad
        // writes. Together they pin the boundary as inclusive.
        var full = await Put(host, player.token!, new() { progress = Padded(TarvelService.BackupDocumentBytes), writeRevision = Revision() });
        Assert.Equal(200, full.Code);

        // 86 KB of payload that would inflate to 64 MB
        using var packed = new MemoryStream();
        // The gzip stream must be closed before the bytes are read, since closing writes its last
        // block and trailer. leaveOpen keeps the memory stream usable after that.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 64; i++)
                gzip.Write(zeros);
        }
        string bomb = Convert.ToBase64String(packed.ToArray());
        Assert.True(bomb.Length < 100_000);
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        // That holds as long as nothing is awaited between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(TarvelOnline.DecodeCloudProgress(bomb, TarvelService.BackupDocumentBytes, out bool tooLarge));
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(tooLarge);
        // The allowance grows with the document limit and not with the inflated size, so unpacking
        // everything first and measuring afterwards would fail. The flag checked above tells too
        // large apart from unreadable, as both return null.
        Assert.True(spent < 3L * TarvelService.BackupDocumentBytes, $"unpacking took {spent} bytes");

        var refused = await Put(host, player.token!, new() { progress = bomb, writeRevision = Revision() });
        Assert.Equal((413, "backup_too_large"), (refused.Code, refused.ErrorCode));
        // The full document stored at the start is still the current copy after the refusal.
        Assert.Equal(full.Read<TarvelOnline.BackupReceipt>()!.revision, (await host.Get(TarvelOnline.BackupPath, player.token)).Read<TarvelOnline.BackupReceipt>()!.revision);
    }

    [Fact]
    public async Task AWriteWithACodeThatOpensAnotherCopyAnswersAsAnyWriteAndBindsNothing()
    {
        await using var host = await ServiceHost.StartAsync();
        var ala = await host.Register("Ala");
        var ola = await host.Register("Ola");
        string code = TarvelOnline.CreateCloudCode();
        Assert.Equal(200, (await Put(host, ala.token!, new() { code = code, progress = Payload, writeRevision = Revision() })).Code);

        // Ola's write with Ala's code looks like a write with a code of her own
        string revision = Revision();
        // The answer is 200 with Ola's own revision, so nothing in it tells her that the code is
        // already in use.
        var answer = await Put(host, ola.token!, new() { code = code, progress = OtherPayload, writeRevision = revision });
        Assert.Equal(200, answer.Code);
        Assert.Equal(revision, answer.Read<TarvelOnline.BackupReceipt>()!.revision);

        // the code still opens Ala's copy only, and Ola's copy has no code
        var restored = (await host.Post(TarvelOnline.RestorePath, new TarvelOnline.RestoreRequest { code = code })).Read<TarvelOnline.RestoredBackup>()!;
        Assert.Equal((ala.id, Payload), (restored.id, restored.progress));
        // Read straight from the store, because the answer does not show whether a code was bound.
        // The 200 above means that her copy was taken, so a count of zero speaks for the missing
        // code.
        Assert.Equal(0, host.Service.Store.Read(db => db.Long("SELECT COUNT(*) FROM backups WHERE player_id = $0 AND code_hash IS NOT NULL", ola.id)));
    }

    [Fact]
    public async Task ADeletedAccountTakesItsCopyAndCodeWithIt()
    {
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Iga");
        string code = TarvelOnline.CreateCloudCode();
        await Put(host, player.token!, new() { code = code, progress = Payload, writeRevision = Revision() });
        // The restore gives the player a second token, so that the deletion can be checked for
        // both devices.
        var restored = (await host.Post(TarvelOnline.RestorePath, new TarvelOnline.RestoreRequest { code = code })).Read<TarvelOnline.RestoredBackup>()!;

        Assert.Equal(204, (await host.Send(HttpMethod.Post, $"/dev/players/{player.id}/delete")).Code);
        // Both tokens get 410 account_deleted instead of 401, so a device can tell a deleted
        // account from a bad token. The code then answers 404, like one that was never bound.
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
        // The same path writes a copy in the first test, where the host runs with its default
        // setting; here it must not be found.
        var answer = await host.Send(HttpMethod.Post, $"/dev/players/{player.id}/backup", "{}");
        Assert.Equal(404, answer.Code);
    }
}
