namespace Tarvel.Service;

public abstract partial class TarvelSqlStore
{
    /// <summary>
    /// Names are "taken" by their folded key (<see cref="TarvelProtocol.NameKey"/>). Players registered
    /// before that key existed were keyed by their lower case alone; for ordinary names that is the
    /// same key, and the few others (full-width or compatibility letters) are keyed again when the
    /// file is opened. Where an older name folds to a key another player already has, it keeps its
    /// old key, so nobody's name is taken away.
    /// </summary>
    protected static int RekeyNames(TarvelStoreDb db)
    {
        var rows = db.Query("SELECT id, name, name_key FROM players WHERE name_key IS NOT NULL ORDER BY created, id",
            r => (Id: r.GetString(0), Name: r.GetString(1), Key: r.GetString(2)));
        var used = new HashSet<string>(rows.Select(r => r.Key), StringComparer.Ordinal);
        int changed = 0;
        foreach (var row in rows)
        {
            string key = TarvelProtocol.NameKey(row.Name);
            if (key == row.Key || used.Contains(key))
                continue;
            db.Exec("UPDATE players SET name_key = $0 WHERE id = $1", key, row.Id);
            db.Exec("UPDATE registrations SET name_key = $0 WHERE player_id = $1", key, row.Id);
            used.Remove(row.Key);
            used.Add(key);
            changed++;
        }
        return changed;
    }

    public TarvelService.Player? FindPlayerByToken(string tokenHash) => Read(db => db.One(
        "SELECT id, name, skin_id, deleted FROM players WHERE token_hash = $0 OR id = (SELECT player_id FROM device_tokens WHERE token_hash = $0)",
        r => new TarvelService.Player(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3) != 0), tokenHash));

    /// <summary>
    /// Inside a write: the player must still exist (a deletion may have committed since the token
    /// was checked). The read also ties the write to the player's row, so a deletion committing
    /// alongside it in another instance makes one of the two run again.
    /// </summary>
    static void RequireLive(TarvelStoreDb db, string playerId)
    {
        if (db.Long("SELECT deleted FROM players WHERE id = $0", playerId) != 0)
            throw new TarvelServiceRefusal(410, TarvelOnline.AccountDeletedCode, TarvelServiceTexts.AccountDeleted);
    }

    static bool NameTaken(TarvelStoreDb db, string nameKey, string? except = null) => except is null
        ? db.Long("SELECT COUNT(*) FROM players WHERE name_key = $0", nameKey) > 0
        : db.Long("SELECT COUNT(*) FROM players WHERE name_key = $0 AND id <> $1", nameKey, except) > 0;

    static void InsertPlayer(TarvelStoreDb db, string id, string name, string nameKey, string skin, string tokenHash, long now) =>
        db.Exec("INSERT INTO players(id, name, name_key, skin_id, token_hash, created) VALUES($0, $1, $2, $3, $4, $5)",
            id, name, nameKey, skin, tokenHash, now);

    public Task<TarvelOnline.Identity> RegisterAsync(TarvelNewPlayer p) => WriteAsync(db =>
    {
        if (p.KeyHash is not null)
        {
            var known = db.One("SELECT r.player_id, r.expires, p.deleted, p.name, p.skin_id FROM registrations r JOIN players p ON p.id = r.player_id WHERE r.name_key = $0 AND r.key_hash = $1",
                r => new { Id = r.GetString(0), Expires = r.GetInt64(1), Deleted = r.GetInt64(2) != 0, Name = r.GetString(3), Skin = r.GetString(4) },
                p.NameKey, p.KeyHash);
            if (known is not null)
            {
                if (known.Deleted || known.Expires <= p.Now)
                    throw new TarvelServiceRefusal(410, TarvelOnline.AccountDeletedCode, TarvelServiceTexts.AccountDeleted);
                db.Exec("UPDATE players SET token_hash = $0 WHERE id = $1", p.TokenHash, known.Id);
                return new TarvelOnline.Identity { id = known.Id, token = p.Token, name = known.Name, skinId = known.Skin };
            }
        }
        // the unique name key decides between two instances registering one nickname at once
        if (NameTaken(db, p.NameKey))
            throw new TarvelServiceRefusal(409, TarvelOnline.NicknameTakenCode, TarvelServiceTexts.NicknameTaken);
        InsertPlayer(db, p.Id, p.Name, p.NameKey, p.SkinId, p.TokenHash, p.Now);
        if (p.KeyHash is not null)
            db.Exec("INSERT INTO registrations(name_key, key_hash, player_id, expires) VALUES($0, $1, $2, $3)",
                p.NameKey, p.KeyHash, p.Id, p.KeyExpires);
        return new TarvelOnline.Identity { id = p.Id, token = p.Token, name = p.Name, skinId = p.SkinId };
    });

    public Task RenameAsync(string playerId, string name, string nameKey, string skinId) => WriteAsync(db =>
    {
        RequireLive(db, playerId);
        if (NameTaken(db, nameKey, playerId))
            throw new TarvelServiceRefusal(409, TarvelOnline.NicknameTakenCode, TarvelServiceTexts.NicknameTaken);
        db.Exec("UPDATE players SET name = $0, name_key = $1, skin_id = $2 WHERE id = $3", name, nameKey, skinId, playerId);
        return 0;
    });

    /// <summary>Everything else a deleted player leaves, in this order (a ticket's result before the ticket).</summary>
    static readonly string[] LeftByAPlayer =
    [
        "DELETE FROM regular_runs WHERE player_id = $0",
        "DELETE FROM ticket_results WHERE ticket IN (SELECT ticket FROM tickets WHERE player_id = $0)",
        "DELETE FROM tickets WHERE player_id = $0",
        "DELETE FROM raid_rewards WHERE player_id = $0",
        "DELETE FROM registrations WHERE player_id = $0",
        "DELETE FROM backups WHERE player_id = $0",
        "DELETE FROM social_accounts WHERE player_id = $0",
        "DELETE FROM social_challenges WHERE link_player_id = $0",
        "DELETE FROM campaign WHERE player_id = $0",
        "DELETE FROM campaign_skips WHERE player_id = $0",
        "DELETE FROM campaign_crystals WHERE player_id = $0",
        "DELETE FROM campaign_summary WHERE player_id = $0",
        "DELETE FROM grants WHERE player_id = $0",
    ];

    public async Task<bool> DeleteAccountAsync(string playerId, long now) => await WriteAsync(db =>
    {
        int changed = db.Exec("UPDATE players SET deleted = 1, name_key = NULL, name = '', passes = 0 WHERE id = $0 AND deleted = 0", playerId);
        if (changed == 0)
            return false;
        // the scores go with the account: places are counted from the scores alone
        db.Exec("DELETE FROM scores WHERE player_id = $0", playerId);
        db.Changes?.Add(new TarvelBoardChange(null, "", playerId, null));
        foreach (string sql in LeftByAPlayer)
            db.Exec(sql, playerId);
        DeleteDuelSide(db, playerId, now);
        return true;
    }).ConfigureAwait(false);

    static (bool, bool) LinkFlags(TarvelStoreDb db, string playerId, string provider) =>
        (db.Long("SELECT COUNT(*) FROM social_accounts WHERE player_id = $0", playerId) > 0,
         db.Long("SELECT COUNT(*) FROM social_accounts WHERE player_id = $0 AND provider = $1", playerId, provider) > 0);

    public (bool Linked, bool Provider) LinkFlags(string playerId, string provider) => Read(db => LinkFlags(db, playerId, provider));

    public Task<int> ExpireRegistrationsAsync(long now) =>
        WriteAsync(db => db.Exec("UPDATE registrations SET expires = $0 WHERE expires > $0", now));
}
