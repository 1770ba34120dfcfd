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
        var identity = await Store.RegisterAsync(new TarvelNewPlayer(NewId(), name, nameKey, skin, token, Hash(token), keyHash,
            now + (long)Options.RegistrationKeyLifetime.TotalMilliseconds, now)).ConfigureAwait(false);
        return Ok(identity);
    }

    /// <summary>A new nickname or skin; the nickname must stay free of every other player under the same-player rule.</summary>
    async Task<Reply> UpdatePlayer(HttpContext context)
    {
        var player = Authenticate(context);
        var body = await ReadBody<TarvelOnline.PlayerName>(context).ConfigureAwait(false);
        var (name, nameKey) = CheckName(body.name);
        string skin = CheckSkin(body.skinId);
        await Store.RenameAsync(player.Id, name, nameKey, skin).ConfigureAwait(false);
        return Ok(IdentityWithLinks(player with { Name = name, SkinId = skin }));
    }

    /// <summary>Deletes the account: exactly 204, and from then on its token only ever gets 410.</summary>
    async Task<Reply> DeletePlayer(HttpContext context)
    {
        var player = Authenticate(context);
        await Store.DeleteAccountAsync(player.Id, Clock.NowMilliseconds).ConfigureAwait(false);
        return new Reply(204, null);
    }
}
