/*
 * Checks the campaign stage layer by drawing it on a GraphicsDevice that logs its calls, with
 * headless textures in place of real pictures. A test first registers pictures, usually through
 * Sheets, then draws through Backdrop and reads crops, passes and material values from the log.
 * That order matters, because the world looks for its sheets once and remembers the result. The
 * roof tests read the sprite vertices, texture corners and colours that the world collects, and
 * the procedural pieces are painted straight into world.Batch and checked by vertex.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.World;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

/// <summary>The illustrated stage layer against synthetic sheets and atlases, and its procedural pieces.</summary>
public sealed class CampaignBackdropTests : IDisposable
{
    readonly GraphicsDevice device = new(_ => { });
    readonly TarvelWorld world;
    readonly TarvelRun run = new();
    /// <summary>
    /// Picture path to texture. A path that is not in here loads as null, which is how a test says
    /// that a picture does not exist.
    /// </summary>
    readonly Dictionary<string, Texture> pictures = new();
    /// <summary>
    /// Logs each request, and Backdrop does not clear it, so a test can count the loads over
    /// several draws.
    /// </summary>
    readonly List<string> asked = new();
    readonly List<Texture> unloaded = new();

    public CampaignBackdropTests()
    {
        world = new TarvelWorld(device)
        {
            PictureLoader = path =>
            {
                // Logged before the lookup, so requests that find nothing are counted too.
                asked.Add(path);
                return pictures.GetValueOrDefault(path);
            },
            PictureUnloader = unloaded.Add,
        };
    }

    public void Dispose()
    {
        // The world was built on the device, so it goes first, while the device is still alive.
        world.Dispose();
        device.Dispose();
    }

    /// <summary>
    /// Stage numbers start at 1 and the catalog at 0, so Stage(3) is Locations[2]. Stage(0) would
    /// be out of range.
    /// </summary>
    static TarvelLocation Stage(int number) => TarvelCampaignCatalog.Locations[number - 1];

    // An environment sheet of 5 by 2 cells of 200 by 200 pixels, an approved strip of 5 cells of 200 by 300.
    void Sheets(bool approved = false, bool environment = true, bool atlas = false)
    {
        // Registers textures without drawing. It must run before the first Backdrop of a test,
        // since a sheet that was missing then is not looked for again.
        if (environment) pictures["CampaignGameplay/EnvironmentStages"] = Texture.Headless(1000, 400, name: "environment");
        if (approved) pictures["CampaignGameplay/ApprovedStages"] = Texture.Headless(1000, 300, name: "approved");
        if (atlas) pictures["CampaignGameplay/Roofs"] = Texture.Headless(1500, 1000, name: "atlas");
    }

    /// <summary>
    /// Fails on no copy as well as on several, so each use also proves that the backdrop was drawn
    /// in a single copy.
    /// </summary>
    GraphicsCall Copy() => Assert.Single(device.Calls, c => c.Kind == GraphicsCallKind.Copy);

    static Vector4 Vector(GraphicsCall call, string name)
    {
        Assert.True(call.TryGetProperty(name, out var value), name);
        return value.Vector;
    }

    /// <summary>
    /// A scalar material value is read from the X component of its vector.
    /// </summary>
    static float Float(GraphicsCall call, string name) => Vector(call, name).X;

    static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Width, actual.Width, 4);
        Assert.Equal(expected.Height, actual.Height, 4);
    }

    bool Backdrop(int stage, float drift = 0f)
    {
        // Empties the log so that Copy and the mesh checks see this draw alone, even when a test
        // draws several times.
        device.ClearCalls();
        return world.DrawCampaignBackdrop(Stage(stage), drift);
    }

    [Fact]
    public void WithoutStagePicturesThereIsNoBackdropAndNothingIsDrawn()
    {
        Assert.False(Backdrop(3));
        Assert.Empty(device.Calls);
        // The sheets are looked for once per renderer, found or not.
        Assert.False(Backdrop(4));
        // The list is exact: two draws ask for three sheets, once each, and with no sheet found no
        // landmark picture is requested either.
        Assert.Equal(["CampaignGameplay/ApprovedStages", "CampaignGameplay/EnvironmentStages", "CampaignGameplay/Roofs"], asked);
    }

    /// <summary>
    /// Stages 3 and 4 share a cell and differ in mirroring. The huge drift shows that the slide has
    /// a limit: the crop top stops at 4 instead of running on.
    /// </summary>
    [Theory]
    // Stage, drift, the sheet's column and row (its setting), mirrored (even number), crop top in pixels.
    [InlineData(3, 0f, 0, 0, false, 27f)]
    [InlineData(4, 0f, 0, 0, true, 27f)]
    [InlineData(2, 0f, 2, 0, true, 27f)]
    [InlineData(7, 0f, 3, 0, false, 27f)]
    [InlineData(3, 1e9f, 0, 0, false, 4f)]
    public void AnEnvironmentDrawCutsTheSettingsCellAndSlidesUpAsTheHeroClimbs(int stage, float drift, int column, int row, bool mirrored, float top)
    {
        Sheets();
        Assert.True(Backdrop(stage, drift));
        var copy = Copy();
        Assert.Equal("environment", copy.Source);
        Assert.Equal(IllustratedBackdropPass, copy.Pass);

        var location = Stage(stage);
        // The crop is narrower than its cell by 24 pixels, and the stage's seed decides how they
        // are split. With a 3 pixel margin the width is 200 - 6 - 24 = 170, so the crop runs from
        // 3 to 173 at variation 0 and from 27 to 197 at variation 1.
        var inset = 0.12f * 200f;
        var x = 200f * column + 3f + inset * CampaignVariation(location.Seed, 41);
        var y = 200f * row + top;
        var h = 0.93f * 200f - 3f;
        // Pixel rows count down from the top while v counts up, so the crop's bottom edge gives
        // the rect's Y. With top 4 and height 183 that is 1 - 187 / 400 = 0.5325.
        var uv = new Rect(x / 1000f, 1f - (y + h) / 400f, (200f - 6f - inset) / 1000f, h / 400f);
        // Mirroring starts at the right edge with a negative width, so the same pixels are read
        // from right to left.
        if (mirrored) uv = new Rect(uv.X + uv.Width, uv.Y, -uv.Width, uv.Height);
        Near(uv, copy.SourceRect!.Value);
        // The shader gets the same window as the copy, including the negative width of a mirrored
        // stage.
        var window = Vector(copy, "_BackdropUv");
        Near(uv, new Rect(window.X, window.Y, window.Z, window.W));
        Assert.Equal(0.42f, Float(copy, "_BackdropGrade"));
        Assert.Equal(Rgb(location.SkyTop), Assert.IsType<MaterialValue>(Prop(copy, "_BackdropSky")).Color);
        Assert.Equal(Rgb(location.SkyBottom), Prop(copy, "_BackdropHorizon").Color);
    }

    static MaterialValue Prop(GraphicsCall call, string name)
    {
        Assert.True(call.TryGetProperty(name, out var value), name);
        return value;
    }

    [Fact]
    public void AnOldTownBridgeStandsByTheWaterWithAStrongerGrade()
    {
        Sheets();
        Assert.Equal(TarvelSetting.Coast, CampaignBackdropSetting(Stage(5)));
        Assert.Equal(TarvelSetting.OldTown, CampaignBackdropSetting(Stage(3)));
        Assert.True(Backdrop(5));
        var copy = Copy();
        Assert.Equal(0.79f, Float(copy, "_BackdropGrade"));
        // Coast is column 2 of the top row.
        Assert.InRange(copy.SourceRect!.Value.X * 1000f, 403f, 403f + 24f);
    }

    [Fact]
    public void WithoutALandmarkPictureTheProceduralLandmarkIsLaidOverTheBackdropAtSevenTenths()
    {
        Sheets();
        Assert.True(Backdrop(3));
        var copy = Copy();
        // Strength 0 switches the picture's landmark off in the pass, while a 1 by 1 texture still
        // fills the slot.
        Assert.Equal(0f, Float(copy, "_LandmarkStrength"));
        var black = Prop(copy, "_LandmarkTex").Texture!;
        Assert.Equal((1, 1), (black.Width, black.Height));

        // The landmark follows the copy, into the same frame, without clearing it.
        var draws = device.Calls.Where(c => c.Kind is GraphicsCallKind.Copy or GraphicsCallKind.DrawMesh or GraphicsCallKind.BeginTarget).ToList();
        // Index 0 is the begin of the backdrop's own target, so the copy is at 1. The landmark
        // begins a second target at 2 and draws its mesh at 3.
        Assert.Equal(GraphicsCallKind.Copy, draws[1].Kind);
        Assert.False(draws[2].ClearTarget);
        Assert.Equal(Playfield, draws[2].Crop);
        Assert.True(draws[3].VertexCount > 0);
        // The landmark went through the shared batch, which must be empty again for whatever is
        // painted next.
        Assert.Equal(0, world.Batch.VertexCount);

        var location = Stage(3);
        var expected = world.Batch;
        expected.Clear();
        // Paints the same landmark directly, with a place and scale worked out from the seed, and
        // compares its size with the mesh that was drawn. The logged call keeps its own vertex
        // count, so reusing the batch does not disturb it.
        world.PaintCampaignLandmark(location, 105f + 190f * CampaignVariation(location.Seed, 13), 318f,
            0.79f + 0.31f * CampaignVariation(location.Seed, 17), new CampaignPaint(location));
        Assert.Equal(expected.VertexCount, draws[3].VertexCount);
    }

    /// <summary>
    /// Each setting has its own foot line, and a full climb adds 19 units, which is lower on screen
    /// because y grows downward. Stage 7 gives 318 + 19 = 337, and stage 92 at half climb gives 293
    /// + 9.5 = 302.5.
    /// </summary>
    [Theory]
    // Stage (its setting), climb, the painted landmark's foot line.
    [InlineData(3, 0f, 318f)]
    [InlineData(7, 1f, 337f)]
    [InlineData(82, 0f, 277f)]
    [InlineData(87, 0f, 293f)]
    [InlineData(92, 0.5f, 302.5f)]
    [InlineData(93, 0f, 403f)]
    [InlineData(100, 1f, 422f)]
    public void ThePaintedLandmarkStandsOnItsSettingsGroundAndSinksAsTheHeroClimbs(int stage, float climb, float foot)
    {
        var location = Stage(stage);
        var (x, y, scale) = BackdropLandmarkPlacement(location, climb);
        Assert.Equal(foot, y, 4);
        // Place and scale come from the seed alone, so the climb moves the landmark in y and
        // nowhere else.
        Assert.Equal(105f + 190f * CampaignVariation(location.Seed, 13), x);
        Assert.Equal(0.79f + 0.31f * CampaignVariation(location.Seed, 17), scale);
    }

    [Fact]
    public void ALandmarkPictureIsCompositedByTheBackdropPassInsteadOfPainted()
    {
        Sheets();
        var art = pictures["CampaignArt/Dioramas/003"] = Texture.Headless(300, 400, name: "diorama 3");
        Assert.True(Backdrop(3));
        var copy = Copy();
        Assert.Same(art, Prop(copy, "_LandmarkTex").Texture);
        Assert.Equal(0.96f, Float(copy, "_LandmarkStrength"));
        // The picture replaces the procedural landmark; a mesh here would mean that both were
        // drawn.
        Assert.DoesNotContain(device.Calls, c => c.Kind == GraphicsCallKind.DrawMesh);

        var r = CampaignLandmarkBounds(Stage(3), 0f, 300, 400);
        var rect = Vector(copy, "_LandmarkRect");
        // Bounds are in playfield units, 400 by 530 with y down, and the shader wants fractions
        // with y up, so the lower edge becomes the rect's Y.
        Near(new Rect(r.X / 400f, 1f - (r.Y + r.Height) / 530f, r.Width / 400f, r.Height / 530f), new Rect(rect.X, rect.Y, rect.Z, rect.W));
    }

    [Fact]
    public void TheApprovedPictureOfStage22IsDrawnAsItIs()
    {
        Sheets(approved: true);
        pictures["CampaignArt/Dioramas/022"] = Texture.Headless(300, 400);
        Assert.True(Backdrop(22));
        var copy = Copy();
        Assert.Equal("approved", copy.Source);
        // Cell 1 of the strip: no jitter, no mirror, the reference window 58 pixels down.
        var h = 0.81f * 300f - 3f;
        // Cell 1 starts at 200, so with the margin x is 203 and the width 200 - 6 = 194. The
        // height is 243 - 3 = 240, which ends at pixel row 298 of 300. Stage 22 is even, yet its
        // width stays positive.
        Near(new Rect(203f / 1000f, 1f - (58f + h) / 300f, 194f / 1000f, h / 300f), copy.SourceRect!.Value);
        Assert.Equal(0f, Float(copy, "_BackdropGrade"));
        Assert.Equal(0f, Float(copy, "_LandmarkStrength"));
        // The finished picture has its landmark in it already, so the separate one is not even
        // requested.
        Assert.DoesNotContain("CampaignArt/Dioramas/022", asked);
        Assert.DoesNotContain(device.Calls, c => c.Kind == GraphicsCallKind.DrawMesh);
    }

    /// <summary>
    /// Cells do not follow stage order: 64 comes before 40. Other numbers give -1, including 0,
    /// which is no stage.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(22, 1)]
    [InlineData(64, 2)]
    [InlineData(40, 3)]
    [InlineData(100, 4)]
    [InlineData(2, -1)]
    [InlineData(0, -1)]
    public void FiveStagesHaveAFinishedPicture(int stage, int cell) => Assert.Equal(cell, ApprovedCampaignCell(stage));

    [Fact]
    public void WithoutTheApprovedStripTheFiveStagesUseTheEnvironmentSheet()
    {
        Sheets();
        Assert.True(Backdrop(22));
        Assert.Equal("environment", Copy().Source);
        // On the fallback path stage 22 is treated like an ordinary stage, so its landmark picture
        // is looked for again.
        Assert.Contains("CampaignArt/Dioramas/022", asked);
    }

    [Fact]
    public void TheLandmarkSlotLoadsOnceAndGivesBackOnlyItsOwnPicture()
    {
        Sheets();
        Backdrop(3);
        Backdrop(3);
        // Nothing was found for stage 3, and the slot remembers that too. Without this a missing
        // picture would be requested on every frame.
        Assert.Single(asked, p => p == "CampaignArt/Dioramas/003");
        Assert.Equal(3, world.CampaignLandmarkStage);

        var art = pictures["CampaignArt/Dioramas/004"] = Texture.Headless(200, 200);
        Backdrop(4);
        Backdrop(4);
        Assert.Single(asked, p => p == "CampaignArt/Dioramas/004");
        // Moving from stage 3 to 4 unloads nothing, because the slot held no picture for stage 3.
        Assert.Empty(unloaded);

        world.ReleaseCampaignLandmark();
        Assert.Equal([art], unloaded);
        Assert.Equal(0, world.CampaignLandmarkStage);
        Assert.Null(world.CampaignLandmarkArt);
        // The material must drop the picture as well, or it would go on pointing at an unloaded
        // texture.
        world.WorldMaterial.TryGet(LandmarkTexture, out var bound);
        Assert.Null(bound.Texture);
        // An empty slot gives nothing back.
        world.ReleaseCampaignLandmark();
        Assert.Single(unloaded);
    }

    [Theory]
    // Stage, picture width and height, expected height (capped at 381.6) and ground line.
    [InlineData(3, 100, 1000, 381.6f, 466.4f)]
    [InlineData(3, 1000, 300, -1f, 466.4f)]
    [InlineData(81, 100, 1000, 381.6f, 466.4f)]
    [InlineData(82, 100, 1000, 381.6f, 397.5f)]
    [InlineData(92, 100, 1000, 381.6f, 397.5f)]
    [InlineData(93, 100, 1000, 381.6f, 466.4f)]
    public void LandmarkBoundsAreCappedInHeightAndStandOnTheSettingsGround(int stage, int w, int h, float height, float ground)
    {
        var location = Stage(stage);
        var r = CampaignLandmarkBounds(location, 0.5f, w, h);
        // The width comes first, from the seed, and the height follows from the picture's aspect.
        // When the height hits the cap, the width is worked back from it: 381.6 * 100 / 1000 =
        // 38.16.
        var width = 400f * (1.1f + 0.18f * CampaignVariation(location.Seed, 53));
        if (height < 0f) height = width * h / w;
        else width = height * w / h;
        Assert.Equal(height, r.Height, 3);
        Assert.Equal(width, r.Width, 2);
        Assert.Equal(ground + 12f, r.YMax, 3);
    }

    /// <summary>
    /// Takes a roof from the run and clears its special kinds, so a test sees just the width,
    /// number and kind that it sets.
    /// </summary>
    TarvelRun.Platform Roof(float w = 200f, int number = 5)
    {
        var roof = run.Platforms.First(p => p.Number > 0);
        roof.W = w;
        roof.Number = number;
        roof.SpringRoof = roof.Crumble = roof.Ice = roof.CampaignResumeRoof = false;
        return roof;
    }

    /// <summary>
    /// The atlas is picked up by a backdrop draw, so one must happen before AddCampaignRoofSprite
    /// can succeed.
    /// </summary>
    void PrepareAtlas()
    {
        Sheets(atlas: true);
        world.DrawCampaignBackdrop(Stage(3), 0f);
    }

    /// <summary>
    /// Finds the atlas cell of the last sprite added. The final texture corner is the X and Y of
    /// the cell's rect, so that corner is enough to compare. Returns -1 when no cell matches, and
    /// needs at least one sprite.
    /// </summary>
    int SpriteCell()
    {
        var uv = world.CampaignRoofUv;
        var atlas = pictures["CampaignGameplay/Roofs"];
        for (var i = 0; i < CampaignRoofAtlas.Length; i++)
        {
            var expected = ArtworkUv(CampaignRoofAtlas[i].Pixels, atlas);
            if (MathF.Abs(uv[^1].X - expected.X) < 1e-5f && MathF.Abs(uv[^1].Y - expected.Y) < 1e-5f) return i;
        }
        return -1;
    }

    /// <summary>
    /// For a plain roof the stage picks the cell. A special kind overrides that: stage 8 gives 3
    /// when plain, but 5, 6 or 7 by kind.
    /// </summary>
    [Theory]
    // Stage, roof kind (0 plain, 1 spring, 2 crumbling, 3 ice), expected cell.
    [InlineData(1, 0, 0)]
    [InlineData(3, 0, 1)]
    [InlineData(5, 0, 1)]
    [InlineData(10, 0, 1)]
    [InlineData(2, 0, 0)]
    [InlineData(11, 0, 1)]
    [InlineData(64, 0, 2)]
    [InlineData(7, 0, 4)]
    [InlineData(8, 0, 3)]
    [InlineData(82, 0, 2)]
    [InlineData(93, 0, 4)]
    [InlineData(8, 1, 5)]
    [InlineData(8, 2, 6)]
    [InlineData(8, 3, 7)]
    public void EachRoofTakesItsAtlasCell(int stage, int kind, int cell)
    {
        PrepareAtlas();
        var roof = Roof();
        roof.SpringRoof = kind == 1;
        roof.Crumble = kind == 2;
        roof.Ice = kind == 3;
        world.ClearCampaignRoofSprites();
        Assert.True(world.AddCampaignRoofSprite(roof, 10f, 300f, 1f, 0f, Stage(stage), false));
        Assert.Equal(cell, SpriteCell());
    }

    [Fact]
    public void ASpriteIsTheCellScaledToTheRoofWithItsSurfaceOnTheWalkingLine()
    {
        PrepareAtlas();
        var cell = CampaignRoofAtlas[1];
        // A wide plain roof is capped at 39 units tall, a start roof at 48.
        foreach (var (number, cap) in new[] { (5, 39f), (0, 48f) })
        {
            world.ClearCampaignRoofSprites();
            Assert.True(world.AddCampaignRoofSprite(Roof(400f, number), 10f, 300f, 1f, 2f, Stage(3), false));
            var v = world.CampaignRoofVertices;
            // Distance from the sprite's top to the row that is walked on, scaled from atlas
            // pixels to the drawn height. Taking it from y 300 puts that row on the walking line,
            // and the extra 2 is the offset passed in.
            var surface = cap * (cell.SurfaceRow - cell.Y) / cell.Height;
            WorldTestScene.Near(new Vector2(10f, 300f - surface + 2f), new Vector2(v[0].X, v[0].Y));
            WorldTestScene.Near(new Vector2(410f, 300f - surface + 2f + cap), new Vector2(v[2].X, v[2].Y));
        }

        // A narrow roof keeps the cell's aspect; its texture corners run bottom-left first, v up.
        world.ClearCampaignRoofSprites();
        world.AddCampaignRoofSprite(Roof(60f), 0f, 100f, 1f, 0f, Stage(3), false);
        var p = world.CampaignRoofVertices;
        // At width 60 the height from the aspect is below the cap, so the cell is not squashed.
        Assert.Equal(60f * cell.Height / cell.Width, p[2].Y - p[0].Y, 3);
        var uv = ArtworkUv(cell.Pixels, 1500, 1000);
        Assert.Equal(new[] { new Vector2(uv.X, uv.Y + uv.Height), new Vector2(uv.X + uv.Width, uv.Y + uv.Height), new Vector2(uv.X + uv.Width, uv.Y), new Vector2(uv.X, uv.Y) },
            world.CampaignRoofUv.ToArray());
    }

    /// <summary>
    /// -1 stands for the accent tint and -2 for the same tint at alpha 0. Stage 1 has a finished
    /// picture and stays white, but its finish roof still takes the finish colour, so the finish is
    /// decided first.
    /// </summary>
    [Theory]
    // Stage, finish roof, opacity, expected tint.
    [InlineData(3, false, 1f, -1)]
    [InlineData(1, false, 1f, 0xFFFFFFFF)]
    [InlineData(3, true, 1f, 0xFFE9BDFF)]
    [InlineData(1, true, 0f, 0xFFE9BD00)]
    [InlineData(3, false, 0f, -2)]
    public void TheTintIsTheAccentExceptAtTheFinishAndTheFinishedStages(int stage, bool finish, float opacity, long tint)
    {
        PrepareAtlas();
        world.ClearCampaignRoofSprites();
        Assert.True(world.AddCampaignRoofSprite(Roof(), 0f, 100f, opacity, 0f, Stage(stage), finish));
        var accent = Toward(Color32.White, Rgb(Stage(stage).Accent), 0.32f);
        var expected = tint switch { -1 => accent, -2 => accent with { A = 0 }, _ => Rgba((uint)tint) };
        Assert.All(world.CampaignRoofSpriteColors.ToArray(), c => Assert.Equal(expected, c));
    }

    [Fact]
    public void WithoutTheAtlasNoSpriteIsAdded()
    {
        Sheets();
        world.DrawCampaignBackdrop(Stage(3), 0f);
        Assert.False(world.AddCampaignRoofSprite(Roof(), 0f, 100f, 1f, 0f, Stage(3), false));
        Assert.Equal(0, world.CampaignRoofSpriteCount);
    }

    [Fact]
    public void ACampaignFrameDrawsTheSpritesWithTheRoofPassBeforeTheGeometry()
    {
        Sheets(atlas: true);
        run.ResetCampaign(Stage(3), null, null, false, 18, false, null, false);
        device.ClearCalls();
        world.Draw(Playfield, run, 1f, "default", WorldTestScene.Classic, null, 1, Stage(3), null, null);
        var draws = device.Calls.Where(c => c.Kind is GraphicsCallKind.Copy or GraphicsCallKind.DrawMesh).ToList();
        Assert.Equal(GraphicsCallKind.Copy, draws[0].Kind);
        var sprites = Assert.Single(draws, c => c.Mesh == "Illustrated campaign roofs");
        Assert.Equal(IllustratedRoofPass, sprites.Pass);
        Assert.Same(pictures["CampaignGameplay/Roofs"], sprites.Properties!["_MainTex"].Texture);
        // Sprites are second to last and the geometry is last, so whatever is in the batch is
        // painted over the roofs.
        Assert.Equal(draws.Count - 2, draws.IndexOf(sprites));
        Assert.Equal("Tarvel geometry", draws[^1].Mesh);
        Assert.True(world.CampaignRoofSpriteCount > 0);
    }

    [Fact]
    public void TheStartRoofCarriesNineDashesTheLastAt362()
    {
        var location = Stage(3);
        var batch = world.Batch;
        batch.Clear();
        world.PaintCampaignStart(location, 400f);
        var colors = CampaignRoofColors(location);
        var dash = Fade(colors.Edge, 0.34f);
        var starts = new List<float>();
        // Counts a dash once by its first corner at y 428. The step of more than 30 skips the
        // dash's other corner on the same line, which has the same colour.
        for (var i = 0; i < batch.VertexCount; i += 1)
            if (batch.Colors[i] == dash && batch.Vertices[i].Y == 428f && (starts.Count == 0 || batch.Vertices[i].X > starts[^1] + 30f))
                starts.Add(batch.Vertices[i].X);
        Assert.Equal(9, starts.Count);
        Assert.Equal(362f, starts[^1]);
    }

    /// <summary>
    /// An undefined setting such as 42 falls back to the same number of strokes as Coast.
    /// </summary>
    [Theory]
    // Setting, strokes across a 400-wide roof.
    [InlineData(TarvelSetting.Metropolis, 17)]
    [InlineData(TarvelSetting.Space, 17)]
    [InlineData(TarvelSetting.Jungle, 28)]
    [InlineData(TarvelSetting.OldTown, 35)]
    [InlineData(TarvelSetting.Coast, 24)]
    [InlineData((TarvelSetting)42, 24)]
    public void EachSettingHasItsOwnMaterialStrokes(TarvelSetting setting, int strokes)
    {
        var batch = world.Batch;
        batch.Clear();
        var paint = CampaignRoofColors(Stage(3));
        world.PaintCampaignRoofMaterial(setting, 0f, 100f, 400f, paint.Surface, paint.Face, paint.Edge, 1f);
        var groove = Fade(Toward(paint.Face, Ink, 0.55f), 0.64f);
        // A stroke is four vertices. In the Jungle case the whole batch is counted, while the
        // other settings are counted by the groove colour, which leaves out their other shapes.
        var shapes = setting is TarvelSetting.Jungle ? batch.VertexCount / 4 : batch.Colors.ToArray().Count(c => c == groove) / 4;
        Assert.Equal(strokes, shapes);
    }

    [Fact]
    public void TheFinishFlagStandsNearTheRoofsRightEnd()
    {
        var batch = world.Batch;
        // Both poles match the larger of width - 15 and 0.78 * width: 185 against 156 for the wide
        // roof, and 25 against 31.2 for the narrow one.
        foreach (var (width, pole) in new[] { (200f, 185f), (40f, 31.2f) })
        {
            batch.Clear();
            // The roof lies at y 100, so the pole's top at 76 is 24 units above it. Index 25
            // relies on the glow being painted first.
            world.PaintCampaignFinish(0f, 100f, width);
            // Glow (25 vertices), then the pole's rectangle.
            Assert.Equal(pole - 1f, batch.Vertices[25].X, 3);
            Assert.Equal(76f, batch.Vertices[25].Y, 3);
        }
    }

    /// <summary>
    /// Surface and face are both mixed from the stage's stone colour, one lighter and one toward
    /// the ink, the edge comes from its accent, and the support is its shade unchanged.
    /// </summary>
    [Fact]
    public void CampaignRoofColoursComeFromTheStagesPaint()
    {
        var location = Stage(7);
        var paint = new CampaignPaint(location);
        var c = CampaignRoofColors(location);
        Assert.Equal(Toward(paint.Stone, Rgb(0xF5D9D8), 0.27f), c.Surface);
        Assert.Equal(Toward(paint.Stone, Ink, 0.29f), c.Face);
        Assert.Equal(Toward(paint.Accent, Rgb(0xFFF3E7), 0.45f), c.Edge);
        Assert.Equal(paint.Shade, c.Support);
    }
}
