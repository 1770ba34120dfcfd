using Tarvel.Engine;

namespace Tarvel.Tests;

[Collection(LocaleCollection.Name)]
public sealed class TarvelAppFrameTests
{
    [Theory]
    [InlineData(0, false, "TarvelRush01")]
    [InlineData(0, true, "TarvelRush01")]
    [InlineData(10, true, "TarvelEncore01")]
    [InlineData(20, true, "TarvelEncore02")]
    [InlineData(20, false, "TarvelRush02")]
    [InlineData(55, true, "TarvelRush06")]
    [InlineData(100, true, "TarvelEncore02")]
    [InlineData(91, false, "TarvelRush10")]
    public void RoundMusicFollowsTheChapterAndAWonFinale(int stage, bool completed, string track)
    {
        var location = stage == 0 ? null : TarvelCampaignCatalog.Locations[stage - 1];
        Assert.Equal(track, TarvelApp.PlayTrack(location, completed));
    }

    [Fact]
    public void EveryViewDrawsThroughTheHost()
    {
        using var app = new AppHarness();
        app.PassStartup();
        foreach (var view in Enum.GetValues<TarvelApp.View>())
        {
            app.App.view = view;
            app.Step();
        }
        Assert.Equal(0, app.Host.Failures);
        Assert.Null(app.Platform.Gui.LastPassError);
    }
}
