using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tarvel.Service;

/// <summary>
/// Sign-in and account linking through the outside account provider. The device asks for a
/// challenge, the player finishes at the provider's authorisation page in the browser, and the
/// device asks every few seconds whether the challenge is done: 202 while it is not, then the
/// linked or signed-in account. The challenge and the page's state are secrets of the flow and
/// are kept only as hashes.
///
/// No real provider can be reached from here. With --test-sign-in (or --development) the service
/// is its own accounts host: it serves a small sign-in page at the provider's path that completes
/// or cancels a challenge as a chosen test account. Without them that page does not exist, and a
/// challenge can only be completed by the provider.
/// </summary>
public sealed partial class TarvelService
{
    // the game asks for this provider and opens only a page at this path: one definition serves both
    public const string GoogleProvider = TarvelOnline.GoogleProvider;
    public const string AuthorizationPath = TarvelOnline.ProviderAuthorizationPath;

    /// <summary>How long a challenge can be completed, and how long a finished one waits for a nickname.</summary>
    public static readonly TimeSpan ChallengeLifetime = TimeSpan.FromMinutes(10);

    /// <summary>The language words of the provider's page, by the game's language index.</summary>
    static readonly string[] PageLanguages = ["pl", "en", "de", "fr", "es", "ru"];

    /// <summary>The accounts the development sign-in page offers.</summary>
    public static readonly string[] TestAccounts = ["tester-1", "tester-2", "tester-3"];

    const string SocialSchema = """
        CREATE TABLE IF NOT EXISTS social_challenges(
            challenge_hash TEXT PRIMARY KEY,
            state_hash TEXT NOT NULL UNIQUE,
            provider TEXT NOT NULL,
            link_player_id TEXT,
            status TEXT NOT NULL,
            subject TEXT,
            expires INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS social_accounts(
            provider TEXT NOT NULL,
            subject TEXT NOT NULL,
            player_id TEXT NOT NULL,
            PRIMARY KEY(provider, subject));
        CREATE INDEX IF NOT EXISTS social_accounts_by_player ON social_accounts(player_id);
        """;

    /// <summary>The accounts host this service sends players to; set once the service listens.</summary>
    string accountsAddress = TarvelServiceOptions.ProviderAccountsAddress;

    void MapSocial(WebApplication web)
    {
        Store.Read(db => db.Exec(SocialSchema));
        web.MapPost(TarvelOnline.SocialStartPath, Call(StartSocial));
        web.MapPost(TarvelOnline.SocialCompletePath, Call(CompleteSocial));
        web.MapPost(TarvelOnline.SocialCancelPath, Call(CancelSocial));
        if (Options.ServesSignInPage)
        {
            web.MapGet(AuthorizationPath, ShowSignInPage);
            web.MapPost(AuthorizationPath, AnswerSignInPage);
        }
    }

    /// <summary>The configured accounts host, or with the test sign-in page and without one the service itself.</summary>
    void ChooseAccountsAddress(Uri listening)
    {
        if (!string.IsNullOrEmpty(Options.AccountsAddress))
            accountsAddress = Options.AccountsAddress.TrimEnd('/');
        else if (Options.ServesSignInPage)
            accountsAddress = listening.GetLeftPart(UriPartial.Authority);
    }

    /// <summary>The link flags of a player, as the player calls answer them.</summary>
    static (bool Linked, bool Google) LinkFlags(TarvelServiceDb db, string playerId) =>
        (db.Long("SELECT COUNT(*) FROM social_accounts WHERE player_id = $0", playerId) > 0,
         db.Long("SELECT COUNT(*) FROM social_accounts WHERE player_id = $0 AND provider = $1", playerId, GoogleProvider) > 0);

    TarvelOnline.Identity IdentityWithLinks(Player player)
    {
        var identity = IdentityOf(player);
        (identity.hasLinkedAccount, identity.hasGoogleAccount) = Store.Read(db => LinkFlags(db, player.Id));
        return identity;
    }

    async Task<Reply> StartSocial(HttpContext context)
    {
        var body = await ReadBody<TarvelOnline.SocialStartRequest>(context).ConfigureAwait(false);
        if (body.provider == "apple")
            throw new TarvelServiceRefusal(400, TarvelOnline.UnsupportedProviderCode, SocialTexts.AppleUnavailable);
        if (body.provider != GoogleProvider || body.language < 0 || body.language >= PageLanguages.Length)
            throw TarvelServiceRefusal.BadRequest();
        var player = body.link ? Authenticate(context) : null;
        string challenge = TarvelOnline.CreateCloudCode(), nonce = TarvelOnline.CreateCloudCode(), state = TarvelOnline.CreateCloudCode();
        long now = Clock.NowMilliseconds;
        await Store.WriteAsync(db =>
        {
            if (player is not null)
                RequireLive(db, player);
            db.Exec("DELETE FROM social_challenges WHERE expires <= $0", now);
            db.Exec("INSERT INTO social_challenges(challenge_hash, state_hash, provider, link_player_id, status, expires) VALUES($0, $1, $2, $3, 'pending', $4)",
                Hash(challenge), Hash(state), GoogleProvider, player?.Id, now + (long)ChallengeLifetime.TotalMilliseconds);
            return 0;
        }).ConfigureAwait(false);
        string url = accountsAddress + AuthorizationPath + "?response_type=code&scope=openid"
            + "&state=" + Uri.EscapeDataString(state) + "&nonce=" + Uri.EscapeDataString(nonce) + "&hl=" + PageLanguages[body.language];
        return Ok(new TarvelOnline.SocialStartReceipt { challenge = challenge, nonce = nonce, url = url });
    }

    sealed record Challenge(string Provider, string? LinkPlayerId, string Status, string? Subject, long Expires);

    /// <summary>
    /// 202 until the challenge is finished at the provider; then the linked player, the signed-in
    /// account with its cloud copy and a token for this device, or a new account once it has a
    /// free nickname. A finished challenge waiting for a nickname stays; every other end uses it up.
    /// </summary>
    async Task<Reply> CompleteSocial(HttpContext context)
    {
        var body = await ReadBody<TarvelOnline.SocialCompleteRequest>(context).ConfigureAwait(false);
        if (!TarvelOnline.IsCloudCode(body.challenge))
            throw new TarvelServiceRefusal(400, TarvelOnline.InvalidChallengeCode, SocialTexts.Expired);
        var player = body.link ? Authenticate(context) : null;
        string name = body.name ?? "";
        string challengeHash = Hash(body.challenge!);
        long now = Clock.NowMilliseconds;
        string token = NewToken();
        return await Store.WriteAsync(db =>
        {
            var challenge = db.One("SELECT provider, link_player_id, status, subject, expires FROM social_challenges WHERE challenge_hash = $0",
                r => new Challenge(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3), r.GetInt64(4)),
                challengeHash);
            // a challenge of another flow or another player is as unknown as none
            if (challenge is null || challenge.Expires <= now || challenge.LinkPlayerId != player?.Id)
                return Refused(new TarvelServiceRefusal(404, TarvelOnline.SocialExpiredCode, SocialTexts.Expired));
            if (challenge.Status == "pending")
                return new Reply(202, "{}");
            void UseUp() => db.Exec("DELETE FROM social_challenges WHERE challenge_hash = $0", challengeHash);
            if (challenge.Status != "completed" || string.IsNullOrEmpty(challenge.Subject))
            {
                UseUp();
                return Refused(new TarvelServiceRefusal(409, TarvelOnline.SocialCancelledCode, SocialTexts.Cancelled));
            }
            string? owner = db.One("SELECT player_id FROM social_accounts WHERE provider = $0 AND subject = $1",
                r => r.GetString(0), challenge.Provider, challenge.Subject);

            if (player is not null)
            {
                RequireLive(db, player);
                if (owner is null && db.Long("SELECT COUNT(*) FROM social_accounts WHERE player_id = $0 AND provider = $1", player.Id, challenge.Provider) > 0)
                {
                    UseUp();
                    return Refused(new TarvelServiceRefusal(409, TarvelOnline.SocialAlreadyLinkedCode, SocialTexts.AlreadyLinked));
                }
                if (owner is not null && owner != player.Id)
                {
                    UseUp();
                    return Refused(new TarvelServiceRefusal(409, TarvelOnline.SocialAccountTakenCode, SocialTexts.AccountTaken));
                }
                if (owner is null)
                    db.Exec("INSERT INTO social_accounts(provider, subject, player_id) VALUES($0, $1, $2)", challenge.Provider, challenge.Subject, player.Id);
                UseUp();
                return Ok(new TarvelOnline.RestoredBackup
                {
                    id = player.Id, token = "", name = player.Name, skinId = player.SkinId,
                    hasLinkedAccount = true, hasGoogleAccount = challenge.Provider == GoogleProvider,
                });
            }

            if (owner is not null)
            {
                var account = db.One("SELECT name, skin_id FROM players WHERE id = $0 AND deleted = 0",
                    r => new { Name = r.GetString(0), Skin = r.GetString(1) }, owner);
                if (account is null)
                {
                    UseUp();
                    return Refused(new TarvelServiceRefusal(410, TarvelOnline.AccountDeletedCode, TarvelServiceTexts.AccountDeleted));
                }
                db.Exec("INSERT INTO device_tokens(token_hash, player_id) VALUES($0, $1)", Hash(token), owner);
                var backup = FindBackup(db, owner);
                var (linked, google) = LinkFlags(db, owner);
                UseUp();
                return Ok(new TarvelOnline.RestoredBackup
                {
                    id = owner, token = token, name = account.Name, skinId = account.Skin,
                    progress = backup?.Progress ?? "", savedAt = backup?.SavedAt ?? "", revision = backup?.Revision ?? "",
                    hasLinkedAccount = linked, hasGoogleAccount = google,
                });
            }

            // a new account: it needs a free nickname, and the challenge waits for one
            if (name.Length == 0)
                return Refused(new TarvelServiceRefusal(409, TarvelOnline.SocialNicknameRequiredCode, SocialTexts.NicknameRequired));
            if (!TarvelOnline.TryValidatePlayerName(name, out var normalized, out var error))
                return Refused(new TarvelServiceRefusal(400, TarvelOnline.InvalidNameCode, error ?? TarvelServiceTexts.BadRequest));
            string nameKey = TarvelOnline.NameKey(normalized);
            if (db.Long("SELECT COUNT(*) FROM players WHERE name_key = $0", nameKey) > 0)
                return Refused(new TarvelServiceRefusal(409, TarvelOnline.NicknameTakenCode, TarvelServiceTexts.NicknameTaken));
            string id = NewId(), skin = TarvelOnline.SkinIds[0];
            db.Exec("INSERT INTO players(id, name, name_key, skin_id, token_hash, created) VALUES($0, $1, $2, $3, $4, $5)",
                id, normalized, nameKey, skin, Hash(token), now);
            db.Exec("INSERT INTO social_accounts(provider, subject, player_id) VALUES($0, $1, $2)", challenge.Provider, challenge.Subject, id);
            UseUp();
            return Ok(new TarvelOnline.RestoredBackup
            {
                id = id, token = token, name = normalized, skinId = skin,
                hasLinkedAccount = true, hasGoogleAccount = challenge.Provider == GoogleProvider,
            });
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// The device gave up a sign-in: its challenge goes, whatever state it was in, so its page can
    /// no longer be finished. Knowing the challenge is the right to drop it; the answer is the same
    /// whether the service still had it or not.
    /// </summary>
    async Task<Reply> CancelSocial(HttpContext context)
    {
        var body = await ReadBody<TarvelOnline.SocialCompleteRequest>(context).ConfigureAwait(false);
        if (!TarvelOnline.IsCloudCode(body.challenge))
            throw new TarvelServiceRefusal(400, "invalid_challenge", SocialTexts.Expired);
        string challengeHash = Hash(body.challenge!);
        await Store.WriteAsync(db => db.Exec("DELETE FROM social_challenges WHERE challenge_hash = $0", challengeHash)).ConfigureAwait(false);
        return new Reply(204, null);
    }

    /// <summary>Part of an account's deletion: its provider links and the challenges it started.</summary>
    static void DeleteSocial(TarvelServiceDb db, string id)
    {
        db.Exec("DELETE FROM social_accounts WHERE player_id = $0", id);
        db.Exec("DELETE FROM social_challenges WHERE link_player_id = $0", id);
    }

    // ---- the development sign-in page ------------------------------------------------------------

    /// <summary>A test account word: lower-case letters, digits and dashes, at most 32.</summary>
    public static bool IsTestAccount(string? subject)
    {
        if (string.IsNullOrEmpty(subject) || subject.Length > 32)
            return false;
        foreach (char c in subject)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-'))
                return false;
        return true;
    }

    async Task ShowSignInPage(HttpContext context)
    {
        string state = context.Request.Query["state"].ToString();
        bool known = TarvelOnline.IsCloudCode(state) && Store.Read(db =>
            db.Long("SELECT COUNT(*) FROM social_challenges WHERE state_hash = $0 AND status = 'pending' AND expires > $1", Hash(state), Clock.NowMilliseconds)) > 0;
        if (!known)
        {
            await WritePage(context, 404, "<p>" + SocialTexts.PageExpired + "</p>").ConfigureAwait(false);
            return;
        }
        var html = new StringBuilder();
        html.Append("<form method=\"post\" action=\"").Append(AuthorizationPath).Append("\">");
        html.Append("<input type=\"hidden\" name=\"state\" value=\"").Append(WebUtility.HtmlEncode(state)).Append("\">");
        html.Append("<p>Konto testowe:</p>");
        for (int i = 0; i < TestAccounts.Length; i++)
            html.Append("<label><input type=\"radio\" name=\"account\" value=\"").Append(TestAccounts[i]).Append('"')
                .Append(i == 0 ? " checked" : "").Append("> ").Append(TestAccounts[i]).Append("</label><br>");
        html.Append("<button name=\"action\" value=\"complete\">Zaloguj</button> ");
        html.Append("<button name=\"action\" value=\"cancel\">Anuluj</button></form>");
        await WritePage(context, 200, html.ToString()).ConfigureAwait(false);
    }

    /// <summary>The page's form: completes the challenge of its state as the chosen test account, or cancels it.</summary>
    async Task AnswerSignInPage(HttpContext context)
    {
        if (!context.Request.HasFormContentType)
        {
            await WritePage(context, 400, "<p>" + TarvelServiceTexts.BadRequest + "</p>").ConfigureAwait(false);
            return;
        }
        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            await WritePage(context, 400, "<p>" + TarvelServiceTexts.BadRequest + "</p>").ConfigureAwait(false);
            return;
        }
        string state = form["state"].ToString(), account = form["account"].ToString(), action = form["action"].ToString();
        if (!TarvelOnline.IsCloudCode(state) || action is not ("complete" or "cancel") || (action == "complete" && !IsTestAccount(account)))
        {
            await WritePage(context, 400, "<p>" + TarvelServiceTexts.BadRequest + "</p>").ConfigureAwait(false);
            return;
        }
        long now = Clock.NowMilliseconds;
        int changed = await Store.WriteAsync(db => action == "complete"
            ? db.Exec("UPDATE social_challenges SET status = 'completed', subject = $1, expires = $2 WHERE state_hash = $0 AND status = 'pending' AND expires > $3",
                Hash(state), account, now + (long)ChallengeLifetime.TotalMilliseconds, now)
            : db.Exec("UPDATE social_challenges SET status = 'cancelled' WHERE state_hash = $0 AND status = 'pending' AND expires > $1", Hash(state), now)).ConfigureAwait(false);
        if (changed == 0)
            await WritePage(context, 404, "<p>" + SocialTexts.PageExpired + "</p>").ConfigureAwait(false);
        else
            await WritePage(context, 200, "<p>" + (action == "complete" ? SocialTexts.PageDone : SocialTexts.Cancelled) + "</p>").ConfigureAwait(false);
    }

    static Task WritePage(HttpContext context, int status, string body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        return context.Response.WriteAsync("<!doctype html><html lang=\"pl\"><head><meta charset=\"utf-8\"><title>Tarvel</title></head><body>"
            + body + "</body></html>");
    }
}

/// <summary>The error texts of the sign-in calls.</summary>
public static class SocialTexts
{
    public const string AppleUnavailable = "Logowanie przez Apple jest niedostępne w tej wersji.";
    public const string Expired = "Sesja logowania wygasła. Spróbuj ponownie.";
    public const string Cancelled = "Logowanie zostało anulowane.";
    public const string NicknameRequired = "Wpisz nick, aby dokończyć tworzenie konta.";
    public const string AlreadyLinked = "Ten profil jest już połączony z innym kontem Google.";
    public const string AccountTaken = "To konto Google jest już połączone z innym profilem.";
    public const string PageExpired = "Ta sesja logowania wygasła. Wróć do gry i spróbuj ponownie.";
    public const string PageDone = "Zalogowano. Możesz wrócić do gry.";
}
