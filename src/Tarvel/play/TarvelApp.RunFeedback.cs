using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Shell;
using Tarvel.World;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;
using static Tarvel.Shell.TarvelWorkshopLook;

namespace Tarvel;

// The feedback stack at the top of the board: scored points, collected coins, a full dash charge,
// the jump-height bonus and a crystal, each a large outlined line. Popups that arrive within a few
// ticks of each other make one line, and a line fades out at the end of its life. Rebuilt from the
// run's popup list on every repaint; nothing here changes the run.
public sealed partial class TarvelApp
{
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
        var popups = run.Popups;
        int now = run.Ticks;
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
                    if (stack.DashTick < 0 && age < FeedbackStart && run.Charge == 3) stack.DashTick = p.Tick;
                    break;
            }
        }
        return stack;
    }

    internal void DrawRunFeedback(float top)
    {
        if (!IsRepaint || run.Popups.Count == 0) return;
        var stack = CollectFeedback();

        if (stack.Points > 0)
        {
            DrawEarnedPoints(top, stack.Points, stack.PointsTick, stack.Tier);
            top += ScoreFeedbackHeight;
            if (stack.PointsTick == run.LastTrickTick)
            {
                // the name is spelled once per trick, not on every repaint
                string trick = Remembered(ref feedbackTrick, run.LastTrickTick, out var known) ? known
                    : Remember(ref feedbackTrick, run.LastTrickTick, TarvelLocale.Status(run.LastTrickName) ?? "");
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
            string text = TarvelLocale.Status(run.Popups[stack.CrystalIndex].Text);
            DrawOutlinedFeedback(new Rect(16f, top, 368f, 21f), text, ScoreSize(text, 368f, 15), CrystalInk,
                FeedbackOpacity(stack.CrystalTick));
        }
    }

    /// <summary>A line is whole until its newest popup is 78 ticks old and gone at 90; always whole with reduced motion.</summary>
    internal float FeedbackOpacity(int tick) =>
        run.ReducedMotion ? 1f : Math.Clamp((tick - run.Ticks + FeedbackStart) / FeedbackFadeTicks, 0f, 1f);

    /// <summary>The width of a text in the centred semi-bold style, rounded up, plus 2.</summary>
    internal float FeedbackTextWidth(ReadOnlySpan<char> text, int size) =>
        MathF.Ceiling(platform.Gui.LineWidth(LabelStyle(size, Ink, Anchor.MiddleCenter, true, false), text)) + 2f;

    /// <summary>A centred semi-bold text with a dark outline of four shifted copies, faded by the opacity. Drawn as given.</summary>
    internal void DrawOutlinedFeedback(Rect rect, ReadOnlySpan<char> text, int size, GuiColor colour, float opacity)
    {
        var gui = platform.Gui;
        var tint = gui.Tint;
        gui.Tint = tint.WithAlpha(tint.A * opacity);
        try
        {
            LabelRaw(new Rect(rect.X - 2f, rect.Y, rect.Width, rect.Height), text, size, FeedbackOutline, Anchor.MiddleCenter, true, false);
            LabelRaw(new Rect(rect.X + 2f, rect.Y, rect.Width, rect.Height), text, size, FeedbackOutline, Anchor.MiddleCenter, true, false);
            LabelRaw(new Rect(rect.X, rect.Y - 2f, rect.Width, rect.Height), text, size, FeedbackOutline, Anchor.MiddleCenter, true, false);
            LabelRaw(new Rect(rect.X, rect.Y + 2f, rect.Width, rect.Height), text, size, FeedbackOutline, Anchor.MiddleCenter, true, false);
            LabelRaw(rect, text, size, colour, Anchor.MiddleCenter, true, false);
        }
        finally
        {
            gui.Tint = tint;
        }
    }

    /// <summary>A workshop picture with a dark shadow under it, faded by the opacity; nothing when the picture is not shipped.</summary>
    internal void DrawFeedbackIcon(Rect rect, string sprite, float opacity)
    {
        if (WorkshopPicture(sprite) is not { } picture) return;
        var gui = platform.Gui;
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
        float a = run.ReducedMotion ? 1f : Math.Clamp((run.Ticks - tick) / FeedbackFadeTicks, 0f, 1f);
        float height = 41f + 5f * MathF.Sin(a * MathF.PI);
        float unitWidth = FeedbackTextWidth(unit, 13);
        float digitsWidth = MathF.Min(TarvelArcadeDigits.Measure(value, height), 316f - unitWidth);
        float total = digitsWidth + 4f + unitWidth;
        float x = 200f - total / 2f;
        TarvelArcadeDigits.Draw(platform.Gui, platform.Resources, new Rect(x, top, digitsWidth, ScoreFeedbackHeight), value, height,
            TarvelArcadeDigits.ComboPalette(tier), opacity);
        GuiColor accent = TarvelWorld.ComboAccent(tier);
        DrawOutlinedFeedback(new Rect(x + digitsWidth + 4f, top + 24f, unitWidth, 16f), unit, 13, accent, opacity);
        if (a < 1f)
        {
            var spark = accent.WithAlpha(MathF.Round(255f * opacity * (1f - a), MidpointRounding.ToEven) / 255f);
            float e = 9f * a + 8f;
            DrawWorkshopSpark(new Vector2(x - e, top + 28f + 4f * a), 4f, spark);
            DrawWorkshopSpark(new Vector2(x + total + e, top + 15f - 4f * a), 5f, spark);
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
            TarvelArcadeDigits.Draw(platform.Gui, platform.Resources, new Rect(x + 27f, top, digitsWidth, RewardFeedbackHeight), value, 30f,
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
        int pct = (int)MathF.Round((run.JumpHeightMultiplier - 1f) * 100f, MidpointRounding.ToEven);
        var text = feedbackJump.Format(pct, "WYSOKOŚĆ SKOKU +{0}%", new TarvelLocale.Score(pct));
        float width = FeedbackTextWidth(text, 16);
        float opacity = FeedbackOpacity(tick);
        float x = 200f - (width + 30f) / 2f;
        var gui = platform.Gui;
        var tint = gui.Tint;
        gui.Tint = tint.WithAlpha(tint.A * opacity);
        try
        {
            world?.DrawGameSymbol(new Rect(x, top - 8f, 28f, 40f), TarvelWorld.GameSymbol.JumpCoin);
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
