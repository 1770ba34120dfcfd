/*
 * Draws the duels tab through an AppWindow once for each pair of screen and language, saves the
 * picture and checks it in two ways: sampled pixels against palette colours, and recorded label
 * draws against expected texts. The single test method first fills the tab for the chosen screen,
 * then takes the picture, and only then reads the draw calls. Duel and Deleted build the rows from
 * the signed-in player's point of view. The sample points are literal window coordinates, so they
 * hold only for this window size and row layout.
 */
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Shell;
using Tarvel.Tests.World;
using static Tarvel.Online.TarvelOnlineScreen;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// The duels tab drawn for real at 450 x 800 in Polish and English: the list with a duel in every
/// state and its pager, the new-duel picker and the empty list, kept under artifacts/duels. Each
/// picture is checked where it must show something: a row's panel, a button's face, every glyph.
/// </summary>
[Collection("Window")]
public sealed class DuelPictureTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    const int Width = 450, Height = 800;
    const string Me = "0123456789abcdef0123456789abcdef";

    static void Near(Color32 expected, Color32 actual, int tolerance = 12) => Pixels.Near(expected, actual, tolerance);

    /// <summary>
    /// Arguments are given from the player's side and mapped to the from and to sides by invited.
    /// Duel("active", false, "Kasia", mine: true) sets fromId to Me, fromSubmitted to true and toId
    /// to "rKasia". The rival's id is "r" plus the name, which is why "rGrzegorz" as the winner
    /// means that rival won.
    /// </summary>
    static TarvelOnline.Duel Duel(string state, bool invited, string rival, bool mine = false, bool theirs = false,
        int my = 0, int their = 0, string winner = "") => new()
    {
        id = "d-" + state + rival, state = state, routeDate = "2026-12-27", winnerId = winner,
        fromId = invited ? "r" + rival : Me, fromName = invited ? rival : "Zimble",
        toId = invited ? Me : "r" + rival, toName = invited ? "Zimble" : rival,
        fromSubmitted = invited ? theirs : mine, toSubmitted = invited ? mine : theirs,
        fromPoints = invited ? their : my, toPoints = invited ? my : their,
    };

    /// <summary>The duel as the service keeps it once the rival deleted the account: that side has no id or name.</summary>
    static TarvelOnline.Duel Deleted(TarvelOnline.Duel duel)
    {
        // Only the from side is cleared, so the duel passed in must be one the player was invited
        // to; otherwise the player's own side would be lost.
        duel.fromId = "";
        duel.fromName = "";
        return duel;
    }

    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in new[] { "duels-list", "duels-picker", "duels-empty" })
        foreach (var language in new[] { "pl", "en" })
            data.Add(screen, language);
        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(Screens))]
    public void TheDuelsTabIsPicturedWithEveryStateAndItsButtons(string screen, string language)
    {
        // Without a source tree the pictures go under the temp folder instead.
        var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "duels");
        Directory.CreateDirectory(folder);
        using var w = new AppWindow(window, language, Width, Height);
        var app = w.App;
        w.PassStartup();
        app.onlineClient = OnlineTestKit.Client(new FakeService(), w.Platform.Preferences, w.Platform.Protected);
        // The saved id is the one the duel rows are built around, which lets the tab tell the
        // player's side from the rival's.
        app.onlineClient.SavePlayer(OnlineTestKit.Player(Me), false);
        var duels = OnlineTestKit.ShowOnline(app, DuelTab).Duels;
        // "duels-empty" has no case here: the tab is pictured as ShowOnline leaves it.
        switch (screen)
        {
            case "duels-list":
                // The order matters to the checks below. The first two rows carry the buttons
                // whose pixels are sampled, the fourth and fifth carry the score lines looked for
                // on the first page, and nine duels are enough to need the second page of the "1 /
                // 2" pager.
                duels.ShowDuels(
                [
                    Duel("pending", true, "Łucja Wiśniewska"),
                    Duel("active", true, "Bartłomiej Szczęsny-Wróblewski"),
                    Duel("active", false, "Kasia", mine: true),
                    Deleted(Duel("complete", true, "", true, true, 7020, 8800, Tarvel.Service.TarvelService.DeletedWinner)),
                    Duel("complete", false, "Żaneta", true, true, 12840, 9310, Me),
                    Duel("complete", true, "Grzegorz", true, true, 4120, 5005, "rGrzegorz"),
                    Duel("pending", false, "Ola"),
                    Duel("declined", false, "Piotr"),
                    Duel("expired", true, "Marek"),
                ]);
                app.onlineMessage = "Zaproszenie do pojedynku wysłane.";
                break;
            case "duels-picker":
                // the players as the picker's loader leaves them
                duels.onlineDuelPicker = true;
                // The empty name has to be drawn as the generic player label checked below, and
                // the accented names put more letters through the glyph check.
                duels.onlineDuelCandidates =
                [
                    new() { id = "a", name = "Łucja", skinId = "courier" },
                    new() { id = "b", name = "Bartłomiej Szczęsny-Wróblewski", skinId = "fox" },
                    new() { id = "c", name = "", skinId = "tundra" },
                    new() { id = "d", name = "Zoë", skinId = "nope" },
                ];
                break;
        }
        // The labels are read from DrawCalls after this call, since it draws the frame they belong
        // to.
        var pixels = w.Picture(Path.Combine(folder, $"{screen}-{language}.png"));
        var gui = w.Platform.Gui;
        var labels = gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).ToArray();
        foreach (var label in labels)
        {
            var font = label.Style!.Font!;
            // A character outside the basic plane takes two UTF-16 units. Stepping by one would
            // land on its second half, where ConvertToUtf32 throws.
            for (int i = 0; i < label.Text!.Length; i += char.IsSurrogatePair(label.Text, i) ? 2 : 1)
            {
                int cp = char.ConvertToUtf32(label.Text, i);
                if (!char.IsWhiteSpace(label.Text, i))
                    Assert.True(font.Covers(cp), $"'{char.ConvertFromUtf32(cp)}' of \"{label.Text}\" has no glyph");
            }
        }
        // Polish texts are the locale keys, so one expectation serves both languages.
        string T(string polish) => TarvelLocale.Text(polish)!;

        switch (screen)
        {
            case "duels-list":
                Near(ButtonColors(ButtonTint.Mint).Face, w.At(pixels, 30f, 99f));
                Near(PanelInk, w.At(pixels, 20f, 133f + 60f));
                // the invitation's accept button, the playable duel's gold "Zagraj"
                Near(ButtonColors(ButtonTint.Mint).Face, w.At(pixels, 200f, 133f + 34f));
                // Rows are 74 pixels apart: the first starts at y 133, the second at 207, and 34
                // is the offset of the button sample inside a row.
                Near(ButtonColors(ButtonTint.Primary).Face, w.At(pixels, 280f, 207f + 34f));
                Assert.Contains(labels, l => l.Text == T("Wygrana") + " · " + FormatScore(12840) + "–" + FormatScore(9310));
                Assert.Contains(labels, l => l.Text == "1 / 2");
                // a rival who deleted the account, and the duel still lost to them
                Assert.Contains(labels, l => l.Text == T("Usunięty gracz"));
                // The player's points come first. Here the player is the invited side, so 7020 is
                // toPoints and 8800 belongs to the deleted rival.
                Assert.Contains(labels, l => l.Text == T("Przegrana") + " · " + FormatScore(7020) + "–" + FormatScore(8800));
                break;
            case "duels-picker":
                // Picker rows start at y 81, higher than the 133 of the duel list.
                Near(PanelInk, w.At(pixels, 20f, 81f + 48f));
                Near(ButtonColors(ButtonTint.Mint).Face, w.At(pixels, 282f, 81f + 10f));
                Assert.Contains(labels, l => l.Text == T("Gracz"));
                Assert.Contains(labels, l => l.Text == T("Wybierz gracza"));
                break;
            default:
                // The default branch is the empty list, where one panel stands in the place of the
                // first row and carries the hint text.
                Near(PanelInk, w.At(pixels, 20f, 133f + 48f));
                Assert.Contains(labels, l => l.Text == T("Tu pojawią się Twoje pojedynki."));
                break;
        }
    }
}
