/*
 * Checks when the menu pictures are painted anew, when a cached one is reused, and what reaches
 * the screen. Most tests draw through Show, which empties the device's call log and runs the GUI
 * passes, and then count calls in the log or inspect the GUI's draw calls. Textures put in the
 * pictures dictionary play the part of artwork; a path without an entry loads as null, and the
 * world falls back to painting. Other tests skip the cache and compare vertices in the world's
 * shared batch, clearing it between the actual and the expected painting.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Profile;
using Tarvel.World;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

/// <summary>The cached menu pictures against the recording device and a headless GUI.</summary>
public sealed class MenuPictureTests : IDisposable
{
    readonly GraphicsDevice device = new(_ => { });
    readonly TarvelWorld world;
    readonly GuiContext gui = new();
    readonly Dictionary<string, Texture> pictures = new();

    public MenuPictureTests()
    {
        // The loader looks in the dictionary at each call, so a test can add artwork after the
        // world is built, even between two draws.
        world = new TarvelWorld(device) { Gui = gui, PictureLoader = path => pictures.GetValueOrDefault(path) };
    }

    public void Dispose()
    {
        // The world goes first, because its disposal still issues release calls to the device.
        world.Dispose();
        device.Dispose();
    }

    /// <summary>One layout and one repaint pass of a screen that draws the picture.</summary>
    void Show(Action draw)
    {
        // Clearing here makes later counts cover this draw alone. The cached targets are kept, so
        // what earlier calls drew decides whether this one paints.
        device.ClearCalls();
        gui.RunPasses(new GuiScreen(draw), []);
    }

    int Paints(string target) => device.Calls.Count(c => c.Kind == GraphicsCallKind.BeginTarget && c.Target == target);

    static readonly Rect View = new(0f, 0f, 200f, 80f);

    [Fact]
    public void TheWorkshopPreviewRepaintsOnlyWhenItsArtOrJumpChanges()
    {
        Show(() => world.DrawShopJump(View, "default", 0.4f, false, null));
        Assert.Equal(1, Paints("Tarvel workshop"));
        var shown = Assert.Single(gui.DrawCalls);
        Assert.False(shown.AlphaBlend);
        Assert.Equal(ScaleMode.StretchToFill, shown.ScaleMode);

        (Action Draw, int Paints)[] steps =
        [
            (() => world.DrawShopJump(View, "default", 0.4f, false, null), 0),
            (() => world.DrawShopJump(View, "default", 0.41f, false, null), 1),
            (() => world.DrawShopJump(View, "default", 0.41f, false, "default-dusk"), 1),
            (() => world.DrawShopSkin(View, "default", "default-dusk"), 1),
            (() => world.DrawShopSkin(View, "default", "default-dusk"), 0),
            (() => world.DrawShopJump(View, "default", 0f, false, "default-dusk"), 1),
            // Under reduced motion any progress past the take-off is the landing.
            (() => world.DrawShopJump(View, "default", 0.01f, true, "default-dusk"), 1),
            (() => world.DrawShopJump(View, "default", 1f, false, "default-dusk"), 0),
            (() => world.DrawShopJump(View, "default", 5f, false, "default-dusk"), 0),
        ];
        // The steps share one target and each count is relative to the step before, so their order
        // matters. The reduced step at 0.01 repaints because the last picture was at 0; it leaves
        // the landing in the target, which progress 1 and 5 then reuse.
        foreach (var (draw, paints) in steps)
        {
            Show(draw);
            Assert.Equal(paints, Paints("Tarvel workshop"));
        }

        // Lost pixels are painted again.
        world.ShopPreviewTarget!.SimulateLoss();
        // These arguments ask for the landing already held by the target, so a repaint can come
        // only from the loss.
        Show(() => world.DrawShopJump(View, "default", 1f, false, "default-dusk"));
        Assert.Equal(1, Paints("Tarvel workshop"));
        Assert.Equal(TextureFilter.Point, world.ShopPreviewTarget.Filter);
    }

    [Fact]
    public void TheTrailPreviewRepaintsOnAChangeOfAccentArtOrPhase()
    {
        var classic = WorldTestScene.Classic;
        var legendary = WorldTestScene.Legendary[2];
        (Action Draw, int Paints)[] steps =
        [
            (() => world.DrawTrailPreview(View, classic, "default", false, 0.3f, null), 1),
            (() => world.DrawTrailPreview(View, classic, "default", false, 0.3f, null), 0),
            (() => world.DrawTrailPreview(View, legendary, "default", false, 0.3f, null), 1),
            (() => world.DrawTrailPreview(View, legendary, "default", false, 0.31f, null), 1),
            (() => world.DrawTrailPreview(View, legendary, "nobody-has-this-skin", false, 0.31f, null), 0),
            (() => world.DrawTrailPreview(View, legendary, "default", false, 0.31f, "default-dawn"), 1),
            // Reduced motion holds the picture at 0.65 whatever the phase.
            (() => world.DrawTrailPreview(View, legendary, "default", true, 0.1f, "default-dawn"), 1),
            (() => world.DrawTrailPreview(View, legendary, "default", true, 0.9f, "default-dawn"), 0),
            (() => world.DrawTrailPreview(View, legendary, "default", false, 0.65f, "default-dawn"), 0),
        ];
        // Counts are again relative to the step before. The unknown skin falls back to default and
        // costs nothing. The reduced step at phase 0.1 paints phase 0.65, so a reduced 0.9 and an
        // unreduced 0.65 both reuse it.
        foreach (var (draw, paints) in steps)
        {
            Show(draw);
            Assert.Equal(paints, Paints("Tarvel dash trail preview"));
        }
    }

    [Fact]
    public void OutsideRepaintsNothingIsMadeOrDrawn()
    {
        // The calls below are made directly rather than through Show, so no repaint pass is under
        // way and even an empty cache must cause no device work.
        device.ClearCalls();
        world.DrawCrystalIcon(View);
        world.DrawShopSkin(View, null, null);
        world.DrawTrailPreview(View, WorldTestScene.Classic, null, false, 0.5f, null);
        world.DrawPostcard(View, "clouds", 2);
        world.DrawSkin(View, null);
        Assert.Empty(device.Calls);
    }

    [Theory]
    // Phase, the hero's expected centre, whether it dashes (trail segments drawn).
    [InlineData(0f, 81f, 110f, false)]
    [InlineData(1f, 321f, 78f, false)]
    [InlineData(0.65f, -1f, -1f, true)]
    public void TheTrailPreviewDashesFromRoofToRoof(float phase, float x, float y, bool dashing)
    {
        var batch = world.Batch;
        var skin = world.SkinFor("default");
        world.PaintShopCity(false);
        world.PaintShopRoof(13f, 127f, 110f, Rgb(0xE4AC87));
        world.PaintShopRoof(285f, 96f, 101f, Rgb(0x9AB8E1));
        // The city and the two roofs come first in the picture; cutting it at this count leaves
        // just the trail and the hero.
        var backdrop = batch.VertexCount;
        world.PaintTrailPreview(skin, WorldTestScene.Classic, phase, null);
        var picture = batch.Vertices[backdrop..].ToArray();

        // The dash takes up phases 0.15 to 0.88: phase 0 clamps to a = 0, phase 1 to a = 1, and
        // 0.65 gives 0.5 / 0.73 ≈ 0.685.
        var a = Clamp01((phase - 0.15f) / 0.73f);
        // A negative x in the row means that the expected centre is taken from the dash curve at
        // a.
        var hero = x < 0f ? DashPreviewPoint(a) : new Vector2(x, y);
        batch.Clear();
        var moving = a > 0f && a < 1f;
        world.PaintAvatar(skin, new AvatarPose(hero.X, hero.Y, 1, -0.13f * MathF.Sin(MathF.PI * a), 1.15f, 0f), moving ? 7f : 0f, false, moving,
            null, 0f, moving ? 2f : 0f, 0f, null);
        var figure = batch.Vertices.ToArray();
        Assert.Equal(figure, picture[^figure.Length..]);
        // Anything between the roofs and the hero is the dash trail; after the landing it has faded to nothing.
        Assert.Equal(dashing, picture.Length > figure.Length);
    }

    [Fact]
    public void TheJumpPreviewShowsTheSkinsTrailOnlyInFlightAndTheReboundBurstEarlyInTheSecondLeg()
    {
        var trailed = TarvelProfile.Skins.First(s => s.Trail is not null);
        int Count(TarvelSkin skin, float progress)
        {
            world.Batch.Clear();
            world.PaintShopJump(skin, progress, null);
            return world.Batch.VertexCount;
        }
        var plain = TarvelProfile.Skins.First(s => s.Trail is null);
        // Halfway through, the trail must add more than 40 vertices, so a small difference between
        // the two figures would not pass for one.
        Assert.True(Count(trailed, 0.5f) > Count(plain, 0.5f) + 40);
        // Landed: no trail, so a trailed skin paints like a plain one (their figures differ only in colour).
        Assert.Equal(Count(plain, 1f) - FigureVertices(plain, 1f), Count(trailed, 1f) - FigureVertices(trailed, 1f));

        // The burst: a ring of 96 and two diamonds, only for the first 38% of the second leg.
        var early = SecondJump + 0.3f * (1f - SecondJump);
        var late = SecondJump + 0.4f * (1f - SecondJump);
        // 30% and 40% into the second leg lie on either side of the 38% limit. The burst adds 96 +
        // 2 · 4 = 104 vertices, and the rest of the picture must have the same count at both
        // moments.
        Assert.Equal(Count(plain, late) + 104, Count(plain, early));
    }

    /// <summary>
    /// Counts the figure alone in the pose used for the jump, so that a caller can subtract it from
    /// a whole preview and compare what is left. It clears the shared batch. The lean vanishes at a
    /// = 0, 0.5 and 1; at a = 0.25 it is −0.25 · 0.46 · 0.707 ≈ −0.081.
    /// </summary>
    int FigureVertices(TarvelSkin skin, float progress)
    {
        var hero = ShopJumpPoint(progress, out var a);
        world.Batch.Clear();
        world.PaintAvatar(skin, new AvatarPose(MathF.Round(hero.X), MathF.Round(hero.Y), 1, (a - 0.5f) * 0.46f * MathF.Sin(MathF.PI * a), 0.93f, 0f),
            6f * MathF.Sin(MathF.PI * a), false, false, null, 0f, 0f, 0f, null);
        return world.Batch.VertexCount;
    }

    [Fact]
    public void TheCrystalIconStartsFromAnEmptyBatchAndKeepsItsMipMaps()
    {
        // A run frame leaves its geometry in the batch.
        world.PaintSky("street", 0f, true);
        Show(() => world.DrawCrystalIcon(View));
        var paint = Assert.Single(device.Calls, c => c.Kind == GraphicsCallKind.DrawMesh);
        world.Batch.Clear();
        world.PaintCrystal(new Vector2(16f, 16f), 1f);
        // Had the leftover sky been included, the drawn mesh would hold more vertices than the
        // crystal painted alone.
        Assert.Equal(world.Batch.VertexCount, paint.VertexCount);
        Assert.Equal(new Rect(0f, 0f, 32f, 32f), paint.Crop);
        Assert.Contains(device.Calls, c => c.Kind == GraphicsCallKind.GenerateMipMaps && c.Target == "Tarvel crystal icon");
        Assert.Equal(TextureFilter.Trilinear, world.CrystalIconTarget!.Filter);
        var shown = Assert.Single(gui.DrawCalls);
        Assert.True(shown.AlphaBlend);
        Assert.Equal(ScaleMode.ScaleToFit, shown.ScaleMode);

        Show(() => world.DrawCrystalIcon(View));
        Assert.DoesNotContain(device.Calls, c => c.Kind == GraphicsCallKind.DrawMesh);
    }

    /// <summary>
    /// The variants fit a remainder by 6 taken on the unsigned value: 8 gives 2, 5 stays 5, and -1,
    /// read as 4294967295, gives 3. The sky "moon" and a missing one both become "street".
    /// </summary>
    [Theory]
    // Sky id, variant, the cache key's sky and variant, and the painted window.
    [InlineData("clouds", 2, "clouds", 2, 63f, 323f)]
    [InlineData("space", 8, "space", 2, 63f, 323f)]
    [InlineData("roofs", -1, "roofs", 3, 83f, 338f)]
    [InlineData("stratosphere", 0, "stratosphere", 0, 150f, 360f)]
    [InlineData("moon", 1, "street", 1, 83f, 338f)]
    [InlineData(null, 5, "street", 5, 83f, 338f)]
    public void SkyPostcardsAreKeyedBySkyAndVariantAndPaintTheirWindow(string? sky, int variant, string key, int keyVariant, float top, float height)
    {
        Show(() => world.DrawPostcard(View, sky, variant));
        var paint = Assert.Single(device.Calls, c => c.Kind == GraphicsCallKind.BeginTarget);
        Assert.Equal("Tarvel postcard " + key, paint.Target);
        Assert.Equal(new Rect(0f, top, 400f, height), paint.Crop);
        Assert.Equal((240, 144), (paint.Width, paint.Height));
        var shown = Assert.Single(gui.DrawCalls);
        Assert.Equal(ScaleMode.ScaleAndCrop, shown.ScaleMode);
        Assert.False(shown.AlphaBlend);

        // The same key is painted once; the drift of the variant is what differs.
        Show(() => world.DrawPostcard(View, key, keyVariant));
        Assert.DoesNotContain(device.Calls, c => c.Kind == GraphicsCallKind.DrawMesh);
        Assert.Equal(1, world.PostcardCount);
    }

    [Fact]
    public void ACardWithoutAStageIsItsSkyPostcardAndAStageCardPaintsItsStage()
    {
        Show(() => world.DrawPostcard(View, new TarvelPostcard("2025-01-02", "t", "c", "galaxy", 4, null)));
        Assert.Equal("Tarvel postcard galaxy", Assert.Single(device.Calls, c => c.Kind == GraphicsCallKind.BeginTarget).Target);

        foreach (var (stage, top) in new[] { (7, 184f), (93, 243f) })
        {
            // Stages count from 1 and the catalogue from 0. Each stage has a target of its own, so
            // each Show logs one BeginTarget. The 400 by 200 window and the 640 by 320 target are
            // both 2 : 1, so the picture is not distorted.
            var location = TarvelCampaignCatalog.Locations[stage - 1];
            Show(() => world.DrawPostcard(View, new TarvelPostcard("2025-01-03", "t", "c", null, 0, location)));
            var paint = Assert.Single(device.Calls, c => c.Kind == GraphicsCallKind.BeginTarget);
            Assert.Equal("Tarvel postcard " + location.Name, paint.Target);
            Assert.Equal(new Rect(0f, top, 400f, 200f), paint.Crop);
            Assert.Equal((640, 320), (paint.Width, paint.Height));
        }
        device.ClearCalls();
        world.DrawPostcard(View, (TarvelPostcard?)null);
        Assert.Empty(device.Calls);
    }

    [Fact]
    public void AStagePostcardIsCutFromTheStageSheetWhenThereIsOne()
    {
        pictures["CampaignGameplay/EnvironmentStages"] = Texture.Headless(1000, 400, name: "environment");
        var art = pictures["CampaignArt/Dioramas/004"] = Texture.Headless(400, 300);
        // Index 3 is stage 4, which matches the artwork path 004 and, being even, calls for the
        // mirrored cut.
        var location = TarvelCampaignCatalog.Locations[3];
        Show(() => world.DrawPostcard(View, new TarvelPostcard("2025-01-03", "t", "c", null, 0, location)));
        var copy = Assert.Single(device.Calls, c => c.Kind == GraphicsCallKind.Copy);
        Assert.Equal("Tarvel postcard " + location.Name, copy.Target);
        Assert.Equal(0.36f, copy.Properties!["_BackdropGrade"].Float);
        // Old town, column 0: a 194-pixel-wide window 44 pixels down, mirrored for an even stage.
        var uv = copy.SourceRect!.Value;
        // The mirrored window starts at its right edge, pixel 197, and runs back 194 to pixel 3,
        // hence the negative width. V counts from the bottom, so Y is 1 minus the window's lower
        // edge, (44 + 97) / 400. At 194 by 97 the window has the 2 : 1 shape of the card.
        Assert.Equal(197f / 1000f, uv.X, 4);
        Assert.Equal(-194f / 1000f, uv.Width, 4);
        Assert.Equal(1f - (44f + 97f) / 400f, uv.Y, 4);
        // The landmark is set 73% wide unless too tall: here f = 640·0.73·300 / (320·400) = 1.095.
        var f = 640f * 0.73f * 300f / (320f * 400f);
        var rect = copy.Properties["_LandmarkRect"].Vector;
        // At 73% of 640 the landmark would be 467.2 wide and 350.4 tall, 1.095 times the card's
        // 320. Its height is therefore held to 0.87 of the card and the width shrinks with it, to
        // 0.73 · 0.87 / 1.095 = 0.58.
        Assert.Equal(0.73f * 0.87f / f, rect.Z, 4);
        Assert.Equal(0.87f, rect.W, 4);
        Assert.Equal(0.04f, rect.Y, 4);
        Assert.Same(art, copy.Properties["_LandmarkTex"].Texture);
    }

    [Fact]
    public void WithThePanoramasEveryVariantShowsTheSameCutAndNoTargetIsMade()
    {
        var panoramas = pictures["Postcards/ClassicPanoramas"] = Texture.Headless(808, 612, name: "panoramas");
        var view = new Rect(0f, 0f, 300f, 100f);
        Show(() =>
        {
            world.DrawPostcard(view, "space", 0);
            world.DrawPostcard(view, "space", 4);
        });
        // The panorama sheet goes straight to the GUI, so the device log stays empty although a
        // repaint pass ran.
        Assert.Empty(device.Calls);
        Assert.Equal(2, gui.DrawCalls.Count);
        Assert.Equal(gui.DrawCalls[0].TexCoords, gui.DrawCalls[1].TexCoords);
        Assert.Same(panoramas, gui.DrawCalls[0].Texture);
        Assert.False(gui.DrawCalls[0].AlphaBlend);

        // Space is cell 4: column 0, row 2; a wide viewport keeps the cell's width and cuts its height.
        var crop = ClassicPostcardCrop("space", 808, 612, 3f);
        // The sheet is two columns and three rows of 404 by 204 cells, each a 400 by 200 picture
        // inside a margin of 2. At 3 : 1 the width stays 400 and the height becomes 133.3, centred
        // at (202, 510).
        Assert.Equal(400f, crop.Width, 3);
        Assert.Equal(400f / 3f, crop.Height, 3);
        Assert.Equal(2f + 200f, crop.X + crop.Width / 2f, 3);
        Assert.Equal(2f * 204f + 2f + 100f, crop.Y + crop.Height / 2f, 3);
        var tall = ClassicPostcardCrop("galaxy", 808, 612, 0.5f);
        Assert.Equal(200f, tall.Height, 3);
        Assert.Equal(100f, tall.Width, 3);
    }

    [Theory]
    [InlineData(GameSymbol.JumpCoin, 0f)]
    [InlineData(GameSymbol.Checkpoint, 1f / 3f)]
    [InlineData(GameSymbol.Gutter, 2f / 3f)]
    public void EachGameSymbolShowsItsThirdOfTheStrip(GameSymbol symbol, float left)
    {
        Assert.Equal(new Rect(left, 0f, 1f / 3f, 1f), GameSymbolWindow(symbol));
        Show(() => world.DrawGameSymbol(View, symbol));
        var strip = Assert.Single(device.Calls, c => c.Kind == GraphicsCallKind.DrawMesh);
        Assert.Equal(new Rect(0f, 0f, 144f, 48f), strip.Crop);
        // Acts on the layout pass too; the strip is painted once.
        Assert.Equal(new Rect(left, 0f, 1f / 3f, 1f), Assert.Single(gui.DrawCalls).TexCoords);
        Show(() => world.DrawGameSymbol(View, symbol));
        Assert.DoesNotContain(device.Calls, c => c.Kind == GraphicsCallKind.DrawMesh);
    }

    [Fact]
    public void PortraitsAreMadeOncePerSkinAndUnknownSkinsShareTheDefault()
    {
        var a = world.SkinPortrait("nobody-has-this-skin");
        var b = world.SkinPortrait("default");
        Assert.Same(a, b);
        Assert.Equal("Tarvel portrait default", a.Name);
        Assert.Equal((54, 48), (a.Width, a.Height));
        var other = TarvelProfile.Skins.First(s => s.Id != "default").Id;
        Assert.NotSame(a, world.SkinPortrait(other));
        Assert.Equal(2, world.PortraitCount);

        // Lost pixels are drawn again from the kept mesh, without painting the figure anew.
        a.SimulateLoss();
        // With the batch emptied here, a figure painted anew would leave vertices behind; the
        // count of 0 at the end rules that out.
        world.Batch.Clear();
        device.ClearCalls();
        world.SkinPortrait("default");
        var draw = Assert.Single(device.Calls, c => c.Kind == GraphicsCallKind.DrawMesh);
        Assert.Equal("Tarvel portrait default", draw.Mesh);
        Assert.True(draw.VertexCount > 0);
        Assert.Equal(0, world.Batch.VertexCount);
    }

    [Fact]
    public void ASkinPictureIsItsArtworkWhenItHasOneElseItsPortrait()
    {
        var art = pictures["WorkshopArt/skin-default"] = Texture.Headless(256, 256, name: "skin art");
        Show(() => world.DrawSkin(View, "default"));
        var shown = Assert.Single(gui.DrawCalls);
        Assert.Same(art, shown.Texture);
        Assert.Equal(ScaleMode.ScaleToFit, shown.ScaleMode);
        Assert.True(shown.AlphaBlend);

        var other = TarvelProfile.Skins.First(s => s.Id != "default").Id;
        Show(() => world.DrawSkin(View, other));
        Assert.Equal("Tarvel portrait " + other, Assert.Single(gui.DrawCalls).Texture!.Name);
    }

    [Fact]
    public void GuideRoofsUseTheAtlasCellWhenItExistsElseThePaintedRoof()
    {
        var bounds = new Rect(10f, 10f, 300f, 40f);
        Show(() => world.DrawGuideRoof(bounds, true));
        Assert.Single(device.Calls, c => c.Kind == GraphicsCallKind.DrawMesh && c.Target == "Tarvel guide spring roof");
        var painted = gui.DrawCalls[^1];
        // The roof fills the height of 40 and keeps its 400 : 112 shape, about 142.9 wide, which
        // fits in the 300 allowed.
        Assert.Equal(40f * 400f / 112f, painted.Rect.Width, 3);
        Assert.True(painted.AlphaBlend);

        var atlas = pictures["CampaignGameplay/Roofs"] = Texture.Headless(1500, 1000, name: "atlas");
        Show(() => world.DrawGuideRoof(bounds, false));
        Assert.DoesNotContain(device.Calls, c => c.Kind == GraphicsCallKind.DrawMesh);
        var cell = CampaignRoofAtlas[CrumblingRoofCell];
        var drawn = gui.DrawCalls[^1];
        Assert.Same(atlas, drawn.Texture);
        Assert.Equal(ArtworkUv(cell.Pixels, atlas), drawn.TexCoords);
        // The full height of 40 gives the width from the cell's own shape, and the space left over
        // is split evenly between the two sides.
        var w = 40f * cell.Width / cell.Height;
        Assert.Equal(new Rect(10f + (300f - w) / 2f, 10f, w, 40f).Width, drawn.Rect.Width, 3);
        Assert.Equal(10f + (300f - w) / 2f, drawn.Rect.X, 3);
    }

    [Fact]
    public void DisposingReleasesEveryMenuPicture()
    {
        Show(() =>
        {
            // Each kind of picture is drawn once so that it has a target to release. No artwork is
            // registered, so the painted versions are made, and the null skin gives the default
            // portrait.
            world.DrawCrystalIcon(View);
            world.DrawPostcard(View, "clouds", 1);
            world.DrawShopSkin(View, null, null);
            world.DrawTrailPreview(View, WorldTestScene.Classic, null, false, 0.5f, null);
            world.DrawGameSymbol(View, GameSymbol.Checkpoint);
            world.DrawSkin(View, null);
            world.DrawGuideRoof(View, true);
        });
        device.ClearCalls();
        // The test class disposes the world again when the test ends, so Dispose has to bear a
        // second call.
        world.Dispose();
        var released = device.Calls.Where(c => c.Kind == GraphicsCallKind.ReleaseTarget).Select(c => c.Target).ToHashSet();
        // Superset asks only that each of these names was released; further released targets are
        // allowed. A new kind of cached picture is covered only once it is added both here and to
        // the draws above.
        Assert.Superset(new HashSet<string>
        {
            "Tarvel crystal icon", "Tarvel postcard clouds", "Tarvel workshop", "Tarvel dash trail preview", "Tarvel game symbols",
            "Tarvel portrait default", "Tarvel guide spring roof",
        }, released);
    }
}
