using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tarvel.Service;

public sealed partial class TarvelService
{
    void MapPlayers(WebApplication web)
    {
        web.MapPost(TarvelOnline.PlayersPath, Call(CreatePlayer));
        web.MapPut(TarvelOnline.PlayerPath, Call(UpdatePlayer));
        web.MapGet(TarvelOnline.PlayerPath, Call(context => Task.FromResult(Ok(IdentityWithLinks(Authenticate(context))))));
        web.MapDelete(TarvelOnline.PlayerPath, Call(DeletePlayer));
    }

    /// <summary>The player as the update and the read answer it: the token goes out only when it is issued.</summary>
    static TarvelOnline.Identity IdentityOf(Player player) =>
        new() { id = player.Id, token = "", name = player.Name, skinId = player.SkinId };

    /// <summary>The nickname in its stored form and the key under which two nicknames are the same player.</summary>
    static (string Name, string Key) CheckName(string? name)
    {
        if (!TarvelOnline.TryValidatePlayerName(name, out var normalized, out var error))
            throw new TarvelServiceRefusal(400, TarvelOnline.InvalidNameCode, error ?? TarvelServiceTexts.BadRequest);
        return (normalized, TarvelOnline.NameKey(normalized));
    }

    /// <summary>A skin of the catalogue; an absent one is the first skin, as on a new profile.</summary>
    static string CheckSkin(string? skinId)
    {
        if (string.IsNullOrEmpty(skinId))
            return TarvelOnline.SkinIds[0];
        return TarvelOnline.FindSkinId(skinId) ?? throw new TarvelServiceRefusal(400, TarvelOnline.InvalidSkinCode, TarvelServiceTexts.UnknownSkin);
    }

    /// <summary>A registration key as the device makes it: 43 characters of the Base64 URL alphabet.</summary>
    static bool IsRegistrationKey(string key)
    {
        if (key.Length != 43)
            return false;
        foreach (char c in key)
            if (!(c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_'))
                return false;
        return true;
    }

    /// <summary>
    /// A new player, in two shapes. With a registration key the call is idempotent per nickname and
    /// key: a device that lost the reply sends the same pair again and gets its player back with a
    /// fresh token (the old one is revoked, as it never reached the device). Once the key expired, or
    /// its account was deleted, the pair gets 410 "account_deleted" and the device starts over.
    /// Without a key a new player is made each time the nickname is free.
    /// </summary>
    async Task<Reply> CreatePlayer(HttpContext context)
    {
        var body = await ReadBody<TarvelOnline.Registration>(context).ConfigureAwait(false);
        var (name, nameKey) = CheckName(body.name);
        string skin = CheckSkin(body.skinId);
        string key = body.registrationKey ?? "";
        if (key.Length > 0 && !IsRegistrationKey(key))
            throw TarvelServiceRefusal.BadRequest();
        string? keyHash = key.Length > 0 ? Hash(key) : null;
        long now = Clock.NowMilliseconds;
        string token = NewToken();
        var identity = await Store.WriteAsync(db =>
        {
            if (keyHash is not null)
            {
                var known = db.One("SELECT r.player_id, r.expires, p.deleted, p.name, p.skin_id FROM registrations r JOIN players p ON p.id = r.player_id WHERE r.name_key = $0 AND r.key_hash = $1",
                    r => new { Id = r.GetString(0), Expires = r.GetInt64(1), Deleted = r.GetInt64(2) != 0, Name = r.GetString(3), Skin = r.GetString(4) },
                    nameKey, keyHash);
                if (known is not null)
                {
                    if (known.Deleted || known.Expires <= now)
                        throw new TarvelServiceRefusal(410, TarvelOnline.AccountDeletedCode, TarvelServiceTexts.AccountDeleted);
                    db.Exec("UPDATE players SET token_hash = $0 WHERE id = $1", Hash(token), known.Id);
                    return new TarvelOnline.Identity { id = known.Id, token = token, name = known.Name, skinId = known.Skin };
                }
            }
            if (db.Long("SELECT COUNT(*) FROM players WHERE name_key = $0", nameKey) > 0)
                throw new TarvelServiceRefusal(409, TarvelOnline.NicknameTakenCode, TarvelServiceTexts.NicknameTaken);
            string id = NewId();
            db.Exec("INSERT INTO players(id, name, name_key, skin_id, token_hash, created) VALUES($0, $1, $2, $3, $4, $5)",
                id, name, nameKey, skin, Hash(token), now);
            if (keyHash is not null)
                db.Exec("INSERT INTO registrations(name_key, key_hash, player_id, expires) VALUES($0, $1, $2, $3)",
                    nameKey, keyHash, id, now + (long)Options.RegistrationKeyLifetime.TotalMilliseconds);
            return new TarvelOnline.Identity { id = id, token = token, name = name, skinId = skin };
        }).ConfigureAwait(false);
        return Ok(identity);
    }

    /// <summary>A new nickname or skin; the nickname must stay free of every other player under the same-player rule.</summary>
    async Task<Reply> UpdatePlayer(HttpContext context)
    {
        var player = Authenticate(context);
        var body = await ReadBody<TarvelOnline.PlayerName>(context).ConfigureAwait(false);
        var (name, nameKey) = CheckName(body.name);
        string skin = CheckSkin(body.skinId);
        await Store.WriteAsync(db =>
        {
            RequireLive(db, player);
            if (db.Long("SELECT COUNT(*) FROM players WHERE name_key = $0 AND id <> $1", nameKey, player.Id) > 0)
                throw new TarvelServiceRefusal(409, TarvelOnline.NicknameTakenCode, TarvelServiceTexts.NicknameTaken);
            db.Exec("UPDATE players SET name = $0, name_key = $1, skin_id = $2 WHERE id = $3", name, nameKey, skin, player.Id);
            return 0;
        }).ConfigureAwait(false);
        return Ok(IdentityWithLinks(player with { Name = name, SkinId = skin }));
    }

    /// <summary>Deletes the account: exactly 204, and from then on its token only ever gets 410.</summary>
    async Task<Reply> DeletePlayer(HttpContext context)
    {
        var player = Authenticate(context);
        await Store.WriteAsync(db => DeleteAccount(db, player.Id, Clock.NowMilliseconds)).ConfigureAwait(false);
        return new Reply(204, null);
    }

    /// <summary>
    /// Frees the nickname and removes everything the player left: rankings, runs and tickets,
    /// stage proofs, grants, the cloud copy, linked accounts and registration keys, all in the
    /// caller's one transaction. A duel stays with its opponent, the deleted side kept without a
    /// player (an open one ends). The player's row stays as a tombstone with only its token hash, so
    /// that its tokens answer 410 rather than 401 and the device wipes what it holds.
    /// </summary>
    static int DeleteAccount(TarvelServiceDb db, string id, long now)
    {
        int changed = db.Exec("UPDATE players SET deleted = 1, name_key = NULL, name = '', passes = 0 WHERE id = $0 AND deleted = 0", id);
        if (changed == 0)
            return 0;
        db.Exec("DELETE FROM scores WHERE player_id = $0", id);
        db.Exec("DELETE FROM regular_runs WHERE player_id = $0", id);
        db.Exec("DELETE FROM ticket_results WHERE ticket IN (SELECT ticket FROM tickets WHERE player_id = $0)", id);
        db.Exec("DELETE FROM tickets WHERE player_id = $0", id);
        db.Exec("DELETE FROM raid_rewards WHERE player_id = $0", id);
        db.Exec("DELETE FROM registrations WHERE player_id = $0", id);
        DeleteBackup(db, id);
        DeleteSocial(db, id);
        db.Exec("DELETE FROM campaign WHERE player_id = $0", id);
        db.Exec("DELETE FROM campaign_skips WHERE player_id = $0", id);
        db.Exec("DELETE FROM campaign_crystals WHERE player_id = $0", id);
        db.Exec("DELETE FROM campaign_summary WHERE player_id = $0", id);
        db.Exec("DELETE FROM grants WHERE player_id = $0", id);
        DeleteDuelSide(db, id, now);
        return changed;
    }
}
