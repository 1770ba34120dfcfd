/*
 * Freezes the package card at one chosen moment per screen name, pictures it and compares a few
 * pixels with the palette. For each language the theory opens an AppWindow, Arrange forces the
 * state, Picture renders it and Check samples the result. Arrange and Check branch on the same
 * names as Screens, so a new name needs a case in both; without one, the freshly opened card is
 * pictured and just its frame, panel and stage are checked.
 */
using Tarvel.Engine;
using Tarvel.Online;
using Tarvel.Shell;
using Tarvel.Testing;
using Tarvel.Tests.World;
using static Tarvel.Rewards.TarvelDailyPackage;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// The package card as Home draws it: the box dropping in, the draw on its way, the reveal, the
/// prize and the odds; and a podium prize's notice. In Polish and English at 450 x 800, kept under
/// artifacts/package.
/// </summary>
[Collection("Window")]
public sealed class DailyPackagePictureTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    const string Player = "0123456789abcdef0123456789abcdef";

    static void Near(Color32 expected, Color32 actual, int tolerance = 12) => Pixels.Near(expected, actual, tolerance);

    static void Arrange(AppWindow w, string screen)
    {
        var app = w.App;
        w.PassStartup();
        // A due time of infinity is never reached, so no timed refresh can replace the state set
        // below.
        app.nextRewardsRefresh = double.PositiveInfinity;
        if (screen == "podium")
        {
            app.profile.ClaimOnlineRewards([new TarvelOnline.RewardGrant
                { id = "podium:daily:2026-12-26", kind = "coins", scope = "daily", period = "2026-12-26", amount = 30, place = 1 }], app.podiumRewardNotices);
            return;
        }
        app.DailyPackage.SetDailyPackage("2026-12-27", Player, "", 0);
        app.DailyPackage.OpenDailyPackage();
        // Start times are set relative to the present, so the pictured phase does not depend on
        // how long startup took.
        double now = app.UnscaledTime;
        switch (screen)
        {
            case "arrival":
                app.DailyPackage.dailyPackageArrivalStart = now - 0.3;
                break;
            case "draw":
                // A start infinitely long ago means the drop is over: the box has landed.
                app.DailyPackage.dailyPackageArrivalStart = double.NegativeInfinity;
                app.DailyPackage.dailyPackageAwaitingDraw = true;
                break;
            case "reveal":
                app.DailyPackage.dailyPackageAwaitingDraw = true;
                app.DailyPackage.FinishDailyPackageDraw("coins", 12, "");
                // Moves the start back so that 80% of the reveal has passed. It has to follow
                // FinishDailyPackageDraw, which begins the reveal.
                app.DailyPackage.dailyPackageAnimationStart = now - 0.8 * DailyPackageRevealSeconds;
                app.DailyPackage.dailyPackagePrizeSoundPlayed = true;
                app.DailyPackage.dailyPackageSoundStep = 4;
                break;
            case "prize":
                app.DailyPackage.dailyPackageArrivalStart = double.NegativeInfinity;
                app.DailyPackage.dailyPackageAwaitingDraw = true;
                app.DailyPackage.FinishDailyPackageDraw("revives", 2, "");
                // Dismissing during the reveal ends the reveal, not the card, so the prize is what
                // gets pictured.
                app.DailyPackage.TryDismissDailyPackage();
                break;
            case "odds":
                app.DailyPackage.dailyPackageOddsOpen = true;
                break;
        }
    }

    static void Check(AppWindow w, string screen, Color32[] pixels)
    {
        var app = w.App;
        // Top of a 424-unit card centred in the layout: a height of 800 gives 188. The samples
        // below are offsets from it.
        float y = (app.layoutHeight - 424f) / 2f;
        if (screen == "podium")
        {
            // The notice sits 141 above the dock but no lower than 232: a dock at 340 gives 199,
            // one at 400 gives 232.
            float notice = MathF.Min(app.Home.HomeDockTop - 76f - 65f, 232f);
            // the mint "see the podium" button on the gold-edged sheet
            Near(ButtonColors(ButtonTint.Mint).Face, w.At(pixels, 300f, notice + 22f), 30);
            Assert.Single(app.podiumRewardNotices);
            return;
        }
        Near(PackageFrame, w.At(pixels, 28.6f, y + 200f));
        Near(PackagePanel, w.At(pixels, 33f, y + 200f));
        // the stage's dark corner, inside its edge
        Near(PackageStage, w.At(pixels, 60f, y + 200f));
        switch (screen)
        {
            case "arrival":
            case "odds":
                Near(Color32.Hex(0x9FEFCF), w.At(pixels, 50f, y + 325f));
                break;
            case "draw":
                Near(Color32.Hex(0x30364C), w.At(pixels, 50f, y + 325f));
                break;
            case "reveal":
                // the secondary "skip" button
                Near(Color32.Hex(0x202444), w.At(pixels, 50f, y + 335f));
                break;
            case "prize":
                Near(PackageStage, w.At(pixels, 46f, y + 230f));
                Near(Color32.Hex(0x9FEFCF), w.At(pixels, 50f, y + 340f));
                break;
        }
        if (screen == "draw")
        {
            // the landed box: its violet body in the middle of the stage, beside the ribbon
            var box = w.At(pixels, 170f, y + 61f + 100f);
            // A range, not an exact colour: blue 150 passes with green 100 and fails with green
            // 120.
            Assert.True(box.B > 120 && box.B > box.G + 40, $"no box at the stage's middle: {box}");
        }
    }

    public static TheoryData<string> Screens => ["arrival", "draw", "reveal", "prize", "odds", "podium"];

    [DisplayTheory]
    [MemberData(nameof(Screens))]
    public void ThePackageCardIsPicturedInPolishAndEnglish(string screen)
    {
        var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "package");
        Directory.CreateDirectory(folder);
        foreach (var language in new[] { "pl", "en" })
        {
            using var w = new AppWindow(window, language, 450, 800);
            Arrange(w, screen);
            // The picture is taken before the check, so a failing screen still leaves its image to
            // look at.
            var pixels = w.Picture(Path.Combine(folder, $"{screen}-{language}.png"));
            Check(w, screen, pixels);
        }
    }
}
