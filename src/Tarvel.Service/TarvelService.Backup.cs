using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tarvel.Service;

/// <summary>
/// The cloud copy of a player's progress: one copy per player, replaced only by a write that names
/// the copy it replaces (its revision, or its save time when the device knows no revision), so two
/// devices never overwrite each other unseen. A write repeated with the revision it already made
/// gets the same receipt, so a device that lost the answer can safely send again. The first
/// well-formed recovery code sent with a write is bound to the copy and later opens it on another
/// device; it is kept only as a hash, like every token.
/// </summary>
public sealed partial class TarvelService
{
    void MapBackup(WebApplication web)
    {
        web.MapGet(TarvelOnline.BackupPath, Call(context => Task.FromResult(Ok(ReceiptOf(RequireBackup(Authenticate(context)))))));
        web.MapPut(TarvelOnline.BackupPath, Call(WriteBackup));
        web.MapGet(TarvelOnline.BackupProgressPath, Call(ReadBackupProgress));
        web.MapPost(TarvelOnline.RestorePath, Call(RestoreBackup));
        if (Options.Development)
            web.MapPost("/dev/players/{id}/backup", Call(WriteBackupFromAnotherDevice));
    }

    static TarvelOnline.BackupReceipt ReceiptOf(TarvelBackup backup) => new() { savedAt = backup.SavedAt, revision = backup.Revision };

    TarvelBackup RequireBackup(Player player) =>
        Store.FindBackup(player.Id) ?? throw new TarvelServiceRefusal(404, TarvelOnline.NoBackupCode, BackupTexts.NoBackup);

    /// <summary>A save time as the device reads it: ISO 8601 with the offset, to the millisecond.</summary>
    string BackupTime() =>
        DateTimeOffset.FromUnixTimeMilliseconds(Clock.NowMilliseconds).ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);

    /// <summary>
    /// Most bytes a stored copy may unpack to. A long-played profile (every stage proven under a
    /// couple of rules versions, proofs of some 20 000 ticks) comes to about 4 MB; this leaves as
    /// much again. A payload that inflates further is refused the moment it passes the mark.
    /// </summary>
    public const int BackupDocumentBytes = 8 * 1024 * 1024;

    /// <summary>Copies unpacked at once: each may hold a few times its document in memory while it is checked.</summary>
    const int BackupUnpackers = 4;

    readonly SemaphoreSlim unpackers = new(BackupUnpackers, BackupUnpackers);

    /// <summary>
    /// A payload within the length limit that unpacks, within <see cref="BackupDocumentBytes"/>, to a
    /// progress document the game itself would import. Only a few are unpacked at a time, so many
    /// large writes at once wait instead of adding up in memory.
    /// </summary>
    async Task<string> CheckPayload(string? progress, CancellationToken aborted)
    {
        if (string.IsNullOrEmpty(progress))
            throw new TarvelServiceRefusal(400, TarvelOnline.InvalidBackupCode, BackupTexts.InvalidBackup);
        if (progress.Length > TarvelOnline.CloudPayloadLength)
            throw new TarvelServiceRefusal(413, TarvelOnline.BackupTooLargeCode, BackupTexts.TooLarge);
        await unpackers.WaitAsync(aborted).ConfigureAwait(false);
        try
        {
            string? document = TarvelOnline.DecodeCloudProgress(progress, BackupDocumentBytes, out bool tooLarge);
            if (tooLarge)
                throw new TarvelServiceRefusal(413, TarvelOnline.BackupTooLargeCode, BackupTexts.TooLarge);
            if (!TarvelBackupDocument.IsProgress(document))
                throw new TarvelServiceRefusal(400, TarvelOnline.InvalidBackupCode, BackupTexts.InvalidBackup);
        }
        finally
        {
            unpackers.Release();
        }
        return progress;
    }

    async Task<Reply> WriteBackup(HttpContext context)
    {
        var player = Authenticate(context);
        var body = await ReadBody<TarvelOnline.BackupRequest>(context).ConfigureAwait(false);
        string revision = body.writeRevision ?? "";
        string code = body.code ?? "";
        string expectedRevision = body.expectedRevision ?? "";
        string expectedSavedAt = body.expectedSavedAt ?? "";
        if (!TarvelOnline.IsCloudRevision(revision) || (code.Length > 0 && !TarvelOnline.IsCloudCode(code))
            || (expectedRevision.Length > 0 && !TarvelOnline.IsCloudRevision(expectedRevision)))
            throw TarvelServiceRefusal.BadRequest();
        string progress = await CheckPayload(body.progress, context.RequestAborted).ConfigureAwait(false);
        string? codeHash = code.Length > 0 ? Hash(code) : null;
        string savedAt = BackupTime();

        var receipt = await Store.WriteBackupAsync(player.Id,
            new TarvelBackupWrite(progress, revision, savedAt, expectedRevision, expectedSavedAt, codeHash)).ConfigureAwait(false);
        return Ok(receipt);
    }

    /// <summary>The copy itself; 304 without a body when the device already holds this revision.</summary>
    Task<Reply> ReadBackupProgress(HttpContext context)
    {
        var backup = RequireBackup(Authenticate(context));
        string held = context.Request.Headers.IfNoneMatch.ToString().Trim().Trim('"');
        if (held.Length > 0 && string.Equals(held, backup.Revision, StringComparison.Ordinal))
            return Task.FromResult(new Reply(304, null));
        return Task.FromResult(Ok(new TarvelOnline.BackupSnapshot { savedAt = backup.SavedAt, revision = backup.Revision, progress = backup.Progress }));
    }

    /// <summary>
    /// The player of a recovery code, with its copy and a token of its own for the new device (the
    /// player's other devices keep theirs).
    /// </summary>
    async Task<Reply> RestoreBackup(HttpContext context)
    {
        var body = await ReadBody<TarvelOnline.RestoreRequest>(context).ConfigureAwait(false);
        if (!TarvelOnline.IsCloudCode(body.code))
            throw new TarvelServiceRefusal(400, TarvelOnline.InvalidCodeCode, BackupTexts.InvalidCode);
        string codeHash = Hash(body.code!);
        string token = NewToken();
        // the lookup is a read: a guessed code costs the writer nothing
        var found = Store.FindRestorable(codeHash) ?? throw new TarvelServiceRefusal(404, TarvelOnline.UnknownCodeCode, BackupTexts.UnknownCode);
        if (found.Deleted)
            throw new TarvelServiceRefusal(410, TarvelOnline.AccountDeletedCode, TarvelServiceTexts.AccountDeleted);
        await Store.AddDeviceTokenAsync(found.PlayerId, Hash(token)).ConfigureAwait(false);
        var restored = new TarvelOnline.RestoredBackup
        {
            id = found.PlayerId, token = token, name = found.Name, skinId = found.SkinId,
            progress = found.Progress, savedAt = found.SavedAt, revision = found.Revision,
        };
        return Ok(restored);
    }

    /// <summary>
    /// Development control: replaces the player's copy as one of its other devices would, with a
    /// fresh revision and the bound code kept. A missing progress reuses the current one, so a test
    /// can make a conflict without packing anything.
    /// </summary>
    async Task<Reply> WriteBackupFromAnotherDevice(HttpContext context)
    {
        string id = (string)context.Request.RouteValues["id"]!;
        var body = await ReadBody<TarvelOnline.BackupSnapshot>(context).ConfigureAwait(false);
        string? progress = string.IsNullOrEmpty(body.progress) ? null : await CheckPayload(body.progress, context.RequestAborted).ConfigureAwait(false);
        string revision = Guid.NewGuid().ToString("N");
        string savedAt = BackupTime();
        var receipt = await Store.WriteBackupFromAnotherDeviceAsync(id, progress, revision, savedAt).ConfigureAwait(false);
        return Ok(receipt);
    }
}

/// <summary>The error texts of the cloud copy's calls.</summary>
public static class BackupTexts
{
    public const string NoBackup = "W chmurze nie ma kopii postępu.";
    public const string InvalidBackup = "Kopia postępu jest nieprawidłowa.";
    public const string TooLarge = "Kopia postępu jest za duża.";
    public const string Conflict = "Kopia w chmurze zmieniła się na innym urządzeniu.";
    public const string InvalidCode = "Kod odzyskiwania jest nieprawidłowy.";
    public const string UnknownCode = "Nie znaleziono kopii dla tego kodu odzyskiwania.";
}
