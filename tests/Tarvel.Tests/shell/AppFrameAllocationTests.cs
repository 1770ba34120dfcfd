namespace Tarvel.Tests;

/// <summary>Once a screen is warm, a whole app frame on it makes no garbage: a frame runs 60 times a second.</summary>
[Collection(LocaleCollection.Name)]
public sealed class AppFrameAllocationTests
{
    [Theory]
    [InlineData(TarvelApp.View.Home)]
    [InlineData(TarvelApp.View.Guide)]
    [InlineData(TarvelApp.View.Shop)]
    [InlineData(TarvelApp.View.Campaign)]
    public void AWarmScreensFrameAllocatesNothing(TarvelApp.View view)
    {
        using var app = new AppHarness();
        app.Platform.Gui.Recording = false;
        for (int i = 0; i < 300 && !app.App.startupFinished; i++) app.Step(0.05f);
        app.App.OpenPage(view);
        for (int i = 0; i < 120; i++) app.Step();
        Assert.Equal(view, app.App.view);
        // the runtime itself allocates now and then on a busy machine: a frame that allocates shows in every window
        long fewest = long.MaxValue;
        for (int window = 0; window < 3 && fewest > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) app.Step();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
