/*
 * Each test asks a TarvelWorld for a render target and passes it to Keep, which reads the pixels
 * back, stores a PNG and returns them for the few checks on single pixels. Many pictures have no
 * check, so for them a test fails only if drawing or saving throws. EveryMenuPicture uses the
 * fixture's shared world, while the two stage tests build their own on the same device, because
 * they supply a PictureLoader that returns pictures made by Picture. Those tests must clean up
 * their world and textures themselves.
 */
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Profile;
using Tarvel.World;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

/// <summary>
/// Menu pictures and the illustrated stage layer drawn for real, kept as PNG files under
/// artifacts/world; the stage sheets and the roof atlas are small pictures made here.
/// </summary>
[Collection("Window")]
public sealed class MenuPictureWindowTests : IClassFixture<WorldWindow>
{
    /// <summary>
    /// xUnit builds a new test object for each test but shares this one fixture among them, so
    /// whatever a test leaves on the device is still there for the next.
    /// </summary>
    readonly WorldWindow window;

    public MenuPictureWindowTests(WorldWindow window) => this.window = window;

    TarvelWorld World => window.World!;
    GraphicsDevice Device => window.Device!;

    /// <summary>Keeps the target as a picture over a dark ground (so transparent parts show) and returns its pixels, top row first.</summary>
    Color32[] Keep(RenderTarget target, string name)
    {
        var pixels = window.Read(target);
        var sheet = new ContactSheet(target.Width, target.Height, Rgb(0x202020));
        sheet.Paste(pixels, target.Width, target.Height, 0, 0);
        sheet.Write(Png.ArtifactPath(name + ".png"));
        // The raw pixels are returned, not the sheet with its dark ground, so checks on alpha see
        // what was really drawn.
        return pixels;
    }

    /// <summary>A picture as a file would give it: rows top first.</summary>
    Texture Picture(string name, int width, int height, Func<int, int, Color32> pixel)
    {
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            pixels[y * width + x] = pixel(x, y);
        // The array is filled from y = 0 at the top, so rowsBottomUp must be false or each test
        // picture would be upside down.
        return Device.CreateTexture(name, width, height, pixels, rowsBottomUp: false);
    }

    [DisplayFact]
    public void EveryMenuPicture()
    {
        var world = World;
        var icon = Keep(world.CrystalIconPicture(), "menu-crystal-icon");
        // Index 0 is the top left corner, which must stay transparent; 128 * 256 + 128 is the
        // middle of a picture 256 pixels wide.
        Assert.Equal(0, icon[0].A);
        Assert.True(icon[128 * 256 + 128].A > 200);

        foreach (var (sky, variant) in new[] { ("street", 0), ("clouds", 3), ("space", 1), ("galaxy", 5) })
        {
            var card = Keep(world.SkyPostcard(sky, variant), $"menu-postcard-{sky}-{variant}");
            // Row 72, column 120 of a picture 240 pixels wide.
            Assert.Equal(255, card[72 * 240 + 120].A);
        }
        // Stages are numbered from 1 and Locations from 0, hence the subtraction: stage 7 is
        // Locations[6].
        foreach (var stage in new[] { 7, 55, 95 })
            Keep(world.CampaignPostcard(TarvelCampaignCatalog.Locations[stage - 1]), $"menu-postcard-stage-{stage}");
        Keep(world.GuideRoofPicture(true), "menu-guide-spring-roof");
        Keep(world.GuideRoofPicture(false), "menu-guide-crumbling-roof");
        Keep(world.ShopPreview("default", 0.6f, null), "menu-workshop-jump");
        // First throws when no skin has a trail, so the catalogue must hold at least one.
        var trailed = TarvelProfile.Skins.First(s => s.Trail is not null).Id;
        Keep(world.ShopPreview(trailed, 0.35f, null), "menu-workshop-jump-trail");
        var fitting = Keep(world.ShopPreview(trailed, null, null), "menu-workshop-fitting");
        Assert.Equal(255, fitting[0].A);
        Keep(world.TrailPreview(WorldTestScene.Legendary[1], "default", false, 0.6f, null), "menu-trail-preview-aurora");
        Keep(world.TrailPreview(WorldTestScene.Classic, "default", true, 0f, null), "menu-trail-preview-classic");
        var portrait = Keep(world.SkinPortrait("default"), "menu-portrait-default");
        Assert.True(portrait[26 * 54 + 27].A > 0);
        Keep(world.SkinPortrait(trailed), "menu-portrait-" + trailed);
        Keep(world.GameSymbolStrip(), "menu-game-symbols");
    }

    [DisplayFact]
    public void TheStageSheetShowsUprightAndEvenStagesMirrored()
    {
        // Cells of 200 by 200: the top half red, the left half green.
        var sheet = Picture("test stages", 1000, 400, (x, y) =>
            new Color32((byte)(y % 200 < 100 ? 255 : 0), (byte)(x % 200 < 100 ? 255 : 0), 128, 255));
        // Any other path gets null, so the stage sheet is the only picture this world can load.
        var world = new TarvelWorld(Device) { PictureLoader = path => path == "CampaignGameplay/EnvironmentStages" ? sheet : null };
        try
        {
            foreach (var (stage, mirrored) in new[] { (3, false), (4, true) })
            {
                Assert.True(world.DrawCampaignBackdrop(TarvelCampaignCatalog.Locations[stage - 1], 0f));
                var pixels = Keep(world.FrameTarget, $"stage-backdrop-{stage}");
                // Takes playfield units: the frame is 800 pixels wide with two pixels to a unit,
                // so At(40, 424) reads column 80 of row 848.
                Color32 At(float x, float y) => pixels[(int)(y * 2f) * 800 + (int)(x * 2f)];
                Assert.True(At(200f, 2f).R > 120, $"top {At(200f, 2f)}");
                Assert.True(At(200f, 424f).R < 100, $"low {At(200f, 424f)}");
                // The green half of a cell is on its left, so it shows at x = 40 when upright and
                // at x = 360, the same distance from the other edge, when mirrored.
                Assert.Equal(!mirrored, At(40f, 424f).G > 100);
                Assert.Equal(mirrored, At(360f, 424f).G > 100);
            }
        }
        finally
        {
            // In a finally block so that a failed check still frees both; the world goes first,
            // since the sheet is a texture it draws with.
            world.Dispose();
            Device.Release(sheet);
        }
    }

    [DisplayFact]
    public void RoofSpritesSampleTheirOwnCellAndAWholeStageFrameIsDrawn()
    {
        // An atlas whose cells are each one colour, everything else black; and a plain stage sheet.
        Color32[] cells = [Rgb(0xC05030), Rgb(0xE0A040), Rgb(0x40A0E0), Rgb(0x50C060), Rgb(0x9090A0), Rgb(0x60E0A0), Rgb(0xC07040), Rgb(0xA0E0FF)];
        var atlas = Picture("test roofs", 1500, 1000, (x, y) =>
        {
            for (var i = 0; i < cells.Length; i++)
            {
                var c = CampaignRoofAtlas[i];
                // Right and bottom edges are exclusive, so a cell covers exactly Width by Height
                // pixels and neighbours that touch do not overlap.
                if (x >= c.X && x < c.X + c.Width && y >= c.Y && y < c.Y + c.Height) return cells[i];
            }
            // Black between the cells makes a sprite that samples outside its own cell come out
            // too dark for the colour check below.
            return new Color32(0, 0, 0, 255);
        });
        // Over 500 by 200 pixels red runs from 0 to 249 and green from 40 to 239, so neither cast
        // to byte wraps.
        var sheet = Picture("test stages", 500, 200, (x, y) => new Color32((byte)(x / 2), (byte)(y + 40), 150, 255));
        var world = new TarvelWorld(Device)
        {
            PictureLoader = path => path switch
            {
                "CampaignGameplay/Roofs" => atlas,
                "CampaignGameplay/EnvironmentStages" => sheet,
                _ => null,
            },
        };
        try
        {
            var location = TarvelCampaignCatalog.Locations[2];
            var run = new TarvelRun();
            run.ResetCampaign(location, null, null, false, 18, false, null, false);
            world.Draw(Playfield, run, 1f, "default", WorldTestScene.Classic, null, 1, location, null, null);
            Keep(world.FrameTarget, "stage-frame-illustrated");

            // A lone sprite of cell 1 over a cleared frame shows that cell's colour, tinted toward the accent.
            Device.Clear(world.FrameTarget, new Color32(0, 0, 0, 255));
            // Drops sprites still queued from the whole frame above; otherwise they could be drawn
            // along with the lone one.
            world.ClearCampaignRoofSprites();
            var roof = new TarvelRun.Platform { W = 200f, Number = 5 };
            Assert.True(world.AddCampaignRoofSprite(roof, 100f, 300f, 1f, 0f, location, false));
            world.DrawCampaignRoofSprites();
            var pixels = Keep(world.FrameTarget, "stage-roof-sprite");
            // Row 600, column 400 is the point (200, 300) in playfield units, at the height given
            // to the sprite.
            var seen = pixels[(int)(2f * 300f) * 800 + 400];
            var tint = Toward(Color32.White, Rgb(location.Accent), 0.32f);
            // Each channel is multiplied by the tint and divided by 255 in whole numbers, so a
            // tint of 255 leaves it as it was and 224 under a tint of 200 gives 175. The check
            // allows a difference of 3 per channel for rounding.
            var expected = new Color32((byte)(cells[1].R * tint.R / 255), (byte)(cells[1].G * tint.G / 255), (byte)(cells[1].B * tint.B / 255), 255);
            Assert.True(Math.Abs(seen.R - expected.R) <= 3 && Math.Abs(seen.G - expected.G) <= 3 && Math.Abs(seen.B - expected.B) <= 3,
                $"expected about {expected}, saw {seen}");
        }
        finally
        {
            world.Dispose();
            Device.Release(atlas);
            Device.Release(sheet);
        }
    }
}
