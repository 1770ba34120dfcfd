/*
 * Checks the player hub and the personal scores by running the whole app in a harness and reading
 * the labels, their places and a few screen fields. A test starts on the hub through OnHub,
 * changes the profile with OwnSkins, PlaySome or the profile itself, and then steps a frame before
 * it reads the screen. Texts is a snapshot of the recorded draw calls, so it has to be taken again
 * after a step. Taps go in as pointer events at places found from drawn labels. OwnSkins and
 * PlaySome also prepare the seasoned player of the picture tests.
 */
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Rewards.TarvelPersonalScoresScreen;
using static Tarvel.Shell.TarvelText;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>The player hub and the personal scores, read off what they draw after rounds written through the profile's own boards.</summary>
[Collection(LocaleCollection.Name)]
public sealed class PlayerHubTests
{
    static AppHarness OnHub(string name = "Zimble")
    {
        var h = new AppHarness(playerName: name, catalogue: true);
        h.PassStartup();
        Assert.Equal(View.Home, h.App.view);
        h.App.OpenPage(View.PlayerHub);
        // Opening the page only switches the view; a frame must run before the draw calls hold the
        // hub's labels.
        h.Step();
        Assert.Equal(View.PlayerHub, h.App.view);
        return h;
    }

    static string[] Texts(AppHarness h) =>
        [.. h.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label && c.Text is not null).Select(c => c.Text!)];

    /// <summary>
    /// Takes the first match and throws when the text was not drawn. Its Local rectangle is in the
    /// layout units that Tap expects.
    /// </summary>
    static GuiDrawCall Label(AppHarness h, string text) =>
        h.Platform.Gui.DrawCalls.First(c => c.Kind == GuiDrawKind.Label && c.Text == text);

    /// <summary>
    /// Turns layout units into screen pixels, origin + unit * scale: with origin 10 and scale 2, x
    /// = 30 lands on pixel 70. Press and release share one step, and the second step draws the
    /// outcome.
    /// </summary>
    static void Tap(AppHarness h, float x, float y)
    {
        var app = h.App;
        float px = app.originX + x * app.scale, py = app.originY + y * app.scale;
        h.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, px, py, 0), new InputEvent(InputEventKind.PointerUp, px, py, 0));
        h.Step();
    }

    /// <summary>Buys the first <paramref name="count"/> skins after the default one, then wears <paramref name="worn"/>.</summary>
    internal static void OwnSkins(TarvelProfile profile, int count, TarvelSkin worn)
    {
        // The grant comes first because the purchases below are paid out of the profile's wallets.
        profile.ClaimReward("test-hub-wallet", 50_000_000, 500_000);
        int bought = 0;
        foreach (var skin in TarvelProfile.Skins.Skip(1))
        {
            if (bought == count) break;
            // Crystals are tried only when the purchase with coins is refused, so a skin is bought
            // once and counted once.
            if (profile.TrySelectSkin(skin, TarvelSkinCurrency.Coins) || profile.TrySelectSkin(skin, TarvelSkinCurrency.Crystals))
                bought++;
        }
        Assert.Equal(count, bought);
        // Buying a skin also wears it, so the wanted one is put on last. With 8 bought and
        // Skins[5] wanted, the eighth comes off here. The second half accepts a skin that is
        // already worn.
        Assert.True(profile.TrySelectSkin(worn, TarvelSkinCurrency.Coins) || profile.EquippedSkin == worn);
    }

    /// <summary>A set of played rounds: climbs with and without a power, two daily routes, 12 campaign stages.</summary>
    internal static void PlaySome(TarvelApp app)
    {
        var p = app.profile;
        // The arguments are daily route or not, its date, points, highest floor, and power used or
        // not. The first two rounds share a board, which ends with 12,480 points from one and
        // floor 88 from the other.
        p.RecordRound(false, null, 12_480, 61, false);
        p.RecordRound(false, null, 3_100, 88, false); // a lower score that climbed higher
        p.RecordRound(false, null, 15_250, 54, true);
        p.RecordRound(true, "2026-12-20", 2_222, 19, false);
        p.RecordRound(true, "2026-12-26", 4_321, 33, false);
        // Campaign progress is written straight to the preferences under the profile's own key,
        // which the hub shows as "12 / 100".
        app.platform.Preferences.SetInt(p.CampaignProgressKey, 12);
    }

    [Fact]
    public void ANewPlayerSeesDashesNoCampaignStagesOneWornSkinAndNoRecords()
    {
        using var h = OnHub();
        var texts = Texts(h);
        Assert.Equal(2, texts.Count(t => t == "—"));
        Assert.Contains("0 / 100", texts);
        Assert.Contains("Moje skórki (1)", texts);
        Assert.Single(h.App.PlayerHubScreen.playerHubSkins);
        Assert.Equal(2, texts.Count(t => t == "Założona")); // the hero's chip and the one card
        Assert.DoesNotContain("‹", texts);

        h.App.OpenPersonalScores();
        h.Step();
        Assert.Equal(View.PersonalScores, h.App.view);
        texts = Texts(h);
        // One empty line for each board: climbs without a power, climbs with one, and the daily
        // route.
        Assert.Equal(3, texts.Count(t => t == "Brak zapisanego wyniku"));
        Assert.Null(h.App.PersonalScoresScreen.personalDailyDate);
        h.App.Back();
        Assert.Equal(View.PlayerHub, h.App.view);
    }

    [Fact]
    public void TheHubAndThePersonalScoresShowTheBoardsAsWritten()
    {
        using var h = OnHub();
        var app = h.App;
        PlaySome(app);
        h.Step();
        var texts = Texts(h);
        // best points over both climb boards; the most roofs is the highest floor of any recorded round
        var overall = app.profile.GetRecord(false, null, false)!;
        var powered = app.profile.GetRecord(false, null, true)!;
        // Points and floors are compared separately: max(12,480, 15,250) = 15,250 and max(88, 54)
        // = 88, so the two bests come from different rounds.
        Assert.Equal((15_250, 88), (Math.Max(overall.points, powered.points), Math.Max(overall.highestFloor, powered.highestFloor)));
        Assert.Contains(FormatScore(15_250), texts);
        Assert.Contains("88", texts);
        Assert.Contains("12 / 100", texts);

        app.OpenPersonalScores();
        h.Step();
        // Of the two daily routes played, the later date is the one shown.
        Assert.Equal("2026-12-26", app.PersonalScoresScreen.personalDailyDate);
        Assert.Equal(4_321, app.PersonalScoresScreen.personalDailyRecord!.points);
        texts = Texts(h);
        foreach (var shown in new[] { FormatScore(12_480), "88", FormatScore(15_250), "54", FormatScore(4_321), "33", FormatCardDate("2026-12-26") })
            Assert.Contains(shown, texts);
        Assert.DoesNotContain("Brak zapisanego wyniku", texts);
        Assert.False(CanShareResults);
        Assert.DoesNotContain("Udostępnij", texts);
    }

    [Fact]
    public void TheWornSkinLeadsAndSevenSkinsMakeTwoPages()
    {
        using var h = OnHub();
        var app = h.App;
        var last = TarvelProfile.Skins[6];
        OwnSkins(app.profile, 6, last);
        h.Step();
        Assert.Equal(7, app.PlayerHubScreen.playerHubSkins.Count);
        Assert.Same(last, app.PlayerHubScreen.playerHubSkins[0]);
        // Behind the worn skin the others keep the catalogue's order, Skins[0] to Skins[5].
        Assert.Equal(TarvelProfile.Skins.Take(6), app.PlayerHubScreen.playerHubSkins.Skip(1));
        var texts = Texts(h);
        Assert.Contains("1 / 2", texts);

        // A point 10 units inside the arrow's corner. It is reused for the second tap, so the
        // arrow must stay in place when the page turns.
        var (x, y) = (Label(h, "›").Local.X + 10f, Label(h, "›").Local.Y + 10f);
        Tap(h, x, y);
        Assert.Equal(1, app.PlayerHubScreen.playerHubSkinPage);
        Assert.Contains("2 / 2", Texts(h));
        Tap(h, x, y); // the last page's "›" is disabled
        Assert.Equal(1, app.PlayerHubScreen.playerHubSkinPage);

        // a progress reset leaves the first skin only: the hub falls back to its one page
        app.profile.ResetProgress(false);
        app.ReloadLocalProfile();
        h.Step();
        Assert.Equal(View.PlayerHub, app.view);
        Assert.Single(app.PlayerHubScreen.playerHubSkins);
        // The page index was 1 before the reset, so it has to be brought back into range once a
        // single skin is left.
        Assert.Equal(0, app.PlayerHubScreen.playerHubSkinPage);
    }

    [Fact]
    public void ALongNicknameAndSkinNamesFitTheirPlaces()
    {
        using var h = OnHub("WWWWWWWWWWWWWWWWWWWW");
        var app = h.App;
        // The argument is read before the call, so the default skin is put back on after five
        // others were bought and worn in turn.
        OwnSkins(app.profile, 5, app.profile.EquippedSkin);
        PlaySome(app);
        app.profile.RecordRound(false, null, 1_999_999_999, 9_999, true);
        h.Step();
        var gui = h.Platform.Gui;
        // Measures the drawn text of labels that have a style against their own width, with half a
        // unit allowed for rounding.
        foreach (var call in gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label && c.Text is { Length: > 0 } && c.Style is not null))
            Assert.True(gui.LineWidth(call.Style!, call.Text!) <= call.Local.Width + 0.5f,
                $"\"{call.Text}\" is wider than its {call.Local.Width} units");
        // Guards the loop above from passing because the nickname was not drawn. Only its start is
        // compared, so a shortened name is accepted.
        Assert.Contains(gui.DrawCalls, c => c.Kind == GuiDrawKind.Label && c.Text!.StartsWith("WWW"));
    }

    [Fact]
    public void TheAchievementsButtonOpensTheScreenAndItsBackReturnsToTheHub()
    {
        using var h = OnHub();
        // The tap goes to the middle of the caption's rectangle, so it follows the button if the
        // layout moves.
        var r = Label(h, "Osiągnięcia").Local;
        Tap(h, r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Assert.Equal(View.Achievements, h.App.view);
        h.App.Back();
        Assert.Equal(View.PlayerHub, h.App.view);
        h.App.Back();
        Assert.Equal(View.Home, h.App.view);
    }
}
