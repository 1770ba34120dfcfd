using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Profile;

namespace Tarvel.Shell;

/// <summary>
/// The widgets a screen draws with and the canvas it draws on, as one service handed to each
/// screen. The app is the kit: the widgets share its GUI styles, its layout and its sounds.
/// </summary>
internal interface ITarvelWidgetKit
{
    /// <summary>The GUI event is the repaint; other events only read widgets.</summary>
    bool IsRepaint { get; }
    /// <summary>Widgets take input (not while a dialog covers the screen).</summary>
    bool GuiEnabled { get; }
    /// <summary>The canvas height in layout units; the width is always 400.</summary>
    float LayoutHeight { get; }
    /// <summary>The GUI the widgets draw on, for a screen's own pictures, clips and transforms.</summary>
    GuiContext Gui { get; }

    void Fill(Rect r, GuiColor colour);
    void DrawWorkshopRounded(Rect r, GuiColor fill, float radius);
    void DrawRoundSheet(Rect card, GuiColor accent);
    Rect DrawButtonFace(Rect r, GuiColor face, GuiColor edge, GuiColor depth, bool held, bool focused);
    bool ReadPaintedButton(Rect r, bool available, out bool held, out bool focused, bool keyboard);
    bool ConfirmButtonPress(bool pressed, bool audible);
    bool Button(Rect r, string polish, ButtonTint tint, int size, bool enabled = true, bool audible = true);
    void Label(Rect r, string? polish, int size, GuiColor tint, Anchor anchor, bool strong, bool wrap);
    void LabelRaw(Rect r, string? text, int size, GuiColor tint, Anchor anchor, bool strong, bool wrap);
    void LabelRaw(Rect r, ReadOnlySpan<char> text, int size, GuiColor tint, Anchor anchor, bool strong, bool wrap);
    void DrawPlayerHubFittedLabel(Rect r, string? text, int size, int minimum, GuiColor tint, Anchor anchor);
    (string Text, int Size) FitPlayerHubLabel(float width, string? text, int size, int minimum, GuiColor tint, Anchor anchor);
    void DrawAchievementTexture(Rect rect, string path, ScaleMode scaling, float opacity);
    void DrawAchievementReward(Rect rect, TarvelAchievement item);
    void DrawPanel(Rect r);
    bool HitButton(Rect r, bool audible);
    string FitName(string? name, float width, int fontSize, bool strong = false);
    TextStyle LabelStyle(int size, GuiColor tint, Anchor anchor, bool strong, bool wrap);
    /// <summary>A picture of the game's resources; null when the game does not ship it.</summary>
    Texture? LoadResourceTexture(string path);

    void WorkshopSurface(Rect r, WorkshopStyle style);
    void DrawWorkshopPortrait(Rect r, TarvelSkin skin, string? artId);
    void DrawWorkshopValue(Rect r, int price, GuiColor tint, int size, Anchor anchor, TarvelSkinCurrency currency, bool muted);
    void DrawWorkshopCrystal(float x, float y, float size, bool sparkle, float phase);
    bool WorkshopPriceButton(Rect r, string? action, int price, bool enabled, bool featured, TarvelSkinCurrency currency);
    /// <summary>Reserves the workshop's one shared press control for this GUI event and gives its id.</summary>
    int ReserveWorkshopPress();
    bool WorkshopPress(Rect bounds, bool enabled, bool audible);
    bool WorkshopButton(Rect r, string? caption, WorkshopStyle style, int fontSize, bool enabled, bool audible);
    void DrawWorkshopCoin(float x, float y, float size);
    void DrawWorkshopEmblem(Rect r, string id, string fallback, bool framed);
    /// <summary>A workshop picture; null when the game does not ship it.</summary>
    Texture? WorkshopPicture(string id);
    bool DrawWorkshopPicture(Rect r, string id, ScaleMode mode);
    void DrawWorkshopSpark(System.Numerics.Vector2 point, float size, GuiColor tint);
    void DrawPowerIcon(Rect r, TarvelPowerInfo power, bool framed);
    string WorkshopArtId(TarvelSkin skin, TarvelSkinVariant variant);
    bool WorkshopOwnsVariant(TarvelSkin skin, TarvelSkinVariant variant);

    // the shared texts with counts and dates, each made once per value and language
    string WorkshopFormat(string polish, long a);
    string WorkshopFormat(string polish, long a, int b);
    string WorkshopFormatGrouped(string polish, int a);
    string WorkshopLevelLine(TarvelUpgradeInfo info, int level);
    /// <summary>A template with one or two texts (numbers already written, names already translated).</summary>
    string CachedFormat(string polish, string a, string? b = null);
    /// <summary>Two lines as one text, made again only when either changes.</summary>
    string JoinLines(string first, string second);
    string FractionText(int value, int total);
    string CardDateText(string? date);
    string PlainDigits(int value);
    string ScoreText(int points);

    // the ranking pages' chrome
    /// <summary>The full-screen ranking background, the back button (the app's back action), the title and the subtitle.</summary>
    void DrawRankingHeader(string title, string subtitle, bool localizedSubtitle);
    void DrawRankingText(Rect r, string? text, int size, GuiColor tint, Anchor anchor, int weight, bool localized = false);
    void DrawRankingDisplay(Rect r, string? text, int size, GuiColor tint, Anchor anchor, bool black = false);
    void DrawHomeIcon(System.Numerics.Vector2 center, HomeIcon icon, GuiColor tint, float size);
}
