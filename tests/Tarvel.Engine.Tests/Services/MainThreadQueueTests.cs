namespace Tarvel.Engine.Tests;

public class MainThreadQueueTests
{
    [Fact]
    public void WorkPostedFromAnotherThreadRunsAtTheNextFrameStartAndReposedWorkWaitsAFrame()
    {
        var seen = new List<string>();
        var platform = Platform.Headless();
        var app = new RecordingApp { OnFrame = _ => seen.Add("frame") };
        var host = new HeadlessHost(platform, app);
        host.Step();

        var worker = new Thread(() => platform.MainThread.Post(() =>
        {
            seen.Add("posted");
            // work that posts again cannot hold the frame up: it runs at the next one
            platform.MainThread.Post(() => seen.Add("again"));
        }));
        worker.Start();
        worker.Join();
        Assert.Equal(["frame"], seen);

        host.Step();
        host.Step();
        Assert.Equal(["frame", "posted", "frame", "again", "frame"], seen);
        Assert.True(platform.MainThread.IsEmpty);
    }
}
