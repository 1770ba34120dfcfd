/*
 * Draws campaign screens in a real window and compares chosen pixels with palette colours. Each
 * test wraps the shared WorldWindow in a WindowApp, brings the app to one state by piloted play or
 * direct calls, steps some frames and takes a picture, which comes back as pixels for Near (one
 * point) or Shows (a column). Sample points are worked out from the app's own layout values, so a
 * change in card sizes or offsets on a screen has to be matched here. Without a window device a
 * test returns early and passes.
 */
using Raylib_cs;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Engine.Storage;
using Tarvel.Online;
using Tarvel.Shell;
using Tarvel.Tests.World;
using static Tarvel.Play.TarvelRoundMenuScreen;
using static Tarvel.Play.TarvelRoundScreen;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// Campaign play drawn for real at 450 x 800 in Polish and English: a stage as it starts, the
/// countdown after a revive, the fallen stage's result menu, the crystal dialog, the victory flight
/// and the result after it. The pictures go to artifacts/campaign; each asserts what must show.
/// </summary>
[Collection("Window")]
public sealed class CampaignPictureTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    const int Width = 450, Height = 800;

    internal sealed class WindowApp : IDisposable
    {
        readonly AppWindow window;
        public Platform Platform => window.Platform;
        public TarvelApp App => window.App;

        /// <summary>
        /// The fixed seed makes the stage routes repeat from run to run, so a pilot with a fixed
        /// seed of its own meets the same stage and the pictures stay comparable. The three
        /// preferences mark the introductions as done, so that they don't stand between the test
        /// and the round.
        /// </summary>
        public WindowApp(WorldWindow world, string language)
        {
            window = new AppWindow(world, language, Width, Height, prepare: store =>
            {
                store.SetInt(TrainingPreferenceKey, 1);
                store.SetInt(ControlIntroPreferenceKey, 1);
                store.SetInt(CampaignPlay.TutorialSeenKey, 1);
            }, options: new() { CampaignSeeds = new Random(5) });
            window.PassStartup();
            App.profile.ClaimReward("test:wallet", 1250, 0);
        }

        public void Step(int frames, float delta = 1f / 60f)
        {
            for (int i = 0; i < frames; i++) window.Step(delta);
        }

        public void Step(float delta, InputEvent[] events) => window.Step(delta, events);

        public Color32[] Picture(string name)
        {
            // The layout is refreshed before drawing because callers read layoutHeight and board
            // afterwards to place their sample points.
            App.UpdateLayout();
            // Outside a source tree the pictures go under the temporary folder instead.
            var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "campaign");
            Directory.CreateDirectory(folder);
            return window.Picture(Path.Combine(folder, name + ".png"));
        }

        public Color32 At(Color32[] pixels, float x, float y) => window.At(pixels, x, y);

        public void Dispose() => window.Dispose();
    }

    static void Near(Color32 expected, Color32 actual, int tolerance = 14) => Pixels.Near(expected, actual, tolerance);

    /// <summary>Some pixel of the canvas column between two heights has the colour.</summary>
    static void Shows(WindowApp w, Color32[] pixels, float x, float top, float bottom, Color32 colour, int tolerance = 12)
    {
        // Walks down in steps of one canvas unit, top included and bottom excluded, and stops at
        // the first match. Each channel is judged alone and alpha is ignored: with tolerance 12, a
        // wanted red of 100 accepts 88 to 112. A range with no height finds nothing and fails.
        for (float y = top; y < bottom; y += 1f)
        {
            var c = w.At(pixels, x, y);
            if (Math.Abs(c.R - colour.R) <= tolerance && Math.Abs(c.G - colour.G) <= tolerance && Math.Abs(c.B - colour.B) <= tolerance)
                return;
        }
        Assert.Fail($"no {colour} at x {x} between {top} and {bottom}");
    }

    /// <summary>
    /// Each theory runs once per language, and the language ends the picture's name so the two runs
    /// don't overwrite each other.
    /// </summary>
    public static TheoryData<string> Languages => new() { "pl", "en" };

    /// <summary>Stage 1 played by the pilot for a while, then the hero left to fall.</summary>
    internal static void PlayAndFall(WindowApp w, int ticks)
    {
        var app = w.App;
        app.BeginCampaignRound(TarvelCampaignCatalog.Locations[0]);
        var pilot = new RoundPilot(3);
        // The pattern "Playing or Paused" is tested as one unit, so a pause doesn't end the loop.
        // The frame limit stops a stuck round: for 240 ticks it allows 960 frames.
        for (int f = 0; f < ticks * 4 && app.view is View.Playing or View.Paused && app.run.Ticks < ticks; f++)
        {
            var (delta, events) = pilot.Frame(app);
            w.Step(delta, events);
        }
        // The fall below only steps while the view is Playing, so a pause left by the pilot must
        // be lifted first.
        if (app.view == View.Paused) app.SetPaused(false);
        // No input is sent, in larger steps of 0.05 s; 2000 of them give the hero at most 100 s to
        // fall.
        for (int f = 0; f < 2000 && app.view == View.Playing; f++) w.Step(1, 0.05f);
        Assert.Equal(View.Result, app.view);
        // The revive and crystal tests build on this: the fallen round must still be open to a
        // resume.
        Assert.True(app.run.CanResumeCampaignWithCrystal);
    }

    [DisplayTheory]
    [MemberData(nameof(Languages))]
    public void AStageAsItStarts(string language)
    {
        if (window.Device is null) return;
        using var w = new WindowApp(window, language);
        var app = w.App;
        app.BeginCampaignRound(TarvelCampaignCatalog.Locations[0]);
        w.Step(20);
        Assert.Equal((View.Playing, 1), (app.view, app.campaignLocation!.Number));
        var pixels = w.Picture("stage-start-" + language);
        // the goal track under the header's third line
        Near(Track, w.At(pixels, 120f, 132f), 20);
    }

    [DisplayTheory]
    [MemberData(nameof(Languages))]
    public void TheCountdownAfterARevive(string language)
    {
        if (window.Device is null) return;
        using var w = new WindowApp(window, language);
        var app = w.App;
        PlayAndFall(w, 240);
        // The revive must be in the profile before the resume is requested. With crystals alone
        // the same request opens the confirmation dialog, as TheCrystalDialog shows.
        Assert.True(app.profile.ClaimOnlineReward(new TarvelOnline.RewardGrant { id = "r", kind = "revives", amount = 1 }));
        app.RequestCampaignNearFallResume();
        w.Step(40);
        // 40 frames of 1/60 s take about 0.67 s, and the countdown must then stand between 2 and
        // 3.
        Assert.True(app.campaignResumeTimeRemaining is > 2 and < 3);
        var pixels = w.Picture("resume-countdown-" + language);
        // the countdown card's face in the middle of the board
        float y = (app.layoutHeight - 124f) / 2f;
        // The card is 124 high and centred, so a layout height of 800 puts its top at 338 and this
        // sample at 398, left of the middle.
        Near(PanelInk, w.At(pixels, app.board.CenterX - 110f, y + 60f), 16);
    }

    [DisplayTheory]
    [MemberData(nameof(Languages))]
    public void AFallenStagesResultMenu(string language)
    {
        if (window.Device is null) return;
        using var w = new WindowApp(window, language);
        var app = w.App;
        PlayAndFall(w, 240);
        Assert.True(app.profile.ClaimOnlineReward(new TarvelOnline.RewardGrant { id = "c", kind = "crystals", amount = 3 }));
        w.Step(2);
        var pixels = w.Picture("result-fallen-" + language);
        // the free resume button's mint face and the progress track in the fall colour
        Shows(w, pixels, 60f, app.layoutHeight * 0.4f, app.layoutHeight - 20f, Mint);
        Shows(w, pixels, 40f, app.layoutHeight * 0.2f, app.layoutHeight - 20f, RoundFall, 20);
    }

    [DisplayTheory]
    [MemberData(nameof(Languages))]
    public void TheCrystalDialog(string language)
    {
        if (window.Device is null) return;
        using var w = new WindowApp(window, language);
        var app = w.App;
        PlayAndFall(w, 240);
        Assert.True(app.profile.ClaimOnlineReward(new TarvelOnline.RewardGrant { id = "c", kind = "crystals", amount = 3 }));
        app.RequestCampaignNearFallResume();
        // A floor above 0 means the dialog is open and waiting for an answer, so the round has not
        // resumed.
        Assert.True(app.campaignCrystalConfirmationFloor > 0);
        w.Step(2);
        var pixels = w.Picture("crystal-dialog-" + language);
        // the cancel button's mint face, left in the dialog's button row
        float top = (app.layoutHeight - 199f) / 2f;
        // For a layout height of 800 the centred dialog, 199 high, starts at 300.5, which puts the
        // sample at x 50, y 441.5.
        Near(Mint, w.At(pixels, 16f + 14f + 20f, top + 13f + 120f + 8f), 40);
    }

    [DisplayTheory]
    [MemberData(nameof(Languages))]
    public void TheVictoryFlightAndTheResultAfterIt(string language)
    {
        if (window.Device is null) return;
        using var w = new WindowApp(window, language);
        var app = w.App;
        app.BeginCampaignRound(TarvelCampaignCatalog.Locations[0]);
        var pilot = new RoundPilot(2);
        for (int f = 0; f < 8000 && app.view is View.Playing or View.Paused; f++)
        {
            var (delta, events) = pilot.Frame(app);
            w.Step(delta, events);
        }
        Assert.Equal(View.CampaignVictory, app.view);
        // 70 frames are about 1.17 s, enough to catch the flight midway; the wide progress range
        // leaves room for small timing changes.
        w.Step(70);
        Assert.True(app.CampaignVictoryProgress is > 0.3f and < 0.9f);
        w.Picture("victory-" + language);

        // Steps only until the view changes, so the result is pictured as soon as the flight gives
        // way to it.
        for (int i = 0; i < 200 && app.view == View.CampaignVictory; i++) w.Step(1);
        Assert.Equal(View.Result, app.view);
        var pixels = w.Picture("victory-result-" + language);
        // the main button "next stage" is mint, in the card at the bottom of the board
        Shows(w, pixels, app.board.CenterX, app.layoutHeight * 0.4f, app.layoutHeight - 20f, Mint);
    }
}
