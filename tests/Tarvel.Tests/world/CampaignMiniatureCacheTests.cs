/*
 * Checks how the world creates, keeps, evicts and releases stage miniatures, using a graphics
 * device whose recorded calls stand for the GPU work. A test brings the cache into some state,
 * clears the recorded calls, takes one more step and then compares the calls that step caused, so
 * the place of ClearCalls decides what is measured. Miniatures are requested either through a GUI
 * screen, where the event pass matters, or directly by CampaignPreviewTarget, which needs no GUI.
 */
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.World;

namespace Tarvel.Tests.World;

public sealed class CampaignMiniatureCacheTests : IDisposable
{
    readonly GraphicsDevice device = new(_ => { });
    readonly TarvelWorld world;

    public CampaignMiniatureCacheTests() => world = new TarvelWorld(device);

    public void Dispose()
    {
        // The world goes first because disposing it still releases targets on the device.
        world.Dispose();
        device.Dispose();
    }

    static TarvelLocation Stage(int number) => TarvelCampaignCatalog.Locations[number - 1];

    /// <summary>A screen that shows one stage's miniature in a viewport on every GUI event.</summary>
    GuiScreen PreviewScreen(Rect viewport, int stage) => new(() => world.DrawCampaignPreview(viewport, Stage(stage)));

    string[] Calls(GraphicsCallKind kind) => device.Calls.Where(c => c.Kind == kind).Select(c => c.Target).ToArray();

    void Show(params int[] stages)
    {
        foreach (var stage in stages) world.CampaignPreviewTarget(Stage(stage));
    }

    [Fact]
    public void OnlyARepaintCreatesPaintsAndDrawsTheMiniature()
    {
        var gui = new GuiContext();
        world.Gui = gui;
        device.ClearCalls();
        // A GUI is set here but no pass is running, so even the target must not be created.
        world.DrawCampaignPreview(new Rect(0f, 0f, 180f, 82f), Stage(7));
        Assert.Empty(device.Calls);

        gui.RunPasses(PreviewScreen(new Rect(10f, 20f, 400f, 400f), 7), []);
        Assert.Equal(["Campaign miniature 7"], Calls(GraphicsCallKind.CreateTarget));
        var paint = Assert.Single(device.Calls, c => c.Kind == GraphicsCallKind.DrawMesh);
        // The crop keeps the band from y 82 to 82 + 182 = 264 of the diorama's 400 wide picture.
        Assert.Equal(new Rect(0f, 82f, 400f, 182f), paint.Crop);
        Assert.True(device.Calls.Single(c => c.Kind == GraphicsCallKind.BeginTarget).ClearTarget);

        // Drawn once, in the repaint pass, fitted into the viewport with its aspect kept.
        var draw = Assert.Single(gui.DrawCalls);
        Assert.Equal(GuiDrawKind.Texture, draw.Kind);
        Assert.True(draw.AlphaBlend);
        Assert.Equal(400f, draw.Rect.Width);
        Assert.Equal(400f * 164f / 360f, draw.Rect.Height, 3);
        // The width of 400 is the limit, so the height is 182.22 and the top edge lies at 20 +
        // 217.78 / 2 = 128.89, centred in the viewport.
        Assert.Equal(20f + (400f - draw.Rect.Height) / 2f, draw.Rect.Y, 3);

        // The next frame only copies it.
        device.ClearCalls();
        gui.RunPasses(PreviewScreen(new Rect(10f, 20f, 400f, 400f), 7), []);
        Assert.DoesNotContain(device.Calls, c => c.Kind is GraphicsCallKind.CreateTarget or GraphicsCallKind.DrawMesh);
        Assert.Single(gui.DrawCalls);
    }

    [Fact]
    public void WithoutAGuiNothingIsMade()
    {
        device.ClearCalls();
        world.DrawCampaignPreview(new Rect(0f, 0f, 180f, 82f), Stage(3));
        Assert.Empty(device.Calls);
        Assert.Equal(0, world.CampaignPreviewCount);
    }

    [Fact]
    public void TheThirteenthStageEvictsTheOldestAndAReturningStageIsMadeAfresh()
    {
        Show(Enumerable.Range(1, 12).ToArray());
        device.ClearCalls();
        Show(13);
        // The count stays at 12 because each new stage pushes one out. Stage 1 comes back as the
        // newest entry, so stage 2 is then the oldest and goes next.
        Assert.Equal(12, world.CampaignPreviewCount);
        Assert.Equal(["Campaign miniature 1"], Calls(GraphicsCallKind.ReleaseTarget));

        device.ClearCalls();
        Show(1);
        Assert.Equal(["Campaign miniature 1"], Calls(GraphicsCallKind.CreateTarget));
        Assert.Single(device.Calls, c => c.Kind == GraphicsCallKind.DrawMesh);
        Assert.Equal(["Campaign miniature 2"], Calls(GraphicsCallKind.ReleaseTarget));
    }

    [Fact]
    public void DrawingAStageOftenDoesNotKeepItLonger()
    {
        Show(Enumerable.Range(1, 12).ToArray());
        // Eviction goes by creation, not by last use. If use counted, the five newcomers would
        // push out 1, 2, 3, 4 and 6, because stage 5 was shown last.
        for (var i = 0; i < 5; i++) Show(5, 9, 5);
        device.ClearCalls();
        Show(13, 14, 15, 16, 17);
        Assert.Equal(["Campaign miniature 1", "Campaign miniature 2", "Campaign miniature 3", "Campaign miniature 4", "Campaign miniature 5"],
            Calls(GraphicsCallKind.ReleaseTarget));
    }

    [Fact]
    public void ALostMiniatureIsRepaintedWithTheSamePictureAndKeepsItsPlace()
    {
        Show(Enumerable.Range(1, 12).ToArray());
        var target = world.CampaignPreviewTarget(Stage(1));
        // The calls have not been cleared yet, so the first painting of stage 1 is still on record
        // to compare with.
        var painted = device.Calls.First(c => c.Kind == GraphicsCallKind.DrawMesh && c.Target == "Campaign miniature 1");

        target.SimulateLoss();
        device.ClearCalls();
        // Callers may hold the target, so the same object has to be filled again rather than
        // replaced.
        Assert.Same(target, world.CampaignPreviewTarget(Stage(1)));
        var repainted = Assert.Single(device.Calls, c => c.Kind == GraphicsCallKind.DrawMesh);
        Assert.Equal(painted.VertexCount, repainted.VertexCount);
        Assert.Equal(painted.IndexCount, repainted.IndexCount);
        Assert.True(target.IsCreated);

        device.ClearCalls();
        // Stage 1 is still the first to go, so repainting did not make it count as new.
        Show(13);
        Assert.Equal(["Campaign miniature 1"], Calls(GraphicsCallKind.ReleaseTarget));
    }

    [Fact]
    public void DisposingTheRendererReleasesEveryMiniature()
    {
        Show(4, 8, 15, 16, 23, 42);
        device.ClearCalls();
        // The fixture's own Dispose runs afterwards, so disposing the world a second time must do
        // no harm.
        world.Dispose();
        Assert.Equal(6, Calls(GraphicsCallKind.ReleaseTarget).Count(n => n.StartsWith("Campaign miniature ", StringComparison.Ordinal)));
        Assert.Equal(0, world.CampaignPreviewCount);
    }

    [Fact]
    public void DisposingTheRendererAlsoGivesBackTheLandmarkPicture()
    {
        var art = Texture.Headless(200, 200, name: "landmark 3");
        var pictures = new Dictionary<string, Texture>
        {
            ["CampaignGameplay/EnvironmentStages"] = Texture.Headless(1000, 400),
            ["CampaignArt/Dioramas/003"] = art,
        };
        var unloaded = new List<Texture>();
        // GetValueOrDefault answers null for a picture that is not in the dictionary, and the
        // unloader merely records what it is given.
        var other = new TarvelWorld(device) { PictureLoader = pictures.GetValueOrDefault, PictureUnloader = unloaded.Add };
        Assert.True(other.DrawCampaignBackdrop(Stage(3), 0f));
        other.CampaignPreviewTarget(Stage(3));
        Assert.Empty(unloaded);

        device.ClearCalls();
        other.Dispose();
        // Only the landmark picture is handed back; the environment sheet, loaded from the same
        // dictionary, is not.
        Assert.Equal([art], unloaded);
        Assert.Contains("Campaign miniature 3", Calls(GraphicsCallKind.ReleaseTarget));
    }
}
