/*
 * Draws three stacked score cards from stored records. Enter fetches the daily row and its date
 * once and keeps them, so it has to run before the daily card can show anything, while the two
 * climb records are asked from the profile again on every draw. DrawPersonalScores lays out the
 * cards and hands each record to DrawPersonalScore, which draws either an empty-state text or two
 * figures through DrawPersonalScoreValue. Where sharing is possible, a card with a record also
 * carries the button that passes its result to the host.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelRankingKit;
using static Tarvel.Shell.TarvelWorkshopLook;

namespace Tarvel.Rewards;

/// <summary>
/// The personal scores: the local records of the climb, the powered climb and the latest daily
/// route, read from the profile as the screen opens. It leaves by the ranking header's back.
/// </summary>
internal sealed class TarvelPersonalScoresScreen(ITarvelWidgetKit kit, ITarvelPersonalScoresHost host) : TarvelScreen
{
    /// <summary>Results are shared only on the iPhone, through its share sheet.</summary>
    internal static bool CanShareResults => OperatingSystem.IsIOS();

    internal TarvelScore? personalDailyRecord;
    internal string? personalDailyDate;
    bool personalIconsLooked;

    public override View View => View.PersonalScores;

    /// <summary>Takes the latest stored daily row with its date.</summary>
    public override void Enter()
    {
        personalDailyRecord = host.Profile.GetLatestDailyRecord(out personalDailyDate);
        // A date without a record is dropped, so the empty daily card shows no date.
        if (personalDailyRecord is null)
            personalDailyDate = null;
    }

    public override void Draw() => DrawPersonalScores();

    internal void DrawPersonalScores()
    {
        // the home screen loads the icon atlas with its backdrop; scores reached without it look once
        if (host.HomeIconsAbsent && !personalIconsLooked)
        {
            // Set before the load and not cleared by Enter, so icons that stay absent are not
            // requested again on every draw.
            personalIconsLooked = true;
            host.LoadHomeIcons();
        }
        kit.DrawRankingHeader("Moje wyniki", host.Profile.PlayerName, false);
        // The header handles its own back press, so the view may already have changed here; the
        // cards of a screen just left must not be drawn.
        if (host.View != View.PersonalScores)
            return;
        float s = host.HubScale;
        bool sharing = CanShareResults;
        // The 47 added for the share button is taken off again in DrawPersonalScore, so the
        // figures get 45 + 20s either way. At s = 1 a card is 122 high, or 169 with sharing.
        float height = 102f + 20f * s + (sharing ? 47f : 0f);
        float y = 78f + 22f * s;
        DrawPersonalScore(new Rect(14f, y, 372f, height), "Wspinaczka", HomeIcon.Infinity, RankingMint, host.Profile.GetRecord(false, null, false), null);
        y += height + 11f;
        DrawPersonalScore(new Rect(14f, y, 372f, height), "Wspinaczka z mocą", HomeIcon.Infinity, RankingGold, host.Profile.GetRecord(false, null, true), null);
        y += height + 11f;
        DrawPersonalScore(new Rect(14f, y, 372f, height), "Trasa dnia", HomeIcon.Calendar, RankingCombo, personalDailyRecord, personalDailyDate);
    }

    internal void DrawPersonalScore(Rect card, string title, HomeIcon icon, GuiColor tint, TarvelScore? record, string? date)
    {
        float x = card.X, y = card.Y, w = card.Width, h = card.Height;
        bool sharing = CanShareResults;
        kit.DrawRoundSheet(card, tint);
        if (kit.IsRepaint)
        {
            var plate = new Rect(x + 12f, y + 11f, 30f, 30f);
            kit.DrawWorkshopRounded(plate, RankingAvatarBackground, 8f);
            kit.DrawHomeIcon(new Vector2(plate.X + 15f, plate.Y + 15f), icon, tint, 17f);
        }
        kit.Label(new Rect(x + 51f, y + 11f, 232f, 30f), title, 17, Ink, Anchor.MiddleLeft, true, false);
        if (!string.IsNullOrEmpty(date))
            kit.LabelRaw(new Rect(x + w - 105f, y + 11f, 91f, 30f), kit.CardDateText(date), 13, RankingSoft, Anchor.MiddleRight, true, false);
        // Returning here keeps the share button away from a card without a record, and lets the
        // code below read the record freely.
        if (record is null)
        {
            kit.Label(new Rect(x + 16f, y + 50f, w - 32f, h - 55f), "Brak zapisanego wyniku", 14, RankingSoft, Anchor.MiddleLeft, false, true);
            return;
        }
        float valueTop = y + 49f;
        float valueHeight = h - 57f - (sharing ? 47f : 0f);
        kit.Fill(new Rect(x + w / 2f, valueTop, 1f, valueHeight), RankingRule);
        DrawPersonalScoreValue(new Rect(x + 16f, valueTop, 156f, valueHeight), "Rekord punktów", record.points, RankingGold);
        DrawPersonalScoreValue(new Rect(x + w / 2f + 15f, valueTop, 156f, valueHeight), "Najwięcej dachów", record.highestFloor, RankingMint);
        if (sharing && kit.Button(new Rect(x + 12f, y + h - 46f, w - 24f, 36f), host.ShareResultLabel, ButtonTint.Standard, 13, !host.PreparingShare))
            host.ShareResult(TarvelLocale.Text(title) ?? title, host.Profile.PlayerName, record.points, record.highestFloor, true, date);
    }

    internal void DrawPersonalScoreValue(Rect bounds, string title, int value, GuiColor tint)
    {
        kit.DrawRankingText(new Rect(bounds.X, bounds.Y, bounds.Width, 16f), TarvelLocale.Text(title) ?? title, 12, RankingSoft, Anchor.MiddleLeft, 600);
        string shown = kit.ScoreText(value);
        // The font size is worked out from the formatted text and the column width, so the number
        // has to be formatted first.
        kit.DrawRankingDisplay(new Rect(bounds.X, bounds.Y + 16f, bounds.Width, bounds.Height - 16f), shown, ScoreSize(shown, bounds.Width, 28), tint,
            Anchor.MiddleLeft);
    }
}
