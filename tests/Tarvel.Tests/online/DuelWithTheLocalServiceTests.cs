using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Online;
using Tarvel.Service;
using Tarvel.Service.Tests;
using Tarvel.Shell;

namespace Tarvel.Tests;

// Duels end to end: two devices of two players against one local service, which replays every
// tape itself. Invitation, acceptance, both rounds played from window input through the duels tab,
// the waiting result uploaded (also after the app died before it could), and the winner the
// service's replay names.
[Collection(LocaleCollection.Name)]
public sealed class DuelWithTheLocalServiceTests
{
    /// <summary>A registered device on Home that has passed the pre-play tutorial.</summary>
    internal static CloudDevice Device(ServiceHost service, string name)
    {
        var device = new CloudDevice(service, name);
        device.PassStartup();
        device.StepUntil(() => device.Online.Player != null && !device.App.onlineBusy && !device.App.cloudBusy);
        device.Platform.Preferences.SetInt(device.App.PreplayTutorialKey, 1);
        return device;
    }

    internal static void Settle(CloudDevice device) => device.StepUntil(() => !device.App.onlineBusy && device.App.routines.Count == 0);

    static GuiDrawCall LabelOf(CloudDevice device, string text)
    {
        var found = device.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label && c.Text == text).ToArray();
        Assert.True(found.Length > 0, $"\"{text}\" is not drawn; drawn: "
            + string.Join(" | ", device.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).Select(c => c.Text)));
        return found[^1];
    }

    static void Click(CloudDevice device, string text)
    {
        device.Step();
        var r = LabelOf(device, text).Rect;
        float x = r.X + r.Width / 2f, y = r.Y + r.Height / 2f;
        device.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, x, y, 0), new InputEvent(InputEventKind.PointerUp, x, y, 0));
    }

    /// <summary>
    /// Presses a button of the duels tab until its work is done. The tab's buttons are disabled while
    /// any work holds the online slot, and the frame's background work (the rewards refresh, a
    /// waiting upload) may take the slot just before a press lands, greying the button out under it
    /// as it would under a player's tap: then the press is made again once the slot is free.
    /// </summary>
    static void Press(CloudDevice device, string text, Func<bool> done)
    {
        for (int presses = 0; ; presses++)
        {
            Assert.True(presses < 10, $"\"{text}\" never took a press; message: {device.App.onlineMessage}");
            device.StepUntil(() => !device.App.onlineBusy);
            Click(device, text);
            device.StepUntil(() => done() || (!device.App.onlineBusy && device.App.routines.Count == 0));
            if (done())
                return;
        }
    }

    static void OpenDuels(CloudDevice device)
    {
        device.App.OpenOnlineRanking(TarvelOnlineScreen.DuelTab);
        Settle(device);
    }

    /// <summary>Plays the round with the pilot for a while, then ends it where the hero is; the points shown.</summary>
    static int PlayAndEnd(CloudDevice device, uint seed, int ticks)
    {
        var app = device.App;
        var pilot = new RoundPilot(seed);
        while (app.view is View.Playing or View.Paused && app.run.Ticks < ticks)
        {
            var (delta, events) = pilot.Frame(app);
            device.Step(delta, events);
        }
        if (app.view == View.Playing)
        {
            app.run.Running = false;
            app.run.RoundEnded = true;
            device.Step();
        }
        Assert.Equal(View.Result, app.view);
        return app.run.Points;
    }

    [Fact]
    public async Task TwoPlayersInviteAcceptPlayAndTheServicesReplayNamesTheWinner()
    {
        await using var service = await ServiceHost.StartAsync();
        using var anna = Device(service, "Anna");
        using var bartek = Device(service, "Bartek");

        // Anna invites Bartek from the duels tab
        OpenDuels(anna);
        var annasDuels = anna.App.OnlineScreen.Duels;
        annasDuels.OpenDuelPicker();
        Settle(anna);
        // Bartek has no score on a board yet, so the picker does not list him: he is invited by his id
        anna.App.StartOnlineOperation(annasDuels.InviteOnlinePlayer(bartek.Online.Player!.id!));
        Settle(anna);
        Assert.False(annasDuels.onlineDuelPicker);
        Assert.Equal(TarvelDuelsTab.DuelInviteSent, anna.App.onlineMessage);
        var sent = Assert.Single(annasDuels.onlineDuels);
        anna.Step();
        LabelOf(anna, "Czeka na przyjęcie");

        // Bartek sees the invitation and accepts it
        OpenDuels(bartek);
        bartek.Step();
        LabelOf(bartek, "Zaproszenie");
        Press(bartek, "Przyjmij", () => bartek.App.OnlineScreen.Duels.onlineDuels is [{ state: "active" }]);
        Settle(bartek);

        // each plays the duel's route from "Zagraj"; the result waits, is sent and settled
        int[] points = new int[2];
        var players = new[] { bartek, anna };
        for (int i = 0; i < 2; i++)
        {
            var device = players[i];
            if (device == anna)
                OpenDuels(anna);
            Press(device, "Zagraj", () => device.App.view == View.Playing);
            Assert.Equal("duel", device.App.lastOnlineScope);
            Assert.Equal(sent.id, device.App.onlineTicket!.duelId);
            points[i] = PlayAndEnd(device, (uint)(11 + i * 7), 900 + i * 600);
            device.StepUntil(() => device.Online.Pending == null && !device.App.onlineBusy);
            Assert.Equal(TarvelApp.OnlineResultSaved, device.App.OnlineResultStatus);
        }
        Assert.NotEqual(points[0], points[1]);

        // back in the tab the duel is complete; the winner is the one with the replayed points
        OpenDuels(anna);
        var done = Assert.Single(anna.App.OnlineScreen.Duels.onlineDuels);
        Assert.Equal("complete", done.state);
        Assert.Equal((points[1], points[0]), (done.fromPoints, done.toPoints));
        bool annaWon = points[1] > points[0];
        Assert.Equal(annaWon ? anna.Online.Player!.id : bartek.Online.Player!.id, done.winnerId);
        anna.Step();
        LabelOf(anna, (annaWon ? "Wygrana" : "Przegrana") + " · " + TarvelText.FormatScore(points[1]) + "–" + TarvelText.FormatScore(points[0]));
    }

    [Fact]
    public async Task AResultLeftWaitingByADeadAppIsSentOnceOnTheNextStartAndItsTicketIsNotTakenTwice()
    {
        await using var service = await ServiceHost.StartAsync();
        using var anna = Device(service, "Anna");
        using var bartek = Device(service, "Bartek");
        var invite = await service.Post(TarvelOnline.DuelsPath, new TarvelOnline.Invite { opponentId = bartek.Online.Player!.id },
            anna.Online.Player!.token);
        var duel = invite.Read<TarvelOnline.Duel>()!;
        Assert.Equal(200, (await service.Post(TarvelOnline.DuelRespondPath(duel.id!), new TarvelOnline.DuelResponse { accept = true },
            bartek.Online.Player!.token)).Code);

        // the round ends while the service cannot be reached; the app dies before the upload
        OpenDuels(anna);
        Press(anna, "Zagraj", () => anna.App.view == View.Playing);
        anna.Transport.Hold = new TaskCompletionSource();
        PlayAndEnd(anna, 5, 1200);
        var pending = anna.Online.Pending!;
        Assert.Equal("duel", pending.scope);
        Assert.Contains(anna.App.OnlineResultStatus, new[] { TarvelApp.OnlineResultPending, TarvelApp.OnlineResultSending });
        anna.Kill();

        // the next start sends it by itself, once
        anna.Transport.Hold = null;
        anna.Restart();
        Assert.Equal(pending.ticket, anna.Online.Pending!.ticket);
        anna.PassStartup();
        anna.StepUntil(() => anna.Online.Pending == null && !anna.App.onlineBusy);
        string finish = "POST " + TarvelOnline.RunFinishPath(pending.ticket!);
        lock (anna.Transport.Calls)
            Assert.Single(anna.Transport.Calls, c => c == finish);
        var list = (await service.Get(TarvelOnline.DuelsPath, anna.Online.Player!.token)).Read<TarvelOnline.DuelList>()!;
        Assert.True(Assert.Single(list.duels!).fromSubmitted);

        // the same tape sent again under its used ticket (a lost reply) hears the result it counted
        anna.Online.SavePending(pending);
        anna.App.nextOnlineSubmission = 0;
        anna.StepUntil(() => anna.Online.Pending == null && !anna.App.onlineBusy);
        Assert.Equal(TarvelApp.OnlineResultSaved, anna.App.OnlineResultStatus);

        // another tape under it is refused for good and dropped
        anna.Online.SavePending(new TarvelOnline.Submission { ticket = pending.ticket, replay = pending.replay + "A", scope = pending.scope });
        anna.App.nextOnlineSubmission = 0;
        anna.StepUntil(() => anna.Online.Pending == null && !anna.App.onlineBusy);
        Assert.Equal(TarvelApp.OnlineResultRefused, anna.App.OnlineResultStatus);
        Assert.Equal(TarvelApp.OnlineResultRefused, anna.App.onlineMessage);
    }
}
