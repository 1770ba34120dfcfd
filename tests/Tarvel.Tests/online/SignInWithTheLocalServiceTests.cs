/*
 * Drives the game's sign-in flow, which opens or copies a provider page and then polls the service
 * until the page is answered, cancelled or out of time. Most tests start a service and a device,
 * pass the startup, begin the sign-in, take the page with OpenedPage(), answer it and step on with
 * Finish(). The answer goes straight to the service, so the device learns of it only through its
 * polls. While socialBusy is set the flow is still running; socialStatus and socialChallenge then
 * tell how it ended. The closing theory needs no service and checks which addresses count as the
 * provider's page.
 */
using System.Net;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Service;
using Tarvel.Service.Tests;
using Tarvel.Shell;
using Tarvel.Tests.EndToEnd;

namespace Tarvel.Tests;

/// <summary>
/// Provider sign-in and linking end to end: the game's flow against the local service, whose test
/// sign-in page stands in for the provider and is answered the way a player would in the browser.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class SignInWithTheLocalServiceTests
{
    /// <summary>The page the flow opened in the browser, once it did.</summary>
    static Uri OpenedPage(CloudDevice device, int before = 0)
    {
        // Also stops when the flow ends early, so the next assertion fails with the status text
        // instead of the wait running out. A second sign-in on the same device passes before = 1,
        // or the first page would be taken for the new one.
        device.StepUntil(() => device.Platform.Browser.Opened.Count > before || !device.App.SignIn.socialBusy);
        Assert.True(device.Platform.Browser.Opened.Count > before, device.App.SignIn.socialStatus);
        var page = new Uri(device.Platform.Browser.Opened[^1]);
        Assert.True(TarvelSignInFlow.IsProviderSignInPage(page.AbsoluteUri));
        Assert.Equal(TarvelSignInFlow.SocialReturnText, device.App.SignIn.socialStatus);
        return page;
    }

    /// <summary>
    /// Frames of a quarter second pass the waits between polls in few steps. It returns on failure
    /// as well as success, so callers must check the status themselves.
    /// </summary>
    static void Finish(CloudDevice device) => device.StepUntil(() => !device.App.SignIn.socialBusy, 0.25f);

    /// <summary>
    /// Counted in the service's own store, so a challenge that only the device has forgotten still
    /// shows.
    /// </summary>
    static long OpenChallenges(ServiceHost service) => service.Service.Store.Read(db => db.Long("SELECT COUNT(*) FROM social_challenges"));

    [Fact]
    public async Task WithoutABrowserTheAddressIsShownAndCopiedAndTheSignInStillFinishes()
    {
        await using var service = await ServiceHost.StartAsync(development: false, testSignIn: true);
        using var device = new CloudDevice(service, playerName: null) { NoBrowser = true };
        device.Restart();
        device.PassStartup();
        device.App.SignIn.BeginSocialSignIn(TarvelSignInFlow.GoogleProvider, link: false);
        // OpenedPage() cannot be used here: with no browser nothing is added to Opened, so the
        // note on screen is the sign that the address is ready.
        device.StepUntil(() => device.App.BrowserNoteShown || !device.App.SignIn.socialBusy);
        // said plainly, not "temporarily unavailable", and the flow waits for the page opened by hand
        Assert.Equal((TarvelSignInFlow.SocialOpenCopiedAddressText, false), (device.App.SignIn.socialStatus, device.App.SignIn.socialStatusError));
        Assert.True(device.App.SignIn.socialBusy);
        string address = device.App.browserFallbackAddress;
        Assert.True(TarvelSignInFlow.IsProviderSignInPage(address));
        Assert.Equal(address, device.Platform.Clipboard.GetText());
        Assert.Empty(device.Platform.Browser.Opened);
        // Answered through the copied address, as if the player had pasted it into a browser
        // elsewhere.
        Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(new Uri(address), "tester-3"));
        Finish(device);
        Assert.Equal(SocialTexts.NicknameRequired, device.App.SignIn.socialStatus);
        Assert.False(device.App.BrowserNoteShown);

        // given up instead: nothing stays open on the service
        device.App.SignIn.ClearSocialChallenge();
        // Later counts are compared with this one, not with zero, because the sign-in that stopped
        // at the nickname question may have left its challenge on the service.
        long before = OpenChallenges(service);
        device.App.SignIn.BeginSocialSignIn(TarvelSignInFlow.GoogleProvider, link: false);
        device.StepUntil(() => device.App.BrowserNoteShown || !device.App.SignIn.socialBusy);
        Assert.Equal(before + 1, OpenChallenges(service));
        // the note of the copied address covers the screen; the flow is given up all the same
        device.App.SignIn.CancelSocialSignIn();
        // Waits for the flow to wind down before the challenges are counted again; the count must
        // be back where it was before the second sign-in.
        Finish(device);
        Assert.Equal(TarvelSignInFlow.SocialCancelledText, device.App.SignIn.socialStatus);
        Assert.Equal(before, OpenChallenges(service));
        Assert.False(device.App.BrowserNoteShown);
    }

    /// <summary>
    /// Counts exact matches of method and path, so a longer path with the same beginning is not
    /// included. The lock guards the list against requests being recorded while it is read.
    /// </summary>
    static int Calls(CloudDevice device, string path)
    {
        lock (device.Transport.Calls)
            return device.Transport.Calls.Count(c => c == "POST " + path);
    }

    [Fact]
    public async Task ALinkedProfileIsSignedInOnAFreshDeviceWithItsProgress()
    {
        await using var service = await ServiceHost.StartAsync();
        using var first = new CloudDevice(service, "Ala");
        first.PassStartup();
        first.SyncUntilCurrent();
        Assert.False(first.App.HasLinkedAccount);

        // progress not yet in the cloud: the link uploads it before it asks the provider
        for (int i = 0; i < 3; i++)
            first.App.profile.EarnCoin();
        first.App.OpenAccount();
        first.App.SignIn.BeginSocialSignIn(TarvelSignInFlow.GoogleProvider, link: true);
        // Linking holds profileBusy as well as socialBusy, and both must be released at the end,
        // as checked below.
        Assert.True(first.App.SignIn.socialBusy && first.App.profileBusy);
        var page = OpenedPage(first);
        // The page is open but not yet answered, so a current cloud copy at this point proves that
        // the coins went up before the provider was asked.
        Assert.True(TarvelSignInFlow.IsCloudProgressCurrent(first.Backup, TarvelProfile.ProgressGeneration(first.Platform.Preferences)));
        Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(page, "tester-1"));
        Finish(first);
        Assert.Equal((TarvelSignInFlow.SocialLinkedText, false), (first.App.SignIn.socialStatus, first.App.SignIn.socialStatusError));
        Assert.True(first.App.HasLinkedAccount && first.Online.Player!.hasGoogleAccount);
        Assert.False(first.App.profileBusy || first.App.onlineBusy);
        // Taken after the link is finished, as the reference that the fresh device's restored
        // progress must equal.
        string progress = first.App.profile.ExportProgress()!;

        using var fresh = new CloudDevice(service, playerName: null);
        fresh.PassStartup();
        Assert.Equal(View.Profile, fresh.App.view);
        fresh.App.SignIn.BeginSocialSignIn(TarvelSignInFlow.GoogleProvider, link: false);
        // The same "tester-1" account answers here, which is what leads the service to the
        // existing player instead of asking for a nickname.
        Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(OpenedPage(fresh), "tester-1"));
        Finish(fresh);
        Assert.Equal(View.Home, fresh.App.view);
        Assert.Equal(("Ala", progress), (fresh.App.profile.PlayerName, fresh.App.profile.ExportProgress()));
        var player = fresh.Online.Player!;
        Assert.Equal((first.Online.Player!.id, true, true), (player.id, player.hasLinkedAccount, player.hasGoogleAccount));
        // Both devices are the same player by id, yet the fresh one received a token of its own.
        Assert.NotEqual(first.Online.Player!.token, player.token);
        // the restored copy is in step: nothing goes up until the player plays
        Assert.True(TarvelSignInFlow.IsCloudProgressCurrent(fresh.Backup, TarvelProfile.ProgressGeneration(fresh.Platform.Preferences)));
    }

    [Fact]
    public async Task ANewAccountAsksForANicknameAndContinuesWithTheSameChallenge()
    {
        await using var service = await ServiceHost.StartAsync();
        // Occupies the nickname that the device will try first.
        await service.Register("Zajęty");
        using var device = new CloudDevice(service, playerName: null);
        device.PassStartup();
        device.App.SignIn.BeginSocialSignIn(TarvelSignInFlow.GoogleProvider, link: false);
        Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(OpenedPage(device), "tester-2"));
        Finish(device);
        Assert.Equal((SocialTexts.NicknameRequired, true), (device.App.SignIn.socialStatus, device.App.SignIn.socialStatusError));
        // The challenge must survive the nickname question: it is what lets SaveNickname() carry
        // on without a second trip to the browser.
        Assert.True(TarvelOnline.IsCloudCode(device.App.SignIn.socialChallenge));
        Assert.False(device.App.profile.HasProfile);

        // a taken nickname: the challenge stays for the next one
        device.App.ProfileScreen.UpdateNicknameDraft("zajęty");
        // The draft "zajęty" differs from the registered "Zajęty" only in case and is still
        // refused. With a challenge held, saving resumes the sign-in, so Finish() is the right
        // wait here too.
        device.App.ProfileScreen.SaveNickname();
        Finish(device);
        Assert.Equal(TarvelServiceTexts.NicknameTaken, device.App.SignIn.socialStatus);
        Assert.NotEqual("", device.App.SignIn.socialChallenge);

        // The outer space is dropped and the double one becomes single, giving the "Nowa
        // Wspinaczka" checked below.
        device.App.ProfileScreen.UpdateNicknameDraft(" Nowa  Wspinaczka");
        device.App.ProfileScreen.SaveNickname();
        Finish(device);
        Assert.Equal(View.Home, device.App.view);
        Assert.Equal("Nowa Wspinaczka", device.App.profile.PlayerName);
        Assert.True(device.App.HasLinkedAccount);
        // Once the account exists the challenge is spent; both it and the status are emptied so
        // that nothing of this sign-in carries over.
        Assert.Equal(("", ""), (device.App.SignIn.socialChallenge, device.App.SignIn.socialStatus));
        // one authorisation page for the whole account creation
        Assert.Equal(1, Calls(device, TarvelOnline.SocialStartPath));
        Assert.Single(device.Platform.Browser.Opened);
    }

    [Fact]
    public async Task CancellingInTheGameOrOnThePageEndsWithoutAProfile()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service, playerName: null);
        device.PassStartup();

        device.App.SignIn.BeginSocialSignIn(TarvelSignInFlow.GoogleProvider, link: false);
        // Called for its wait alone: the challenge has to exist on the service before the cancel,
        // or the count of zero below would prove nothing.
        OpenedPage(device);
        Scenario.Click(device, "Anuluj logowanie");
        Finish(device);
        Assert.Equal((TarvelSignInFlow.SocialCancelledText, false), (device.App.SignIn.socialStatus, device.App.SignIn.socialStatusError));
        // the challenge is dropped on the service too: its page can no longer be finished
        Assert.Equal(0, OpenChallenges(service));

        device.App.SignIn.BeginSocialSignIn(TarvelSignInFlow.GoogleProvider, link: false);
        // One page is already in the browser's list from the cancelled sign-in, hence the 1. The
        // "cancel" answer refuses on the page itself, so this time the news reaches the game
        // through a poll.
        Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(OpenedPage(device, 1), "", "cancel"));
        Finish(device);
        // the service's own text, not in error colour
        Assert.Equal((SocialTexts.Cancelled, false), (device.App.SignIn.socialStatus, device.App.SignIn.socialStatusError));
        Assert.False(device.App.profile.HasProfile || device.App.profileBusy || device.App.onlineBusy);
        Assert.Null(device.Online.Player);
        Assert.Equal(View.Profile, device.App.view);
    }

    /// <summary>A server fault, a busy service and a dropped connection among the polls: the sign-in goes on.</summary>
    [Fact]
    public async Task PassingFaultsAmongTheCompletionPollsDoNotAbandonTheSignIn()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service, playerName: null);
        device.PassStartup();
        device.App.SignIn.BeginSocialSignIn(TarvelSignInFlow.GoogleProvider, link: false);
        var page = OpenedPage(device);
        // Three HTTP statuses and a 0, which the handler below turns into a thrown exception in
        // place of an answer.
        var faults = new Queue<int>([500, 429, 0, 503]);
        device.Transport.Stray = request =>
        {
            // Null lets a request through to the service. Only completion polls use up the faults,
            // so the first four polls fail and the later ones are answered normally.
            if (request.RequestUri!.AbsolutePath != TarvelOnline.SocialCompletePath || faults.Count == 0)
                return null;
            int status = faults.Dequeue();
            return status == 0
                ? throw new HttpRequestException("connection dropped")
                : new HttpResponseMessage((HttpStatusCode)status) { Content = new StringContent("<html>busy</html>") };
        };
        // Ends when the last fault is handed out or when the flow gives up; the assertion after it
        // tells the two apart.
        device.StepUntil(() => faults.Count == 0 || !device.App.SignIn.socialBusy, 0.25f);
        Assert.True(device.App.SignIn.socialBusy, device.App.SignIn.socialStatus);
        Assert.Equal(TarvelSignInFlow.SocialReturnText, device.App.SignIn.socialStatus);

        // The page opened before the faults is still good, which shows that the flow kept its
        // challenge and did not start a new one.
        Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(page, "tester-3"));
        device.StepUntil(() => !device.App.SignIn.socialBusy, 0.25f);
        Assert.Equal((SocialTexts.NicknameRequired, true), (device.App.SignIn.socialStatus, device.App.SignIn.socialStatusError));
        Assert.True(TarvelOnline.IsCloudCode(device.App.SignIn.socialChallenge));
    }

    [Fact]
    public async Task AnUnfinishedSignInExpiresAtItsDeadline()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service, playerName: null);
        device.PassStartup();
        device.App.SignIn.BeginSocialSignIn(TarvelSignInFlow.GoogleProvider, link: false);
        // Nobody answers this page, so only the deadline can end the flow.
        OpenedPage(device);
        double started = device.App.Realtime;
        // the game's clock between polls is the wait between them, not how long the machine took to answer
        const float frame = 0.25f;
        device.StepUntilWithQuickReplies(() => !device.App.SignIn.socialBusy, frame);
        double waited = device.App.Realtime - started;
        // not before the deadline; after it, no later than the poll under way
        Assert.InRange(waited, TarvelSignInFlow.SocialDeadline, TarvelSignInFlow.SocialDeadline + TarvelSignInFlow.SocialPollInterval + 1);
        Assert.Equal((TarvelSignInFlow.SocialExpiredText, true), (device.App.SignIn.socialStatus, device.App.SignIn.socialStatusError));
        // asked again the interval after each answer (give or take the frames it lands between), not more often
        int polls = Calls(device, TarvelOnline.SocialCompletePath);
        // The lower bound stretches each interval by two frames, 2 × 0.25 = 0.5 s, for answers and
        // polls that land between frames. The upper bound takes the bare interval and adds one,
        // since the division is cut down to a whole number and a poll may fall at either end.
        Assert.InRange(polls, (int)(TarvelSignInFlow.SocialDeadline / (TarvelSignInFlow.SocialPollInterval + 2 * frame)), (int)(TarvelSignInFlow.SocialDeadline / TarvelSignInFlow.SocialPollInterval) + 1);
        Assert.False(device.App.profile.HasProfile);
    }

    /// <summary>
    /// The accepted rows share the exact path and differ in host: the provider's over https in any
    /// letter case, or this machine over plain http on any port. A query does not matter. Refused
    /// are plain http to the provider, a longer host that merely begins with its name, user info
    /// before the host, a longer or different path, another address on the local network, a script
    /// address and a path with no host.
    /// </summary>
    [Theory]
    [InlineData("https://accounts.google.com/o/oauth2/v2/auth?state=x", true)]
    [InlineData("https://ACCOUNTS.google.com/o/oauth2/v2/auth", true)]
    [InlineData("http://accounts.google.com/o/oauth2/v2/auth", false)]
    [InlineData("https://accounts.google.com.evil.test/o/oauth2/v2/auth", false)]
    [InlineData("https://user@accounts.google.com/o/oauth2/v2/auth", false)]
    [InlineData("https://accounts.google.com/o/oauth2/v2/auth/more", false)]
    [InlineData("https://accounts.google.com/o/oauth2/auth", false)]
    [InlineData("http://127.0.0.1:8781/o/oauth2/v2/auth?state=x", true)]
    [InlineData("http://localhost/o/oauth2/v2/auth", true)]
    [InlineData("http://192.168.1.5/o/oauth2/v2/auth", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/o/oauth2/v2/auth", false)]
    public void OnlyTheProvidersPageIsOpened(string url, bool accepted) =>
        Assert.Equal(accepted, TarvelSignInFlow.IsProviderSignInPage(url));
}
