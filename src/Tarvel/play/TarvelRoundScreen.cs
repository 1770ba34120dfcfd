using System.Globalization;
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using Tarvel.World;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;
using static Tarvel.Shell.TarvelWorkshopLook;

namespace Tarvel.Play;

// The round's own screen: the header above the board, the board's frame, the run itself through
// the world renderer, and while playing the overlay, the feedback stack and the power button. The
// pause and result menus and the victory scene draw the same board under them. Its frame reads the
// controls and steps the round session by the time the frame took; the session keeps the run, the
// tape, the mode and the records, the screen only its texts and what the fingers did.
// Every view without a screen of its own shows this one.
internal sealed class TarvelRoundScreen(ITarvelWidgetKit kit, ITarvelRoundSession round, ITarvelRoundPlay host) : TarvelScreen
{
    /// <summary>The ghost's split, the seconds ahead of or behind the record.</summary>
    public const string GhostSplitText = "Duch rekordu  ·  {0} s";

    static string[] MakeComboTexts()
    {
        var texts = new string[100];
        for (int i = 0; i < texts.Length; i++) texts[i] = Math.Max(1, i).ToString(CultureInfo.InvariantCulture) + "x";
        return texts;
    }

    static readonly string[] ComboTexts = MakeComboTexts();

    /// <summary>"1x" below a double combo, else the multiplier and "x".</summary>
    internal static string ComboText(int multiplier) =>
        multiplier < ComboTexts.Length ? ComboTexts[Math.Max(0, multiplier)] : multiplier.ToString(CultureInfo.InvariantCulture) + "x";

    public const string ControlIntroPreferenceKey = TarvelProfile.ControlIntroPreferenceKey;

    /// <summary>The fixed simulation step: 60 ticks per second.</summary>
    public const double Tick = 1.0 / 60.0;

    /// <summary>The longest frame time the round catches up on; the rest is lost.</summary>
    public const float MaxFrameTime = 0.05f;

    /// <summary>How long the control intro stays up from its first drawn frame, in seconds.</summary>
    public const double ControlIntroDuration = 6.0;

    /// <summary>The run carries a power.</summary>
    internal bool PoweredRun => round.Run.EquippedPower != TarvelPower.None;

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
        return memo.Text = template is null ? TarvelLocale.Text(round.ModeLabel) + "  ·  " + date : TarvelLocale.Format(template, date);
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
    internal const string JumpHeightTemplate = "WYSOKOŚĆ SKOKU +{0}%";
    static readonly string[] RoundTemplates =
    [
        CoinsTemplate, DashChargeTemplate, LeaderTemplate, StageNumberTemplate, RecordLineTemplate, BonusGoalTemplate,
        GoalTemplate, GoalProgressTemplate, DoubleJumpTemplate, PowerActiveTemplate, PowerChargeTemplate, JumpTemplate,
        GhostSplitText, ChallengeRunTemplate, JumpHeightTemplate,
    ];

    // the counts of a round, written again into their own buffers as they change
    readonly TarvelTextSlot jumpLineText = new(), pointsText = new(), floorText = new(), coinsText = new(), dashText = new(), recordLineText = new(),
        goalLineText = new(), doubleText = new(), stageNumberText = new(), powerStatusText = new(), leaderText = new();

    int heroAccentIndex = int.MinValue;
    TarvelTrailAccent heroAccent;

    // ---- the screen ---------------------------------------------------------------------------

    public override View View => View.Playing;

    /// <summary>The board, and while playing the overlay and the power button over it.</summary>
    public override void Draw() => DrawGameScreen();

    /// <summary>The back action pauses a playing round; on a frozen board it does nothing.</summary>
    public override bool Back()
    {
        host.SetPaused(true);
        return true;
    }

    /// <summary>
    /// The playing frame, after the keys: the countdown of a resumed stage, or the controls and the
    /// round's ticks for the time the frame took. Nothing while the round is not playing.
    /// </summary>
    public override bool Step()
    {
        if (round.View != View.Playing)
            return false;
        if (host.CampaignResumeTimeRemaining > 0)
        {
            round.Trace("AdvanceCampaignResume");
            host.AdvanceCampaignResume(host.FrameTime);
            return true;
        }

        round.Trace("PollControls");
        PollControls(false);
        host.Accumulator += MathF.Min(host.FrameTime, MaxFrameTime);

        int direction = DirectionFromControls();
        int checkpointBefore = round.Run.CampaignCheckpointFloor;
        var input = host.Input;
        bool jumpHeld = host.Gestures.JumpHeld || input.GetKey(Key.Space) || input.GetKey(Key.Up);
        host.RunTicks(ref direction, jumpHeld);
        host.AfterTicks(direction, checkpointBefore);
        return true;
    }

    internal void DrawGameScreen()
    {
        if (DrawRoundBoard())
            return;
        switch (round.View)
        {
            case View.CampaignVictory:
                return;
            case View.Playing:
                DrawGameplayOverlay();
                if (round.View == View.Playing && PoweredRun)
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
        kit.Fill(new Rect(host.Board.X - 1f, host.Board.Y - 1f, host.Board.Width + 2f, 1f), Edge);
        kit.Fill(new Rect(host.Board.X - 1f, host.Board.YMax, host.Board.Width + 2f, 1f), Edge);
        kit.Fill(new Rect(host.Board.X - 1f, host.Board.Y, 1f, host.Board.Height), Edge);
        kit.Fill(new Rect(host.Board.XMax, host.Board.Y, 1f, host.Board.Height), Edge);

        float interpolation = round.View switch
        {
            View.Playing => (float)Math.Clamp(host.Accumulator / Tick, 0.0, 1.0),
            View.Paused => host.PausedInterpolation,
            _ => 1f,
        };
        var ghost = host.GhostFrame(interpolation);
        float? victory = host.CampaignVictoryScene ? round.View == View.CampaignVictory ? host.CampaignVictoryProgress : 1f : null;
        if (host.World is { } w)
        {
            var skin = host.Profile.EquippedSkin;
            int accent = host.SelectedAccentId;
            if (accent != heroAccentIndex)
            {
                // a generated accent names itself in the current language: made once per choice
                heroAccent = TarvelDaily.AccentFor(accent);
                heroAccentIndex = accent;
            }
            // a paused or finished round repaints its playfield only when something in it moved
            w.Still = round.View is View.Paused or View.Result;
            w.Draw(host.Board, round.Run, interpolation, skin.Id, heroAccent,
                ghost is { } g ? new Vector2(g.x, g.y) : null, ghost?.facing ?? 1, round.CampaignLocation, victory,
                host.Profile.EquippedSkinArtId);
        }
        return false;
    }

    /// <summary>
    /// The renderer draws through the app's GUI, finds its pictures among the game's resources and
    /// writes its popups in the semi-bold font; the board shows its frame opaque.
    /// </summary>
    // the pictures of the run's feedback, by their workshop ids
    static readonly string[] FeedbackPictures = ["spark", "coin", "icon-dash"];

    /// <summary>
    /// As a round starts: what its first frames would otherwise make on first use, the renderer's
    /// hooks, the count templates parsed, the jump line's bonus and the feedback pictures.
    /// </summary>
    internal void PrepareRound()
    {
        PrepareWorldRenderer();
        TarvelLocale.PrepareTemplates(RoundTemplates);
        JumpBonusText(round.Run.SkinJumpBonus);
        if (round.CampaignLocation is { } location)
            PlaceLine(location);
        else if (round.OnlineRound)
            _ = OnlineRouteLine;
        else if (round.Daily)
            _ = DailyModeLine;
        foreach (var id in FeedbackPictures)
            kit.WorkshopPicture(id);
    }

    void PrepareWorldRenderer()
    {
        if (host.World is not { } w) return;
        w.Gui ??= kit.Gui;
        w.PictureLoader ??= host.LoadWorldPicture;
        if (w.PopupFont is null && host.StrongFont is not null) w.PopupFont = host.StrongFont;
        w.FramePresenter ??= PresentRunFrame;
    }

    void PresentRunFrame(Rect viewport, Texture frame) =>
        kit.Gui.DrawTexture(viewport, frame, ScaleMode.StretchToFill, alphaBlend: false);

    // ---- headers ------------------------------------------------------------------------------

    /// <summary>The run header, or the menu header on the result of a round that is not a won stage; true when its pause button changed the view.</summary>
    internal bool DrawHeader()
    {
        if (round.View is View.Playing or View.Paused || host.CampaignVictoryScene)
            return DrawRunHeader();

        kit.LabelRaw(new Rect(14f, 8f, 220f, 29f), host.ProductName, 24, Ink, Anchor.MiddleLeft, true, false);

        var modeRect = new Rect(14f, 37f, 215f, 20f);
        if (round.CampaignLocation is { } location)
        {
            if (round.CampaignRaid)
                kit.Label(modeRect, "Rajd dnia", 14, Muted, Anchor.MiddleLeft, false, false);
            else
            {
                string text = Remembered(ref stageLineText, Pair(location.Number, round.Run.CampaignHard ? 1 : 0), out var known) ? known
                    : Remember(ref stageLineText, Pair(location.Number, round.Run.CampaignHard ? 1 : 0), round.Run.CampaignHard
                        ? TarvelLocale.Format("Kampania Hard · Poziom {0}", location.Number)
                        : TarvelLocale.Format("Kampania  ·  Poziom {0}", location.Number));
                kit.LabelRaw(modeRect, text, 14, Muted, Anchor.MiddleLeft, false, false);
            }
        }
        else if (round.Daily)
            kit.LabelRaw(modeRect, DatedText(ref modeLineText, null, host.RouteDate), 14, Muted, Anchor.MiddleLeft, false, false);
        else
            kit.Label(modeRect, round.ModeLabel, 14, Muted, Anchor.MiddleLeft, false, false);

        string name = host.Profile.PlayerName;
        if (name.Length > 0)
            kit.LabelRaw(new Rect(14f, 61f, 210f, 20f), kit.FitName(name, 210f, 13), 13, Mint, Anchor.MiddleLeft, false, false);

        string caption = round.CampaignLocation is not null ? "Cel etapu" : PoweredRun ? "Rekord z mocą" : "Rekord punktowy";
        kit.Label(new Rect(229f, 14f, 157f, 17f), caption, 12, Muted, Anchor.MiddleRight, false, false);

        string number;
        if (round.CampaignLocation is not null)
        {
            int goal = round.Run.CampaignGoalFloor;
            number = Remembered(ref recordNumberText, Pair(1, goal), out var known) ? known
                : Remember(ref recordNumberText, Pair(1, goal), RoofCount(goal));
        }
        else
        {
            int points = host.Record?.points ?? 0;
            number = Remembered(ref recordNumberText, Pair(0, points), out var known) ? known
                : Remember(ref recordNumberText, Pair(0, points), FormatScore(points));
        }
        kit.LabelRaw(new Rect(228f, 30f, 158f, 29f), number, host.FitTextSize(number, 158f, ScoreSize(number, 158f, 24), true), Gold, Anchor.MiddleRight, true, false);

        DrawWallet(new Rect(342f, 61f, 44f, 22f), 12);
        return false;
    }

    /// <summary>The coin balance: a small gold square and the amount.</summary>
    internal void DrawWallet(Rect rect, int size)
    {
        int wallet = host.Profile.Wallet;
        string text = Remembered(ref walletText, wallet, out var known) ? known : Remember(ref walletText, wallet, FormatScore(wallet));
        // A balance too long for the box grows it to the left, keeping its right edge, by at most 100 units.
        float needed = MathF.Ceiling(kit.Gui.LineWidth(kit.LabelStyle(size, Gold, Anchor.MiddleLeft, true, false), text)) + 12f;
        if (needed > rect.Width)
        {
            float grow = MathF.Min(needed - rect.Width, 100f);
            rect = new Rect(rect.X - grow, rect.Y, rect.Width + grow, rect.Height);
        }
        kit.Fill(new Rect(rect.X, rect.Y + rect.Height / 2f - 4f, 8f, 8f), Gold);
        kit.LabelRaw(new Rect(rect.X + 12f, rect.Y, rect.Width - 12f, rect.Height), text, host.FitTextSize(text, rect.Width - 12f, size, true), Gold, Anchor.MiddleLeft, true, false);
    }

    /// <summary>The header of a running, paused or won round; true when its pause button changed the view.</summary>
    internal bool DrawRunHeader()
    {
        bool campaign = round.CampaignLocation is not null;
        DrawComboBadge(new Rect(14f, 9f, 92f, 62f));
        // the floor panel is wide enough for its caption in every language ("DÄCHER", "TEJADOS") inside its rim
        kit.DrawPanel(new Rect(278f, 9f, 58f, 62f));

        kit.Label(new Rect(116f, 10f, 160f, 16f), "PUNKTY", 11, Muted, Anchor.MiddleCenter, true, false);
        var pointsValue = pointsText.Score(round.Run.Points);
        kit.LabelRaw(new Rect(116f, 22f, 160f, 51f), pointsValue, host.FitTextSize(pointsValue, 160f, ScoreSize(pointsValue, 160f, 46), true), Ink, Anchor.MiddleCenter, true, false);

        kit.Label(new Rect(281f, 15f, 52f, 17f), campaign ? "DACHY" : "POZIOM", 10, Muted, Anchor.MiddleCenter, true, false);
        var floorValue = floorText.Score(round.Run.Floor);
        // a floor count past what any climb reaches may go below the size floor rather than be cut:
        // a clipped number reads as a wrong one
        kit.LabelRaw(new Rect(281f, 29f, 52f, 35f), floorValue, host.FitTextSize(floorValue, 46f, ScoreSize(floorValue, 42f, 29), true, 6), Ink, Anchor.MiddleCenter, true, false);

        if (round.View is View.Playing or View.Paused)
        {
            bool playing = round.View == View.Playing;
            if (kit.Button(new Rect(342f, 9f, 44f, 48f), playing ? "Ⅱ" : "▶", ButtonTint.Standard, 18))
            {
                host.SetPaused(playing);
                return true;
            }
        }

        int wallet = host.Profile.Wallet;
        var coins = coinsText.Format(wallet, CoinsTemplate, new TarvelLocale.Score(wallet));
        kit.LabelRaw(new Rect(16f, 71f, 176f, 21f), coins, host.FitTextSize(coins, 176f, 15, true), Gold, Anchor.MiddleRight, true, false);
        kit.Fill(new Rect(200f, 77f, 1f, 10f), Edge);
        int charge = round.Run.Charge;
        bool dashReady = charge == 3;
        var dash = dashReady ? TarvelLocale.Text("Zryw gotowy") : dashText.Format(charge, DashChargeTemplate, charge, 3);
        kit.LabelRaw(new Rect(209f, 71f, 175f, 21f), dash, 15, dashReady ? Mint : Ink, Anchor.MiddleLeft, true, false);

        DrawRunHeaderLines(campaign);
        DrawRunHeaderLine3(campaign);
        return false;
    }

    // the header's lines that are made once per round, also as the round starts
    string PlaceLine(TarvelLocation location) => kit.FitName(TarvelLocale.Text(location.Name), 221f, 13, strong: true);
    string OnlineRouteLine => DatedText(ref routeLineText, "Trasa  ·  {0}", host.OnlineRouteDate);
    string DailyModeLine => DatedText(ref modeLineText, null, host.RouteDate);

    void DrawRunHeaderLines(bool campaign)
    {
        var line1Left = new Rect(15f, 92f, 221f, 16f);
        var line2Left = new Rect(15f, 108f, 207f, 16f);
        var line1Right = new Rect(240f, 92f, 145f, 16f);
        var line2Right = new Rect(222f, 108f, 163f, 16f);

        if (round.CampaignLocation is { } location)
        {
            kit.LabelRaw(line1Left, PlaceLine(location), 13, Ink, Anchor.MiddleLeft, true, false);

            TarvelOnline.Row? leader = !round.CampaignRaid && !round.Run.CampaignHard ? host.CampaignLevelLeader(location.Number) : null;
            if (leader is not null)
            {
                var prefix = leaderText.FormatThen(leader.floor, LeaderTemplate, new TarvelLocale.Score(leader.floor), " ");
                var style = kit.LabelStyle(12, Muted, Anchor.MiddleLeft, false, false);
                float used = MathF.Min(line2Left.Width, MathF.Ceiling(kit.Gui.LineWidth(style, prefix)));
                kit.LabelRaw(new Rect(line2Left.X, line2Left.Y, used + 1f, line2Left.Height), prefix, 12, Muted, Anchor.MiddleLeft, false, false);
                float rest = line2Left.Width - used;
                if (rest > 0f)
                    kit.LabelRaw(new Rect(line2Left.X + used, line2Left.Y, rest, line2Left.Height), kit.FitName(leader.name, rest, 12), 12, Muted,
                        Anchor.MiddleLeft, false, false);
            }
            else
                kit.Label(line2Left, round.ModeLabel, 12, Muted, Anchor.MiddleLeft, false, false);

            if (round.CampaignRaid)
                kit.Label(line1Right, "Wspólna trasa", 13, Ink, Anchor.MiddleRight, true, false);
            else
            {
                var stage = stageNumberText.Format(location.Number, StageNumberTemplate, location.Number, TarvelCampaignCatalog.Count);
                kit.LabelRaw(line1Right, stage, 13, Ink, Anchor.MiddleRight, true, false);
                if (location.IsSpecial)
                    kit.Label(line2Right, "Finał rozdziału", 12, Gold, Anchor.MiddleRight, true, false);
            }
            return;
        }

        if (round.OnlineRound)
        {
            kit.LabelRaw(line1Left, OnlineRouteLine, 12, Muted, Anchor.MiddleLeft, false, false);
        }
        else
        {
            int best = Math.Max(host.Record?.points ?? 0, round.Run.Points);
            int high = Math.Max(host.Record?.highestFloor ?? 0, round.Run.Floor);
            var line = recordLineText.Format(Pair(best, high), RecordLineTemplate, new TarvelLocale.Score(best), new TarvelLocale.Score(high));
            kit.LabelRaw(line1Left, line, host.FitTextSize(line, line1Left.Width, 12, false), Muted, Anchor.MiddleLeft, false, false);
        }

        if (PoweredRun)
            kit.Label(line2Left, "Wspinaczka z mocą", 12, Muted, Anchor.MiddleLeft, false, false);
        else if (round.Daily && !round.OnlineRound)
            kit.LabelRaw(line2Left, DailyModeLine, 12, Muted, Anchor.MiddleLeft, false, false);
        else
            kit.Label(line2Left, round.ModeLabel, 12, Muted, Anchor.MiddleLeft, false, false);

        kit.Label(line1Right, round.Run.AltitudeName, 13, Ink, Anchor.MiddleRight, true, false);

        int tenths = (int)MathF.Round(round.Run.JumpHeightMultiplier * 10f);
        int bonus = round.Run.SkinJumpBonus;
        var jump = jumpLineText.FormatThen(Pair(tenths, bonus), JumpTemplate, new OneDecimal(round.Run.JumpHeightMultiplier), JumpBonusText(bonus));
        kit.LabelRaw(line2Right, jump, 12, Violet, Anchor.MiddleRight, false, false);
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
            int goal = round.Run.CampaignGoalFloor, floor = round.Run.Floor;
            kit.Fill(new Rect(15f, 130f, 110f, 5f), Track);
            float share = goal > 0 ? Math.Clamp((float)floor / goal, 0f, 1f) : 0f;
            if (share > 0f) kit.Fill(new Rect(15f, 130f, 110f * share, 5f), Mint);
            ReadOnlySpan<char> text;
            if (round.CampaignRaid)
            {
                bool bonus = host.CampaignRaidTarget > 0 && floor < host.CampaignRaidTarget;
                long key = Pair(bonus ? host.CampaignRaidTarget : goal, bonus ? 1 : 2);
                text = bonus ? goalLineText.Format(key, BonusGoalTemplate, new TarvelLocale.Score(host.CampaignRaidTarget))
                    : goalLineText.Format(key, GoalTemplate, new TarvelLocale.Score(goal));
            }
            else
            {
                text = goalLineText.Format(Pair(floor, goal), GoalProgressTemplate, new TarvelLocale.Score(floor), new TarvelLocale.Score(goal));
            }
            kit.LabelRaw(rect, text, 12, Gold, Anchor.MiddleRight, true, false);
            return;
        }

        if (round.Daily && !round.OnlineRound)
        {
            if (host.GhostSplitShowing)
                kit.LabelRaw(rect, host.GhostSplitText, 12, Violet, Anchor.MiddleRight, true, false);
            else
                host.DrawChallengeInRun(rect);
            return;
        }

        if (round.Run.DoubleLevel >= 1)
        {
            if (round.Run.DoubleReady)
            {
                kit.Label(rect, "Podwójny skok gotowy", 12, Violet, Anchor.MiddleRight, true, false);
            }
            else
            {
                int next = round.Run.Floor / 30 * 30 + 30;
                var text = doubleText.Format(next, DoubleJumpTemplate, new TarvelLocale.Score(next));
                kit.LabelRaw(rect, text, 12, Violet, Anchor.MiddleRight, false, false);
            }
        }
    }

    // ---- combo badge --------------------------------------------------------------------------

    internal void DrawComboBadge(Rect rect)
    {
        int tier = round.Run.ComboTier;
        GuiColor accent = TarvelWorld.ComboAccent(tier);
        kit.DrawPanel(rect);
        int age = round.Run.LastComboTierTick < 0 ? 100 : round.Run.Ticks - round.Run.LastComboTierTick;
        float pulse = 0f;
        if (tier > 0 && !round.Run.ReducedMotion && round.View == View.Playing)
            pulse = Math.Clamp(1f - age / 16f, 0f, 1f);
        DrawHudGlow(kit.Gui, rect, accent.WithAlpha(tier * 0.075f + pulse * 0.18f));

        kit.Label(new Rect(rect.X + 5f, rect.Y + 6f, rect.Width - 10f, 17f), "COMBO", 11, tier == 0 ? Muted : accent,
            Anchor.MiddleCenter, true, false);
        TarvelArcadeDigits.Draw(kit.Gui, host.Resources, new Rect(rect.X + 8f, rect.Y + 16f, rect.Width - 16f, 39f),
            ComboText(round.Run.ComboMultiplier), tier * 3 + 37 + pulse * 6f, TarvelArcadeDigits.ComboPalette(tier), tier == 0 ? 0.7f : 1f);

        if (kit.IsRepaint && tier > 0)
        {
            kit.DrawWorkshopSpark(new Vector2(rect.X + rect.Width - 13f, rect.Y + 26f), 2f * pulse + tier + 3f, accent);
            if (tier >= 2)
            {
                kit.DrawWorkshopSpark(new Vector2(rect.X + 12f, rect.Y + 44f), 2f * pulse + 4f, accent);
                kit.DrawWorkshopSpark(new Vector2(rect.X + 15f, rect.Y + 27f), 1.5f, accent);
            }
            if (tier >= 3)
            {
                kit.DrawWorkshopSpark(new Vector2(rect.X + 12f, rect.Y + 23f), pulse + 4f, Ink);
                kit.DrawWorkshopSpark(new Vector2(rect.X + rect.Width - 12f, rect.Y + 47f), pulse + 5f, Ink);
                kit.DrawWorkshopSpark(new Vector2(rect.X + rect.Width - 20f, rect.Y + 52f), 1.5f, accent);
            }
        }

        kit.Fill(new Rect(rect.X + 12f, rect.Y + rect.Height - 8f, rect.Width - 24f, 2f), Track);
        if (round.Run.ComboTime > 0)
            kit.Fill(new Rect(rect.X + 12f, rect.Y + rect.Height - 8f, (rect.Width - 24f) * Math.Min(1f, round.Run.ComboTime / 135f), 2f), accent);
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
        if (host.CampaignResumeTimeRemaining > 0)
        {
            host.DrawCampaignResumeCountdown();
            return;
        }
        float top = host.Board.Y + 9f;
        bool card = true;
        if (host.WarsawTraining != WarsawTrainingStep.None) DrawWarsawTrainingTip();
        else if (round.TrainingRound) DrawTrainingTip();
        else if (host.ShowControlIntro && round.UnscaledTime < host.ControlIntroDeadline) DrawControlIntro();
        else card = false;
        if (card) top += 57f;

        string announcement = round.Run.Announcement;
        if (!string.IsNullOrEmpty(announcement))
        {
            float y = host.Board.Y + host.Board.Height - 46f;
            kit.DrawPanel(new Rect(host.Board.X + 9f, y, host.Board.Width - 18f, 37f));
            kit.LabelRaw(new Rect(host.Board.X + 15f, y, host.Board.Width - 30f, 37f), TarvelLocale.Status(announcement), 13, Ink,
                Anchor.MiddleCenter, true, true);
        }
        DrawRunFeedback(top);
    }

    /// <summary>The text of a card by platform and controls: mobile with two fingers, mobile with one, desktop with two, desktop with one.</summary>
    string CardText(string mobileTwo, string mobileOne, string desktopTwo, string desktopOne)
    {
        bool one = host.Gestures.OneFingerControls;
        return host.IsMobile ? one ? mobileOne : mobileTwo : one ? desktopOne : desktopTwo;
    }

    internal void DrawWarsawTrainingTip()
    {
        string text = host.WarsawTraining switch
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
        string text = round.Run.Floor switch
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
        if (kit.IsRepaint && double.IsPositiveInfinity(host.ControlIntroDeadline))
        {
            host.ControlIntroDeadline = round.UnscaledTime + ControlIntroDuration;
            host.Preferences.SetInt(ControlIntroPreferenceKey, 1);
            TarvelProfile.SaveProgressChanges(host.Preferences);
        }
    }

    internal void DrawControlCard(string instruction)
    {
        kit.DrawPanel(new Rect(host.Board.X + 9f, host.Board.Y + 9f, host.Board.Width - 18f, 50f));
        kit.LabelRaw(new Rect(host.Board.X + 17f, host.Board.Y + 9f, host.Board.Width - 34f, 50f), TarvelLocale.Text(instruction), 14, Ink,
            Anchor.MiddleCenter, true, true);
    }

    // ---- power button -------------------------------------------------------------------------

    internal void DrawRunPower()
    {
        if (TarvelProfile.FindPower(round.Run.EquippedPower) is not { } info) return;
        var rect = RunPowerButton;
        float y = rect.Y;
        bool ready = round.Run.PowerReady && host.CampaignResumeTimeRemaining <= 0;
        bool active = round.Run.PowerActive;
        if (ready && !host.IsMobile && kit.HitButton(rect, true))
            host.UseRunPower();
        kit.WorkshopSurface(rect, ready ? WorkshopStyle.Mint : active ? WorkshopStyle.Owned : WorkshopStyle.Standard);
        kit.DrawPowerIcon(new Rect(192f, y + 5f, 39f, 39f), info, true);

        string name = TarvelLocale.Text(info.Name);
        kit.LabelRaw(new Rect(237f, y + 3f, 141f, 20f), name, ScoreSize(name, 141f, 13), ready ? Backdrop : Ink, Anchor.MiddleLeft, true, false);

        var statusRect = new Rect(237f, y + 22f, 141f, 18f);
        if (active)
        {
            int seconds = (int)MathF.Ceiling(round.Run.PowerTimeRemaining);
            var text = powerStatusText.Format(Pair(1, seconds), PowerActiveTemplate, seconds);
            kit.LabelRaw(statusRect, text, 12, Mint, Anchor.MiddleLeft, false, false);
        }
        else if (ready)
        {
            kit.Label(statusRect, host.IsMobile ? "Użyj mocy" : "Użyj mocy [E]", 12, Backdrop, Anchor.MiddleLeft, true, false);
        }
        else
        {
            int earned = round.Run.PowerChargeEarnedFloors, required = round.Run.PowerChargeRequiredFloors;
            long key = Pair(2 + earned, required);
            var text = powerStatusText.Format(key, PowerChargeTemplate, earned, required);
            kit.LabelRaw(statusRect, text, 12, Muted, Anchor.MiddleLeft, false, false);
        }

        kit.Fill(new Rect(237f, y + 42f, 141f, 3f), ready ? Backdrop : Track);
        if (!ready)
            kit.Fill(new Rect(237f, y + 42f, 141f * Math.Clamp(round.Run.PowerProgress, 0f, 1f), 3f), info.Accent);
    }


    // ---- input ------------------------------------------------------------------------------
    //
    // Touches, the mouse and the keys reach the gesture recogniser, the steering of each tick and
    // the round's one-shot requests. Coordinates: the engine reports window pixels from the top
    // left. The recogniser works in logical canvas units, also from the top left. The screen point
    // handed to GesturePoint and the safe area are measured from the bottom left; ScreenPoint is
    // the one place that turns a window pixel into such a point.

    /// <summary>Presses above this logical y land on the run header and start no finger.</summary>
    const float RunHeaderBottom = 137f;

    /// <summary>The previous poll saw at least one touch.</summary>
    internal bool hadTouches;
    /// <summary>The canvas frame (origin, width and height in pixels) at the last poll.</summary>
    internal Rect lastGestureFrame;

    /// <summary>The round's controls were cleared: the next poll starts from no touch.</summary>
    internal void ForgetTouches() => hadTouches = false;

    const float PowerButtonX = 187f, PowerButtonWidth = 199f, PowerButtonHeight = 49f, PowerButtonRise = 57f;

    /// <summary>The power button's zone on the canvas.</summary>
    internal Rect RunPowerButton => new(PowerButtonX, kit.LayoutHeight - PowerButtonRise, PowerButtonWidth, PowerButtonHeight);

    /// <summary>A window pixel (origin top left) as a screen point measured from the bottom left.</summary>
    internal TarvelGestures.Point ScreenPoint(float windowX, float windowY) =>
        new(windowX, host.ScreenHeight - windowY);

    /// <summary>A screen point (from the bottom left) on the logical canvas (from the top left).</summary>
    internal TarvelGestures.Point GesturePoint(TarvelGestures.Point screen) =>
        new((screen.X - host.OriginX) / host.Scale, (host.ScreenHeight - screen.Y - host.OriginY) / host.Scale);

    internal bool InSafeArea(TarvelGestures.Point screen) => host.SafeArea.Contains(screen.X, screen.Y);

    /// <summary>
    /// The touches the platform really reports. On a desktop the engine echoes the mouse as finger 0;
    /// that echo is no touch, and the mouse goes through the recogniser's own mouse rules instead.
    /// </summary>
    internal IReadOnlyList<Touch> RealTouches => host.IsMobile ? host.Input.Touches : [];

    /// <summary>Feeds touches or the mouse to the recogniser; unless steering only, the power zone and the keys.</summary>
    internal void PollControls(bool steeringOnly)
    {
        // A rotation or a new safe area moves the canvas under the fingers: forget them all.
        var frame = new Rect(host.OriginX, host.OriginY, CanvasWidth * host.Scale, kit.LayoutHeight * host.Scale);
        if (frame != lastGestureFrame)
        {
            host.Gestures.Reset();
            lastGestureFrame = frame;
        }

        double now = round.UnscaledTime;
        IReadOnlyList<Touch> touches = RealTouches;
        int n = touches.Count;
        if (n == 0)
        {
            if (hadTouches)
                host.Gestures.Reset();
            if (!host.IsMobile)
                PollMouse(now);
        }
        else
        {
            host.Gestures.Cancel(TarvelGestures.MouseFingerId);
            for (int i = 0; i < n; i++)
            {
                Touch t = touches[i];
                switch (t.Phase)
                {
                    case TouchPhase.Canceled:
                        host.Gestures.Cancel(t.FingerId);
                        break;
                    case TouchPhase.Ended:
                        host.Gestures.End(t.FingerId, GesturePoint(ScreenPoint(t.X, t.Y)), now);
                        break;
                    case TouchPhase.Moved:
                        host.Gestures.Move(t.FingerId, GesturePoint(ScreenPoint(t.X, t.Y)), now);
                        break;
                }
            }
            for (int i = 0; i < n; i++)
            {
                Touch t = touches[i];
                if (t.Phase != TouchPhase.Began)
                    continue;
                TarvelGestures.Point screen = ScreenPoint(t.X, t.Y);
                TarvelGestures.Point point = GesturePoint(screen);
                if (!steeringOnly && round.Run.PowerReady && InSafeArea(screen) && RunPowerButton.Contains(point.X, point.Y))
                {
                    host.UseRunPower();
                    continue;
                }
                if (CanBeginGesture(screen, point))
                    host.Gestures.Begin(t.FingerId, point, now);
            }
        }
        hadTouches = n > 0;
        host.Gestures.UpdateHeldDirection(now, host.Board.X + host.Board.Width / 2f);

        if (steeringOnly)
            return;

        InputState input = host.Input;
        // One request per frame: Space allows a double jump, W and Up do not.
        bool space = input.GetKeyDown(Key.Space);
        if (space || input.GetKeyDown(Key.W) || input.GetKeyDown(Key.Up))
            host.RequestJump(space, now);
        if (input.GetKeyDown(Key.LeftShift) || input.GetKeyDown(Key.RightShift))
            host.RequestDash();
        if (input.GetKeyDown(Key.E))
            host.UseRunPower();
    }

    /// <summary>Mouse button 0 as the recogniser's mouse finger.</summary>
    internal void PollMouse(double time)
    {
        InputState input = host.Input;
        TarvelGestures.Point screen = ScreenPoint(input.MouseX, input.MouseY);
        TarvelGestures.Point point = GesturePoint(screen);
        bool down = input.GetMouseButtonDown(0), up = input.GetMouseButtonUp(0), held = input.GetMouseButton(0);
        // both edges in one frame: a click inside the frame (released by its end) is a whole tap;
        // otherwise the earlier press ended first and a new one is held
        if (down && up && !held)
        {
            if (CanBeginGesture(screen, point))
            {
                host.Gestures.Begin(TarvelGestures.MouseFingerId, point, time);
                host.Gestures.End(TarvelGestures.MouseFingerId, point, time);
            }
            else
                host.Gestures.Cancel(TarvelGestures.MouseFingerId);
        }
        else if (down && CanBeginGesture(screen, point))
        {
            if (up)
                host.Gestures.End(TarvelGestures.MouseFingerId, point, time);
            host.Gestures.Begin(TarvelGestures.MouseFingerId, point, time);
        }
        else if (up)
            host.Gestures.End(TarvelGestures.MouseFingerId, point, time);
        else if (input.GetMouseButton(0))
            host.Gestures.Move(TarvelGestures.MouseFingerId, point, time);
        else
            host.Gestures.Cancel(TarvelGestures.MouseFingerId);
    }

    /// <summary>Whether a press may start a finger: not on the header, not outside the safe area, not on a ready power button.</summary>
    internal bool CanBeginGesture(TarvelGestures.Point screen, TarvelGestures.Point point)
    {
        if (!InSafeArea(screen) || point.Y < RunHeaderBottom)
            return false;
        if (!round.Run.PowerReady || host.CampaignResumeTimeRemaining > 0)
            return true;
        return !RunPowerButton.Contains(point.X, point.Y);
    }

    /// <summary>The steering of the next tick: finger and keys, opposite inputs cancelling out.</summary>
    internal int DirectionFromControls()
    {
        // Right after a one-finger wall bounce the finger is still on its way back: only the keys steer.
        int g = round.Run.Ticks < host.WallKickSteeringUntil ? 0 : host.Gestures.SteeringDirection(round.Run.Player.Dash > 0);
        InputState input = host.Input;
        int left = g < 0 || input.GetKey(Key.Left) || input.GetKey(Key.A) ? 1 : 0;
        int right = g > 0 || input.GetKey(Key.Right) || input.GetKey(Key.D) ? 1 : 0;
        return right - left;
    }


    // ---- feedback -----------------------------------------------------------------------------
    //
    // The feedback stack at the top of the board: scored points, collected coins, a full dash
    // charge, the jump-height bonus and a crystal, each a large outlined line. Popups that arrive
    // within a few ticks of each other make one line, and a line fades out at the end of its life.
    // Rebuilt from the run's popup list on every repaint; nothing here changes the run.

    public const int ScoreFeedbackHeight = 47;
    public const int RewardFeedbackHeight = 34;
    /// <summary>The outline of every feedback text.</summary>
    public static readonly Color32 FeedbackOutline = Color32.Hex(0x060B14);

    /// <summary>A popup takes part in the stack while younger than this.</summary>
    const int FeedbackLife = 100;
    /// <summary>A line starts only from a popup younger than this, and has faded out when its newest popup reaches it.</summary>
    const int FeedbackStart = 90;
    /// <summary>Popups this much older than a line's newest join it.</summary>
    const int FeedbackGroupTicks = 10;
    /// <summary>The fade of a line's last ticks.</summary>
    const float FeedbackFadeTicks = 12f;

    static readonly GuiColor FeedbackShadow = new(0.05f, 0.09f, 0.16f);

    TextMemo feedbackTrick, feedbackUnits, feedbackDash, feedbackCoinUnit;
    readonly TarvelTextSlot feedbackPoints = new(), feedbackCoins = new(), feedbackJump = new();

    /// <summary>What one repaint found in the popup list.</summary>
    internal struct FeedbackStack
    {
        public int Points, PointsTick, Tier;
        public int Coins, CoinTick;
        public int JumpTick, CrystalTick, CrystalIndex;
        public int DashTick;
    }

    /// <summary>
    /// Walks the popups from the newest back to the first one past its life, grouping points and
    /// coins with the newest young popup of their kind. A tick of -1 means none was found.
    /// </summary>
    internal FeedbackStack CollectFeedback()
    {
        var stack = new FeedbackStack { PointsTick = -1, CoinTick = -1, JumpTick = -1, CrystalTick = -1, CrystalIndex = -1, DashTick = -1 };
        var popups = round.Run.Popups;
        int now = round.Run.Ticks;
        bool pointsSeen = false, coinSeen = false;
        for (int k = popups.Count - 1; k >= 0; k--)
        {
            var p = popups[k];
            int age = now - p.Tick;
            if (age >= FeedbackLife) break;
            switch (p.Kind)
            {
                case TarvelRun.PopupKind.Points:
                    if (!pointsSeen)
                    {
                        pointsSeen = true;
                        if (age < FeedbackStart) stack.PointsTick = p.Tick;
                    }
                    if (stack.PointsTick >= 0 && stack.PointsTick - p.Tick <= FeedbackGroupTicks)
                    {
                        stack.Points += p.Points;
                        stack.Tier = Math.Max(stack.Tier, p.ScoreTier);
                    }
                    break;
                case TarvelRun.PopupKind.Coin:
                    if (!coinSeen)
                    {
                        coinSeen = true;
                        if (age < FeedbackStart) stack.CoinTick = p.Tick;
                    }
                    if (stack.CoinTick >= 0 && stack.CoinTick - p.Tick <= FeedbackGroupTicks)
                        stack.Coins++;
                    break;
                case TarvelRun.PopupKind.JumpBonus:
                    if (stack.JumpTick < 0 && age < FeedbackStart) stack.JumpTick = p.Tick;
                    break;
                case TarvelRun.PopupKind.Crystal:
                    if (stack.CrystalTick < 0 && age < FeedbackStart)
                    {
                        stack.CrystalTick = p.Tick;
                        stack.CrystalIndex = k;
                    }
                    break;
                case TarvelRun.PopupKind.DashReady:
                    if (stack.DashTick < 0 && age < FeedbackStart && round.Run.Charge == 3) stack.DashTick = p.Tick;
                    break;
            }
        }
        return stack;
    }

    internal void DrawRunFeedback(float top)
    {
        if (!kit.IsRepaint || round.Run.Popups.Count == 0) return;
        var stack = CollectFeedback();

        if (stack.Points > 0)
        {
            DrawEarnedPoints(top, stack.Points, stack.PointsTick, stack.Tier);
            top += ScoreFeedbackHeight;
            if (stack.PointsTick == round.Run.LastTrickTick)
            {
                // the name is spelled once per trick, not on every repaint
                string trick = Remembered(ref feedbackTrick, round.Run.LastTrickTick, out var known) ? known
                    : Remember(ref feedbackTrick, round.Run.LastTrickTick, TarvelLocale.Status(round.Run.LastTrickName) ?? "");
                if (trick.Length > 0)
                {
                    DrawOutlinedFeedback(new Rect(16f, top - 1f, 368f, 20f), trick, ScoreSize(trick, 368f, 15), Ink,
                        FeedbackOpacity(stack.PointsTick));
                    top += 19f;
                }
            }
        }
        if (stack.Coins > 0 || stack.DashTick >= 0)
        {
            DrawCoinAndDashFeedback(top, stack.Coins, stack.CoinTick, stack.DashTick);
            top += RewardFeedbackHeight;
        }
        if (stack.JumpTick >= 0)
        {
            DrawJumpCoinFeedback(top, stack.JumpTick);
            top += 26f;
        }
        if (stack.CrystalIndex >= 0)
        {
            string text = TarvelLocale.Status(round.Run.Popups[stack.CrystalIndex].Text);
            DrawOutlinedFeedback(new Rect(16f, top, 368f, 21f), text, ScoreSize(text, 368f, 15), CrystalInk,
                FeedbackOpacity(stack.CrystalTick));
        }
    }

    /// <summary>A line is whole until its newest popup is 78 ticks old and gone at 90; always whole with reduced motion.</summary>
    internal float FeedbackOpacity(int tick) =>
        round.Run.ReducedMotion ? 1f : Math.Clamp((tick - round.Run.Ticks + FeedbackStart) / FeedbackFadeTicks, 0f, 1f);

    /// <summary>The width of a text in the centred semi-bold style, rounded up, plus 2.</summary>
    internal float FeedbackTextWidth(ReadOnlySpan<char> text, int size) =>
        MathF.Ceiling(kit.Gui.LineWidth(kit.LabelStyle(size, Ink, Anchor.MiddleCenter, true, false), text)) + 2f;

    /// <summary>A centred semi-bold text with a dark outline of four shifted copies, faded by the opacity. Drawn as given.</summary>
    internal void DrawOutlinedFeedback(Rect rect, ReadOnlySpan<char> text, int size, GuiColor colour, float opacity)
    {
        var gui = kit.Gui;
        var tint = gui.Tint;
        gui.Tint = tint.WithAlpha(tint.A * opacity);
        try
        {
            kit.LabelRaw(new Rect(rect.X - 2f, rect.Y, rect.Width, rect.Height), text, size, FeedbackOutline, Anchor.MiddleCenter, true, false);
            kit.LabelRaw(new Rect(rect.X + 2f, rect.Y, rect.Width, rect.Height), text, size, FeedbackOutline, Anchor.MiddleCenter, true, false);
            kit.LabelRaw(new Rect(rect.X, rect.Y - 2f, rect.Width, rect.Height), text, size, FeedbackOutline, Anchor.MiddleCenter, true, false);
            kit.LabelRaw(new Rect(rect.X, rect.Y + 2f, rect.Width, rect.Height), text, size, FeedbackOutline, Anchor.MiddleCenter, true, false);
            kit.LabelRaw(rect, text, size, colour, Anchor.MiddleCenter, true, false);
        }
        finally
        {
            gui.Tint = tint;
        }
    }

    /// <summary>A workshop picture with a dark shadow under it, faded by the opacity; nothing when the picture is not shipped.</summary>
    internal void DrawFeedbackIcon(Rect rect, string sprite, float opacity)
    {
        if (kit.WorkshopPicture(sprite) is not { } picture) return;
        var gui = kit.Gui;
        var tint = gui.Tint;
        try
        {
            gui.Tint = (tint * FeedbackShadow).WithAlpha(tint.A * opacity);
            gui.DrawTexture(new Rect(rect.X + 1f, rect.Y + 2f, rect.Width, rect.Height), picture, ScaleMode.ScaleToFit);
            gui.Tint = tint.WithAlpha(tint.A * opacity);
            gui.DrawTexture(rect, picture, ScaleMode.ScaleToFit);
        }
        finally
        {
            gui.Tint = tint;
        }
    }

    internal void DrawEarnedPoints(float top, int points, int tick, int tier)
    {
        string unit = Remembered(ref feedbackUnits, 0, out var u) ? u : Remember(ref feedbackUnits, 0, TarvelLocale.Text("pkt").ToUpperInvariant());
        var value = feedbackPoints.Score(points, "+");
        float opacity = FeedbackOpacity(tick);
        float a = round.Run.ReducedMotion ? 1f : Math.Clamp((round.Run.Ticks - tick) / FeedbackFadeTicks, 0f, 1f);
        float height = 41f + 5f * MathF.Sin(a * MathF.PI);
        float unitWidth = FeedbackTextWidth(unit, 13);
        float digitsWidth = MathF.Min(TarvelArcadeDigits.Measure(value, height), 316f - unitWidth);
        float total = digitsWidth + 4f + unitWidth;
        float x = 200f - total / 2f;
        TarvelArcadeDigits.Draw(kit.Gui, host.Resources, new Rect(x, top, digitsWidth, ScoreFeedbackHeight), value, height,
            TarvelArcadeDigits.ComboPalette(tier), opacity);
        GuiColor accent = TarvelWorld.ComboAccent(tier);
        DrawOutlinedFeedback(new Rect(x + digitsWidth + 4f, top + 24f, unitWidth, 16f), unit, 13, accent, opacity);
        if (a < 1f)
        {
            var spark = accent.WithAlpha(MathF.Round(255f * opacity * (1f - a), MidpointRounding.ToEven) / 255f);
            float e = 9f * a + 8f;
            kit.DrawWorkshopSpark(new Vector2(x - e, top + 28f + 4f * a), 4f, spark);
            kit.DrawWorkshopSpark(new Vector2(x + total + e, top + 15f - 4f * a), 5f, spark);
        }
    }

    internal void DrawCoinAndDashFeedback(float top, int coins, int coinTick, int dashTick)
    {
        string dash = Remembered(ref feedbackDash, 0, out var d) ? d : Remember(ref feedbackDash, 0, TarvelLocale.Text("Zryw gotowy").ToUpperInvariant());
        ReadOnlySpan<char> value = "";
        string unit = "";
        float digitsWidth = 0f, unitWidth = 0f, coinBlock = 0f, gap = 0f, dashWidth = 0f, dashBlock = 0f;
        if (coins > 0)
        {
            value = feedbackCoins.Score(coins, "+");
            unit = Remembered(ref feedbackCoinUnit, coins, out var n) ? n : Remember(ref feedbackCoinUnit, coins, TarvelLocale.Text(EarnedCoinUnit(coins)));
            digitsWidth = TarvelArcadeDigits.Measure(value, 30f);
            unitWidth = FeedbackTextWidth(unit, 13);
            coinBlock = digitsWidth + 23f + unitWidth + 8f;
            gap = 20f;
        }
        if (dashTick >= 0)
        {
            dashWidth = FeedbackTextWidth(dash, 16);
            dashBlock = dashWidth + 28f;
        }
        else
        {
            gap = 0f;
        }
        float x = 200f - (coinBlock + gap + dashBlock) / 2f;
        if (coins > 0)
        {
            float opacity = FeedbackOpacity(coinTick);
            DrawFeedbackIcon(new Rect(x, top + 5f, 23f, 23f), "coin", opacity);
            TarvelArcadeDigits.Draw(kit.Gui, host.Resources, new Rect(x + 27f, top, digitsWidth, RewardFeedbackHeight), value, 30f,
                TarvelArcadeDigits.Palette.Score, opacity);
            DrawOutlinedFeedback(new Rect(x + 27f + digitsWidth + 4f, top + 11f, unitWidth, 17f), unit, 13, Gold, opacity);
        }
        if (dashTick >= 0)
        {
            float opacity = FeedbackOpacity(dashTick);
            float dx = x + coinBlock + gap;
            DrawFeedbackIcon(new Rect(dx, top + 2f, 22f, 29f), "icon-dash", opacity);
            DrawOutlinedFeedback(new Rect(dx + 28f, top, dashWidth, RewardFeedbackHeight), dash, 16, Mint, opacity);
        }
    }

    internal void DrawJumpCoinFeedback(float top, int tick)
    {
        int pct = (int)MathF.Round((round.Run.JumpHeightMultiplier - 1f) * 100f, MidpointRounding.ToEven);
        var text = feedbackJump.Format(pct, JumpHeightTemplate, new TarvelLocale.Score(pct));
        float width = FeedbackTextWidth(text, 16);
        float opacity = FeedbackOpacity(tick);
        float x = 200f - (width + 30f) / 2f;
        var gui = kit.Gui;
        var tint = gui.Tint;
        gui.Tint = tint.WithAlpha(tint.A * opacity);
        try
        {
            host.World?.DrawGameSymbol(new Rect(x, top - 8f, 28f, 40f), TarvelWorld.GameSymbol.JumpCoin);
        }
        finally
        {
            gui.Tint = tint;
        }
        DrawOutlinedFeedback(new Rect(x + 30f, top, width, 24f), text, 16, Violet, opacity);
    }

    /// <summary>The Polish unit of a coin count: 1 moneta, 2-4 monety (not 12-14), else monet.</summary>
    internal static string EarnedCoinUnit(int count)
    {
        if (count == 1) return "MONETA";
        int ones = count % 10, tens = count % 100;
        return ones is 2 or 3 or 4 && tens is not (12 or 13 or 14) ? "MONETY" : "MONET";
    }
}
