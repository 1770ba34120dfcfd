using Tarvel.Testing;
using Tarvel.Engine.Gui;
using Raylib_cs;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.World;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

[Collection("Window")]
public sealed class TarvelWorldWindowTests : IClassFixture<WorldWindow>
{
    readonly WorldWindow window;
    readonly TarvelRun run = new();

    public TarvelWorldWindowTests(WorldWindow window)
    {
        this.window = window;
        run.ResetRankedClimb(4242, 18);
        // These frames are about the skies: no roof or coin stands in front of them.
        foreach (var roof in run.Platforms) (roof.Crumbled, roof.Coin, roof.JumpCoin, roof.Obstacle) = (true, null, null, TarvelRun.HazardKind.None);
    }

    TarvelWorld World => window.World!;

    static RunFrame Climb(string sky, float camera, int ticks = 600, string? previousSky = null, int skyFadeStart = 0, StormView storm = default) =>
        new(camera - 2f, camera, 188f, 190f, 300f - camera, 298f - camera, ticks, sky, previousSky, skyFadeStart, false, storm);

    /// <summary>Draws the frame, keeps it as a picture under artifacts/world and returns its pixels, top row first.</summary>
    Color32[] Render(string name, in RunFrame frame, TarvelRun? on = null)
    {
        World.DrawFrame(frame, on ?? run, Playfield, 0.5f, "default", null, null, 1, null, null, null);
        var target = World.FrameTarget;
        var pixels = window.Read(target);
        Png.Write(Png.ArtifactPath(name + ".png"), target.Width, target.Height, pixels);
        return pixels;
    }

    static Color32 At(Color32[] pixels, int x, int y) => pixels[y * 800 + x];

    internal static void Near(Color32 expected, Color32 actual, int tolerance)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && actual.A == 255, $"expected about {expected}, got {actual}");
    }

    [DisplayFact]
    public void EachBandOfAnEndlessClimbShowsItsSky()
    {
        // Camera heights of a climb in each band; the top row of the frame is the gradient's top colour
        // and the left wall strip lies over the sky near the bottom.
        (string Sky, float Camera, uint Top)[] bands =
        [
            ("street", 0f, 0x181D34), ("roofs", 1300f, 0x181E38), ("clouds", 4300f, 0x284E87),
            ("stratosphere", 8500f, 0x101632), ("space", 13800f, 0x070D25), ("galaxy", 21000f, 0),
        ];
        foreach (var (sky, camera, top) in bands)
        {
            var pixels = Render("climb-" + sky, Climb(sky, camera));
            var expectedTop = sky == "galaxy" ? Hsl((camera - 1f) / 155f + 270f, 0.42f, 0.12f) : Rgb(top);
            Near(expectedTop, At(pixels, 400, 0), 2);
            // The left strip, #111A30 at 217 of 255, leaves a sixth of the sky showing through.
            var strip = At(pixels, 10, 1000);
            Assert.True(strip.R < 60 && strip.G < 60 && strip.B < 80, $"{sky}: wall strip shows {strip}");
        }
        Assert.Empty(window.Log);
    }

    [DisplayFact]
    public void AFrameLeavesOutOnlyWhatIsPaintedOver()
    {
        // The first roofs over the street, then climbs through the street and the roofs skies, where
        // the skyline sinks and the near facades with it.
        var street = new TarvelRun();
        street.ResetRankedClimb(4242, 18);
        foreach (var (sky, camera, on) in new[] { ("street", 0f, street), ("street", 0f, run), ("street", 700f, run), ("roofs", 1400f, run), ("roofs", 9000f, run) })
        {
            World.PaintsOnlyWhatShows = false;
            var name = $"city-{sky}-{camera}{(on == street ? "-roofs" : "")}";
            var whole = Render(name + "-whole", Climb(sky, camera), on);
            World.PaintsOnlyWhatShows = true;
            var covered = Render(name, Climb(sky, camera), on);
            for (var i = 0; i < whole.Length; i++)
                if (Math.Abs(whole[i].R - covered[i].R) > 2 || Math.Abs(whole[i].G - covered[i].G) > 2 || Math.Abs(whole[i].B - covered[i].B) > 2)
                    Assert.Fail($"{sky} at {camera}: pixel ({i % 800}, {i / 800}) is {covered[i]}, painted whole {whole[i]}");
        }
        Assert.Empty(window.Log);
    }

    [DisplayFact]
    public void ACrossfadeShowsBothSkiesHalfAndHalf()
    {
        var old = Render("crossfade-start", Climb("space", 13000f, ticks: 100, previousSky: "clouds", skyFadeStart: 100));
        var done = Render("crossfade-end", Climb("space", 13000f, ticks: 156, previousSky: "clouds", skyFadeStart: 100));
        // At tick 128 the fade is half way; the drift is the same in all three frames.
        var half = Render("crossfade-half", Climb("space", 13000f, ticks: 128, previousSky: "clouds", skyFadeStart: 100));
        foreach (var (x, y) in new[] { (400, 0), (100, 300), (560, 400), (300, 900), (700, 1050) })
        {
            var a = At(old, x, y);
            var b = At(done, x, y);
            Near(new Color32((byte)((a.R + b.R) / 2), (byte)((a.G + b.G) / 2), (byte)((a.B + b.B) / 2)), At(half, x, y), 2);
        }
        Near(Rgb(0x284E87), At(old, 400, 0), 2);
        Near(Rgb(0x070D25), At(done, 400, 0), 2);
    }

    [DisplayFact]
    public void AStormDarkensTheSkyAndBringsLightning()
    {
        var calm = Render("storm-calm", Climb("clouds", 4300f));
        var storm = Render("storm-lightning", Climb("clouds", 4300f, storm: new StormView(0f, true, 29, 1f, false)));
        var after = Render("storm-after-lightning", Climb("clouds", 4300f, storm: new StormView(0f, true, 45, 1f, false)));
        var before = At(calm, 400, 1040);
        var dark = At(storm, 400, 1040);
        Assert.True(dark.R + dark.G + dark.B < before.R + before.G + before.B, $"{before} -> {dark}");
        // The bolt's first stroke passes through (307.5, 83.5), under the storm clouds.
        var bolt = At(storm, 615, 167);
        var sky = At(after, 615, 167);
        Assert.True(bolt.B > sky.B + 60 && bolt.G > sky.G + 60, $"bolt {bolt} over sky {sky}");
    }
    /// <summary>
    /// One climbing frame with its roofs, drawn inside a GUI repaint scaled as a 450-pixel-wide window
    /// shows the board (45 pixels below the top), into a picture of 450 by 700; its pixels, rows as GL holds them.
    /// </summary>
    Color32[] BoardPicture(bool onScreen, TarvelLocation? stage = null, Texture? sheet = null)
    {
        var climb = new TarvelRun();
        climb.ResetRankedClimb(4242, 18);
        var gui = GuiContext.CreateWindowed();
        using var world = new TarvelWorld(window.Device!)
        {
            Gui = gui, DrawsOnScreen = onScreen,
            PictureLoader = path => path == "CampaignGameplay/EnvironmentStages" ? sheet : null,
        };
        var picture = Raylib.LoadRenderTexture(450, 700);
        try
        {
            Raylib.BeginTextureMode(picture);
            Raylib.ClearBackground(new Color(0, 0, 0, 255));
            gui.RunPasses(new GuiScreen(() =>
            {
                gui.Transform = Affine2D.Scaling(1.125f);
                world.DrawFrame(Climb("street", 40f), climb, new Rect(0f, 40f, 400f, 530f), 0.5f, "default", null, null, 1, stage, null, null);
            }), []);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(picture.Texture);
            try
            {
                var pixels = new Color32[450 * 700];
                for (int y = 0; y < 700; y++)
                for (int x = 0; x < 450; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    pixels[y * 450 + x] = new Color32(c.R, c.G, c.B, 255);
                }
                return pixels;
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.UnloadRenderTexture(picture); }
    }

    // an endless street, a campaign stage painted whole, one over an illustrated stage sheet
    [DisplayTheory]
    [InlineData(0, false)]
    [InlineData(9, false)]
    [InlineData(3, true)]
    public void AFrameDrawnStraightOnScreenShowsWhatTheCopiedPlayfieldShows(int stage, bool sheet)
    {
        var location = stage > 0 ? TarvelCampaignCatalog.Locations[stage - 1] : null;
        // cells of 200 by 200 pixels, each with four quarters of its own colours, so a sheet shown
        // shifted, flipped or at another scale on the board gives it away
        Texture? cells = null;
        if (sheet)
        {
            var pixels = new Color32[1000 * 400];
            for (var y = 0; y < 400; y++)
            for (var x = 0; x < 1000; x++)
                pixels[y * 1000 + x] = new Color32((byte)(y % 200 < 100 ? 230 : 40), (byte)(x % 200 < 100 ? 220 : 30), (byte)(x / 200 * 50), 255);
            cells = window.Device!.CreateTexture("test stages", 1000, 400, pixels, rowsBottomUp: false);
        }
        Color32[] direct, copied;
        try
        {
            direct = BoardPicture(onScreen: true, location, cells);
            copied = BoardPicture(onScreen: false, location, cells);
        }
        finally
        {
            if (cells is not null) window.Device!.Release(cells);
        }
        var name = stage == 0 ? "street" : sheet ? $"stage-{stage}-sheet" : $"stage-{stage}";
        Png.Write(Png.ArtifactPath($"board-on-screen-{name}.png"), 450, 700, direct);
        Png.Write(Png.ArtifactPath($"board-copied-{name}.png"), 450, 700, copied);
        // the copy resamples the target onto a board of 596.25 rows: edges may differ a little, nothing more
        long total = 0;
        int far = 0, sky = 0;
        for (int i = 0; i < direct.Length; i++)
        {
            int d = Math.Max(Math.Abs(direct[i].R - copied[i].R), Math.Max(Math.Abs(direct[i].G - copied[i].G), Math.Abs(direct[i].B - copied[i].B)));
            total += d;
            if (d > 48) far++;
            if (direct[i].R + direct[i].G + direct[i].B > 60) sky++;
        }
        Assert.True(total / (double)direct.Length < 3.0, $"mean difference {total / (double)direct.Length:F2}");
        // a stage's thin rails and lit windows give the resampling more edges than the street
        Assert.True(far < direct.Length * (stage == 0 ? 1 : 2.5) / 100, $"{far} pixels differ by more than 48");
        // and it is a picture of the playfield, not an empty board
        Assert.True(sky > direct.Length / 2, $"{sky} lit pixels");
    }
}

