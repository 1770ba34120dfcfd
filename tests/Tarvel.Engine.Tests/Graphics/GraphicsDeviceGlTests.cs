/*
 * Draws small meshes and textures through a real OpenGL device and checks the pixels that come
 * back. The usual path is a mesh from Corners, a material from PlainMaterial, a DrawMesh or Copy
 * into a target the test creates, then window.Read and GlWindow.At to pick out single pixels.
 * Reads arrive bottom row first and At flips them, so expected positions are written with y down,
 * as the meshes are. The tests share one window, and with it one device and one log, so a test
 * must compare the log with its own starting point.
 */
using System.Numerics;
using Raylib_cs;
using Tarvel.Engine.Graphics;
using Material = Tarvel.Engine.Graphics.Material;
using Shader = Tarvel.Engine.Graphics.Shader;
using TextureFilter = Tarvel.Engine.Graphics.TextureFilter;

namespace Tarvel.Engine.Tests.Graphics;

[Collection("Window")]
public sealed class GraphicsDeviceGlTests : IClassFixture<GlWindow>
{
    static readonly Color32 Red = new(255, 0, 0);
    static readonly Color32 Green = new(0, 255, 0);
    static readonly Color32 Blue = new(0, 0, 255);

    /// <summary>
    /// xUnit builds the test class anew for each test but hands it the same fixture, so log lines
    /// and device state from an earlier test are still there in the next.
    /// </summary>
    readonly GlWindow window;
    GraphicsDevice Device => window.Device!;

    public GraphicsDeviceGlTests(GlWindow window) => this.window = window;

    /// <summary>
    /// Loads the built-in source with two passes. The tests here draw meshes with pass 0 and copy
    /// textures with pass 1.
    /// </summary>
    Material PlainMaterial() => Device.CreateMaterial(Device.LoadShader("plain", Shader.PlainPassesSource, 2));

    /// <summary>Two triangles of opposite winding: red over the top-left corner, the other colour over the bottom-right.</summary>
    DynamicMesh Corners(Color32 second)
    {
        // On a 16 x 16 target with y down, the first triangle covers x + y < 10 and the second x +
        // y > 22, which leaves the band between them empty. The first three points run clockwise
        // on screen and the last three counter-clockwise, so culling either winding would lose one
        // of the two colours.
        var mesh = Device.CreateMesh("corners");
        Vector2[] p = [new(0, 0), new(10, 0), new(0, 10), new(16, 16), new(16, 6), new(6, 16)];
        Color32[] c = [Red, Red, Red, second, second, second];
        int[] clockwise = [0, 1, 2];
        int[] counter = [3, 4, 5];
        Assert.True(mesh.Upload(p, c, [.. clockwise, .. counter]));
        return mesh;
    }

    [DisplayTheory]
    [InlineData(255)]
    [InlineData(128)]
    public void TrianglesOfBothWindingsLandWhereTheyAreDrawn(byte secondAlpha)
    {
        // The target is as large as the mesh's coordinate range, so a unit is a pixel. The probes
        // at (14, 1) and (1, 14) lie in the uncovered band and show both that the clear happened
        // and that neither triangle is mirrored into the wrong corner.
        var target = Device.CreateTarget("corners", 16, 16);
        var mesh = Corners(Green with { A = secondAlpha });
        Assert.True(Device.DrawMesh(target, mesh, PlainMaterial(), 0, clear: true));

        var pixels = window.Read(target);
        Assert.Equal(Red, GlWindow.At(pixels, target, 1, 1));
        Assert.Equal(Color32.Clear, GlWindow.At(pixels, target, 14, 1));
        Assert.Equal(Color32.Clear, GlWindow.At(pixels, target, 1, 14));
        // Over a transparent target the colour is kept premultiplied, with the source's own alpha.
        var bottomRight = GlWindow.At(pixels, target, 14, 14);
        // With alpha 128, green becomes 255 * 128 / 255 = 128 and alpha must stay 128. Were alpha
        // weighted by itself like the colour, it would come out near 64. One step either way is
        // allowed for rounding.
        Assert.InRange(bottomRight.G, secondAlpha - 1, secondAlpha + 1);
        Assert.InRange(bottomRight.A, secondAlpha - 1, secondAlpha + 1);
        Assert.Equal(0, bottomRight.R);
    }

    [DisplayFact]
    public void CropMapsItsRectangleOntoTheWholeTarget()
    {
        // The crop doubles the scale: pixel (x, y) shows the mesh at 8 + (x + 0.5) / 2, and
        // likewise down. Pixel (14, 9) therefore samples (15.25, 12.75), whose sum of 28 is inside
        // the green triangle, while pixel (1, 1) samples (8.75, 8.75), whose sum of 17.5 is in the
        // empty band.
        var target = Device.CreateTarget("crop", 16, 16);
        // The crop's 8 x 8 square at (8, 8) covers the target, so the green corner near (14, 14) fills its bottom-right.
        Assert.True(Device.DrawMesh(target, Corners(Green), PlainMaterial(), 0, clear: true, crop: new Rect(8, 8, 8, 8)));
        var pixels = window.Read(target);
        Assert.Equal(Green, GlWindow.At(pixels, target, 15, 15));
        Assert.Equal(Green, GlWindow.At(pixels, target, 14, 9));
        Assert.Equal(Color32.Clear, GlWindow.At(pixels, target, 1, 1));
    }

    [DisplayFact]
    public void CopyThroughAPassKeepsThePictureAndItsOrientation()
    {
        // Point filtering and equal sizes make one source texel land on one pixel, which lets the
        // whole arrays be compared exactly. Red is at the top left and green at the bottom right,
        // so a copy flipped in either direction would not match.
        var source = Device.CreateTarget("copy source", 16, 16, TextureFilter.Point);
        var copy = Device.CreateTarget("copy", 16, 16, TextureFilter.Point);
        var material = PlainMaterial();
        Assert.True(Device.DrawMesh(source, Corners(Green), material, 0, clear: true));
        // Clearing first gives the copy a known transparent background, so what pass 1 leaves
        // there depends on the source alone.
        Assert.True(Device.Clear(copy, Color32.Clear));
        Assert.True(Device.Copy(source.Texture, copy, material, 1));
        Assert.Equal(window.Read(source), window.Read(copy));
    }

    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void UploadedPictureKeepsItsMarkedBottomRowThroughTargets(bool rowsBottomUp)
    {
        // A 4 x 4 picture whose bottom row is red and the rest blue, given in either row order.
        var pixels = new Color32[16];
        for (var row = 0; row < 4; row++)
        {
            // The same picture is described in both orders: bottom-up data has the red row at
            // index 0, top-down data at index 3. The checks below are the same for both, so the
            // flag has to make up the difference.
            var isBottom = rowsBottomUp ? row == 0 : row == 3;
            for (var x = 0; x < 4; x++) pixels[row * 4 + x] = isBottom ? Red : Blue;
        }
        var picture = Device.CreateTexture("marked", 4, 4, pixels, rowsBottomUp, TextureFilter.Point);
        var first = Device.CreateTarget("first", 4, 4, TextureFilter.Point);
        var second = Device.CreateTarget("second", 4, 4, TextureFilter.Point);
        var material = PlainMaterial();
        // The first copy reads an uploaded texture and the second a target's own texture. A flip
        // that happened for only one kind of source would show in one of the two targets.
        Assert.True(Device.Copy(picture, first, material, 1));
        Assert.True(Device.Copy(first.Texture, second, material, 1));

        foreach (var target in new[] { first, second })
        {
            var read = window.Read(target);
            for (var x = 0; x < 4; x++)
            {
                Assert.Equal(Red, GlWindow.At(read, target, x, 3));
                Assert.Equal(Blue, GlWindow.At(read, target, x, 0));
            }
            // This reads the array without At: index 0 is the left pixel of the bottom row, the
            // same one as At(read, target, 0, 3), since (4 - 1 - 3) * 4 + 0 = 0. It pins down the
            // row order that At relies on.
            Assert.Equal(Red, read[0]); // rows read back bottom-up
        }
        // The device belongs to the shared window and outlives this test, so the uploaded texture
        // is given back by hand.
        Device.Release(picture);
    }

    [DisplayFact]
    public void CustomPassReadsItsPropertiesAndABrokenPassFallsBack()
    {
        // Pass 0 has only a fragment part and still receives fragColor, so the vertex stage is
        // supplied for it. Its three colour channels come from a float property, a colour property
        // and the vertex colour, which tests the three routes in one pixel. Pass 1 is there to
        // fail compilation.
        const string source = """
            //@pass 0 blend off
            //@fragment
            #version 330
            in vec4 fragColor;
            uniform float _Level;
            uniform vec4 _Tint;
            out vec4 finalColor;
            void main() { finalColor = vec4(_Level, _Tint.g, fragColor.b, 1.0); }
            //@pass 1
            //@fragment
            #version 330
            this is not glsl
            """;
        // The log is shared with the other tests of the class, so only lines added after this
        // count are searched for the single report of pass 1.
        var log = window.Log.Count;
        var shader = Device.LoadShader("custom", source, 2);
        Assert.False(shader.IsFallback(0));
        Assert.True(shader.IsFallback(1));
        Assert.Single(window.Log.Skip(log), line => line.Contains("\"custom\"") && line.Contains("pass 1"));

        var material = Device.CreateMaterial(shader);
        material.SetFloat("_Level", 0.5f);
        material.SetColor("_Tint", new Color32(0, 51, 0));
        var mesh = Device.CreateMesh("blue square");
        Assert.True(mesh.Upload([new Vector2(0, 0), new(4, 0), new(4, 4), new(0, 4)], [Blue, Blue, Blue, Blue], [0, 1, 2, 0, 2, 3]));
        var target = Device.CreateTarget("custom", 4, 4);

        Assert.True(Device.DrawMesh(target, mesh, material, 0, clear: true));
        // Index 5 is row 1, column 1 of the 4 x 4 target, well inside the square. Level 0.5 is
        // 127.5 in bytes and may round either way. Green 51 goes in as 51 / 255 = 0.2 and comes
        // back exactly.
        var lit = window.Read(target)[5];
        Assert.InRange(lit.R, 127, 128);
        Assert.Equal(51, lit.G);
        Assert.Equal(255, lit.B);

        // The broken pass draws the plain vertex colour, so the game keeps drawing.
        Assert.True(Device.DrawMesh(target, mesh, material, 1, clear: true));
        Assert.Equal(Blue, window.Read(target)[5]);
        // A broken pass falls back, but a pass number beyond the shader's two is refused and the
        // draw returns false.
        Assert.False(Device.DrawMesh(target, mesh, material, 2, clear: true));
    }

    [DisplayFact]
    public void LostTargetIsMadeAgainOnItsNextDraw()
    {
        var target = Device.CreateTarget("lost", 8, 8);
        var material = PlainMaterial();
        var mesh = Corners(Green);
        Assert.True(Device.DrawMesh(target, mesh, material, 0, clear: true));
        // After the loss, reading fails and does not bring the target back; only the next draw
        // does. Creations then counts 2, which tells a remade target from one that was never lost.
        target.SimulateLoss();
        Assert.False(target.IsCreated);
        Assert.True(target.Texture.Released);
        Assert.False(Device.ReadPixels(target, new Color32[64]));
        Assert.True(Device.DrawMesh(target, mesh, material, 0, clear: true));
        Assert.Equal(2, target.Creations);
        Assert.Equal(Red, GlWindow.At(window.Read(target), target, 1, 1));
    }

    [DisplayFact]
    public void DrawingIntoATargetLeavesTheGuiStateAsItWas()
    {
        // The GUI draws into its own framebuffer, clipped and with a blend mode of its own.
        var gui = Raylib.LoadRenderTexture(32, 32);
        var target = Device.CreateTarget("state", 16, 16);
        var material = PlainMaterial();
        var mesh = Corners(Green);
        try
        {
            Raylib.BeginTextureMode(gui);
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginScissorMode(2, 3, 20, 21);
            Raylib.BeginBlendMode(BlendMode.Additive);
            // Culling is switched on although the mesh has both windings. The green pixel checked
            // at the end therefore also shows that the GUI's setting did not leak into the
            // target's draw.
            Rlgl.EnableBackfaceCulling();
            // Queued by rlgl, not yet drawn: it must land in the GUI's framebuffer, not in the target.
            Raylib.DrawRectangle(0, 0, 32, 32, new Color(0, 0, 200, 255));
            // The snapshot is compared by value after a plain draw and again after a scope that
            // throws, so the restoring is checked on both ways out.
            var before = Device.SaveState();

            Assert.True(Device.DrawMesh(target, mesh, material, 0, clear: true));
            Assert.Equal(before, Device.SaveState());

            // The lambda ends in a throw, so it would fit the Func overloads of Throws as well;
            // the cast to Action settles which one is meant. Its using declaration closes the
            // scope while the exception unwinds, and that is what puts the state back.
            Assert.Throws<InvalidOperationException>((Action)(() =>
            {
                using var scope = Device.Begin(target, clear: false, new Rect(0, 0, 8, 8));
                scope.Draw(mesh, material, 0);
                throw new InvalidOperationException("painting failed");
            }));
            Assert.Equal(before, Device.SaveState());

            // The GUI carries on with its own blend and clip: additive red over the blue, inside the box only.
            Raylib.DrawRectangle(0, 0, 32, 32, new Color(200, 0, 0, 255));
            Raylib.EndBlendMode();
            Raylib.EndScissorMode();
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(gui.Texture);
            try
            {
                // Render textures read back bottom-up: row 31 - y is logical row y.
                var inside = Raylib.GetImageColor(image, 10, 31 - 10);
                var outside = Raylib.GetImageColor(image, 28, 31 - 28);
                // Blue 200 over black, then red 200 added, gives (200, 0, 200) at (10, 10). The
                // clip box spans x 2 to 21 and y 3 to 23, so (28, 28) keeps the black of the
                // clear. Ordinary blending would have replaced the blue.
                Assert.Equal((200, 0, 200), (inside.R, inside.G, inside.B));
                Assert.Equal((0, 0, 0), (outside.R, outside.G, outside.B));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            // What the failing scope drew before the failure is in the target, under its half-size crop.
            var drawn = window.Read(target);
            // Under the 8 x 8 crop, pixel (14, 1) samples (7.25, 0.75), whose sum of 8 is inside
            // the red triangle; the first draw left this pixel empty. Pixel (14, 14) samples
            // (7.25, 7.25), outside the red, so the green of the first draw remains because the
            // scope did not clear.
            Assert.Equal(Red, GlWindow.At(drawn, target, 14, 1));
            Assert.Equal(Green, GlWindow.At(drawn, target, 14, 14));
        }
        finally
        {
            Raylib.UnloadRenderTexture(gui);
        }
    }

    [DisplayFact]
    public void MipMapsAreMadeAfterPainting()
    {
        var target = Device.CreateTarget("icon", 16, 16, TextureFilter.Trilinear, mipMaps: true);
        Assert.True(Device.DrawMesh(target, Corners(Green), PlainMaterial(), 0, clear: true));
        // Painting alone leaves the texture at one level; the rest appear when asked for. The
        // sizes 16, 8, 4, 2 and 1 make five.
        Assert.Equal(1, target.Texture.MipLevels);
        target.GenerateMipMaps();
        Assert.Equal(5, target.Texture.MipLevels);
        // The target is still readable and drawable after its levels were made.
        Assert.Equal(Red, GlWindow.At(window.Read(target), target, 1, 1));
    }
}
