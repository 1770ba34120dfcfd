namespace Tarvel.Service;

public abstract partial class TarvelSqlStore
{
    static TarvelBackup? FindBackup(TarvelStoreDb db, string playerId) =>
        db.One("SELECT progress, revision, saved_at, code_hash FROM backups WHERE player_id = $0",
            r => new TarvelBackup(r.GetString(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3)), playerId);

    public TarvelBackup? FindBackup(string playerId) => Read(db => FindBackup(db, playerId));

    public Task<TarvelOnline.BackupReceipt> WriteBackupAsync(string playerId, TarvelBackupWrite w) => WriteAsync(db =>
    {
        RequireLive(db, playerId);
        var current = FindBackup(db, playerId);
        if (current is not null)
        {
            // the same write again: its answer was lost on the way
            if (string.Equals(current.Revision, w.Revision, StringComparison.Ordinal))
                return new TarvelOnline.BackupReceipt { savedAt = current.SavedAt, revision = current.Revision };
            bool sameBase = w.ExpectedRevision.Length > 0
                ? string.Equals(current.Revision, w.ExpectedRevision, StringComparison.Ordinal)
                : w.ExpectedSavedAt.Length > 0 && string.Equals(current.SavedAt, w.ExpectedSavedAt, StringComparison.Ordinal);
            if (!sameBase)
                throw new TarvelServiceRefusal(409, TarvelOnline.BackupConflictCode, BackupTexts.Conflict);
        }
        // a code is bound once; a later one, or none, leaves the bound code as it is. A code that
        // already opens another player's copy is not bound, and the write answers as any other:
        // a refusal would tell the sender that the code is someone's.
        string? boundCode = current?.CodeHash ?? w.CodeHash;
        if (boundCode is not null && current?.CodeHash is null
            && db.Long("SELECT COUNT(*) FROM backups WHERE code_hash = $0 AND player_id <> $1", boundCode, playerId) > 0)
            boundCode = null;
        db.Exec("""
            INSERT INTO backups(player_id, progress, revision, saved_at, code_hash) VALUES($0, $1, $2, $3, $4)
            ON CONFLICT(player_id) DO UPDATE SET progress = $1, revision = $2, saved_at = $3, code_hash = $4
            """, playerId, w.Progress, w.Revision, w.SavedAt, boundCode);
        return new TarvelOnline.BackupReceipt { savedAt = w.SavedAt, revision = w.Revision };
    });

    public Task<TarvelOnline.BackupReceipt> WriteBackupFromAnotherDeviceAsync(string playerId, string? progress, string revision, string savedAt) =>
        WriteAsync(db =>
        {
            if (db.Long("SELECT COUNT(*) FROM players WHERE id = $0 AND deleted = 0", playerId) == 0)
                throw new TarvelServiceRefusal(404, TarvelOnline.UnknownPlayerCode, TarvelServiceTexts.UnknownPlayer);
            var current = FindBackup(db, playerId);
            string kept = progress ?? current?.Progress ?? throw new TarvelServiceRefusal(404, TarvelOnline.NoBackupCode, BackupTexts.NoBackup);
            db.Exec("""
                INSERT INTO backups(player_id, progress, revision, saved_at, code_hash) VALUES($0, $1, $2, $3, $4)
                ON CONFLICT(player_id) DO UPDATE SET progress = $1, revision = $2, saved_at = $3
                """, playerId, kept, revision, savedAt, current?.CodeHash);
            return new TarvelOnline.BackupReceipt { savedAt = savedAt, revision = revision };
        });

    public TarvelRestorable? FindRestorable(string codeHash) => Read(db => db.One("""
        SELECT p.id, p.name, p.skin_id, p.deleted, b.progress, b.saved_at, b.revision
        FROM backups b JOIN players p ON p.id = b.player_id WHERE b.code_hash = $0
        """,
        r => new TarvelRestorable(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3) != 0, r.GetString(4), r.GetString(5), r.GetString(6)),
        codeHash));

    public Task AddDeviceTokenAsync(string playerId, string tokenHash) => WriteAsync(db =>
    {
        // the account may have been deleted since the code was looked up
        RequireLive(db, playerId);
        db.Exec("INSERT INTO device_tokens(token_hash, player_id) VALUES($0, $1)", tokenHash, playerId);
        return 0;
    });
}
