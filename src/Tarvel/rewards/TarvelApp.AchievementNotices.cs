using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;

namespace Tarvel;

// Telling the player about a finished achievement: a short notice inside the run's board or a card
// over the home screen, and the strip of this round's achievements in the pause and result menus.
// An achievement finished in a round waits for the board; one finished anywhere else (and the
// online kinds, whenever they finish) waits for Home. A notice shows once and never moves between
// the two.
public sealed partial class TarvelApp
{
    /// <summary>A group of the achievements screen: its title, its scene picture and its accent.</summary>
    internal readonly record struct AchievementGroupInfo(string Title, string Scene, Color32 Accent);

    /// <summary>Indexed by <see cref="TarvelAchievementGroup"/>.</summary>
    internal static readonly AchievementGroupInfo[] AchievementGroups =
    [
        new("Dachy", "roofs", Color32.Hex(0x9EE8FF)),
        new("Akrobacje", "tricks", Color32.Hex(0xDBB8FF)),
        new("Kampania", "campaign", Color32.Hex(0xFFD276)),
        new("Skarby", "treasures", Color32.Hex(0xFFB688)),
        new("Warsztat", "workshop", Color32.Hex(0xA6F5D6)),
        new("Wyzwania", "challenges", Color32.Hex(0xFFB1C9)),
    ];

    public const float RunNoticeSeconds = 2.4f;
    public const float HomeNoticeSeconds = 3.2f;

    static readonly Color32 RunNoticeFill = Color32.HexAlpha(0x10182EEE);

    // Resource paths of the pictures, made once so drawing a notice in a run allocates nothing.
    static readonly string[] BadgePaths = [.. TarvelAchievements.ByKind.Select(a => "AchievementBadges/" + a.Id)];
    static readonly string[] ScenePaths = [.. AchievementGroups.Select(g => "AchievementScenes/" + g.Scene)];

    internal static string BadgePath(TarvelAchievement item) => BadgePaths[(int)item.Kind];
    internal static string ScenePath(TarvelAchievementGroup group) => ScenePaths[(int)group];
    internal static AchievementGroupInfo GroupOf(TarvelAchievement item) => AchievementGroups[(int)item.Group];

    /// <summary>The profile whose finished achievements are heard.</summary>
    internal TarvelProfile? achievementNoticeOwner;
    internal readonly Queue<TarvelAchievement> achievementNotices = new();
    internal readonly Queue<TarvelAchievement> runAchievementNotices = new();
    /// <summary>Achievements finished since the round began, in order.</summary>
    internal readonly List<TarvelAchievement> roundAchievements = [];
    internal int roundAchievementIndex;
    // the strip's position and the reward chip, made again only when they change
    TextMemo roundAchievementPosition, achievementRewardText;
    internal TarvelAchievement? achievementNotice;
    internal float achievementNoticeRemaining;
    internal bool achievementNoticeInRun;
    /// <summary>Badge and scene pictures by path, loaded once; a missing one is remembered as null.</summary>
    internal readonly Dictionary<string, Texture?> achievementArt = new(StringComparer.Ordinal);

    /// <summary>Listens to the active profile object only; everything queued for the previous one goes.</summary>
    internal void BindAchievementNotices()
    {
        if (achievementNoticeOwner is not null)
            achievementNoticeOwner.AchievementUnlocked -= QueueAchievementNotice;
        achievementNotices.Clear();
        ResetRoundAchievements();
        achievementNotice = null;
        profile.AchievementUnlocked += QueueAchievementNotice;
        achievementNoticeOwner = profile;
    }

    /// <summary>A new round (or a resumed stage) starts with an empty strip and run queue.</summary>
    internal void ResetRoundAchievements()
    {
        runAchievementNotices.Clear();
        roundAchievements.Clear();
        roundAchievementIndex = 0;
        if (achievementNoticeInRun)
            achievementNotice = null;
    }

    internal void QueueAchievementNotice(TarvelAchievement item)
    {
        bool inRound = view is View.Playing or View.Paused or View.Result or View.CampaignVictory;
        bool online = item.Kind is TarvelAchievementKind.RankedResult or TarvelAchievementKind.Podium or TarvelAchievementKind.DuelWin;
        if (inRound && !online)
        {
            roundAchievements.Add(item);
            runAchievementNotices.Enqueue(item);
        }
        else
        {
            achievementNotices.Enqueue(item);
        }
    }

    /// <summary>A run notice may show: playing, no resume countdown, no control lesson, no training round, the control intro over.</summary>
    internal bool CanShowRunAchievementNotice =>
        view == View.Playing && campaignResumeTimeRemaining <= 0 && warsawTraining == WarsawTrainingStep.None
        && !trainingRound && (!showControlIntro || UnscaledTime >= controlIntroDeadline);

    /// <summary>
    /// A home notice may show: Home with no package, settings or play panel over it, and no podium
    /// prize waiting in the place under the logo that both would take.
    /// </summary>
    internal bool CanShowHomeAchievementNotice =>
        view == View.Home && !dailyPackageOpen && !homeSettingsOpen && homePlayPanel == HomePlayPanel.None
        && podiumRewardNotices.Count == 0;

    /// <summary>Nothing is shown over the splash, the language picker or the start-up cloud gate.</summary>
    bool AchievementNoticesHeld => !startupFinished || cloudStartBlocked || languageSelectionRequired || languagePickerOpen;

    /// <summary>Once after each frame: runs the shown notice down and takes the next of its context.</summary>
    internal void TickAchievementNotices()
    {
        if (AchievementNoticesHeld)
            return;
        bool inRun = CanShowRunAchievementNotice;
        if (!inRun && !CanShowHomeAchievementNotice)
            return;
        // a notice belongs to where it was shown: leaving that context drops it for good
        if (achievementNotice is not null && inRun != achievementNoticeInRun)
            achievementNotice = null;
        achievementNoticeInRun = inRun;
        if (achievementNotice is not null)
        {
            achievementNoticeRemaining -= FrameTime;
            if (achievementNoticeRemaining > 0f)
                return;
            achievementNotice = null;
        }
        if ((inRun ? runAchievementNotices : achievementNotices).TryDequeue(out var next))
        {
            achievementNotice = next;
            achievementNoticeRemaining = inRun ? RunNoticeSeconds : HomeNoticeSeconds;
        }
    }

    /// <summary>After the view on each GUI event: the shown notice, where it may show.</summary>
    internal void DrawAchievementNotice()
    {
        if (!IsRepaint || AchievementNoticesHeld || achievementNotice is not { } item)
            return;
        if (achievementNoticeInRun)
        {
            if (CanShowRunAchievementNotice)
                DrawRunAchievementNotice();
            return;
        }
        if (!CanShowHomeAchievementNotice)
            return;
        var accent = GroupOf(item).Accent;
        // under the logo, in the room Home leaves above its warning and buttons, so the logo stays whole
        float y = HomeLogoBottom + 8f;
        DrawRoundSheet(new Rect(58f, y, 284f, 72f), accent);
        DrawAchievementTexture(new Rect(66f, y + 10f, 53f, 53f), BadgePath(item), ScaleMode.ScaleToFit, 1f);
        Label(new Rect(125f, y + 5f, 207f, 16f), "Osiągnięcie zdobyte", 11, accent, Anchor.MiddleLeft, true, false);
        DrawPlayerHubFittedLabel(new Rect(125f, y + 20f, 207f, 23f), TarvelLocale.Text(item.Name), 17, 12, Ink, Anchor.MiddleLeft);
        DrawAchievementReward(new Rect(125f, y + 43f, 111f, 22f), item);
    }

    /// <summary>The compact notice near the bottom left of the board.</summary>
    internal void DrawRunAchievementNotice()
    {
        if (!IsRepaint || achievementNotice is not { } item)
            return;
        var accent = GroupOf(item).Accent;
        var r = new Rect(board.X + 9f, board.Y + board.Height - 88f, MathF.Min(board.Width - 18f, 188f), 41f);
        DrawWorkshopRounded(r, RunNoticeFill, 8f);
        DrawWorkshopRounded(new Rect(r.X + 2f, r.Y + 8f, 2f, 25f), accent, 1f);
        DrawAchievementTexture(new Rect(r.X + 7f, r.Y + 4f, 33f, 33f), BadgePath(item), ScaleMode.ScaleToFit, 1f);
        Label(new Rect(r.X + 44f, r.Y + 3f, r.Width - 49f, 14f), "Osiągnięcie zdobyte", MinimumTextSize, accent, Anchor.MiddleLeft, true, false);
        DrawPlayerHubFittedLabel(new Rect(r.X + 44f, r.Y + 17f, r.Width - 49f, 19f), TarvelLocale.Text(item.Name), 13, MinimumTextSize, Ink, Anchor.MiddleLeft);
    }

    /// <summary>The room the round menus keep for the strip.</summary>
    internal float RoundAchievementSpace => roundAchievements.Count > 0 ? 49f : 0f;

    /// <summary>The strip of this round's achievements in the pause and result menus; returns the height used.</summary>
    internal float DrawRoundAchievements(float x, float y, float width)
    {
        int count = roundAchievements.Count;
        if (count == 0)
            return 0f;
        roundAchievementIndex = Math.Clamp(roundAchievementIndex, 0, count - 1);
        var item = roundAchievements[roundAchievementIndex];
        var accent = GroupOf(item).Accent;
        float w = count > 1 ? width - 118f : width - 52f;
        if (IsRepaint)
        {
            DrawWorkshopRounded(new Rect(x, y, width, 44f), Toward(PanelInk, accent, 0.13f), 8f);
            DrawAchievementTexture(new Rect(x + 5f, y + 3f, 38f, 38f), BadgePath(item), ScaleMode.ScaleToFit, 1f);
            Label(new Rect(x + 47f, y + 5f, w, 14f), "Osiągnięcia w tej próbie", 10, accent, Anchor.MiddleLeft, true, false);
            DrawPlayerHubFittedLabel(new Rect(x + 47f, y + 19f, w, 19f), TarvelLocale.Text(item.Name), 15, 10, Ink, Anchor.MiddleLeft);
        }
        if (count > 1)
        {
            if (IsRepaint)
            {
                long key = Pair(roundAchievementIndex + 1, count);
                string position = Remembered(ref roundAchievementPosition, key, out var known) ? known
                    : Remember(ref roundAchievementPosition, key, $"{roundAchievementIndex + 1} / {count}");
                LabelRaw(new Rect(x + width - 66f, y + 2f, 60f, 12f), position, 10, Muted, Anchor.MiddleCenter, false, false);
            }
            if (Button(new Rect(x + width - 64f, y + 15f, 28f, 26f), "‹", ButtonTint.Standard, 15, roundAchievementIndex > 0))
                roundAchievementIndex--;
            if (Button(new Rect(x + width - 32f, y + 15f, 28f, 26f), "›", ButtonTint.Standard, 15, roundAchievementIndex < count - 1))
                roundAchievementIndex++;
        }
        return 49f;
    }

    /// <summary>A badge or scene picture, loaded on first use; a missing one draws nothing and is not looked up again.</summary>
    internal void DrawAchievementTexture(Rect rect, string path, ScaleMode scaling, float opacity)
    {
        if (!achievementArt.TryGetValue(path, out var picture))
        {
            picture = LoadResourceTexture(path);
            achievementArt[path] = picture;
        }
        if (picture is null)
            return;
        platform.Gui.DrawTexture(rect, picture, scaling, true, 0f, new GuiColor(1f, 1f, 1f, opacity), 3f);
    }

    /// <summary>The reward chip: crystals when the achievement pays them, else coins, with the Polish plural.</summary>
    internal void DrawAchievementReward(Rect rect, TarvelAchievement item)
    {
        if (!IsRepaint)
            return;
        bool crystals = item.RewardCrystals > 0;
        int amount = crystals ? item.RewardCrystals : item.RewardCoins;
        GuiColor tint = crystals ? CrystalInk : Gold;
        DrawWorkshopRounded(rect, Toward(PanelInk, tint, 0.16f), 6f);
        float middle = rect.Y + rect.Height / 2f;
        if (crystals)
            DrawWorkshopCrystal(rect.X + 11f, middle, 13f, false, 0f);
        else
            DrawWorkshopCoin(rect.X + 11f, middle, 13f);
        string word = TarvelLocale.Text(RewardWord(amount, crystals));
        string text = Remembered(ref achievementRewardText, amount, word, out var known) ? known
            : Remember(ref achievementRewardText, amount, word, "+" + FormatScore(amount) + " " + word);
        LabelRaw(new Rect(rect.X + 21f, rect.Y, rect.Width - 23f, rect.Height), text, 11, tint,
            Anchor.MiddleLeft, true, false);
    }

    /// <summary>"moneta" for 1, "monety" for 2-4 (not 12-14), "monet" otherwise; the same for crystals.</summary>
    internal static string RewardWord(int amount, bool crystals)
    {
        int last = amount % 10, lastTwo = amount % 100;
        int form = amount == 1 ? 0 : last is >= 2 and <= 4 && lastTwo is not (>= 12 and <= 14) ? 1 : 2;
        return crystals
            ? form switch { 0 => "kryształ", 1 => "kryształy", _ => "kryształów" }
            : form switch { 0 => "moneta", 1 => "monety", _ => "monet" };
    }
}
