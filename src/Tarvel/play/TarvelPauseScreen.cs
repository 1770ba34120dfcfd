/*
 * Draws the pause card and acts on its buttons in the same pass: a button call both shows the
 * button and returns true when pressed. Draw runs the round board first, then DrawPauseMenu, then
 * the footer, and checks in between whether the frame was already dealt with. What the card shows
 * is read from the round on every draw; the screen itself keeps only remembered captions and
 * reusable delegates. PauseCardHeight and the row offsets in DrawPauseMenu describe the same
 * layout, so they have to change together.
 */
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Shell;
using static Tarvel.Play.TarvelRoundMenuScreen;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;

namespace Tarvel.Play;

// The pause card over the frozen round: its kind, the way back into it and the ways out of it, and
// under the card of a climb or a daily route the menu footer. Back resumes the round.
internal sealed class TarvelPauseScreen(ITarvelWidgetKit kit, ITarvelRoundSession round, ITarvelRoundCards cards)
    : TarvelRoundMenuScreen(kit, round, cards)
{
    // the card's lines, made again only when the round they tell of changes
    TextMemo pauseSubtitleText, pauseResumeText;

    /// <summary>
    /// Created on first use and then reused, so that drawing the card does not allocate new
    /// delegates every frame.
    /// </summary>
    Action? leaveOnlineAction, returnHomeFromPauseAction;

    Action LeaveOnlineAction => leaveOnlineAction ??= round.LeaveOnlineRound;
    Action ReturnHomeFromPauseAction => returnHomeFromPauseAction ??= round.ReturnHomeFromPause;

    public override View View => View.Paused;

    public override void Draw()
    {
        // True means the board has already dealt with this frame, so neither card nor footer is
        // drawn.
        if (round.DrawRoundBoard())
            return;
        DrawPauseMenu();
        // The view is read again because a button on the card may just have left the pause; the
        // footer must not show over what follows.
        if (round.View == View.Paused && round.CampaignLocation is null && !round.OnlineRound)
            DrawMenuFooter();
    }

    public override bool Back()
    {
        round.Resume();
        return true;
    }

    /// <summary>The card height of the pause menu: the rows its round shows, 13 units of margin above and below.</summary>
    internal float PauseCardHeight =>
        round.CampaignLocation is not null || round.OnlineRound ? 191f
        : round.Daily && round.HasRunChallenge ? 306f
        : 243f;

    string CampaignPauseSubtitle(TarvelLocation location)
    {
        string place = TarvelLocale.Text(location.Name);
        return round.CampaignRaid ? TarvelLocale.Format("{0} · Rajd dnia", place) : TarvelLocale.Format("{0} · Etap {1}", place, location.Number);
    }

    /// <summary>
    /// Rows are placed at fixed offsets from the content's top, and a press that leads away ends
    /// the method before later rows can react in the same frame.
    /// </summary>
    internal void DrawPauseMenu()
    {
        bool campaign = round.CampaignLocation is not null, raid = round.CampaignRaid;
        float height = PauseCardHeight;
        kit.Fill(cards.Board, RoundMenuDim);
        var card = new Rect(24f, (kit.LayoutHeight - height) / 2f, 352f, height);
        kit.DrawRoundSheet(card, Mint);
        var content = RoundMenuContent(card);

        string subtitle;
        if (round.CampaignLocation is { } location)
        {
            // The raid flag is part of the key because one location gives two subtitles, ending in
            // "Rajd dnia" for a raid and in "Etap" with its number otherwise.
            subtitle = Remembered(ref pauseSubtitleText, raid ? 1 : 0, location, out var known) ? known
                : Remember(ref pauseSubtitleText, raid ? 1 : 0, location, CampaignPauseSubtitle(location));
        }
        else
        {
            subtitle = TarvelLocale.Text(round.ModeLabel);
        }
        DrawPauseHeading(content, subtitle);

        string resume = campaign ? raid ? "Wznów rajd" : "Wznów etap" : "Wznów grę";
        string resumeCaption = Remembered(ref pauseResumeText, 0, resume, out var caption) ? caption
            : Remember(ref pauseResumeText, 0, resume, "▶  " + TarvelLocale.Text(resume));
        // The button comes first in the condition, so it is drawn whatever the view; its press
        // counts only while the round is still paused.
        if (kit.Button(new Rect(content.X, content.Y + 65f, content.Width, 48f), resumeCaption, ButtonTint.Mint, 18)
            && round.View == View.Paused)
        {
            round.Resume();
            return;
        }

        string left;
        Action leftAction;
        // Campaign is tested before online, so a round that is both gets the campaign's way out.
        if (campaign)
        {
            left = raid ? "Panel rajdu" : "Mapa kampanii";
            leftAction = LeaveCampaignAction;
        }
        else if (round.OnlineRound)
        {
            left = round.DuelRound ? "Pojedynki" : "Ranking";
            leftAction = LeaveOnlineAction;
        }
        else
        {
            left = "Sklep";
            leftAction = OpenRoundShopAction;
        }
        if (cards.RoundMenuPair(new Rect(content.X, content.Y + 121f, content.Width, RoundButtonHeight), left, leftAction, "Menu główne",
                ReturnHomeFromPauseAction))
            return;
        // The short card ends with the pair of buttons, which is why PauseCardHeight gives these
        // rounds only 191.
        if (campaign || round.OnlineRound)
            return;

        var row = new Rect(content.X, content.Y + 173f, content.Width, RoundButtonHeight);
        if (round.Daily)
        {
            // Ranking shrinks to 110 here to share its row with the ghost toggle, which starts at
            // 118 after a gap of 8.
            if (kit.Button(new Rect(row.X, row.Y, 110f, row.Height), "Ranking", ButtonTint.Standard, 14))
            {
                round.OpenOnlineRanking();
                return;
            }
            // A challenge goes below this row: 225 + 55 for its block plus 26 of margins makes the
            // 306 of PauseCardHeight.
            cards.DrawGhostToggle(new Rect(row.X + 118f, row.Y, row.Width - 118f, row.Height));
            if (round.HasRunChallenge)
                cards.DrawChallengeForMenu(new Rect(content.X, content.Y + 225f, content.Width, 55f));
        }
        else if (kit.Button(row, "Ranking", ButtonTint.Standard, 14))
        {
            round.OpenOnlineRanking();
        }
    }

    /// <summary>The pause badge, "Pauza", the translated subtitle under it and a rule.</summary>
    internal void DrawPauseHeading(Rect content, string subtitle)
    {
        float x = content.X, y = content.Y;
        if (kit.IsRepaint)
        {
            kit.DrawWorkshopRounded(new Rect(x, y + 7f, 42f, 42f), RoundPauseBadge, 10f);
            // Two bars 3 wide and 4 apart form the pause sign, with 16 units left on either side
            // of the 42-wide badge.
            kit.Fill(new Rect(x + 16f, y + 20f, 3f, 16f), Mint);
            kit.Fill(new Rect(x + 23f, y + 20f, 3f, 16f), Mint);
        }
        // The text starts 54 in, past the 42-wide badge and a gap of 12, and takes the width that
        // remains.
        float width = content.XMax - x - 54f;
        kit.Label(new Rect(x + 54f, y - 1f, width, 36f), "Pauza", 30, Ink, Anchor.MiddleLeft, true, false);
        kit.LabelRaw(new Rect(x + 54f, y + 35f, width, 19f), kit.FitName(TarvelLocale.Text(subtitle), width, 13), 13, Muted,
            Anchor.MiddleLeft, false, false);
        kit.Fill(new Rect(x, y + 58f, content.Width, 1f), Edge);
    }
}
