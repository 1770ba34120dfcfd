/*
 * Pins down the texts, panel sizes and button effects of the competition screens when the online
 * service gives fixed answers. Each test maps request paths to serialized standings or boards,
 * passes the map to Rankings, opens a screen and lets it settle, then reads the labels, the view
 * or the requests sent. Campaign progress and stored proofs go into the preferences before the
 * screen that shows them is opened.
 */
using Tarvel.Engine.Gui;
using Tarvel.Online;
using Tarvel.Shell;
using static Tarvel.Tests.RankingFixtures;
using static Tarvel.Tests.RankingViewTests;

namespace Tarvel.Tests;

// The competition screens against a scripted service: the campaign standings' lines and the stage
// waiting for its confirmation, one stage's ranking, and the raid with its attempts, start button
// and previous podium.
[Collection(LocaleCollection.Name)]
public sealed class CompetitionScreenTests
{
    static string Json<T>(T record) where T : class => TarvelOnline.WriteJson(record);

    /// <summary>
    /// The rows fix which number wins: a reached floor of 88 hides the next one of 120, a reached
    /// floor of 0 gives way to it, and with both at 0 the line falls back to the 14 verified
    /// stages. A rank of 0 leaves the place out of the line.
    /// </summary>
    [Theory]
    [InlineData(0, 120, 5, "Online  ·  etap 13 · 120 dachów · miejsce 5")]
    [InlineData(88, 120, 0, "Online  ·  etap 13 · 88 dachów")]
    [InlineData(0, 0, 2, "Potwierdzone online  ·  14 · miejsce 2")]
    public void TheCampaignStandingSaysHowFarThePlayerIsOnline(int reached, int next, int rank, string line)
    {
        var standing = Standing(4);
        (standing.reachedFloor, standing.nextFloor, standing.rank, standing.verifiedStages) = (reached, next, rank, 14);
        using var app = Rankings(new() { [TarvelOnline.CampaignPath] = Json(standing) });
        app.App.OpenCampaignCompetition(0);
        app.Settle();
        Shows(app, "Ranking kampanii", "Zapis profilu  ·  12 / 100 etapów", line, "Grzegorz", "Etap 49");
    }

    [Fact]
    public void AStageProvenOnTheDeviceButNotConfirmedIsNamedAndItsButtonShowsItOnTheMap()
    {
        var standing = Standing(4);
        standing.completedAfterGap = [13];
        using var app = Rankings(new() { [TarvelOnline.CampaignPath] = Json(standing) });
        var store = app.Harness.Platform.Preferences;
        store.SetInt(app.App.CampaignProgressKey, 12);
        store.SetString(app.App.profile.CampaignProofKey(14, TarvelCampaignCatalog.RulesVersion), "1:A");
        app.App.OpenCampaignCompetition(0);
        app.Settle();
        // With progress at 12 and a stored proof for stage 14, counting stage 13 as verified
        // leaves 14 as the stage still waiting.
        app.App.VerifiedCampaignStages.Add(13);
        Assert.Equal(14, app.App.CampaignVerificationLevel());
        Shows(app, "Etap 14 czeka na potwierdzenie w rankingu.");

        Click(app, "Pokaż etap na mapie");
        Assert.Equal(View.Campaign, app.App.view);
        Assert.False(app.App.CampaignMap.campaignMapHard);
        // The map selection counts from zero, so stage 14 is index 13.
        Assert.Equal(13, app.App.CampaignMap.campaignSelection);
    }

    [Fact]
    public void AStageRankingShowsTheOnlineResultAndTheProfilesOwnLine()
    {
        var level = new TarvelOnline.CampaignLevelStanding { level = 3, bestFloor = 96, rank = 4, rows = Rows(5) };
        // Kept in a variable because the answer for stage 40 is added after Rankings has taken the
        // map; this relies on the service reading the same dictionary.
        var boards = new Dictionary<string, string>
        {
            [TarvelOnline.CampaignPath] = Json(Standing(0)),
            [TarvelOnline.CampaignLevelPath(3)] = Json(level),
        };
        using var app = Rankings(boards);
        // Progress of 5 covers stage 3, which gets the completed line, but not stage 40, which
        // gets none.
        app.Harness.Platform.Preferences.SetInt(app.App.CampaignProgressKey, 5);
        app.App.OpenCampaignCompetition(3);
        app.Settle();
        Shows(app, "Ranking etapu 3", "Twój wynik online  ·  96 dachów", "Miejsce 4", "Zapis profilu  ·  ukończony etap", "Grzegorz");

        // a stage never played: no profile line, and without a result online it says so
        boards[TarvelOnline.CampaignLevelPath(40)] = Json(new TarvelOnline.CampaignLevelStanding { level = 40, rows = [] });
        app.App.OpenCampaignCompetition(40);
        app.Settle();
        Shows(app, "Twój wynik online  ·  brak wyniku", "Ranking czeka na pierwsze wyniki.");
        Assert.DoesNotContain(Labels(app), l => l.StartsWith("Zapis profilu"));
        // The panel is recognised only by its place, as the first texture at 14, 80; if the layout
        // moves it, First throws.
        var panel = app.Harness.Platform.Gui.DrawCalls.First(c => c.Kind == GuiDrawKind.Texture && c.Local.X == 14f && c.Local.Y == 80f);
        Assert.Equal(54f, panel.Local.Height);
    }

    [Fact]
    public void TheRaidWithoutAttemptsLeftSaysSoAndCannotStart()
    {
        var standing = Standing(5);
        standing.raid!.attemptsUsed = 3;
        standing.raid.rewardClaimed = true;
        using var app = Rankings(new() { [TarvelOnline.CampaignPath] = Json(standing) });
        app.App.OpenCampaignRaidLobby(null);
        app.Settle();
        Shows(app, "Rajd dnia", "Najwięcej dachów", "Wykorzystano wszystkie próby na dziś.", "Wykorzystane próby: 3/3",
            "Nagrodę za cel odebrano: 40 monet", "Grzegorz");
        var panel = app.Harness.Platform.Gui.DrawCalls.First(c => c.Kind == GuiDrawKind.Texture && c.Local.X == 14f && c.Local.Y == 80f);
        Assert.Equal(144f + 33f, panel.Local.Height);
        // A refused start shows in two ways: no request beyond this count and no change of view.
        int asked = app.Service.Requests.Count;
        Click(app, "Rozegraj rajd");
        Assert.Equal(asked, app.Service.Requests.Count);
        Assert.Equal(View.Competition, app.App.view);
    }

    [Fact]
    public void ThePreviousRaidPodiumIsAskedForByPeriodAndWithoutItsOwnPrizesShowsTheRaidTable()
    {
        var podium = Board("daily", 5);
        podium.scope = "raid";
        // One prize does not cover three podium places, and the screen is expected to show 30, 20
        // and 15 instead of the 9.
        podium.podiumCoins = [9];
        // The podium's key has no query, yet it must also answer the request that carries a
        // period.
        using var app = Rankings(new() { ["/v1/boards/raid/previous"] = Json(podium), [TarvelOnline.CampaignPath] = Json(Standing(2)) });
        app.App.OpenCampaignRaidLobby("2026-12-26");
        app.Settle();
        Assert.Contains(app.Service.Requests, r => r.Url.EndsWith("/v1/boards/raid/previous?period=2026-12-26"));
        Shows(app, "27.12.2026", "Łucja", "+30", "+20", "+15", "Do podium: 19 dachów");

        Click(app, "Aktualne");
        Assert.False(app.App.CompetitionScreen.showingRaidPodium);
        Shows(app, "Rozegraj rajd");
        Click(app, "Poprzednie podium");
        Assert.True(app.App.CompetitionScreen.showingRaidPodium);
        // Returning through the button forgets the period the lobby was opened with, so the last
        // request ends without a query.
        Assert.Null(app.App.CompetitionScreen.raidPodiumPeriod);
        Assert.EndsWith("/v1/boards/raid/previous", app.Service.Requests[^1].Url);
    }
}
