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

    /// <summary>The accounts host this service sends players to; set once the service listens.</summary>
    string accountsAddress = TarvelServiceOptions.ProviderAccountsAddress;

    void MapSocial(WebApplication web)
    {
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

    TarvelOnline.Identity IdentityWithLinks(Player player)
    {
        var identity = IdentityOf(player);
        (identity.hasLinkedAccount, identity.hasGoogleAccount) = Store.LinkFlags(player.Id, GoogleProvider);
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
        await Store.StartChallengeAsync(player?.Id, Hash(challenge), Hash(state), GoogleProvider,
            now + (long)ChallengeLifetime.TotalMilliseconds, now).ConfigureAwait(false);
        string url = accountsAddress + AuthorizationPath + "?response_type=code&scope=openid"
            + "&state=" + Uri.EscapeDataString(state) + "&nonce=" + Uri.EscapeDataString(nonce) + "&hl=" + PageLanguages[body.language];
        return Ok(new TarvelOnline.SocialStartReceipt { challenge = challenge, nonce = nonce, url = url });
    }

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
        // a nickname for a new account is checked here and used only if the challenge gets that far
        string nameKey = "";
        TarvelServiceRefusal? nameRefusal = null;
        if (name.Length > 0)
        {
            if (TarvelOnline.TryValidatePlayerName(name, out var normalized, out var error))
                (name, nameKey) = (normalized, TarvelOnline.NameKey(normalized));
            else
                nameRefusal = new TarvelServiceRefusal(400, TarvelOnline.InvalidNameCode, error ?? TarvelServiceTexts.BadRequest);
        }
        var outcome = await Store.CompleteChallengeAsync(new TarvelChallengeCompletion(challengeHash, player, name, nameKey, nameRefusal,
            NewId(), token, Hash(token), now)).ConfigureAwait(false);
        if (outcome.Refusal is not null)
            return Refused(outcome.Refusal);
        return outcome.Account is null ? new Reply(202, "{}") : Ok(outcome.Account);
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
            throw new TarvelServiceRefusal(400, TarvelOnline.InvalidChallengeCode, SocialTexts.Expired);
        string challengeHash = Hash(body.challenge!);
        await Store.DropChallengeAsync(challengeHash).ConfigureAwait(false);
        return new Reply(204, null);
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
        bool known = TarvelOnline.IsCloudCode(state) && Store.IsChallengePending(Hash(state), Clock.NowMilliseconds);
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
        bool changed = await Store.AnswerChallengeAsync(Hash(state), action == "complete" ? account : null,
            now + (long)ChallengeLifetime.TotalMilliseconds, now).ConfigureAwait(false);
        if (!changed)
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
