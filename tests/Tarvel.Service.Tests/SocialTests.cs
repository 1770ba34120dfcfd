/*
 * Drives sign-in and account linking over HTTP against a service started afresh for each test
 * case. A flow has three steps: `Start` obtains a challenge and a page address,
 * `ServiceHost.AnswerSignInPage` plays the player on that page, and `Complete` trades the
 * challenge for an account or a link. The challenge stays with the client while the page address
 * carries a separate state, so the two halves meet only inside the service. The order of calls
 * matters, because completing before the page is answered gives 202 and a finished challenge gives
 * 404.
 */
using System.Net;
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>Sign-in and linking through the account provider, with the development sign-in page standing in for it.</summary>
public sealed class SocialTests
{
    /// <summary>
    /// Opaque progress text shared by the tests; a restored copy is compared with it for equality,
    /// so it has to come back character for character.
    /// </summary>
    static readonly string Payload = ProgressKit.Payload("Ala");

    /// <summary>
    /// Begins a flow. The token alone selects the kind: with one the request asks for a link to
    /// that player, without one it is a plain sign-in. A refused start fails here, so tests of
    /// refusals post to the path themselves.
    /// </summary>
    static async Task<TarvelOnline.SocialStartReceipt> Start(ServiceHost host, string? token = null, int language = 0)
    {
        var answer = await host.Post(TarvelOnline.SocialStartPath,
            new TarvelOnline.SocialStartRequest { provider = "google", link = token != null, language = language }, token);
        Assert.Equal(200, answer.Code);
        return answer.Read<TarvelOnline.SocialStartReceipt>()!;
    }

    /// <summary>
    /// Makes one attempt to complete and returns the reply unchecked, since many callers expect a
    /// refusal. As in `Start`, a token makes it a link, so kind and bearer cannot disagree through
    /// this helper.
    /// </summary>
    static Task<ServiceHost.Answer> Complete(ServiceHost host, string challenge, string name = "", string? token = null) =>
        host.Post(TarvelOnline.SocialCompletePath, new TarvelOnline.SocialCompleteRequest { challenge = challenge, name = name, link = token != null }, token);

    /// <summary>
    /// Follows one challenge through waiting, a missing name, a taken name and success, then
    /// repeats the sign-in as a second device would.
    /// </summary>
    [Fact]
    public async Task ANewAccountNeedsAFreeNicknameAndSigningInAgainRestoresItWithItsCopy()
    {
        await using var host = await ServiceHost.StartAsync();
        // Language 2 is what puts `hl=de` into the page address checked below.
        var receipt = await Start(host, language: 2);
        Assert.True(TarvelOnline.IsCloudCode(receipt.challenge) && TarvelOnline.IsCloudCode(receipt.nonce));
        var page = new Uri(receipt.url!);
        // a development service is its own accounts host
        Assert.Equal((host.Address.Authority, TarvelService.AuthorizationPath), (page.Authority, page.AbsolutePath));
        Assert.Contains("nonce=" + receipt.nonce, page.Query);
        Assert.Contains("hl=de", page.Query);
        // The page address must not give the challenge away: whoever holds the challenge can
        // complete the sign-in.
        Assert.DoesNotContain(receipt.challenge!, page.Query);

        // Nobody has answered the page yet, so the reply is 202 with an empty object and the
        // challenge stays usable.
        var waiting = await Complete(host, receipt.challenge!);
        Assert.Equal((202, "{}"), (waiting.Code, waiting.Body));
        Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(page, "tester-1"));
        // the page is used up: it cannot be answered again
        Assert.Equal(HttpStatusCode.NotFound, await ServiceHost.AnswerSignInPage(page, "tester-2"));

        // The refusals for a missing and for a taken nickname leave the challenge alive, which is
        // why the same one can still create the account further down.
        var needsName = await Complete(host, receipt.challenge!);
        Assert.Equal((409, "social_nickname_required"), (needsName.Code, needsName.ErrorCode));
        // Registered with a capital letter and asked for in lower case below: nicknames collide
        // regardless of case.
        await host.Register("Zajęty");
        var taken = await Complete(host, receipt.challenge!, "zajęty");
        Assert.Equal((409, "nickname_taken"), (taken.Code, taken.ErrorCode));
        // Outer spaces are dropped and inner runs shrink to one, so this becomes "Nowa Wspinaczka"
        // in the reply.
        var created = await Complete(host, receipt.challenge!, "  Nowa   Wspinaczka ");
        Assert.Equal(200, created.Code);
        var account = created.Read<TarvelOnline.RestoredBackup>()!;
        Assert.Matches("^[0-9a-f]{32}$", account.id);
        Assert.Equal((97, "Nowa Wspinaczka", true, true, ""), (account.token!.Length, account.name, account.hasLinkedAccount, account.hasGoogleAccount, account.progress));
        // the challenge was used up by the account it made
        Assert.Equal((404, "social_expired"), ((await Complete(host, receipt.challenge!, "Inna")).Code, (await Complete(host, receipt.challenge!, "Inna")).ErrorCode));

        // Stored with the new account's own token, so the later sign-in has a copy to bring back;
        // until now `progress` was empty.
        var backup = await host.Send(HttpMethod.Put, TarvelOnline.BackupPath,
            TarvelOnline.WriteJson(new TarvelOnline.BackupRequest { progress = Payload, writeRevision = Guid.NewGuid().ToString("N") }), account.token);
        Assert.Equal(200, backup.Code);

        // another device signs in with the same provider account: the same player, a token of its own, the copy
        var again = await Start(host);
        Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(new Uri(again.url!), "tester-1"));
        // No name is sent this time: the provider account already has a player, so completion
        // succeeds without one.
        var restored = (await Complete(host, again.challenge!)).Read<TarvelOnline.RestoredBackup>()!;
        Assert.Equal((account.id, "Nowa Wspinaczka", Payload, true), (restored.id, restored.name, restored.progress, restored.hasGoogleAccount));
        Assert.NotEqual(account.token, restored.token);
        Assert.True(TarvelOnline.IsCloudRevision(restored.revision));
        // Reading the player with the second token shows that it works and leads to the same id.
        var read = (await host.Get(TarvelOnline.PlayerPath, restored.token)).Read<TarvelOnline.Identity>()!;
        Assert.Equal((account.id, true, true), (read.id, read.hasLinkedAccount, read.hasGoogleAccount));
    }

    [Fact]
    public async Task LinkingBindsTheProviderAccountToTheSignedInPlayerOnly()
    {
        await using var host = await ServiceHost.StartAsync();
        var ala = await host.Register("Ala");
        var ola = await host.Register("Ola");
        // The starting point: a registered player has no link, so the flags seen later come from
        // the completion.
        Assert.False((await host.Get(TarvelOnline.PlayerPath, ala.token)).Read<TarvelOnline.Identity>()!.hasLinkedAccount);

        var link = await Start(host, ala.token);
        // only the player who started it can complete it, and only as a link
        Assert.Equal(404, (await Complete(host, link.challenge!, token: ola.token)).Code);
        // Neither refused attempt uses the challenge up, as Ala completes it next. Both get 404
        // and not 202, so a stranger does not even learn that it is waiting.
        Assert.Equal(404, (await Complete(host, link.challenge!)).Code);
        Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(new Uri(link.url!), "tester-2"));
        var linked = (await Complete(host, link.challenge!, token: ala.token)).Read<TarvelOnline.RestoredBackup>()!;
        // The token is empty because a link issues none; Ala goes on with the one she has, as the
        // next read does.
        Assert.Equal((ala.id, "", true, true), (linked.id, linked.token, linked.hasLinkedAccount, linked.hasGoogleAccount));
        var read = (await host.Get(TarvelOnline.PlayerPath, ala.token)).Read<TarvelOnline.Identity>()!;
        Assert.Equal((true, true), (read.hasLinkedAccount, read.hasGoogleAccount));

        // the provider account belongs to Ala now; Ala cannot take a second one
        var stolen = await Start(host, ola.token);
        // The page accepts an account that is already bound; the conflict shows only at
        // completion.
        Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(new Uri(stolen.url!), "tester-2"));
        // The `is var` pattern matches whatever it is given, so one reply supplies both status and
        // code; calling `Complete` twice would compare two different attempts.
        Assert.Equal((409, "social_account_taken"), ((await Complete(host, stolen.challenge!, token: ola.token)) is var s ? (s.Code, s.ErrorCode) : default));
        var second = await Start(host, ala.token);
        Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(new Uri(second.url!), "tester-3"));
        Assert.Equal((409, "social_already_linked"), ((await Complete(host, second.challenge!, token: ala.token)) is var t ? (t.Code, t.ErrorCode) : default));

        // a sign-in with the linked provider account is Ala
        var signIn = await Start(host);
        Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(new Uri(signIn.url!), "tester-2"));
        Assert.Equal(ala.id, (await Complete(host, signIn.challenge!)).Read<TarvelOnline.RestoredBackup>()!.id);

        // once the account is deleted the provider account is free again: a new sign-in needs a nickname
        Assert.Equal(204, (await host.Send(HttpMethod.Delete, TarvelOnline.PlayerPath, null, ala.token)).Code);
        var afterDeletion = await Start(host);
        Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(new Uri(afterDeletion.url!), "tester-2"));
        // Sent without a name on purpose: a link that outlived the deletion would sign in here
        // instead of asking for one.
        Assert.Equal("social_nickname_required", (await Complete(host, afterDeletion.challenge!)).ErrorCode);
    }

    [Fact]
    public async Task ACancelledOrExpiredChallengeEndsTheFlow()
    {
        await using var host = await ServiceHost.StartAsync();
        var cancelled = await Start(host);
        // Cancelling names no account; the helper then looks for "tester-1" on the page before it
        // posts the form.
        Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(new Uri(cancelled.url!), "", "cancel"));
        var answer = await Complete(host, cancelled.challenge!);
        Assert.Equal((409, "social_cancelled", SocialTexts.Cancelled), (answer.Code, answer.ErrorCode, answer.Read<TarvelOnline.ErrorReply>()!.error));
        // Reporting the cancellation once ends the challenge, so a repeat finds nothing.
        Assert.Equal(404, (await Complete(host, cancelled.challenge!)).Code);

        var expiring = await Start(host);
        // The clock moves only after the start, to one second past the lifetime, so the challenge
        // was valid when issued and is expired for both calls below.
        await host.SetClock(DateTimeOffset.UtcNow + TarvelService.ChallengeLifetime + TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.NotFound, await ServiceHost.AnswerSignInPage(new Uri(expiring.url!), "tester-1"));
        Assert.Equal((404, "social_expired"), ((await Complete(host, expiring.challenge!)) is var e ? (e.Code, e.ErrorCode) : default));
    }

    [Fact]
    public async Task BadInputIsRefusedWithAClearErrorAndNeverA500()
    {
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Ala");
        // Bodies are raw JSON because the typed helpers cannot send a wrong shape or a link
        // without a token. Neighbouring rows separate similar refusals: "apple" is a known
        // provider that is not supported while "myspace" is a bad request, and a short challenge
        // is invalid while a well-formed unknown one is expired.
        var cases = new (string Path, string Body, string? Token, int Status, string Code)[]
        {
            (TarvelOnline.SocialStartPath, "{\"provider\":\"apple\",\"link\":false,\"language\":0}", null, 400, "unsupported_provider"),
            (TarvelOnline.SocialStartPath, "{\"provider\":\"myspace\",\"link\":false,\"language\":0}", null, 400, "bad_request"),
            (TarvelOnline.SocialStartPath, "{\"provider\":\"google\",\"link\":false,\"language\":6}", null, 400, "bad_request"),
            (TarvelOnline.SocialStartPath, "{\"provider\":\"google\",\"link\":true,\"language\":0}", null, 401, "unauthorized"),
            (TarvelOnline.SocialStartPath, "[1,2]", null, 400, "malformed_request"),
            (TarvelOnline.SocialCompletePath, "{\"challenge\":\"short\"}", null, 400, "invalid_challenge"),
            (TarvelOnline.SocialCompletePath, "{\"challenge\":\"" + TarvelOnline.CreateCloudCode() + "\",\"link\":true}", player.token, 404, "social_expired"),
            (TarvelOnline.SocialCompletePath, "{\"challenge\":\"" + TarvelOnline.CreateCloudCode() + "\",\"link\":true}", null, 401, "unauthorized"),
        };
        foreach (var (path, body, token, status, code) in cases)
        {
            var answer = await host.Send(HttpMethod.Post, path, body, token);
            // The message carries path, body and reply, as the loop would otherwise not tell which
            // row failed.
            Assert.True((status, code) == (answer.Code, answer.ErrorCode), $"{path} {body}: {answer.Code} {answer.Body}");
        }

        var receipt = await Start(host);
        Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(new Uri(receipt.url!), "tester-1"));
        // The page has been answered, so a waiting reply is ruled out and the 30-character name is
        // what gets refused.
        var invalid = await Complete(host, receipt.challenge!, new string('x', 30));
        Assert.Equal((400, "invalid_name"), (invalid.Code, invalid.ErrorCode));

        // the page's form checks what it is given
        using var http = new HttpClient { BaseAddress = host.Address };
        // Taken from a new start, since the page above is used up. With a live state, the first
        // two forms can fail only on their account or action.
        string state = System.Web.HttpUtility.ParseQueryString(new Uri((await Start(host)).url!).Query)["state"]!;
        var forms = new[]
        {
            new Dictionary<string, string> { ["state"] = state, ["account"] = "<script>", ["action"] = "complete" },
            new Dictionary<string, string> { ["state"] = state, ["account"] = "tester-1", ["action"] = "grant" },
            new Dictionary<string, string> { ["state"] = "x", ["account"] = "tester-1", ["action"] = "complete" },
        };
        foreach (var fields in forms)
            Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync(TarvelService.AuthorizationPath, new FormUrlEncodedContent(fields))).StatusCode);
        // `StringContent` goes out as plain text, so this body is not a form at all and must still
        // end in 400.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync(TarvelService.AuthorizationPath, new StringContent("{}"))).StatusCode);
    }

    [Theory]
    [InlineData(TarvelService.PrivacyPolicyPath, "Polityka prywatności")]
    [InlineData(TarvelService.AccountHelpPath, "Usuń konto na stałe")]
    public async Task TheWebPagesTheGameOpensAreServed(string path, string text)
    {
        // Development is off, so the pages are shown to be served without its controls.
        await using var host = await ServiceHost.StartAsync(development: false);
        using var http = new HttpClient { BaseAddress = host.Address };
        using var page = await http.GetAsync(path);
        Assert.Equal((HttpStatusCode.OK, "text/html"), (page.StatusCode, page.Content.Headers.ContentType?.MediaType));
        Assert.Contains(text, await page.Content.ReadAsStringAsync());
        // the paths the game opens
        Assert.Contains(path, new[] { TarvelApp.PrivacyPolicyPath, TarvelApp.AccountHelpPath });
    }

    [Fact]
    public async Task WithoutDevelopmentThereIsNoTestPageAndSignInGoesToTheProvider()
    {
        await using var host = await ServiceHost.StartAsync(development: false);
        var receipt = await Start(host);
        var page = new Uri(receipt.url!);
        // Only the address is inspected; no request goes to the provider.
        Assert.Equal(("https", "accounts.google.com", TarvelService.AuthorizationPath), (page.Scheme, page.Host, page.AbsolutePath));
        // The real query, live state included, is moved onto this host, so the 404 comes from the
        // missing page and not from an unknown state.
        var local = new Uri(host.Address, TarvelService.AuthorizationPath + page.Query);
        Assert.Equal(HttpStatusCode.NotFound, await ServiceHost.AnswerSignInPage(local, "tester-1"));
        // Still waiting: the challenge exists and the attempt on the local page did not answer it.
        Assert.Equal(202, (await Complete(host, receipt.challenge!)).Code);
    }
}
