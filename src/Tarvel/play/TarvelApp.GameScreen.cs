using System.Globalization;
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using Tarvel.World;

namespace Tarvel;

// The game screen: the views Playing, Paused, Result and CampaignVictory. The header above the
// board, the board's frame, the run itself through the world renderer, and by view the in-run
// overlay with the power button, the pause menu or the result menus.
public sealed partial class TarvelApp
{
    /// <summary>Progress tracks: the combo timer, the power charge, the campaign goal.</summary>
    public static readonly Color32 Track = Color32.Hex(0x202E46);

    /// <summary>How long the control intro stays up from its first drawn frame, in seconds.</summary>
    public const double ControlIntroDuration = 6.0;

    /// <summary>The run carries a power.</summary>
    internal bool PoweredRun => run.EquippedPower != TarvelPower.None;

    // The header is drawn on every GUI event; each text is made again only when what it shows changes.
    internal struct TextMemo
    {
        public long Key;
        public int Language;
        public string? Text;
        /// <summary>The object the text was made from (a card, a title) when the key alone does not say it.</summary>
        public object? Source;
    }

    internal static bool Remembered(ref TextMemo memo, long key, out string text)
    {
        text = memo.Text!;
        return memo.Text != null && memo.Key == key && memo.Language == TarvelLocale.Selected;
    }

    internal static string Remember(ref TextMemo memo, long key, string text)
    {
        memo.Key = key;
        memo.Language = TarvelLocale.Selected;
        memo.Text = text;
        return text;
    }

    internal static long Pair(int a, int b) => ((long)a << 32) | (uint)b;

    /// <summary>
    /// The size at which a number fits its box: at most <paramref name="size"/>, smaller while it is
    /// wider than the box, never below <paramref name="minimum"/>. Scores and balances can grow past
    /// what a fixed size has room for, and a clipped number reads as a wrong one.
    /// </summary>
    internal int FitTextSize(ReadOnlySpan<char> text, float width, int size, bool strong, int minimum = MinimumTextSize)
    {
        for (int s = size; s > minimum; s--)
        {
            if (platform.Gui.LineWidth(LabelStyle(s, Ink, Anchor.MiddleLeft, strong, false), text) <= width)
                return s;
        }
        return minimum;
    }

    // A text of a date, kept while the date and the language stay the same.
    struct DatedMemo
    {
        public string? Date;
        public int Language;
        public string? Text;
    }

    DatedMemo routeLineText, modeLineText;

    /// <summary>The template with the date, or without one the mode's name, "  ·  " and the date.</summary>
    string DatedText(ref DatedMemo memo, string? template, string date)
    {
        int language = TarvelLocale.Selected;
        if (memo.Text is { } known && memo.Language == language && string.Equals(memo.Date, date, StringComparison.Ordinal))
            return known;
        memo.Date = date;
        memo.Language = language;
        return memo.Text = template is null ? TarvelLocale.Text(ModeLabel) + "  ·  " + date : TarvelLocale.Format(template, date);
    }

    TextMemo jumpBonusText, stageLineText, recordNumberText, walletText;

    // the templates the counts of a round are written with, parsed before the round's frames
    internal const string CoinsTemplate = "Monety {0}";
    internal const string DashChargeTemplate = "Zryw {0}/{1}";
    internal const string LeaderTemplate = "Rekord {0} ·";
    internal const string StageNumberTemplate = "Poziom {0} / {1}";
    internal const string RecordLineTemplate = "Rekord  {0} · poziom {1}";
    internal const string BonusGoalTemplate = "Bonus · {0} dachów";
    internal const string GoalTemplate = "Meta · {0} dachów";
    internal const string GoalProgressTemplate = "{0} / {1} dachów";
    internal const string DoubleJumpTemplate = "Podwójny skok · poziom {0}";
    internal const string PowerActiveTemplate = "Aktywna · {0} s";
    internal const string PowerChargeTemplate = "{0} / {1} pięter";
    internal const string JumpTemplate = "Skok ×{0}";
    internal static readonly string[] RoundTemplates =
    [
        CoinsTemplate, DashChargeTemplate, LeaderTemplate, StageNumberTemplate, RecordLineTemplate, BonusGoalTemplate,
        GoalTemplate, GoalProgressTemplate, DoubleJumpTemplate, PowerActiveTemplate, PowerChargeTemplate, JumpTemplate,
        GhostSplitText, ChallengeRunTemplate,
    ];

    // the counts of a round, written again into their own buffers as they change
    readonly TarvelTextSlot jumpLineText = new(), pointsText = new(), floorText = new(), coinsText = new(), dashText = new(), recordLineText = new(),
        goalLineText = new(), doubleText = new(), stageNumberText = new(), powerStatusText = new(), leaderText = new();

    static readonly string[] ComboTexts = MakeComboTexts();

    static string[] MakeComboTexts()
    {
        var texts = new string[100];
        for (int i = 0; i < texts.Length; i++) texts[i] = Math.Max(1, i).ToString(CultureInfo.InvariantCulture) + "x";
        return texts;
    }

    /// <summary>"1x" below a double combo, else the multiplier and "x".</summary>
    internal static string ComboText(int multiplier) =>
        multiplier < ComboTexts.Length ? ComboTexts[Math.Max(0, multiplier)] : multiplier.ToString(CultureInfo.InvariantCulture) + "x";

    int heroAccentIndex = int.MinValue;
    TarvelTrailAccent heroAccent;

    // ---- the screen ---------------------------------------------------------------------------

    internal void DrawGameScreen()
    {
        if (DrawRoundBoard())
            return;
        switch (view)
        {
            case View.CampaignVictory:
                return;
            case View.Playing:
                DrawGameplayOverlay();
                if (view == View.Playing && PoweredRun)
                    DrawRunPower();
                return;
        }
    }

    /// <summary>The header and the board with the round on it; true when the header's pause button changed the view.</summary>
    internal bool DrawRoundBoard()
    {
        PrepareWorldRenderer();
        if (DrawHeader())
            return true;
        // the board's one-unit edge, and not the board under it: the playfield covers all of that,
        // and a fill beneath it would cost the software rasteriser the whole board again
        Fill(new Rect(board.X - 1f, board.Y - 1f, board.Width + 2f, 1f), Edge);
        Fill(new Rect(board.X - 1f, board.YMax, board.Width + 2f, 1f), Edge);
        Fill(new Rect(board.X - 1f, board.Y, 1f, board.Height), Edge);
        Fill(new Rect(board.XMax, board.Y, 1f, board.Height), Edge);

        float interpolation = view switch
        {
            View.Playing => (float)Math.Clamp(accumulator / Tick, 0.0, 1.0),
            View.Paused => pausedInterpolation,
            _ => 1f,
        };
        var ghost = GhostFrame(interpolation);
        float? victory = CampaignVictoryScene ? view == View.CampaignVictory ? CampaignVictoryProgress : 1f : null;
        if (world is { } w)
        {
            var skin = profile.EquippedSkin;
            int accent = SelectedAccentId;
            if (accent != heroAccentIndex)
            {
                // a generated accent names itself in the current language: made once per choice
                heroAccent = TarvelDaily.AccentFor(accent);
                heroAccentIndex = accent;
            }
            // a paused or finished round repaints its playfield only when something in it moved
            w.Still = view is View.Paused or View.Result;
            w.Draw(board, run, interpolation, skin.Id, heroAccent,
                ghost is { } g ? new Vector2(g.x, g.y) : null, ghost?.facing ?? 1, campaignLocation, victory,
                profile.EquippedSkinArtId);
        }
        return false;
    }

    /// <summary>
    /// The renderer draws through the app's GUI, finds its pictures among the game's resources and
    /// writes its popups in the semi-bold font; the board shows its frame opaque.
    /// </summary>
    void PrepareWorldRenderer()
    {
        if (world is not { } w) return;
        w.Gui ??= platform.Gui;
        w.PictureLoader ??= LoadWorldPicture;
        if (w.PopupFont is null && strongFont is not null) w.PopupFont = strongFont;
        w.FramePresenter ??= PresentRunFrame;
    }

    void PresentRunFrame(Rect viewport, Texture frame) =>
        platform.Gui.DrawTexture(viewport, frame, ScaleMode.StretchToFill, alphaBlend: false);

    // ---- headers ------------------------------------------------------------------------------

    /// <summary>The run header, or the menu header on the result of a round that is not a won stage; true when its pause button changed the view.</summary>
    internal bool DrawHeader()
    {
        if (view is View.Playing or View.Paused || CampaignVictoryScene)
            return DrawRunHeader();

        LabelRaw(new Rect(14f, 8f, 220f, 29f), platform.Info.ProductName, 24, Ink, Anchor.MiddleLeft, true, false);

        var modeRect = new Rect(14f, 37f, 215f, 20f);
        if (campaignLocation is { } location)
        {
            if (campaignRaid)
                Label(modeRect, "Rajd dnia", 14, Muted, Anchor.MiddleLeft, false, false);
            else
            {
                string text = Remembered(ref stageLineText, Pair(location.Number, run.CampaignHard ? 1 : 0), out var known) ? known
                    : Remember(ref stageLineText, Pair(location.Number, run.CampaignHard ? 1 : 0), run.CampaignHard
                        ? TarvelLocale.Format("Kampania Hard · Poziom {0}", location.Number)
                        : TarvelLocale.Format("Kampania  ·  Poziom {0}", location.Number));
                LabelRaw(modeRect, text, 14, Muted, Anchor.MiddleLeft, false, false);
            }
        }
        else if (daily)
            LabelRaw(modeRect, DatedText(ref modeLineText, null, routeDate), 14, Muted, Anchor.MiddleLeft, false, false);
        else
            Label(modeRect, ModeLabel, 14, Muted, Anchor.MiddleLeft, false, false);

        string name = profile.PlayerName;
        if (name.Length > 0)
            LabelRaw(new Rect(14f, 61f, 210f, 20f), FitName(name, 210f, 13), 13, Mint, Anchor.MiddleLeft, false, false);

        string caption = campaignLocation is not null ? "Cel etapu" : PoweredRun ? "Rekord z mocą" : "Rekord punktowy";
        Label(new Rect(229f, 14f, 157f, 17f), caption, 12, Muted, Anchor.MiddleRight, false, false);

        string number;
        if (campaignLocation is not null)
        {
            int goal = run.CampaignGoalFloor;
            number = Remembered(ref recordNumberText, Pair(1, goal), out var known) ? known
                : Remember(ref recordNumberText, Pair(1, goal), RoofCount(goal));
        }
        else
        {
            int points = record?.points ?? 0;
            number = Remembered(ref recordNumberText, Pair(0, points), out var known) ? known
                : Remember(ref recordNumberText, Pair(0, points), FormatScore(points));
        }
        LabelRaw(new Rect(228f, 30f, 158f, 29f), number, FitTextSize(number, 158f, ScoreSize(number, 158f, 24), true), Gold, Anchor.MiddleRight, true, false);

        DrawWallet(new Rect(342f, 61f, 44f, 22f), 12);
        return false;
    }

    /// <summary>The coin balance: a small gold square and the amount.</summary>
    internal void DrawWallet(Rect rect, int size)
    {
        int wallet = profile.Wallet;
        string text = Remembered(ref walletText, wallet, out var known) ? known : Remember(ref walletText, wallet, FormatScore(wallet));
        // A balance too long for the box grows it to the left, keeping its right edge, by at most 100 units.
        float needed = MathF.Ceiling(platform.Gui.LineWidth(LabelStyle(size, Gold, Anchor.MiddleLeft, true, false), text)) + 12f;
        if (needed > rect.Width)
        {
            float grow = MathF.Min(needed - rect.Width, 100f);
            rect = new Rect(rect.X - grow, rect.Y, rect.Width + grow, rect.Height);
        }
        Fill(new Rect(rect.X, rect.Y + rect.Height / 2f - 4f, 8f, 8f), Gold);
        LabelRaw(new Rect(rect.X + 12f, rect.Y, rect.Width - 12f, rect.Height), text, FitTextSize(text, rect.Width - 12f, size, true), Gold, Anchor.MiddleLeft, true, false);
    }

    /// <summary>The header of a running, paused or won round; true when its pause button changed the view.</summary>
    internal bool DrawRunHeader()
    {
        bool campaign = campaignLocation is not null;
        DrawComboBadge(new Rect(14f, 9f, 92f, 62f));
        // the floor panel is wide enough for its caption in every language ("DÄCHER", "TEJADOS") inside its rim
        DrawPanel(new Rect(278f, 9f, 58f, 62f));

        Label(new Rect(116f, 10f, 160f, 16f), "PUNKTY", 11, Muted, Anchor.MiddleCenter, true, false);
        var pointsValue = pointsText.Score(run.Points);
        LabelRaw(new Rect(116f, 22f, 160f, 51f), pointsValue, FitTextSize(pointsValue, 160f, ScoreSize(pointsValue, 160f, 46), true), Ink, Anchor.MiddleCenter, true, false);

        Label(new Rect(281f, 15f, 52f, 17f), campaign ? "DACHY" : "POZIOM", 10, Muted, Anchor.MiddleCenter, true, false);
        var floorValue = floorText.Score(run.Floor);
        // a floor count past what any climb reaches may go below the size floor rather than be cut:
        // a clipped number reads as a wrong one
        LabelRaw(new Rect(281f, 29f, 52f, 35f), floorValue, FitTextSize(floorValue, 46f, ScoreSize(floorValue, 42f, 29), true, 6), Ink, Anchor.MiddleCenter, true, false);

        if (view is View.Playing or View.Paused)
        {
            bool playing = view == View.Playing;
            if (Button(new Rect(342f, 9f, 44f, 48f), playing ? "Ⅱ" : "▶", ButtonTint.Standard, 18))
            {
                SetPaused(playing);
                return true;
            }
        }

        int wallet = profile.Wallet;
        var coins = coinsText.Format(wallet, CoinsTemplate, new TarvelLocale.Score(wallet));
        LabelRaw(new Rect(16f, 71f, 176f, 21f), coins, FitTextSize(coins, 176f, 15, true), Gold, Anchor.MiddleRight, true, false);
        Fill(new Rect(200f, 77f, 1f, 10f), Edge);
        int charge = run.Charge;
        bool dashReady = charge == 3;
        var dash = dashReady ? TarvelLocale.Text("Zryw gotowy") : dashText.Format(charge, DashChargeTemplate, charge, 3);
        LabelRaw(new Rect(209f, 71f, 175f, 21f), dash, 15, dashReady ? Mint : Ink, Anchor.MiddleLeft, true, false);

        DrawRunHeaderLines(campaign);
        DrawRunHeaderLine3(campaign);
        return false;
    }

    void DrawRunHeaderLines(bool campaign)
    {
        var line1Left = new Rect(15f, 92f, 221f, 16f);
        var line2Left = new Rect(15f, 108f, 207f, 16f);
        var line1Right = new Rect(240f, 92f, 145f, 16f);
        var line2Right = new Rect(222f, 108f, 163f, 16f);

        if (campaignLocation is { } location)
        {
            string place = TarvelLocale.Text(location.Name);
            LabelRaw(line1Left, FitName(place, 221f, 13, strong: true), 13, Ink, Anchor.MiddleLeft, true, false);

            TarvelOnline.Row? leader = !campaignRaid && !run.CampaignHard ? CampaignLevelLeader(location.Number) : null;
            if (leader is not null)
            {
                var prefix = leaderText.FormatThen(leader.floor, LeaderTemplate, new TarvelLocale.Score(leader.floor), " ");
                var style = LabelStyle(12, Muted, Anchor.MiddleLeft, false, false);
                float used = MathF.Min(line2Left.Width, MathF.Ceiling(platform.Gui.LineWidth(style, prefix)));
                LabelRaw(new Rect(line2Left.X, line2Left.Y, used + 1f, line2Left.Height), prefix, 12, Muted, Anchor.MiddleLeft, false, false);
                float rest = line2Left.Width - used;
                if (rest > 0f)
                    LabelRaw(new Rect(line2Left.X + used, line2Left.Y, rest, line2Left.Height), FitName(leader.name, rest, 12), 12, Muted,
                        Anchor.MiddleLeft, false, false);
            }
            else
                Label(line2Left, ModeLabel, 12, Muted, Anchor.MiddleLeft, false, false);

            if (campaignRaid)
                Label(line1Right, "Wspólna trasa", 13, Ink, Anchor.MiddleRight, true, false);
            else
            {
                var stage = stageNumberText.Format(location.Number, StageNumberTemplate, location.Number, TarvelCampaignCatalog.Count);
                LabelRaw(line1Right, stage, 13, Ink, Anchor.MiddleRight, true, false);
                if (location.IsSpecial)
                    Label(line2Right, "Finał rozdziału", 12, Gold, Anchor.MiddleRight, true, false);
            }
            return;
        }

        if (onlineRound)
        {
            LabelRaw(line1Left, DatedText(ref routeLineText, "Trasa  ·  {0}", onlineRouteDate), 12, Muted, Anchor.MiddleLeft, false, false);
        }
        else
        {
            int best = Math.Max(record?.points ?? 0, run.Points);
            int high = Math.Max(record?.highestFloor ?? 0, run.Floor);
            var line = recordLineText.Format(Pair(best, high), RecordLineTemplate, new TarvelLocale.Score(best), new TarvelLocale.Score(high));
            LabelRaw(line1Left, line, FitTextSize(line, line1Left.Width, 12, false), Muted, Anchor.MiddleLeft, false, false);
        }

        if (PoweredRun)
            Label(line2Left, "Wspinaczka z mocą", 12, Muted, Anchor.MiddleLeft, false, false);
        else if (daily && !onlineRound)
            LabelRaw(line2Left, DatedText(ref modeLineText, null, routeDate), 12, Muted, Anchor.MiddleLeft, false, false);
        else
            Label(line2Left, ModeLabel, 12, Muted, Anchor.MiddleLeft, false, false);

        Label(line1Right, run.AltitudeName, 13, Ink, Anchor.MiddleRight, true, false);

        int tenths = (int)MathF.Round(run.JumpHeightMultiplier * 10f);
        int bonus = run.SkinJumpBonus;
        var jump = jumpLineText.FormatThen(Pair(tenths, bonus), JumpTemplate, new OneDecimal(run.JumpHeightMultiplier), JumpBonusText(bonus));
        LabelRaw(line2Right, jump, 12, Violet, Anchor.MiddleRight, false, false);
    }

    /// <summary>After "Skok ×1,0", the skin's bonus when it has one; made once per bonus, which a round never changes.</summary>
    string JumpBonusText(int skinBonus)
    {
        if (skinBonus <= 0) return "";
        return Remembered(ref jumpBonusText, skinBonus, out var known) ? known
            : Remember(ref jumpBonusText, skinBonus, "  ·  +" + skinBonus.ToString(CultureInfo.InvariantCulture) + "%");
    }

    /// <summary>A multiplier with one decimal, written the way the language writes it ("1,2" in Polish).</summary>
    readonly struct OneDecimal(float value) : ISpanFormattable
    {
        public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
            value.TryFormat(destination, out charsWritten, "0.0", provider);

        public string ToString(string? format, IFormatProvider? provider) => value.ToString("0.0", provider);
    }

    void DrawRunHeaderLine3(bool campaign)
    {
        var rect = new Rect(15f, 124f, 370f, 16f);
        if (campaign)
        {
            int goal = run.CampaignGoalFloor, floor = run.Floor;
            Fill(new Rect(15f, 130f, 110f, 5f), Track);
            float share = goal > 0 ? Math.Clamp((float)floor / goal, 0f, 1f) : 0f;
            if (share > 0f) Fill(new Rect(15f, 130f, 110f * share, 5f), Mint);
            ReadOnlySpan<char> text;
            if (campaignRaid)
            {
                bool bonus = campaignRaidTarget > 0 && floor < campaignRaidTarget;
                long key = Pair(bonus ? campaignRaidTarget : goal, bonus ? 1 : 2);
                text = bonus ? goalLineText.Format(key, BonusGoalTemplate, new TarvelLocale.Score(campaignRaidTarget))
                    : goalLineText.Format(key, GoalTemplate, new TarvelLocale.Score(goal));
            }
            else
            {
                text = goalLineText.Format(Pair(floor, goal), GoalProgressTemplate, new TarvelLocale.Score(floor), new TarvelLocale.Score(goal));
            }
            LabelRaw(rect, text, 12, Gold, Anchor.MiddleRight, true, false);
            return;
        }

        if (daily && !onlineRound)
        {
            if (GhostEnabled && run.Ticks < ghostSplitUntil && ghostSplitShown)
                LabelRaw(rect, ghostSplitText.Text, 12, Violet, Anchor.MiddleRight, true, false);
            else
                DrawChallengeInRun(rect);
            return;
        }

        if (run.DoubleLevel >= 1)
        {
            if (run.DoubleReady)
            {
                Label(rect, "Podwójny skok gotowy", 12, Violet, Anchor.MiddleRight, true, false);
            }
            else
            {
                int next = run.Floor / 30 * 30 + 30;
                var text = doubleText.Format(next, DoubleJumpTemplate, new TarvelLocale.Score(next));
                LabelRaw(rect, text, 12, Violet, Anchor.MiddleRight, false, false);
            }
        }
    }

    // ---- combo badge --------------------------------------------------------------------------

    internal void DrawComboBadge(Rect rect)
    {
        int tier = run.ComboTier;
        GuiColor accent = TarvelWorld.ComboAccent(tier);
        DrawPanel(rect);
        int age = run.LastComboTierTick < 0 ? 100 : run.Ticks - run.LastComboTierTick;
        float pulse = 0f;
        if (tier > 0 && !run.ReducedMotion && view == View.Playing)
            pulse = Math.Clamp(1f - age / 16f, 0f, 1f);
        DrawHudGlow(platform.Gui, rect, accent.WithAlpha(tier * 0.075f + pulse * 0.18f));

        Label(new Rect(rect.X + 5f, rect.Y + 6f, rect.Width - 10f, 17f), "COMBO", 11, tier == 0 ? Muted : accent,
            Anchor.MiddleCenter, true, false);
        TarvelArcadeDigits.Draw(platform.Gui, platform.Resources, new Rect(rect.X + 8f, rect.Y + 16f, rect.Width - 16f, 39f),
            ComboText(run.ComboMultiplier), tier * 3 + 37 + pulse * 6f, TarvelArcadeDigits.ComboPalette(tier), tier == 0 ? 0.7f : 1f);

        if (IsRepaint && tier > 0)
        {
            DrawWorkshopSpark(new Vector2(rect.X + rect.Width - 13f, rect.Y + 26f), 2f * pulse + tier + 3f, accent);
            if (tier >= 2)
            {
                DrawWorkshopSpark(new Vector2(rect.X + 12f, rect.Y + 44f), 2f * pulse + 4f, accent);
                DrawWorkshopSpark(new Vector2(rect.X + 15f, rect.Y + 27f), 1.5f, accent);
            }
            if (tier >= 3)
            {
                DrawWorkshopSpark(new Vector2(rect.X + 12f, rect.Y + 23f), pulse + 4f, Ink);
                DrawWorkshopSpark(new Vector2(rect.X + rect.Width - 12f, rect.Y + 47f), pulse + 5f, Ink);
                DrawWorkshopSpark(new Vector2(rect.X + rect.Width - 20f, rect.Y + 52f), 1.5f, accent);
            }
        }

        Fill(new Rect(rect.X + 12f, rect.Y + rect.Height - 8f, rect.Width - 24f, 2f), Track);
        if (run.ComboTime > 0)
            Fill(new Rect(rect.X + 12f, rect.Y + rect.Height - 8f, (rect.Width - 24f) * Math.Min(1f, run.ComboTime / 135f), 2f), accent);
    }

    /// <summary>A tinted rounded glow over the rectangle, inset by 2; nothing when the tint is clear.</summary>
    internal static void DrawHudGlow(GuiContext gui, Rect rect, GuiColor tint)
    {
        if (gui.Current.Type != GuiEventType.Repaint || tint.A <= 0f) return;
        gui.DrawTexture(new Rect(rect.X + 2f, rect.Y + 2f, rect.Width - 4f, rect.Height - 4f), gui.White,
            ScaleMode.StretchToFill, alphaBlend: true, color: tint, radius: 8f);
    }

    // ---- overlay ------------------------------------------------------------------------------

    internal void DrawGameplayOverlay()
    {
        if (campaignResumeTimeRemaining > 0)
        {
            DrawCampaignResumeCountdown();
            return;
        }
        float top = board.Y + 9f;
        bool card = true;
        if (warsawTraining != WarsawTrainingStep.None) DrawWarsawTrainingTip();
        else if (trainingRound) DrawTrainingTip();
        else if (showControlIntro && UnscaledTime < controlIntroDeadline) DrawControlIntro();
        else card = false;
        if (card) top += 57f;

        string announcement = run.Announcement;
        if (!string.IsNullOrEmpty(announcement))
        {
            float y = board.Y + board.Height - 46f;
            DrawPanel(new Rect(board.X + 9f, y, board.Width - 18f, 37f));
            LabelRaw(new Rect(board.X + 15f, y, board.Width - 30f, 37f), TarvelLocale.Status(announcement), 13, Ink,
                Anchor.MiddleCenter, true, true);
        }
        DrawRunFeedback(top);
    }

    /// <summary>The text of a card by platform and controls: mobile with two fingers, mobile with one, desktop with two, desktop with one.</summary>
    string CardText(string mobileTwo, string mobileOne, string desktopTwo, string desktopOne)
    {
        bool one = gestures.OneFingerControls;
        return platform.Info.IsMobile ? one ? mobileOne : mobileTwo : one ? desktopOne : desktopTwo;
    }

    internal void DrawWarsawTrainingTip()
    {
        string text = warsawTraining switch
        {
            WarsawTrainingStep.Jump => CardText(
                "Stuknij krótko w planszę.\nWyląduj na pierwszym dachu.",
                "Dotknij planszy i trzymaj palec.\nWyląduj na pierwszym dachu.",
                "Naciśnij spację, by wskoczyć na pierwszy dach.",
                "Kliknij planszę i trzymaj przycisk,\nby wskoczyć na pierwszy dach."),
            WarsawTrainingStep.Move => CardText(
                "Przytrzymaj prawą stronę planszy,\nby ruszyć w stronę kolejnego dachu.",
                "Przesuń palec w prawo i trzymaj go,\nby biec w stronę kolejnego dachu.",
                "Przytrzymaj prawą strzałkę, by ruszyć w stronę kolejnego dachu.",
                "Przeciągnij myszą w prawo i trzymaj,\nby biec w stronę kolejnego dachu."),
            _ => CardText(
                "Przytrzymaj kierunek i stuknij drugim palcem,\nby skoczyć w biegu.",
                "Zmieniaj kierunek krótkim ruchem palca.\nWyląduj na trzecim dachu.",
                "Przytrzymaj kierunek i naciśnij spację, by skoczyć w biegu.",
                "Zmieniaj kierunek krótkim ruchem myszy.\nWyląduj na trzecim dachu."),
        };
        DrawControlCard(text);
    }

    internal void DrawTrainingTip()
    {
        string text = run.Floor switch
        {
            0 => CardText(
                "Stuknij w dowolne miejsce planszy,\nby wskoczyć na pierwszy dach.",
                "Dotknij planszy i trzymaj palec,\nby wskoczyć na pierwszy dach.",
                "Naciśnij spację, by wskoczyć na dach.",
                "Kliknij planszę i trzymaj przycisk,\nby wskoczyć na pierwszy dach."),
            1 => CardText(
                "Przytrzymaj palec po stronie dachu.\nStuknij drugim palcem, by skoczyć w biegu.",
                "Przesuń palec w bok i trzymaj go,\nby biec w stronę kolejnego dachu.",
                "Użyj strzałek i skocz na kolejny dach.",
                "Przeciągnij myszą w bok i trzymaj przycisk,\nby biec w stronę kolejnego dachu."),
            _ => "Zbierz monetę nad trzecim dachem.",
        };
        DrawControlCard(text);
    }

    internal void DrawControlIntro()
    {
        DrawControlCard(CardText(
            "Stuknij w planszę, by skoczyć.\nPrzytrzymaj bok lub przeciągnij, by biec.",
            "Trzymaj palec, by podskakiwać.\nRuch w bok wskazuje kierunek biegu.",
            "Strzałki lub przeciągnięcie myszą · ruch\nSpacja lub kliknięcie · skok",
            "Trzymaj przycisk, by podskakiwać.\nRuch w bok wskazuje kierunek biegu."));
        // The six seconds run from the first frame the player actually saw, once per device.
        if (IsRepaint && double.IsPositiveInfinity(controlIntroDeadline))
        {
            controlIntroDeadline = UnscaledTime + ControlIntroDuration;
            platform.Preferences.SetInt(ControlIntroPreferenceKey, 1);
            TarvelProfile.SaveProgressChanges(platform.Preferences);
        }
    }

    internal void DrawControlCard(string instruction)
    {
        DrawPanel(new Rect(board.X + 9f, board.Y + 9f, board.Width - 18f, 50f));
        LabelRaw(new Rect(board.X + 17f, board.Y + 9f, board.Width - 34f, 50f), TarvelLocale.Text(instruction), 14, Ink,
            Anchor.MiddleCenter, true, true);
    }

    // ---- power button -------------------------------------------------------------------------

    internal void DrawRunPower()
    {
        if (TarvelProfile.FindPower(run.EquippedPower) is not { } info) return;
        var rect = RunPowerButton;
        float y = rect.Y;
        bool ready = run.PowerReady && campaignResumeTimeRemaining <= 0;
        bool active = run.PowerActive;
        if (ready && !platform.Info.IsMobile && HitButton(rect, true))
            UseRunPower();
        WorkshopSurface(rect, ready ? WorkshopStyle.Mint : active ? WorkshopStyle.Owned : WorkshopStyle.Standard);
        DrawPowerIcon(new Rect(192f, y + 5f, 39f, 39f), info, true);

        string name = TarvelLocale.Text(info.Name);
        LabelRaw(new Rect(237f, y + 3f, 141f, 20f), name, ScoreSize(name, 141f, 13), ready ? Backdrop : Ink, Anchor.MiddleLeft, true, false);

        var statusRect = new Rect(237f, y + 22f, 141f, 18f);
        if (active)
        {
            int seconds = (int)MathF.Ceiling(run.PowerTimeRemaining);
            var text = powerStatusText.Format(Pair(1, seconds), PowerActiveTemplate, seconds);
            LabelRaw(statusRect, text, 12, Mint, Anchor.MiddleLeft, false, false);
        }
        else if (ready)
        {
            Label(statusRect, platform.Info.IsMobile ? "Użyj mocy" : "Użyj mocy [E]", 12, Backdrop, Anchor.MiddleLeft, true, false);
        }
        else
        {
            int earned = run.PowerChargeEarnedFloors, required = run.PowerChargeRequiredFloors;
            long key = Pair(2 + earned, required);
            var text = powerStatusText.Format(key, PowerChargeTemplate, earned, required);
            LabelRaw(statusRect, text, 12, Muted, Anchor.MiddleLeft, false, false);
        }

        Fill(new Rect(237f, y + 42f, 141f, 3f), ready ? Backdrop : Track);
        if (!ready)
            Fill(new Rect(237f, y + 42f, 141f * Math.Clamp(run.PowerProgress, 0f, 1f), 3f), info.Accent);
    }
}
