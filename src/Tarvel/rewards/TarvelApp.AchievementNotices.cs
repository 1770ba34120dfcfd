using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;

namespace Tarvel;

// The achievements' shared pieces (groups, pictures, the reward chip) and where their notices may
// show; the notices themselves keep their own state (TarvelAchievementNotices).
public sealed partial class TarvelApp : ITarvelAchievementNoticeHost
{
    /// <summary>The side of a badge picture, in pixels.</summary>
    internal const int BadgeSize = 160;

    // A badge not loaded before the round is read, when its notice shows, into the one texture kept
    // for the round: neither a new texture in the frame nor every badge held for the rounds.
    Texture? roundBadge;
    string? roundBadgePath;
    bool roundBadgeShown;
    // each badge's file, found before the first round
    string?[]? badgeFiles;

    /// <summary>Made as a round starts: the badge texture and where each badge's file is.</summary>
    void PrepareRoundBadge()
    {
        badgeFiles ??= [.. TarvelAchievements.ByKind.Select(a => platform.Resources.Resolve(TarvelAchievementArt.BadgePath(a), PictureExtensions))];
        roundBadge ??= platform.Gui.CreateTexture(BadgeSize, BadgeSize, new Color32[BadgeSize * BadgeSize], TextureFilter.Bilinear, "round badge");
    }

    /// <summary>The badge read into the round's texture (once per badge shown in a row); null when it is not shipped or not prepared.</summary>
    Texture? RoundBadge(string path)
    {
        if (roundBadge is null || badgeFiles is null) return null;
        if (!ReferenceEquals(path, roundBadgePath))
        {
            int kind = BadgeKind(path);
            if (kind < 0 || badgeFiles[kind] is not { } file) return null;
            roundBadgePath = path;
            roundBadgeShown = platform.Gui.LoadTextureInto(roundBadge, file);
        }
        return roundBadgeShown ? roundBadge : null;
    }

    // the paths are made once, so a badge's path is found by reference
    static int BadgeKind(string path)
    {
        var all = TarvelAchievements.ByKind;
        for (int i = 0; i < all.Length; i++)
            if (ReferenceEquals(TarvelAchievementArt.BadgePath(all[i]), path)) return i;
        return -1;
    }


    // the reward chip, made again only when it changes
    TextMemo achievementRewardText;
    /// <summary>Badge and scene pictures by path, loaded once; a missing one is remembered as null.</summary>
    internal readonly Dictionary<string, Texture?> achievementArt = new(StringComparer.Ordinal);

    TarvelAchievementNotices? achievementNoticeBoard;

    /// <summary>The notices of finished achievements and this round's strip, made on first use.</summary>
    internal TarvelAchievementNotices AchievementNotices => achievementNoticeBoard ??= new(this, this);

    /// <summary>A run notice may show: playing, no resume countdown, no control lesson, no training round, the control intro over.</summary>
    internal bool CanShowRunAchievementNotice =>
        view == View.Playing && campaignResumeTimeRemaining <= 0 && warsawTraining == WarsawTrainingStep.None
        && !trainingRound && (!showControlIntro || UnscaledTime >= controlIntroDeadline);

    /// <summary>
    /// A home notice may show: Home with no package, settings or play panel over it, and no podium
    /// prize waiting in the place under the logo that both would take.
    /// </summary>
    internal bool CanShowHomeAchievementNotice =>
        view == View.Home && !DailyPackage.dailyPackageOpen && !homeSettingsOpen && Home.homePlayPanel == HomePlayPanel.None
        && podiumRewardNotices.Count == 0;

    /// <summary>Nothing is shown over the splash, the language picker or the start-up cloud gate.</summary>
    internal bool AchievementNoticesHeld => !startupFinished || cloudStartBlocked || LanguagePicker.Shown;

    /// <summary>A badge or scene picture, loaded on first use; a missing one draws nothing and is not looked up again.</summary>
    internal void DrawAchievementTexture(Rect rect, string path, ScaleMode scaling, float opacity)
    {
        if (!achievementArt.TryGetValue(path, out var picture))
        {
            // in a round, a badge not loaded yet shows through the round's own texture and is not kept
            picture = view == View.Playing ? RoundBadge(path) : null;
            if (picture is null)
            {
                picture = LoadResourceTexture(path);
                achievementArt[path] = picture;
            }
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

    // ---- what the notices read of the app -----------------------------------------------------

    TarvelProfile ITarvelAchievementNoticeHost.Profile => profile;
    View ITarvelAchievementNoticeHost.View => view;
    bool ITarvelAchievementNoticeHost.NoticesHeld => AchievementNoticesHeld;
    bool ITarvelAchievementNoticeHost.CanShowRunAchievementNotice => CanShowRunAchievementNotice;
    bool ITarvelAchievementNoticeHost.CanShowHomeAchievementNotice => CanShowHomeAchievementNotice;
    float ITarvelAchievementNoticeHost.FrameTime => FrameTime;
    Rect ITarvelAchievementNoticeHost.Board => board;
    float ITarvelAchievementNoticeHost.HomeLogoBottom => Home.HomeLogoBottom;
}
