using Raylib_cs;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Storage;
using Tarvel.Shell;
using Tarvel.Tests.World;
using static Tarvel.Play.TarvelRoundMenuScreen;
using static Tarvel.Play.TarvelRoundScreen;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelWorkshopLook;
using static Tarvel.TarvelApp;
using Kind = Tarvel.TarvelRun.PopupKind;

namespace Tarvel.Tests;

/// <summary>
/// The game screen drawn for real at 450 x 800 in Polish and English: a running ranked climb with
/// its feedback lines, a running campaign stage, the pause card and the result card of each mode.
/// The pictures go to artifacts/gamescreen for people to look at; each also asserts what must show.
/// </summary>
[Collection("Window")]
public sealed class GameScreenPictureTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    const int Width = 450, Height = 800;
    const string Date = "2026-12-27";

    /// <summary>The whole app in a hidden window; the album's pictures use it too.</summary>
    internal sealed class WindowApp : IDisposable
    {
        readonly AppWindow window;
        public Platform Platform => window.Platform;
        public TarvelApp App => window.App;

        public WindowApp(WorldWindow world, string language)
        {
            window = new AppWindow(world, language, Width, Height, prepare: store =>
            {
                store.SetInt(TrainingPreferenceKey, 1);
                store.SetInt(ControlIntroPreferenceKey, 1);
            });
            window.PassStartup();
            App.profile.ClaimReward("test:wallet", 1250, 12);
        }

        public void Step(int frames)
        {
            for (int i = 0; i < frames; i++) window.Step();
        }

        /// <summary>Draws the app's screen into a 450 x 800 picture and returns its pixels, top row first.</summary>
        public Color32[] Picture(string name, string folderName = "gamescreen")
        {
            App.UpdateLayout();
            var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", folderName);
            Directory.CreateDirectory(folder);
            return window.Picture(Path.Combine(folder, name + ".png"));
        }

        /// <summary>The pixel under a canvas point.</summary>
        public Color32 At(Color32[] pixels, float x, float y) => window.At(pixels, x, y);

        public void Dispose() => window.Dispose();
    }

    static void Near(Color32 expected, Color32 actual, int tolerance = 12) => Pixels.Near(expected, actual, tolerance);

    /// <summary>A run in full flight: a tier-2 combo, a fresh points line, three coins and a full dash.</summary>
    static void InFlight(TarvelRun run)
    {
        run.Points = 12_345;
        run.ComboMultiplier = 4;
        run.ComboTime = 90;
        run.LastComboTierTick = run.Ticks - 4;
        run.Charge = 3;
        run.jumpCoinCount = 2;
        int now = run.Ticks;
        foreach (var (kind, age, points) in new[] { (Kind.Points, 6, 150), (Kind.Points, 4, 90), (Kind.Coin, 8, 0), (Kind.Coin, 6, 0),
                     (Kind.Coin, 3, 0), (Kind.DashReady, 3, 0), (Kind.JumpBonus, 2, 0) })
        {
            run.Ticks = now - age;
            run.AddPopup(200f, 300f, "", 200, default, kind, points, 2);
        }
        run.Ticks = now;
    }

    public static TheoryData<string> Languages => new() { "pl", "en" };

    [DisplayTheory]
    [MemberData(nameof(Languages))]
    public void ARunningRankedClimbShowsItsHeaderFeedbackAndBoard(string language)
    {
        if (window.Device is null) return;
        using var w = new WindowApp(window, language);
        var app = w.App;
        Assert.True(app.profile.TryBuyPower(TarvelPower.WideRoofs) && app.profile.TrySelectPower(TarvelPower.WideRoofs));
        app.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
        Assert.NotNull(app.regularRun);
        Assert.True(app.RoundScreen.PoweredRun);
        w.Step(50);
        Assert.Equal(View.Playing, app.view);
        InFlight(app.run);
        var pixels = w.Picture("climb-running-" + language);
        // the board's frame above it and the pause button's face; the power button's standard surface
        Near(Edge, w.At(pixels, 200f, app.board.Y - 0.2f), 30);
        Assert.False(app.run.PowerReady);
        var power = app.RoundScreen.RunPowerButton;
        Near(WorkshopColors(WorkshopStyle.Standard).Face, w.At(pixels, power.X + power.Width - 6f, power.Y + 10f), 20);
        Near(Color32.Hex(0x1B2841), w.At(pixels, 350f, 20f), 20);
    }

    [DisplayTheory]
    [MemberData(nameof(Languages))]
    public void ARunningCampaignStageShowsItsGoal(string language)
    {
        if (window.Device is null) return;
        using var w = new WindowApp(window, language);
        var app = w.App;
        app.BeginCampaignRound(TarvelCampaignCatalog.Locations[0]);
        w.Step(40);
        Assert.Equal(View.Playing, app.view);
        Assert.NotNull(app.campaignLocation);
        var pixels = w.Picture("campaign-running-" + language);
        // the goal track under line 3
        Near(Track, w.At(pixels, 120f, 132f), 20);
    }

    public enum Mode { Climb, Daily, Online, Campaign }

    static void Begin(WindowApp w, Mode mode)
    {
        var app = w.App;
        switch (mode)
        {
            case Mode.Climb:
                app.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
                break;
            case Mode.Daily:
                app.SwitchMode();
                app.BeginRegularRound("0123456789abcdef0123456789abcdef", Date, TarvelReplay.EndlessRulesVersion);
                break;
            case Mode.Online:
                app.lastOnlineScope = "duel";
                app.BeginOnlineRound(Date, TarvelReplay.EndlessRulesVersion);
                break;
            case Mode.Campaign:
                app.BeginCampaignRound(TarvelCampaignCatalog.Locations[0]);
                break;
        }
        w.Step(30);
    }

    public static TheoryData<Mode, string> Modes(bool campaign)
    {
        var data = new TheoryData<Mode, string>();
        foreach (var mode in Enum.GetValues<Mode>())
        {
            if (mode == Mode.Campaign && !campaign) continue;
            data.Add(mode, "pl");
            data.Add(mode, "en");
        }
        return data;
    }

    public static TheoryData<Mode, string> PauseModes => Modes(true);
    public static TheoryData<Mode, string> ResultModes => Modes(false);

    [DisplayTheory]
    [MemberData(nameof(PauseModes))]
    public void ThePauseCardOfEachMode(Mode mode, string language)
    {
        if (window.Device is null) return;
        using var w = new WindowApp(window, language);
        var app = w.App;
        Begin(w, mode);
        app.SetPaused(true);
        Assert.Equal(View.Paused, app.view);
        // a few paused frames first: the picture shows the playfield kept from the first of them
        w.Step(3);
        var pixels = w.Picture("pause-" + mode.ToString().ToLowerInvariant() + "-" + language);
        // the resume button's mint face in the middle of the card
        float top = (app.layoutHeight - app.PauseScreen.PauseCardHeight) / 2f;
        Near(Mint, w.At(pixels, 100f, top + 13f + 65f + 20f), 20);
    }

    [DisplayTheory]
    [MemberData(nameof(ResultModes))]
    public void TheResultCardOfEachMode(Mode mode, string language)
    {
        if (window.Device is null) return;
        using var w = new WindowApp(window, language);
        var app = w.App;
        if (mode == Mode.Climb)
            app.profile.RecordRound(false, "", 2400, 31, false);
        Begin(w, mode);
        if (mode == Mode.Online)
            app.OnlineResultStatus = OnlineResultPending;
        var run = app.run;
        run.Floor = 27;
        run.Points = 1875;
        run.RoundBestCombo = 4;
        run.Running = false;
        run.RoundEnded = true;
        w.Step(2);
        Assert.Equal(View.Result, app.view);
        var pixels = w.Picture("result-" + mode.ToString().ToLowerInvariant() + "-" + language);
        // the heading's badge: the fall's for the climb and the daily route, the success badge online
        var card = app.RoundMenuCard(app.ResultScreen.RoundMenuHeight);
        var content = RoundMenuContent(card);
        Near(mode == Mode.Online ? RoundPauseBadge : RoundFallBadge, w.At(pixels, content.X + 4f, content.Y + 8f), 20);
    }
}
