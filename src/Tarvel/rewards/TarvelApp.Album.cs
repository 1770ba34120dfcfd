using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;

namespace Tarvel;

/// <summary>
/// The daily challenge watched during daily-route rounds, its status lines in the run and the menus,
/// and the way into the album (<see cref="TarvelAlbumScreen"/>), which keeps its own state. The
/// album's data and rules are the profile's <see cref="TarvelDaily"/>.
/// </summary>
public sealed partial class TarvelApp : ITarvelAlbum
{
    // the challenge's lines with counts, made again only when what they show changes
    TextMemo challengeMissingText;
    // the round's challenge progress moves mid-round: written again into its own buffer
    readonly TarvelTextSlot challengeRunText = new();

    /// <summary>The worn trail: the legendary accent when one is worn, else the album's.</summary>
    internal int SelectedAccentId => profile.EquippedLegendaryAccent != 0 ? profile.EquippedLegendaryAccent : dailyChallenges.EquippedAccent;

    /// <summary>The worn trail's colour; none for the classic trail.</summary>
    internal TarvelRun.Color? SelectedAccentColor => TarvelDaily.AccentFor(SelectedAccentId).Color;

    // ---- the challenge during a round ------------------------------------------------------------

    /// <summary>
    /// Feeds the daily route's counts to the album. The postcard is kept and the postcard achievements
    /// recorded only on the frame the album hands it over, so the later frames leave both alone.
    /// </summary>
    internal void ObserveChallenge()
    {
        if (!daily)
            return;
        var postcard = dailyChallenges.TrackRun(run.Floor, run.WallBounces, run.RoundBestCombo, run.Dashes);
        if (postcard is null)
            return;
        earnedThisRun = postcard;
        profile.RecordPostcardAchievements(dailyChallenges.Postcards.Count);
    }

    /// <summary>Writes the album's pending progress before the progress leaves or is replaced.</summary>
    internal void SaveChallengeAttempt() => dailyChallenges.SaveRun();

    /// <summary>The run header's status line; nothing outside the daily route.</summary>
    internal void DrawChallengeInRun(Rect rect)
    {
        if (!IsRepaint || dailyChallenges.RunChallenge is not { } challenge)
            return;
        if (dailyChallenges.IsCompleted(challenge.Date))
            Label(rect, earnedThisRun is not null ? "Nowa pocztówka w albumie" : "Dzisiejsza pocztówka zdobyta", 12, Mint,
                Anchor.MiddleRight, true, false);
        else
        {
            int progress = dailyChallenges.RunProgress, target = challenge.Target;
            var text = challengeRunText.Format(Pair(progress, target), ChallengeRunTemplate, progress, target);
            LabelRaw(rect, text, 12, Gold, Anchor.MiddleRight, true, false);
        }
    }

    /// <summary>
    /// The challenge card of the home play panel and the round menus: today's challenge and best at
    /// home, the round's challenge and progress elsewhere.
    /// </summary>
    internal void DrawChallengeForMenu(Rect rect)
    {
        if (!IsRepaint)
            return;
        TarvelDailyChallenge? challenge;
        int progress;
        bool earned;
        if (view == View.Home)
        {
            challenge = todayChallenge;
            progress = dailyChallenges.BestProgress(challenge?.Date);
            // a round that went past midnight earned yesterday's postcard, not today's
            earned = earnedThisRun is not null && challenge is not null && earnedThisRun.Date == challenge.Date;
        }
        else
        {
            challenge = dailyChallenges.RunChallenge;
            progress = dailyChallenges.RunProgress;
            earned = earnedThisRun is not null;
        }
        if (challenge is null)
            return;

        DrawPanel(rect);
        var left = new Rect(rect.X + 9f, rect.Y + 4f, rect.Width - 83f, 20f);
        var right = new Rect(rect.X + rect.Width - 81f, rect.Y + 4f, 72f, 20f);
        if (dailyChallenges.IsCompleted(challenge.Date))
        {
            Label(left, earned ? "Nowa pocztówka" : "Pocztówka zdobyta", 12, Mint, Anchor.MiddleLeft, true, false);
            Label(right, "Zaliczone", 12, Mint, Anchor.MiddleRight, true, false);
        }
        else
        {
            if (view == View.Result && progress > 0)
            {
                int missing = challenge.Target - progress;
                string text = Remembered(ref challengeMissingText, missing, out var known) ? known
                    : Remember(ref challengeMissingText, missing, TarvelLocale.Format("Do celu brakuje {0}", missing));
                LabelRaw(left, text, 12, Gold, Anchor.MiddleLeft, true, false);
            }
            else
                Label(left, "Wyzwanie dnia", 12, Gold, Anchor.MiddleLeft, true, false);
            LabelRaw(right, FractionText(progress, challenge.Target), 12, Gold, Anchor.MiddleRight, true, false);
        }
        Label(new Rect(rect.X + 9f, rect.Y + 24f, rect.Width - 18f, 28f), challenge.Title, 13, Ink, Anchor.UpperLeft, false, true);
    }

    TarvelAlbumScreen? albumScreen;

    /// <summary>The album of this app, made on first use.</summary>
    internal TarvelAlbumScreen AlbumScreen => albumScreen ??= new(this, this, Back);

    /// <summary>Opens the album over the current view; leaving it returns there.</summary>
    internal void OpenAlbum() => OpenScreen(AlbumScreen);

    // ---- the album's view of the app ------------------------------------------------------------

    TarvelProfile ITarvelAlbum.Profile => profile;
    TarvelDaily ITarvelAlbum.Daily => dailyChallenges;
    string ITarvelAlbum.TodayDate => todayDate;
    TarvelDailyChallenge? ITarvelAlbum.TodayChallenge => todayChallenge;
    void ITarvelAlbum.RefreshToday() => RefreshToday();
    double ITarvelAlbum.UnscaledTime => UnscaledTime;
    bool ITarvelAlbum.ReducedMotion => run.ReducedMotion;
    View ITarvelAlbum.View => view;
    int ITarvelAlbum.SelectedAccentId => SelectedAccentId;

    void ITarvelAlbum.ShowDailyChallenge()
    {
        ReturnToMainMenu();
        Home.OpenHomeDailyPanel(HomePlayPanel.DailyRoute);
    }

    void ITarvelAlbum.DrawPostcard(Rect viewport, TarvelPostcard card) => world?.DrawPostcard(viewport, card);

    void ITarvelAlbum.DrawTrailPreview(Rect viewport, in TarvelTrailAccent accent, bool reducedMotion, float phase) =>
        world?.DrawTrailPreview(viewport, accent, profile.EquippedSkin.Id, reducedMotion, phase, profile.EquippedSkinArtId);
}
