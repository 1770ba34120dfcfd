using Tarvel.Engine;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;
using Tarvel.Tests.World;
using static Tarvel.Play.TarvelRoundScreen;
using static Tarvel.Rewards.TarvelAchievementArt;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// The achievements screen on each group, a notice over Home and one on the board of a climb, drawn
/// for real at 450 x 800 in Polish and English (the screen also in German) and kept under artifacts/achievements for people to
/// look over. The language is process-wide: these run in the window collection.
/// </summary>
[Collection("Window")]
public sealed class AchievementPictureTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    const int Width = 450, Height = 800;

    static string Folder()
    {
        var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "achievements");
        Directory.CreateDirectory(folder);
        return folder;
    }

    static void Near(Color32 expected, Color32 actual, int tolerance = 12) => Pixels.Near(expected, actual, tolerance);

    /// <summary>A profile part of the way through: a few badges of every group earned, one stopped half-way.</summary>
    static void EarnSome(TarvelProfile profile)
    {
        foreach (var kind in new[]
        {
            TarvelAchievementKind.FirstRoofs, TarvelAchievementKind.HighClimb, TarvelAchievementKind.RiskyRoof,
            TarvelAchievementKind.WallFlip, TarvelAchievementKind.Dash, TarvelAchievementKind.CampaignFirst,
            TarvelAchievementKind.PurpleCoin, TarvelAchievementKind.FirstUpgrade, TarvelAchievementKind.DailyRoute,
            TarvelAchievementKind.ClimbRoofs100, TarvelAchievementKind.PurpleChain,
        })
            profile.RecordAchievement(kind, TarvelAchievements.Find(kind).Target, false);
        profile.RecordAchievement(TarvelAchievementKind.ScoreRun, 6480, false);
    }

    public static TheoryData<string, int> Groups()
    {
        var data = new TheoryData<string, int>();
        // German names the longest group ("Herausforderungen")
        foreach (var language in new[] { "pl", "en", "de" })
            for (int g = 0; g < 6; g++)
                data.Add(language, g);
        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(Groups))]
    public void TheScreenOnEachGroup(string language, int group)
    {
        using var w = new AppWindow(window, language, Width, Height);
        var app = w.App;
        w.PassStartup();
        EarnSome(app.profile);
        app.OpenAchievements();
        app.AchievementsScreen.SelectAchievementGroup((TarvelAchievementGroup)group);
        if (group == 0)
            app.AchievementsScreen.selectedAchievement = TarvelAchievements.Find(TarvelAchievementKind.ScoreRun);
        var info = AchievementGroups[group];
        var pixels = w.Picture(Path.Combine(Folder(), $"screen-{info.Scene}-{language}.png"));

        float s = Math.Clamp((app.layoutHeight - 646f) / 254f, 0f, 1f);
        float y1 = 61f + 20f * s;
        // the earned share of the count bar, the empty rest of it
        Near(Mint, w.At(pixels, 18f, y1 + 24.5f));
        Near(Edge, w.At(pixels, 380f, y1 + 24.5f));
        // the shown group's button takes its accent, seen above its caption (a German one spans the face)
        float y2 = y1 + 37f + 242f + 28f * s + 11f + 8f * s;
        float gh = 34f + 5f * s;
        float bx = 16f + 125.333336f * (group % 3) + 58f, by = y2 + (gh + 5f) * (group / 3) + 4f;
        Near(Toward(PanelInk, info.Accent, 0.18f).ToColor32(), w.At(pixels, bx, by));
    }

    [DisplayTheory]
    [InlineData("pl")]
    [InlineData("en")]
    public void ANoticeOverHome(string language)
    {
        using var w = new AppWindow(window, language, Width, Height);
        var app = w.App;
        w.PassStartup();
        Assert.Equal(View.Home, app.view);
        app.profile.RecordAchievement(TarvelAchievementKind.FirstPower, 1, true);
        app.AchievementNotices.TickAchievementNotices();
        Assert.NotNull(app.AchievementNotices.achievementNotice);
        var pixels = w.Picture(Path.Combine(Folder(), $"notice-home-{language}.png"));
        // under the logo, which stays whole: the card's body beside the reward chip
        float top = app.Home.HomeLogoBottom + 8f;
        Near(PanelInk, w.At(pixels, 300f, top + 60f));
        var caption = Assert.Single(w.Platform.Gui.DrawCalls, c => c.Text == TarvelLocale.Text("Osiągnięcie zdobyte"));
        Assert.True(caption.Local.Y > app.Home.HomeLogoBottom);
    }

    [DisplayTheory]
    [InlineData("pl")]
    [InlineData("en")]
    public void ANoticeOnTheBoardOfAClimb(string language)
    {
        using var w = new AppWindow(window, language, Width, Height);
        var app = w.App;
        w.PassStartup();
        w.Platform.Preferences.SetInt(TrainingPreferenceKey, 1);
        w.Platform.Preferences.SetInt(ControlIntroPreferenceKey, 1);
        app.BeginRegularRound(null, null, TarvelCampaignCatalog.RulesVersion);
        Assert.Equal(View.Playing, app.view);
        app.run.Ticks = 1;
        app.ObserveAchievementSignal(TarvelRun.AchievementSignal.StormSurvived);
        app.AchievementNotices.TickAchievementNotices();
        Assert.True(app.CanShowRunAchievementNotice);
        Assert.NotNull(app.AchievementNotices.achievementNotice);
        var pixels = w.Picture(Path.Combine(Folder(), $"notice-run-{language}.png"));
        // the accent bar at the notice's left edge
        var board = app.board;
        Near(AchievementGroups[0].Accent, w.At(pixels, board.X + 9f + 3f, board.Y + board.Height - 88f + 20f), 24);
    }

    [DisplayTheory]
    [InlineData("pl")]
    [InlineData("en")]
    public void TheFullestTierFitsTheScreen(string language)
    {
        using var w = new AppWindow(window, language, Width, Height);
        var app = w.App;
        w.PassStartup();
        EarnSome(app.profile);
        app.profile.RecordAchievement(TarvelAchievementKind.HardFirst, 1, false);
        app.OpenAchievements();
        app.AchievementsScreen.showAdvancedAchievements = true;
        app.AchievementsScreen.SelectAchievementGroup(TarvelAchievementGroup.Campaign);
        var pixels = w.Picture(Path.Combine(Folder(), $"screen-campaign-advanced-{language}.png"));
        // three rows of badges, the last ending above the screen's bottom
        var names = w.Platform.Gui.DrawCalls.Where(c => c.Text == TarvelLocale.Text("Stalowe nerwy")).ToArray();
        Assert.NotEmpty(names);
        Assert.True(names[^1].Local.YMax <= app.layoutHeight);
        Near(HomeBackground, w.At(pixels, 200f, app.layoutHeight - 2f));
    }
}
