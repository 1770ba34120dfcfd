/*
 * Checks how the round screen turns a run's recent popups into one stack of feedback: which popups
 * join, where the dash line is drawn, how a line fades and which Polish noun follows a coin count.
 * Popups puts them straight into the run of a live RoundApp and then sets the run's clock, so
 * their ages are exact to the tick. CollectFeedback reads that run, so the popups must be in place
 * before it is called. The plural cases need no round at all.
 */
using Tarvel.Engine.Gui;
using Tarvel.Play;
using Kind = Tarvel.TarvelRun.PopupKind;

namespace Tarvel.Tests;

/// <summary>How run popups group into feedback lines and fade over their life.</summary>
[Collection(LocaleCollection.Name)]
public sealed class RunFeedbackTests
{
    /// <summary>Popups made at the given ticks (kind, tick, points, tier); the run then stands at <paramref name="now"/>.</summary>
    static void Popups(TarvelRun run, int now, params (Kind Kind, int Tick, int Points, int Tier)[] popups)
    {
        // No argument of AddPopup carries the tick, so the run's clock is moved to p.Tick before
        // each call to give the popup its age.
        foreach (var p in popups)
        {
            run.Ticks = p.Tick;
            run.AddPopup(200f, 300f, p.Kind == Kind.Crystal ? "Kryształ!" : "", 200, default, p.Kind, p.Points, p.Tier);
        }
        run.Ticks = now;
    }

    /// <summary>
    /// A kind with no group reports tick -1 and zero amounts. In the fifth case the clock stands at
    /// 200: the popup from 100 is exactly 100 ticks old and is left out, the one from 105 still
    /// joins the leader at 111, and 10 + 7 gives 17.
    /// </summary>
    public static TheoryData<string, int, (Kind, int, int, int)[], int, int, int, int, int> Stacks => new()
    {
        // name, now, popups, points, pointsTick, tier, coins, coinTick
        { "three coins within ten ticks make one line", 120, [(Kind.Coin, 100, 0, 0), (Kind.Coin, 105, 0, 0), (Kind.Coin, 110, 0, 0)], 0, -1, 0, 3, 110 },
        { "points eleven ticks apart: only the newer group", 120, [(Kind.Points, 99, 50, 2), (Kind.Points, 110, 30, 1)], 30, 110, 1, 0, -1 },
        { "points ten ticks apart sum, the tier is the highest", 120, [(Kind.Points, 100, 50, 2), (Kind.Points, 110, 30, 1)], 80, 110, 2, 0, -1 },
        { "a group starts only from a popup under 90 ticks old", 201, [(Kind.Points, 110, 40, 0), (Kind.Coin, 111, 0, 0)], 0, -1, 0, 0, -1 },
        { "popups 100 ticks old or more are not read", 200, [(Kind.Points, 100, 40, 0), (Kind.Points, 105, 10, 0), (Kind.Points, 111, 7, 0)], 17, 111, 0, 0, -1 },
        { "the newest young popup of each kind leads", 120, [(Kind.Coin, 90, 0, 0), (Kind.Points, 95, 5, 0), (Kind.Coin, 118, 0, 0)], 5, 95, 0, 1, 118 },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void PopupsGroupIntoLines(string name, int now, (Kind, int, int, int)[] popups, int points, int pointsTick, int tier,
        int coins, int coinTick)
    {
        using var round = new RoundApp();
        round.App.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
        Popups(round.Run, now, popups);
        var stack = round.App.RoundScreen.CollectFeedback();
        Assert.True((points, pointsTick, tier, coins, coinTick) == (stack.Points, stack.PointsTick, stack.Tier, stack.Coins, stack.CoinTick), name);
    }

    [Fact]
    public void TheDashLineShowsOnlyWhileTheChargeIsFullAndCentresAlone()
    {
        using var round = new RoundApp();
        var app = round.App;
        app.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
        Popups(round.Run, 110, (Kind.DashReady, 100, 0, 0), (Kind.JumpBonus, 101, 0, 0), (Kind.Crystal, 102, 0, 0));
        // At 3 the charge is full and the dash popup is reported; at 2, below, the same popup
        // gives -1 although it is still in the run.
        round.Run.Charge = 3;
        var stack = app.RoundScreen.CollectFeedback();
        Assert.Equal((100, 101, 102), (stack.DashTick, stack.JumpTick, stack.CrystalTick));

        // drawn alone, the dash line is centred: no coin block and no gap
        round.Step();
        var dash = round.Platform.Gui.DrawCalls.Last(c => c.Kind == GuiDrawKind.Label && c.Text == "ZRYW GOTOWY");
        float dashWidth = app.RoundScreen.FeedbackTextWidth("ZRYW GOTOWY", 16);
        // The line is the text plus 28, centred on x 200, with the text starting 28 in. A text 100
        // wide would start at 200 - 64 + 28 = 164.
        Assert.Equal(200f - (dashWidth + 28f) / 2f + 28f, dash.Local.X, 3);

        round.Run.Charge = 2;
        Assert.Equal(-1, app.RoundScreen.CollectFeedback().DashTick);
    }

    /// <summary>
    /// Opacity holds at 1 up to age 78 and falls evenly to 0 at 90, so age 84 has 6 of its 12 ticks
    /// left and gives 0.5. With reduced motion the line stays whole, even at 89.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1f)]
    [InlineData(78, false, 1f)]
    [InlineData(84, false, 0.5f)]
    [InlineData(90, false, 0f)]
    [InlineData(89, true, 1f)]
    public void ALineFadesOverItsLastTwelveTicks(int age, bool reducedMotion, float opacity)
    {
        using var round = new RoundApp();
        round.Run.ReducedMotion = reducedMotion;
        round.Run.Ticks = 500;
        Assert.Equal(opacity, round.App.RoundScreen.FeedbackOpacity(500 - age), 4);
    }

    /// <summary>
    /// Only 1 takes the singular. A last digit of 2 to 4 takes MONETY unless the number ends in 12
    /// to 14, so 22 gives MONETY but 112 gives MONET.
    /// </summary>
    [Theory]
    [InlineData(1, "MONETA")]
    [InlineData(2, "MONETY")]
    [InlineData(3, "MONETY")]
    [InlineData(4, "MONETY")]
    [InlineData(22, "MONETY")]
    [InlineData(104, "MONETY")]
    [InlineData(5, "MONET")]
    [InlineData(11, "MONET")]
    [InlineData(12, "MONET")]
    [InlineData(13, "MONET")]
    [InlineData(14, "MONET")]
    [InlineData(25, "MONET")]
    [InlineData(112, "MONET")]
    public void CoinUnitsFollowThePolishPlural(int count, string unit) => Assert.Equal(unit, TarvelRoundScreen.EarnedCoinUnit(count));
}
