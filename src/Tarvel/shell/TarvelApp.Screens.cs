using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel;

// The screens (TarvelScreen) sit on a stack over Home, its bottom screen. Opening one remembers the
// view it opened over; the back action goes to the shown screen, and leaving it shows that view
// again. The round's screen shows under every view without a screen of its own. The app is the
// widget kit every screen draws with.
public sealed partial class TarvelApp : ITarvelWidgetKit
{
    internal readonly TarvelScreenStack screens;

    public TarvelApp() => screens = new(Home);

    /// <summary>The screen the view shows: an open one, else the round's, which draws its board under every view without a screen of its own.</summary>
    internal TarvelScreen ShownScreen => screens.Shown(view) ?? RoundScreen;

    /// <summary>Enters the screen over the view shown now; leaving it shows that view, or <paramref name="below"/> when given.</summary>
    internal void OpenScreen(TarvelScreen screen, View? below = null)
    {
        screens.Push(screen, below ?? view);
        view = screen.View;
        screen.Enter();
    }

    /// <summary>Opens the screen unless it is what the view shows already, so showing it again keeps the view it was opened over.</summary>
    internal void ShowScreen(TarvelScreen screen)
    {
        if (screens.Shown(view) != screen)
            OpenScreen(screen);
    }

    /// <summary>
    /// Leaves the screen on top and shows again the view it was opened over. When that view is a
    /// screen that another one has since been opened over (a round's result over the scores the
    /// online view was opened from), that screen comes back on top, as it was left.
    /// </summary>
    internal void CloseScreen()
    {
        view = screens.Pop(out var screen);
        screen.Leave();
        screens.Raise(view);
    }

    bool ITarvelWidgetKit.IsRepaint => IsRepaint;
    bool ITarvelWidgetKit.GuiEnabled => platform.Gui.Enabled;
    float ITarvelWidgetKit.LayoutHeight => layoutHeight;
    GuiContext ITarvelWidgetKit.Gui => platform.Gui;

    TextStyle ITarvelWidgetKit.LabelStyle(int size, GuiColor tint, Anchor anchor, bool strong, bool wrap) =>
        LabelStyle(size, tint, anchor, strong, wrap);

    void ITarvelWidgetKit.LabelRaw(Rect r, ReadOnlySpan<char> text, int size, GuiColor tint, Anchor anchor, bool strong, bool wrap) =>
        LabelRaw(r, text, size, tint, anchor, strong, wrap);

    Texture? ITarvelWidgetKit.LoadResourceTexture(string path) => LoadResourceTexture(path);

    string ITarvelWidgetKit.WorkshopFormat(string polish, long a) => WorkshopFormat(polish, a);
    string ITarvelWidgetKit.WorkshopFormat(string polish, long a, int b) => WorkshopFormat(polish, a, b);
    string ITarvelWidgetKit.WorkshopFormatGrouped(string polish, int a) => WorkshopFormatGrouped(polish, a);
    string ITarvelWidgetKit.WorkshopLevelLine(TarvelUpgradeInfo info, int level) => WorkshopLevelLine(info, level);
    string ITarvelWidgetKit.WorkshopArtId(TarvelSkin skin, TarvelSkinVariant variant) => WorkshopArtId(skin, variant);
    bool ITarvelWidgetKit.WorkshopOwnsVariant(TarvelSkin skin, TarvelSkinVariant variant) => WorkshopOwnsVariant(skin, variant);

    int ITarvelWidgetKit.ReserveWorkshopPress() => workshopPressControl = platform.Gui.ControlId(FocusKind.Passive, WorkshopPressHint);
    string ITarvelWidgetKit.CachedFormat(string polish, string a, string? b) => CachedFormat(polish, a, b);
    string ITarvelWidgetKit.JoinLines(string first, string second) => JoinLines(first, second);
    string ITarvelWidgetKit.FractionText(int value, int total) => FractionText(value, total);
    string ITarvelWidgetKit.CardDateText(string? date) => CardDateText(date);
    string ITarvelWidgetKit.PlainDigits(int value) => PlainDigits(value);
    string ITarvelWidgetKit.ScoreText(int points) => ScoreText(points);

    void ITarvelWidgetKit.DrawRankingHeader(string title, string subtitle, bool localizedSubtitle) =>
        DrawRankingHeader(title, subtitle, localizedSubtitle);

    void ITarvelWidgetKit.DrawRankingText(Rect r, string? text, int size, GuiColor tint, Anchor anchor, int weight, bool localized) =>
        DrawRankingText(r, text, size, tint, anchor, weight, localized);

    void ITarvelWidgetKit.DrawRankingDisplay(Rect r, string? text, int size, GuiColor tint, Anchor anchor, bool black) =>
        DrawRankingDisplay(r, text, size, tint, anchor, black);

    void ITarvelWidgetKit.DrawHomeIcon(System.Numerics.Vector2 center, HomeIcon icon, GuiColor tint, float size) =>
        DrawHomeIcon(center, icon, tint, size);

    void ITarvelWidgetKit.DrawAchievementTexture(Rect rect, string path, ScaleMode scaling, float opacity) =>
        DrawAchievementTexture(rect, path, scaling, opacity);

    void ITarvelWidgetKit.DrawAchievementReward(Rect rect, TarvelAchievement item) => DrawAchievementReward(rect, item);
}
