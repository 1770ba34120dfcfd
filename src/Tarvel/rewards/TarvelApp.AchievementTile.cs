using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Profile;
using Tarvel.Rewards;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel;

// The way into the achievements screen: its tile on Home and the open and close the other screens
// call. The screen itself (TarvelAchievementsScreen) keeps its own state.
public sealed partial class TarvelApp
{
    static readonly Color32 AchievementTileFace = Color32.Hex(0x20243F);
    static readonly Color32 AchievementTileEdge = Color32.Hex(0x615283);
    const string AchievementTileBadge = "AchievementBadges/galaxy-climb";

    // the tile's count text, made again only when the count changes
    int achievementTileEarned = -1;
    string achievementTileText = "";

    TarvelAchievementsScreen? achievementsScreen;

    /// <summary>The achievements screen of this app, made on first use.</summary>
    internal TarvelAchievementsScreen AchievementsScreen => achievementsScreen ??= new(this, () => profile, Back);

    /// <summary>Opens the achievements screen over the current view; leaving it returns there.</summary>
    internal void OpenAchievements() => OpenScreen(AchievementsScreen);

    internal void CloseAchievements()
    {
        if (screens.Shown(view) == achievementsScreen)
            CloseScreen();
    }

    /// <summary>The home tile: the galaxy badge, the title and the earned count; true when pressed.</summary>
    internal bool DrawHomeAchievementTile(Rect card)
    {
        bool pressed = ReadPaintedButton(card, platform.Gui.Enabled, out bool held, out bool focused, true);
        if (IsRepaint)
        {
            var f = DrawButtonFace(card, AchievementTileFace, AchievementTileEdge, Backdrop, held, focused);
            DrawAchievementTexture(new Rect(f.X + 7f, f.Y + 2f, 39f, f.Height - 4f), AchievementTileBadge, ScaleMode.ScaleToFit, 1f);
            Label(new Rect(f.X + 52f, f.Y, f.Width - 137f, f.Height), "Osiągnięcia", 16, Ink, Anchor.MiddleLeft, true, false);
            var chip = new Rect(f.X + f.Width - 76f, f.Y + 6f, 66f, f.Height - 12f);
            DrawWorkshopRounded(chip, Toward(AchievementTileFace, Violet, 0.14f), 6f);
            int earned = TarvelAchievementsScreen.CountAchievements(profile, null, null, true);
            if (earned != achievementTileEarned)
            {
                achievementTileEarned = earned;
                achievementTileText = $"{earned} / {TarvelAchievements.All.Count}";
            }
            LabelRaw(chip, achievementTileText, 13, Violet, Anchor.MiddleCenter, true, false);
        }
        return ConfirmButtonPress(pressed, true);
    }
}
