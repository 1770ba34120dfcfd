using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Rewards.TarvelAchievementArt;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;

namespace Tarvel.Rewards;

// The achievements screen: the 62 badges by group and tier, a detail card of the selected one with
// its progress and reward, and the overall count. It only reads: the progress and the rewards are
// the profile's. It draws with the widget kit and leaves by the app's one back action.
internal sealed class TarvelAchievementsScreen(ITarvelWidgetKit kit, Func<TarvelProfile> profile, Action back) : TarvelScreen
{
    internal TarvelAchievementGroup achievementGroup;
    internal bool showAdvancedAchievements;
    /// <summary>The achievement of the detail card; null when the shown list is empty.</summary>
    internal TarvelAchievement? selectedAchievement;

    // the screen's counts, made again only when they change
    TextMemo achievementCountText, achievementStatusText;
    readonly TextMemo[] achievementTierTexts = new TextMemo[2];

    public override View View => View.Achievements;

    TarvelProfile Profile => profile();

    /// <summary>Opens on Roofs, in the advanced tier once every basic Roofs badge is earned.</summary>
    public override void Enter()
    {
        showAdvancedAchievements = CountAchievements(Profile, TarvelAchievementGroup.Roofs, false, true)
            == CountAchievements(Profile, TarvelAchievementGroup.Roofs, false, false);
        SelectAchievementGroup(TarvelAchievementGroup.Roofs);
    }

    public override void Draw() => DrawAchievements();

    /// <summary>The achievements of the group and tier when given; with <paramref name="unlockedOnly"/> only the earned ones.</summary>
    internal static int CountAchievements(TarvelProfile profile, TarvelAchievementGroup? group, bool? advanced, bool unlockedOnly)
    {
        int count = 0;
        // by index: the list is an interface, and this runs on every GUI event of Home
        var all = TarvelAchievements.All;
        for (int i = 0; i < all.Count; i++)
            if (Matches(all[i], group, advanced) && (!unlockedOnly || profile.HasAchievement(all[i])))
                count++;
        return count;
    }

    static bool Matches(TarvelAchievement item, TarvelAchievementGroup? group, bool? advanced) =>
        (group is null || item.Group == group) && (advanced is null || item.IsAdvanced == advanced);

    /// <summary>Shows a group and selects its first earned badge of the shown tier, else its first of that tier, else none.</summary>
    internal void SelectAchievementGroup(TarvelAchievementGroup group)
    {
        achievementGroup = group;
        selectedAchievement = null;
        var all = TarvelAchievements.All;
        for (int i = 0; i < all.Count; i++)
        {
            var item = all[i];
            if (!Matches(item, group, showAdvancedAchievements))
                continue;
            selectedAchievement ??= item;
            if (Profile.HasAchievement(item))
            {
                selectedAchievement = item;
                return;
            }
        }
    }

    internal void DrawAchievements()
    {
        float s = Math.Clamp((kit.LayoutHeight - 646f) / 254f, 0f, 1f);
        kit.Fill(new Rect(0f, 0f, CanvasWidth, kit.LayoutHeight), HomeBackground);
        if (kit.Button(new Rect(16f, 10f, 86f, 43f), "‹ Wróć", ButtonTint.Standard, 16))
        {
            back();
            return;
        }
        kit.Label(new Rect(107f, 10f, 186f, 43f), "Osiągnięcia", 25, Ink, Anchor.MiddleCenter, true, false);

        int earned = CountAchievements(Profile, null, null, true), total = TarvelAchievements.All.Count;
        float y1 = 61f + 20f * s;
        if (kit.IsRepaint)
        {
            kit.Label(new Rect(17f, y1, 224f, 18f), "Zdobyte odznaki", 13, Muted, Anchor.MiddleLeft, true, false);
            string count = Remembered(ref achievementCountText, Pair(earned, total), out var known) ? known
                : Remember(ref achievementCountText, Pair(earned, total), $"{earned} / {total}");
            kit.LabelRaw(new Rect(240f, y1, 143f, 18f), count, 15, Mint, Anchor.MiddleRight, true, false);
            DrawAchievementProgress(new Rect(16f, y1 + 23f, 368f, 4f), earned, total, Mint);
        }

        float cardHeight = 242f + 28f * s;
        if (selectedAchievement is { } selected)
            DrawAchievementDetail(new Rect(16f, y1 + 37f, 368f, cardHeight), selected);

        float groupHeight = 34f + 5f * s;
        float y2 = y1 + 37f + cardHeight + 11f + 8f * s;
        if (DrawAchievementGroups(y2, groupHeight))
            return;

        float y3 = y2 + 2f * groupHeight + 14f;
        DrawAchievementTier(new Rect(16f, y3, 180f, 34f), "Podstawowe", false);
        DrawAchievementTier(new Rect(204f, y3, 180f, 34f), "Zaawansowane", true);

        float y4 = y3 + 43f;
        int n = CountAchievements(Profile, achievementGroup, showAdvancedAchievements, false);
        int rows = Math.Max(1, (n + 2) / 3);
        float h = MathF.Min(76f + 42f * s, (kit.LayoutHeight - y4 - 8f * rows) / rows);
        var all = TarvelAchievements.All;
        for (int k = 0, i = 0; k < all.Count; k++)
        {
            var item = all[k];
            if (!Matches(item, achievementGroup, showAdvancedAchievements))
                continue;
            var card = new Rect(16f + 125.333336f * (i % 3), y4 + (h + 8f) * (i / 3), 117.333336f, h);
            if (DrawAchievementBadgeCard(card, item))
                selectedAchievement = item;
            i++;
        }
    }

    /// <summary>The selected achievement: the group's scene, its badge, name, description, status and reward.</summary>
    internal void DrawAchievementDetail(Rect card, TarvelAchievement item)
    {
        if (!kit.IsRepaint)
            return;
        var accent = GroupOf(item).Accent;
        float x = card.X, y = card.Y, w = card.Width;
        kit.DrawRoundSheet(card, accent);
        kit.DrawAchievementTexture(new Rect(x + 7f, y + 7f, w - 14f, 150f), ScenePath(item.Group), ScaleMode.ScaleAndCrop, 1f);
        kit.Fill(new Rect(x + 7f, y + 156f, w - 14f, 1f), Toward(Edge, accent, 0.58f));

        float top = y + 164f, height = y + card.Height - top - 8f;
        kit.DrawAchievementTexture(new Rect(x + 8f, top, 66f, height), BadgePath(item), ScaleMode.ScaleToFit, 1f);
        kit.DrawPlayerHubFittedLabel(new Rect(x + 81f, top, w - 94f, 21f), TarvelLocale.Text(item.Name), 18, 14, Ink, Anchor.MiddleLeft);
        kit.Label(new Rect(x + 81f, top + 22f, w - 94f, 30f), item.Description, 12, Muted, Anchor.UpperLeft, false, true);

        int progress = Profile.AchievementProgress(item);
        bool done = progress >= item.Target;
        float statusTop = top + height - 18f;
        var status = new Rect(x + 81f, statusTop, w - 205f, 16f);
        if (done)
            kit.Label(status, "✓ Zdobyte", 11, Mint, Anchor.MiddleLeft, true, false);
        else if (item.Target == 1)
            kit.Label(status, "Do zdobycia", 11, accent, Anchor.MiddleLeft, true, false);
        else
        {
            long key = Pair(progress, item.Target);
            string text = Remembered(ref achievementStatusText, key, out var known) ? known
                : Remember(ref achievementStatusText, key, FormatScore(progress) + " / " + FormatScore(item.Target));
            kit.LabelRaw(status, text, 11, accent, Anchor.MiddleLeft, true, false);
        }
        if (item.Target > 1)
            DrawAchievementProgress(new Rect(x + 81f, statusTop + 17f, 103f, 2f), progress, item.Target, done ? Mint : accent);
        kit.DrawAchievementReward(new Rect(x + w - 124f, statusTop - 2f, 111f, 22f), item);
    }

    /// <summary>The six group buttons in two rows of three; true when a press changed the group.</summary>
    internal bool DrawAchievementGroups(float top, float height)
    {
        bool available = kit.GuiEnabled;
        for (int g = 0; g < AchievementGroups.Length; g++)
        {
            var rect = new Rect(16f + 125.333336f * (g % 3), top + (height + 5f) * (g / 3), 117.333336f, height);
            var info = AchievementGroups[g];
            bool shown = (int)achievementGroup == g;
            bool pressed = kit.ReadPaintedButton(rect, available, out bool held, out bool focused, true);
            if (kit.IsRepaint)
            {
                var face = kit.DrawButtonFace(rect, shown ? Toward(PanelInk, info.Accent, 0.18f) : PanelInk,
                    shown ? info.Accent : Edge, Backdrop, held, focused);
                // the caption keeps clear of the rim, which takes the accent on the shown group
                kit.Label(new Rect(face.X + 6f, face.Y, face.Width - 12f, face.Height), info.Title, 13, shown ? info.Accent : Ink,
                    Anchor.MiddleCenter, true, false);
            }
            if (kit.ConfirmButtonPress(pressed, true))
            {
                SelectAchievementGroup((TarvelAchievementGroup)g);
                return true;
            }
        }
        return false;
    }

    /// <summary>A tier button with the earned and total count of the tier in the shown group.</summary>
    internal void DrawAchievementTier(Rect rect, string title, bool advanced)
    {
        int earned = CountAchievements(Profile, achievementGroup, advanced, true);
        int count = CountAchievements(Profile, achievementGroup, advanced, false);
        bool shown = showAdvancedAchievements == advanced;
        ref var memo = ref achievementTierTexts[advanced ? 1 : 0];
        string caption = Remembered(ref memo, Pair(earned, count), title, out var known) ? known
            : Remember(ref memo, Pair(earned, count), title, TarvelLocale.Text(title) + "  " + earned + "/" + count);
        if (kit.Button(rect, caption, shown ? ButtonTint.Selected : ButtonTint.Standard, 12) && !shown)
        {
            showAdvancedAchievements = advanced;
            SelectAchievementGroup(achievementGroup);
        }
    }

    /// <summary>One badge of the grid: dimmed until earned, ticked once earned, outlined when selected; true when pressed.</summary>
    internal bool DrawAchievementBadgeCard(Rect card, TarvelAchievement item)
    {
        bool pressed = kit.ReadPaintedButton(card, kit.GuiEnabled, out bool held, out bool focused, true);
        if (kit.IsRepaint)
        {
            var accent = GroupOf(item).Accent;
            bool selected = ReferenceEquals(item, selectedAchievement);
            bool earned = Profile.HasAchievement(item);
            GuiColor face = Toward(PanelInk, accent, selected ? 0.18f : 0.03f);
            GuiColor edge = selected ? accent : earned ? Toward(Edge, Mint, 0.45f) : Edge;
            var f = kit.DrawButtonFace(card, face, edge, Backdrop, held, focused);
            kit.DrawAchievementTexture(new Rect(f.X + 7f, f.Y + 4f, f.Width - 14f, f.Height - 25f), BadgePath(item), ScaleMode.ScaleToFit,
                selected || earned ? 1f : 0.64f);
            if (earned)
            {
                var tick = new Rect(f.X + f.Width - 24f, f.Y + 6f, 17f, 17f);
                kit.DrawWorkshopRounded(tick, Mint, 5f);
                kit.LabelRaw(tick, "✓", 12, Backdrop, Anchor.MiddleCenter, true, false);
            }
            // the name keeps clear of the rim where the card's corners curve in
            kit.DrawPlayerHubFittedLabel(new Rect(f.X + 4.5f, f.Y + f.Height - 19f, f.Width - 9f, 16f), TarvelLocale.Text(item.Name), 12, MinimumTextSize,
                selected || earned ? Ink : Muted, Anchor.MiddleCenter);
        }
        return kit.ConfirmButtonPress(pressed, true);
    }

    /// <summary>A rounded bar: an <see cref="Edge"/> track and a fill of the tint for the share reached.</summary>
    internal void DrawAchievementProgress(Rect bar, int progress, int target, GuiColor tint)
    {
        if (!kit.IsRepaint)
            return;
        kit.DrawWorkshopRounded(bar, Edge, bar.Height / 2f);
        if (progress <= 0)
            return;
        float width = bar.Width * Math.Clamp(target > 0 ? (float)progress / target : 1f, 0f, 1f);
        kit.DrawWorkshopRounded(new Rect(bar.X, bar.Y, width, bar.Height), tint, MathF.Min(width, bar.Height) / 2f);
    }

}
