/*
 * Renders the catalogue's stages with the real painting code and copies each picture into one cell
 * of a ten by ten sheet, which is saved as a PNG with its path written to the test output. The
 * window fixture lends the graphics device and reads targets back, while each test makes its own
 * world on that device. A picture has to be read before the loop moves on, because a later stage
 * may evict its target or paint over it.
 */
using Tarvel.Engine;
using Tarvel.World;
using Xunit.Abstractions;

namespace Tarvel.Tests.World;

/// <summary>
/// Paints every stage's miniature and procedural sky on a real GPU into contact sheets under
/// artifacts/, for a person to look over; the assertions only catch pictures that came out blank.
/// </summary>
[Collection("Window")]
public sealed class CampaignContactSheetTests : IClassFixture<WorldWindow>
{
    static readonly Color32 background = new(38, 44, 58);
    readonly WorldWindow window;
    readonly ITestOutputHelper output;

    public CampaignContactSheetTests(WorldWindow window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
    }

    [DisplayFact]
    public void EveryStageMiniatureOnOneSheet()
    {
        using var world = new TarvelWorld(window.Device!);
        const int w = 360, h = 164, gap = 4;
        var sheet = new ContactSheet(10 * (w + gap) + gap, 10 * (h + gap) + gap, background);
        foreach (var location in TarvelCampaignCatalog.Locations)
        {
            var target = world.CampaignPreviewTarget(location);
            var pixels = window.Read(target);
            // The plinth's middle is always covered, whatever stands on it.
            Assert.True(pixels[(h - 20) * w + w / 2].A > 200, $"stage {location.Number} has no plinth");
            var i = location.Number - 1;
            // Stage 23 has i = 22, so it goes to column 2, row 2, at x 4 + 2 × 364 = 732 and y 4 +
            // 2 × 168 = 340.
            sheet.Paste(pixels, w, h, gap + i % 10 * (w + gap), gap + i / 10 * (h + gap));
        }
        Assert.True(world.CampaignPreviewCount <= TarvelWorld.CampaignPreviewLimit);
        var path = Png.ArtifactPath("campaign-miniatures.png");
        sheet.Write(path);
        output.WriteLine("Contact sheet: " + path);
    }

    [DisplayFact]
    public void EveryStageSkyOnOneSheet()
    {
        using var world = new TarvelWorld(window.Device!);
        const int w = 200, h = 265, gap = 4;
        // One target serves all the cells in turn. The test made it, so the test releases it after
        // the last read.
        var target = world.CreateTarget("sky sheet cell", w, h);
        var sheet = new ContactSheet(10 * (w + gap) + gap, 10 * (h + gap) + gap, background);
        foreach (var location in TarvelCampaignCatalog.Locations)
        {
            world.PaintCampaignSky(location, 0f);
            world.DrawBatch(target, true, TarvelWorld.Playfield);
            var pixels = window.Read(target);
            // The middle index, 26500, is row 132, column 100.
            Assert.All(new[] { 0, w * h / 2, w * h - 1 }, p => Assert.Equal(255, pixels[p].A));
            var i = location.Number - 1;
            sheet.Paste(pixels, w, h, gap + i % 10 * (w + gap), gap + i / 10 * (h + gap));
        }
        TarvelWorld.Release(target);
        var path = Png.ArtifactPath("campaign-skies.png");
        sheet.Write(path);
        output.WriteLine("Contact sheet: " + path);
    }
}
