using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Rewards.TarvelAchievementArt;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>The achievements screen driven through the whole app: opening, groups, tiers, badges, the detail card and back.</summary>
[Collection(LocaleCollection.Name)]
public sealed class AchievementScreenTests
{
    static TarvelAchievement A(TarvelAchievementKind kind) => TarvelAchievements.Find(kind);

    static AppHarness OnHome(int width = 450, int height = 800)
    {
        var h = new AppHarness(catalogue: true, width: width, height: height);
        h.PassStartup();
        Assert.Equal(View.Home, h.App.view);
        return h;
    }

    static void Tap(AppHarness h, float x, float y)
    {
        var app = h.App;
        float px = app.originX + x * app.scale, py = app.originY + y * app.scale;
        h.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, px, py, 0), new InputEvent(InputEventKind.PointerUp, px, py, 0));
        h.Step();
    }

    static GuiDrawCall[] Labels(AppHarness h) => [.. h.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label)];

    static GuiDrawCall LabelOf(AppHarness h, string text) => Assert.Single(Labels(h), c => c.Text == text);

    /// <summary>The centre of a drawn label, in canvas units.</summary>
    static (float X, float Y) Centre(AppHarness h, string text)
    {
        var r = LabelOf(h, text).Local;
        return (r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    static void TapLabel(AppHarness h, string text)
    {
        var (x, y) = Centre(h, text);
        Tap(h, x, y);
    }

    [Fact]
    public void TheHomeTileOpensTheScreenOnBasicRoofsWithEveryBadgeDimmedAndBackReturnsHome()
    {
        using var h = OnHome();
        var app = h.App;
        Assert.Contains(Labels(h), c => c.Text == "0 / 62");
        TapLabel(h, "Osiągnięcia");
        Assert.Equal(View.Achievements, app.view);
        Assert.Equal(TarvelAchievementGroup.Roofs, app.AchievementsScreen.achievementGroup);
        Assert.False(app.AchievementsScreen.showAdvancedAchievements);
        Assert.Same(A(TarvelAchievementKind.FirstRoofs), app.AchievementsScreen.selectedAchievement);

        Assert.Equal("0 / 62", LabelOf(h, "0 / 62").Text);
        Assert.Contains(Labels(h), c => c.Text == "Podstawowe  0/5");
        Assert.Contains(Labels(h), c => c.Text == "Zaawansowane  0/8");
        // five basic roofs badges: the selected one at full strength, the others dimmed and named in the muted colour
        var badges = h.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Texture && c.Texture?.Name is { } n
            && TarvelAchievements.All.Any(a => a.Id == n) && c.Local.Y > 400f).ToArray();
        Assert.Equal(5, badges.Length);
        Assert.Equal([1f, 0.64f, 0.64f, 0.64f, 0.64f], badges.Select(b => MathF.Round(b.Color.A, 3)));
        Assert.Equal((GuiColor)Muted, LabelOf(h, "Wysoka wspinaczka").Color);
        Assert.Equal((GuiColor)AchievementGroups[0].Accent, LabelOf(h, "0 / 10").Color);

        TapLabel(h, "‹ Wróć");
        Assert.Equal(View.Home, app.view);
    }

    // The screen remembers the view it was opened over; one left without its back action (another
    // view took over) is open once when opened again, and returns to where it was opened the second time.
    [Fact]
    public void TheScreenReturnsToTheViewItWasLastOpenedOver()
    {
        using var h = OnHome();
        var app = h.App;
        app.OpenPlayerHub();
        app.OpenAchievements();
        app.ReturnToMainMenu();
        app.OpenAchievements();
        h.Step();
        // the hub, left the same way, stays below; the screen is on the stack once
        Assert.Equal(2, app.screens.Count);
        TapLabel(h, "‹ Wróć");
        Assert.Equal(View.Home, app.view);
        Assert.Equal(1, app.screens.Count);
        h.Press(Key.Escape);
        Assert.Equal(View.Home, app.view);
    }

    [Fact]
    public void EveryBasicRoofsBadgeEarnedOpensTheAdvancedTierAndTheTiersSwitchBack()
    {
        using var h = OnHome();
        var app = h.App;
        foreach (var item in TarvelAchievements.All.Where(a => a.Group == TarvelAchievementGroup.Roofs && !a.IsAdvanced))
            app.profile.RecordAchievement(item.Kind, item.Target, false);
        app.profile.RecordAchievement(TarvelAchievementKind.ClimbRoofs100, 100, false);
        app.OpenPlayerHub();
        app.OpenAchievements();
        h.Step();
        Assert.True(app.AchievementsScreen.showAdvancedAchievements);
        // the first earned badge of the tier is selected
        Assert.Same(A(TarvelAchievementKind.ClimbRoofs100), app.AchievementsScreen.selectedAchievement);
        Assert.Contains(Labels(h), c => c.Text == "Podstawowe  5/5");
        Assert.Contains(Labels(h), c => c.Text == "Zaawansowane  1/8");
        Assert.Contains(Labels(h), c => c.Text == "6 / 62");
        Assert.Equal((GuiColor)Mint, LabelOf(h, "✓ Zdobyte").Color);
        // earned badges carry a tick; the selected one's name is in ink
        Assert.Equal(1, Labels(h).Count(c => c.Text == "✓"));

        TapLabel(h, "Podstawowe  5/5");
        Assert.False(app.AchievementsScreen.showAdvancedAchievements);
        Assert.Same(A(TarvelAchievementKind.FirstRoofs), app.AchievementsScreen.selectedAchievement);
        Assert.Equal(5, Labels(h).Count(c => c.Text == "✓"));

        h.Press(Key.Escape);
        Assert.Equal(View.PlayerHub, app.view);
    }

    [Fact]
    public void AGroupOpensOnItsFirstEarnedBadgeElseItsFirstAndABadgePressSelectsIt()
    {
        using var h = OnHome();
        var app = h.App;
        app.profile.RecordAchievement(TarvelAchievementKind.MagnetPull, 1, false);
        app.profile.RecordAchievement(TarvelAchievementKind.ScoreRun, 1234, false);
        app.OpenAchievements();
        h.Step();

        TapLabel(h, "Skarby");
        Assert.Equal(TarvelAchievementGroup.Treasures, app.AchievementsScreen.achievementGroup);
        Assert.Same(A(TarvelAchievementKind.MagnetPull), app.AchievementsScreen.selectedAchievement);
        TapLabel(h, "Wyzwania");
        Assert.Same(A(TarvelAchievementKind.DailyRoute), app.AchievementsScreen.selectedAchievement);
        // a target of one has no count and no bar
        Assert.Equal((GuiColor)AchievementGroups[5].Accent, LabelOf(h, "Do zdobycia").Color);
        Assert.Contains(Labels(h), c => c.Text == "Podstawowe  0/5");

        TapLabel(h, "Dachy");
        TapLabel(h, "Wysoka wspinaczka");
        Assert.Same(A(TarvelAchievementKind.HighClimb), app.AchievementsScreen.selectedAchievement);
        TapLabel(h, "Punktowiec");
        Assert.Same(A(TarvelAchievementKind.ScoreRun), app.AchievementsScreen.selectedAchievement);
        // a target above one reads as grouped progress with a bar
        Assert.Equal((GuiColor)AchievementGroups[0].Accent, LabelOf(h, "1\u00A0234 / 10\u00A0000").Color);
        Assert.Contains(Labels(h), c => c.Text == "+12 monet");
    }

    [Theory]
    [InlineData(400, 646, 242f, 76f, 433f)]
    [InlineData(400, 773, 256f, 97f, 466f)]
    [InlineData(400, 900, 270f, 118f, 499f)]
    [InlineData(400, 1000, 270f, 118f, 499f)]
    public void TheLayoutStretchesWithTheScreenHeight(int width, int height, float card, float badge, float tiers)
    {
        using var h = OnHome(width, height);
        var app = h.App;
        app.OpenAchievements();
        h.Step();
        float s = Math.Clamp((app.layoutHeight - 646f) / 254f, 0f, 1f);
        Assert.Equal(card, 242f + 28f * s, 0.5f);
        // the tier buttons sit under the card and the groups
        Assert.Equal(tiers, LabelOf(h, "Podstawowe  0/5").Local.Y, 0.5f);
        // the five roofs badges take two rows, each card at most its cap and all inside the screen
        var names = TarvelAchievements.All.Where(a => a.Group == TarvelAchievementGroup.Roofs && !a.IsAdvanced)
            .Select(a => Labels(h).Where(c => c.Text == a.Name).MaxBy(c => c.Local.Y).Local).ToArray();
        float top = tiers + 43f;
        float rowPitch = names[3].Y - names[0].Y;
        Assert.Equal(badge + 8f, rowPitch, 0.5f);
        Assert.True(names[4].YMax <= app.layoutHeight, $"{names[4].YMax} > {app.layoutHeight}");
        Assert.True(names[0].Y > top);
    }
}
