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

// Telling the player about a finished achievement: a short notice inside the run's board or a card
// over the home screen, and the strip of this round's achievements in the pause and result menus.
// An achievement finished in a round waits for the board; one finished anywhere else (and the
// online kinds, whenever they finish) waits for Home. A notice shows once and never moves between
// the two. The notices draw over whatever view is shown, so they sit beside the screens, not on
// their stack.
internal sealed class TarvelAchievementNotices(ITarvelWidgetKit kit, ITarvelAchievementNoticeHost host)
{
    public const float RunNoticeSeconds = 2.4f;
    public const float HomeNoticeSeconds = 3.2f;

    static readonly Color32 RunNoticeFill = Color32.HexAlpha(0x10182EEE);

    /// <summary>The profile whose finished achievements are heard.</summary>
    internal TarvelProfile? achievementNoticeOwner;
    internal readonly Queue<TarvelAchievement> achievementNotices = new();
    internal readonly Queue<TarvelAchievement> runAchievementNotices = new();
    /// <summary>Achievements finished since the round began, in order.</summary>
    internal readonly List<TarvelAchievement> roundAchievements = [];
    internal int roundAchievementIndex;
    // the strip's position, made again only when it changes
    TextMemo roundAchievementPosition;
    internal TarvelAchievement? achievementNotice;
    internal float achievementNoticeRemaining;
    internal bool achievementNoticeInRun;

    /// <summary>Listens to the active profile object only; everything queued for the previous one goes.</summary>
    internal void BindAchievementNotices()
    {
        if (achievementNoticeOwner is not null)
            achievementNoticeOwner.AchievementUnlocked -= QueueAchievementNotice;
        achievementNotices.Clear();
        ResetRoundAchievements();
        achievementNotice = null;
        host.Profile.AchievementUnlocked += QueueAchievementNotice;
        achievementNoticeOwner = host.Profile;
    }

    /// <summary>A new round (or a resumed stage) starts with an empty strip and run queue.</summary>
    internal void ResetRoundAchievements()
    {
        runAchievementNotices.Clear();
        roundAchievements.Clear();
        // room for every achievement: one finished mid-round is queued without growing either
        runAchievementNotices.EnsureCapacity(TarvelAchievements.ByKind.Length);
        roundAchievements.EnsureCapacity(TarvelAchievements.ByKind.Length);
        roundAchievementIndex = 0;
        if (achievementNoticeInRun)
            achievementNotice = null;
    }

    internal void QueueAchievementNotice(TarvelAchievement item)
    {
        bool inRound = host.View is View.Playing or View.Paused or View.Result or View.CampaignVictory;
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

    /// <summary>Once after each frame: runs the shown notice down and takes the next of its context.</summary>
    internal void TickAchievementNotices()
    {
        if (host.NoticesHeld)
            return;
        bool inRun = host.CanShowRunAchievementNotice;
        if (!inRun && !host.CanShowHomeAchievementNotice)
            return;
        // a notice belongs to where it was shown: leaving that context drops it for good
        if (achievementNotice is not null && inRun != achievementNoticeInRun)
            achievementNotice = null;
        achievementNoticeInRun = inRun;
        if (achievementNotice is not null)
        {
            achievementNoticeRemaining -= host.FrameTime;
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
        if (!kit.IsRepaint || host.NoticesHeld || achievementNotice is not { } item)
            return;
        if (achievementNoticeInRun)
        {
            if (host.CanShowRunAchievementNotice)
                DrawRunAchievementNotice();
            return;
        }
        if (!host.CanShowHomeAchievementNotice)
            return;
        var accent = GroupOf(item).Accent;
        // under the logo, in the room Home leaves above its warning and buttons, so the logo stays whole
        float y = host.HomeLogoBottom + 8f;
        kit.DrawRoundSheet(new Rect(58f, y, 284f, 72f), accent);
        kit.DrawAchievementTexture(new Rect(66f, y + 10f, 53f, 53f), BadgePath(item), ScaleMode.ScaleToFit, 1f);
        kit.Label(new Rect(125f, y + 5f, 207f, 16f), "Osiągnięcie zdobyte", 11, accent, Anchor.MiddleLeft, true, false);
        kit.DrawPlayerHubFittedLabel(new Rect(125f, y + 20f, 207f, 23f), TarvelLocale.Text(item.Name), 17, 12, Ink, Anchor.MiddleLeft);
        kit.DrawAchievementReward(new Rect(125f, y + 43f, 111f, 22f), item);
    }

    Rect RunNoticeRect => new(host.Board.X + 9f, host.Board.Y + host.Board.Height - 88f, MathF.Min(host.Board.Width - 18f, 188f), 41f);

    const int RunNoticeNameSize = 13;

    /// <summary>
    /// As a round starts, with its board laid out: every achievement's name fitted to the run notice,
    /// so a notice that shows mid-round measures and cuts nothing.
    /// </summary>
    internal void PrepareRunNotices()
    {
        float width = RunNoticeRect.Width - 49f;
        foreach (var item in TarvelAchievements.ByKind)
            kit.FitPlayerHubLabel(width, TarvelLocale.Text(item.Name), RunNoticeNameSize, MinimumTextSize, Ink, Anchor.MiddleLeft);
    }

    /// <summary>The compact notice near the bottom left of the host.Board.</summary>
    internal void DrawRunAchievementNotice()
    {
        if (!kit.IsRepaint || achievementNotice is not { } item)
            return;
        var accent = GroupOf(item).Accent;
        var r = RunNoticeRect;
        kit.DrawWorkshopRounded(r, RunNoticeFill, 8f);
        kit.DrawWorkshopRounded(new Rect(r.X + 2f, r.Y + 8f, 2f, 25f), accent, 1f);
        kit.DrawAchievementTexture(new Rect(r.X + 7f, r.Y + 4f, 33f, 33f), BadgePath(item), ScaleMode.ScaleToFit, 1f);
        kit.Label(new Rect(r.X + 44f, r.Y + 3f, r.Width - 49f, 14f), "Osiągnięcie zdobyte", MinimumTextSize, accent, Anchor.MiddleLeft, true, false);
        kit.DrawPlayerHubFittedLabel(new Rect(r.X + 44f, r.Y + 17f, r.Width - 49f, 19f), TarvelLocale.Text(item.Name), RunNoticeNameSize, MinimumTextSize, Ink, Anchor.MiddleLeft);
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
        if (kit.IsRepaint)
        {
            kit.DrawWorkshopRounded(new Rect(x, y, width, 44f), Toward(PanelInk, accent, 0.13f), 8f);
            kit.DrawAchievementTexture(new Rect(x + 5f, y + 3f, 38f, 38f), BadgePath(item), ScaleMode.ScaleToFit, 1f);
            kit.Label(new Rect(x + 47f, y + 5f, w, 14f), "Osiągnięcia w tej próbie", 10, accent, Anchor.MiddleLeft, true, false);
            kit.DrawPlayerHubFittedLabel(new Rect(x + 47f, y + 19f, w, 19f), TarvelLocale.Text(item.Name), 15, 10, Ink, Anchor.MiddleLeft);
        }
        if (count > 1)
        {
            if (kit.IsRepaint)
            {
                long key = Pair(roundAchievementIndex + 1, count);
                string position = Remembered(ref roundAchievementPosition, key, out var known) ? known
                    : Remember(ref roundAchievementPosition, key, $"{roundAchievementIndex + 1} / {count}");
                kit.LabelRaw(new Rect(x + width - 66f, y + 2f, 60f, 12f), position, 10, Muted, Anchor.MiddleCenter, false, false);
            }
            if (kit.Button(new Rect(x + width - 64f, y + 15f, 28f, 26f), "‹", ButtonTint.Standard, 15, roundAchievementIndex > 0))
                roundAchievementIndex--;
            if (kit.Button(new Rect(x + width - 32f, y + 15f, 28f, 26f), "›", ButtonTint.Standard, 15, roundAchievementIndex < count - 1))
                roundAchievementIndex++;
        }
        return 49f;
    }
}
