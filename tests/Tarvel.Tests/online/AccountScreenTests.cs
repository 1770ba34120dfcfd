/*
 * Drives the whole account screen without a window: a click finds a label among the last frame's
 * draw calls and sends a press to its centre, and the result is read from the next frame's labels
 * and the app's state. OnAccount supplies an app with a saved player and the account screen
 * already drawn. Each test sets the fake service's Answer before the action that calls it, which
 * lets it hold a reply back or return malformed ones. Sign-in and deletion finish over several
 * frames, so the tests step until the busy flag clears.
 */
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>
/// The account screen driven by clicks and keys against a fake service: its way back, the web pages,
/// the deletion's outcomes, and the sign-in flow's answers the local service never gives.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class AccountScreenTests
{
    /// <summary>
    /// The reply to the start request in the sign-in tests. It is the same in each row, so
    /// differences in outcome come from the completion reply.
    /// </summary>
    const string Receipt = "{\"challenge\":\"cccccccccccccccccccccccccccccccccccccccccc0\",\"nonce\":\"nnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnn0\","
        + "\"url\":\"https://accounts.google.com/o/oauth2/v2/auth?state=s\"}";

    /// <summary>
    /// Name and skin are copied from the local profile so that the saved player agrees with it; a
    /// differing name would make deletion ask for verification. The player is saved before the
    /// screen opens, and the last step draws the frame that Texts and Click read.
    /// </summary>
    static OnlineApp OnAccount(bool linked = false, bool google = false)
    {
        var online = new OnlineApp("Zimble");
        var player = OnlineTestKit.Player();
        player.name = "Zimble";
        player.skinId = online.App.profile.EquippedSkin.Id;
        player.hasLinkedAccount = linked;
        player.hasGoogleAccount = google;
        online.Online.SavePlayer(player, false);
        online.App.SignIn.StoreLinkedAccountStatus(player, linked, google);
        online.App.OpenAccount();
        online.Harness.Step();
        return online;
    }

    /// <summary>
    /// Reads the labels of the latest frame, so a step is needed after any change of state before
    /// its texts can be seen here.
    /// </summary>
    static string[] Texts(OnlineApp online) =>
        online.Harness.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).Select(c => c.Text ?? "").ToArray();

    /// <summary>
    /// Presses the label's centre with pointer down and up in one frame, then steps once more so
    /// that callers see the redrawn screen. When a text is drawn more than once, the last one drawn
    /// is taken.
    /// </summary>
    static void Click(OnlineApp online, string text)
    {
        var found = online.Harness.Platform.Gui.DrawCalls.LastOrDefault(c => c.Kind == GuiDrawKind.Label && c.Text == text);
        // A search without a match gives a default value, so the kind and text are checked again,
        // and the message lists what was drawn.
        Assert.True(found.Kind == GuiDrawKind.Label && found.Text == text, $"\"{text}\" is not drawn; drawn: {string.Join(" | ", Texts(online))}");
        var r = found.Rect;
        float x = r.X + r.Width / 2f, y = r.Y + r.Height / 2f;
        online.Harness.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, x, y, 0), new InputEvent(InputEventKind.PointerUp, x, y, 0));
        online.Harness.Step();
    }

    [Fact]
    public void TheScreenLeadsBackWhereItWasOpenedAndOpensTheWebPages()
    {
        using var online = OnAccount();
        var app = online.App;
        // OnAccount has already opened the account screen. Going back to Home and opening the
        // settings makes them the place the screen must return to.
        app.view = View.Home;
        app.HomeSettings.Open();
        app.OpenAccount();
        online.Harness.Step();
        Assert.Equal((View.Account, false), (app.view, app.homeSettingsOpen));
        Assert.Contains("Wróć do ustawień", Texts(online));

        Click(online, "Polityka prywatności");
        Click(online, "Usuń konto");
        Assert.Contains("Usuń konto na stałe", Texts(online));
        Click(online, "Pomoc przy usuwaniu konta");
        // Both the addresses and their order are compared: the privacy policy from the screen
        // itself, then the help page from the confirmation.
        Assert.Equal([OnlineTestKit.Address + TarvelApp.PrivacyPolicyPath, OnlineTestKit.Address + TarvelApp.AccountHelpPath],
            online.Harness.Platform.Browser.Opened);

        // back closes the confirmation first, then returns to the settings it came from
        online.Harness.Press(Key.Escape);
        // One press of Escape closes the confirmation and leaves the account screen in place. The
        // button below then leads to the settings.
        Assert.Equal(View.Account, app.view);
        Assert.DoesNotContain("Usuń konto na stałe", Texts(online));
        Assert.Contains("Wróć do ustawień", Texts(online));
        Click(online, "Wróć do ustawień");
        Assert.Equal((View.Home, true), (app.view, app.homeSettingsOpen));
    }

    [Fact]
    public void WithoutABrowserAPageIsShownAndCopiedInANoteThatHoldsTheScreen()
    {
        using var online = OnAccount();
        var app = online.App;
        var platform = online.Harness.Platform;
        // A browser whose open call reports failure, which sends the app to its fallback of
        // copying the address and showing the note.
        platform.Browser = new Tarvel.Engine.Browser(_ => false);
        string page = OnlineTestKit.Address + TarvelApp.PrivacyPolicyPath;

        Click(online, "Polityka prywatności");
        Assert.Equal(page, platform.Clipboard.GetText());
        Assert.Equal(page, app.browserFallbackAddress);
        var texts = Texts(online);
        Assert.Contains(TarvelApp.BrowserUnavailableText, texts);
        Assert.Contains(TarvelApp.BrowserAddressCopiedText, texts);
        Assert.Contains(TarvelApp.BreakAddress(page, TarvelApp.BrowserNoteLineLength), texts);

        // the screen under the note takes no press
        Click(online, "Połącz z Google");
        // Click requires the label to be drawn, so the button is still visible under the note and
        // the press was sent. No sign-in having started shows that the note held it back.
        Assert.False(app.SignIn.socialBusy);
        Assert.True(app.BrowserNoteShown);
        Click(online, TarvelApp.BrowserNoteCloseText);
        Assert.False(app.BrowserNoteShown);
        Assert.DoesNotContain(TarvelApp.BrowserUnavailableText, Texts(online));
        // With the note closed the same screen must react again, so the block ends with the note.
        Click(online, "Usuń konto");
        Assert.Contains("Usuń konto na stałe", Texts(online));

        // the deletion help the same way
        Click(online, "Pomoc przy usuwaniu konta");
        Assert.Equal(OnlineTestKit.Address + TarvelApp.AccountHelpPath, platform.Clipboard.GetText());
        Assert.True(app.BrowserNoteShown);
    }

    /// <summary>
    /// The rows cover text shorter than a line, which stays whole, eight characters in lines of
    /// three, which leave a last line of two, and an exact multiple, which must not end in an empty
    /// line.
    /// </summary>
    [Theory]
    [InlineData("https://tarvel.test/prywatnosc/", 36, "https://tarvel.test/prywatnosc/")]
    [InlineData("abcdefgh", 3, "abc\ndef\ngh")]
    [InlineData("abcdef", 3, "abc\ndef")]
    public void AnAddressIsBrokenIntoLinesOfTheNotesWidth(string address, int length, string expected) =>
        Assert.Equal(expected.Replace("\\n", "\n"), TarvelApp.BreakAddress(address, length));

    /// <summary>
    /// The middle row is a player linked through another provider: the Google label stays, with a
    /// note saying why it can't be used. The guest warning depends on being linked at all, so it is
    /// absent there too.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Połącz z Google", null)]
    [InlineData(true, false, "Połącz z Google", "Konto jest już połączone z innym dostawcą.")]
    [InlineData(true, true, "Konto Google jest połączone.", null)]
    public void TheProviderRowFollowsTheLinkState(bool linked, bool google, string shown, string? note)
    {
        using var online = OnAccount(linked, google);
        var texts = Texts(online);
        Assert.Contains(shown, texts);
        Assert.Equal(!linked, texts.Contains(TarvelText.GuestProgressWarning));
        if (note != null)
            Assert.Contains(note, texts);
        Assert.DoesNotContain("Prywatność reklam", texts);
    }

    /// <summary>
    /// Only the 204 row wipes the device. The 401 gets a text of the app's own, the 500 with a body
    /// that isn't JSON falls back to a general message, and the 409 shows the service's own error
    /// text.
    /// </summary>
    [Theory]
    [InlineData(204, "", null)]
    [InlineData(401, "{\"error\":\"Nie rozpoznano gracza.\",\"code\":\"unauthorized\"}", "Nie potwierdzono własności profilu. Otwórz pomoc poniżej.")]
    [InlineData(500, "<html>oops</html>", "Nie udało się potwierdzić usunięcia konta. Spróbuj ponownie.")]
    [InlineData(409, "{\"error\":\"Najpierw zakończ pojedynek.\",\"code\":\"busy\"}", "Najpierw zakończ pojedynek.")]
    public void DeletionIsConfirmedOnlyByTheServiceAndWaitsForItsAnswer(int status, string body, string? error)
    {
        using var online = OnAccount();
        var app = online.App;
        var answer = new TaskCompletionSource<HttpResponseMessage>();
        // The DELETE stays unanswered until the test completes the task, while other requests get
        // an empty object at once. This keeps the app in its deleting state for as long as the
        // checks need.
        online.Service.Answer = (r, _) => r.Method == HttpMethod.Delete ? answer.Task : Task.FromResult(FakeService.Json(200, "{}"));
        Click(online, "Usuń konto");
        Click(online, "Usuń konto na stałe");
        Assert.True(app.DeletingAccount);
        Assert.Contains("Usuwanie konta…", Texts(online));
        // while it is out: the back action, "Anuluj" and the frame's other work wait
        online.Harness.Press(Key.Escape);
        // "Anuluj" is still drawn, as Click would fail otherwise, but pressing it must not close
        // the dialog while the answer is unknown.
        Click(online, "Anuluj");
        Assert.Equal(View.Account, app.view);
        Assert.Contains("Usuń konto na stałe", Texts(online));

        answer.SetResult(FakeService.Json(status, body));
        online.StepUntil(() => !app.DeletingAccount);
        // The flag clears during a step, so one more frame is drawn before the error texts are
        // read.
        online.Harness.Step();
        if (error == null)
        {
            Assert.Equal((View.Profile, TarvelApp.AccountDeletedNotice), (app.view, app.ProfileScreen.accountNotice));
            Assert.False(app.profile.HasProfile);
            Assert.Null(online.Online.Player);
            return;
        }
        Assert.Equal("Zimble", app.profile.PlayerName);
        Assert.Contains(error, Texts(online));
        Assert.Contains("Ponów usuwanie konta", Texts(online));
        Assert.NotNull(online.Online.Player);
        // A failed deletion must lift the hold on account requests, or the remaining player could
        // no longer reach the service.
        Assert.False(app.AccountRequestsSuspended);
    }

    [Fact]
    public void ALinkWithAStoredConflictAsksNothingOfTheProvider()
    {
        using var online = OnAccount();
        var app = online.App;
        // Marks the player's stored backup as conflicting. Linking must then stop on this local
        // record, before any request to a social path.
        online.Online.StoreBackupInfo(online.Online.Player!.id!, new TarvelOnline.BackupInfo { revision = Guid.NewGuid().ToString("N"), syncConflict = true });
        app.SignIn.BeginSocialSignIn(TarvelSignInFlow.GoogleProvider, link: true);
        online.StepUntil(() => !app.SignIn.socialBusy);
        Assert.Equal((TarvelSignInFlow.SocialConflictText, true), (app.SignIn.socialStatus, app.SignIn.socialStatusError));
        Assert.DoesNotContain(online.Service.Requests, r => r.Url.Contains(TarvelProtocol.SocialPath, StringComparison.Ordinal));
        // Stopping early must still release both busy flags, or other work would stay blocked.
        Assert.False(app.profileBusy || app.onlineBusy);
    }

    /// <summary>
    /// A fresh sign-in needs a valid id and a token of exactly 97 characters, so 96 and 98 fail on
    /// either side of it. A link comes back with an empty token and must carry the current player's
    /// id, which is why the last row fails although its id is well formed.
    /// </summary>
    public static TheoryData<bool, string, string, bool> Completions()
    {
        string id = "0123456789abcdef0123456789abcdef", other = "fedcba9876543210fedcba9876543210";
        string Account(string playerId, int tokenLength) =>
            "{\"id\":\"" + playerId + "\",\"token\":\"" + new string('t', tokenLength) + "\",\"name\":\"Ala\",\"skinId\":\"\",\"hasLinkedAccount\":true,\"hasGoogleAccount\":true}";
        return new()
        {
            // link, completion body, status afterwards, done
            { false, Account(other, 97), "", true },
            { false, Account(other, 96), TarvelSignInFlow.SocialError, false },
            { false, Account(other, 98), TarvelSignInFlow.SocialError, false },
            { false, Account("not-an-id", 97), TarvelSignInFlow.SocialError, false },
            { true, Account(id, 0), TarvelSignInFlow.SocialLinkedText, true },
            { true, Account(other, 0), TarvelSignInFlow.SocialError, false },
        };
    }

    [Theory]
    [MemberData(nameof(Completions))]
    public void OnlyAWellFormedAccountOfTheRightPlayerEndsTheSignIn(bool link, string completion, string status, bool done)
    {
        // Linking starts from a saved player on the account screen, while a plain sign-in starts
        // from a device with no profile, so that a profile afterwards shows the sign-in succeeded.
        using var online = link ? OnAccount() : new OnlineApp(playerName: null);
        var app = online.App;
        // Records a backup synced at the present progress generation, with no conflict, so the
        // link isn't stopped by the backup state and reaches the provider requests.
        if (link)
            online.Online.StoreBackupInfo(online.Online.Player!.id!, new TarvelOnline.BackupInfo
            {
                revision = Guid.NewGuid().ToString("N"), savedAt = "2026-12-27T20:00:00.000+01:00",
                syncedGeneration = TarvelProfile.ProgressGeneration(online.Harness.Platform.Preferences),
            });
        // Answers by path: the receipt starts the flow, the row's body completes it, and other
        // calls get an empty object so that they don't decide the outcome.
        online.Service.Answer = (r, _) => Task.FromResult(r.RequestUri!.AbsolutePath switch
        {
            TarvelOnline.SocialStartPath => FakeService.Json(200, Receipt),
            TarvelOnline.SocialCompletePath => FakeService.Json(200, completion),
            _ => FakeService.Json(200, "{}"),
        });
        app.SignIn.BeginSocialSignIn(TarvelSignInFlow.GoogleProvider, link);
        online.StepUntil(() => !app.SignIn.socialBusy);
        Assert.Equal(status, app.SignIn.socialStatus);
        // A rejected sign-in must leave the device without a profile, not with a half-filled one.
        if (!link)
            Assert.Equal(done, app.profile.HasProfile);
        else
        {
            Assert.Equal(done, app.HasLinkedAccount);
            // a failed link has the link state read again soon
            Assert.Equal(done ? online.Online.Player!.id : "", app.SignIn.linkedAccountStatusCheckedFor);
        }
        var start = online.Service.Requests.First(r => r.Url.EndsWith(TarvelOnline.SocialStartPath, StringComparison.Ordinal));
        // Linking acts on an existing account and so identifies the player in the start request. A
        // plain sign-in has no player and must send no such header.
        Assert.Equal(link, start.Headers.ContainsKey("Authorization"));
    }

    [Fact]
    public void TheLinkStateIsReadOncePerPlayerOnHome()
    {
        using var online = OnAccount();
        var app = online.App;
        // An empty value means no player's link state has been read yet, which makes the read due
        // on Home.
        app.SignIn.linkedAccountStatusCheckedFor = "";
        // The reply carries the link flags but an empty token, so the test can tell whether the
        // flags are taken over without harming the stored token.
        online.Service.Answer = (r, _) => Task.FromResult(r.RequestUri!.AbsolutePath == TarvelOnline.PlayerPath && r.Method == HttpMethod.Get
            ? FakeService.Json(200, "{\"id\":\"0123456789abcdef0123456789abcdef\",\"token\":\"\",\"hasLinkedAccount\":true,\"hasGoogleAccount\":true}")
            : FakeService.Json(200, "{}"));
        app.view = View.Home;
        // 200 steps of 0.25 s amount to 50 s of app time, long enough for a repeated read to show
        // up in the request list. The short sleep gives replies that finish on other threads time
        // to arrive.
        for (int i = 0; i < 200; i++)
        {
            Thread.Sleep(1);
            online.Harness.Step(0.25f);
        }
        Assert.True(app.HasLinkedAccount && online.Online.Player!.hasGoogleAccount);
        // The empty token in the reply must not replace the stored one, which the player needs for
        // later requests.
        Assert.Equal("tok-1", online.Online.Player.token);
        Assert.Single(online.Service.Requests, r => r.Method == "GET" && r.Url.EndsWith(TarvelOnline.PlayerPath, StringComparison.Ordinal));
    }
}
