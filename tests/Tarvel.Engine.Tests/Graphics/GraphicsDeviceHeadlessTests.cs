/*
 * Exercises a GraphicsDevice built with nothing but a log callback, without opening a window, and
 * checks its bookkeeping instead of pixels. The evidence is the device's Calls list, the lines
 * sent to the callback, and the state of the targets, meshes, shaders and materials it creates. A
 * test makes its own device, so calls and log lines count from zero. Creating an object records
 * nothing; a target enters the list when it is first made or drawn into, and a draw or copy is
 * then framed by a begin and an end.
 */
using System.Numerics;
using Tarvel.Engine.Graphics;

namespace Tarvel.Engine.Tests.Graphics;

public sealed class GraphicsDeviceHeadlessTests
{
    /// <summary>
    /// Four corners with one colour apiece, and two triangles that share the diagonal from corner 0
    /// to corner 2. Positions and colours must stay equal in length, or Upload refuses them.
    /// </summary>
    static readonly Vector2[] Square = [new(0, 0), new(4, 0), new(4, 4), new(0, 4)];
    static readonly Color32[] White4 = [Color32.White, Color32.White, Color32.White, Color32.White];
    static readonly int[] SquareIndices = [0, 1, 2, 0, 2, 3];

    /// <summary>
    /// The passes cover the accepted forms of the blend directive: left out, two factors, off, and
    /// four factors. The tests below rely on this order, for instance on pass 1 using its two
    /// factors for colour and alpha alike.
    /// </summary>
    const string FourPasses = """
        //@pass 0
        //@fragment
        void main() {}
        //@pass 1 blend SrcAlpha OneMinusSrcAlpha
        //@fragment
        void main() {}
        //@pass 2 blend off
        //@fragment
        void main() {}
        //@pass 3 blend One OneMinusSrcAlpha One OneMinusSrcAlpha
        //@vertex
        void main() {}
        //@fragment
        void main() {}
        """;

    // A cache that keeps evicting and making targets must not make the device hold on to the old ones.
    [Fact]
    public void OnlyTargetsWithPixelsAreKept()
    {
        var device = new GraphicsDevice(_ => { });
        for (int i = 0; i < 50; i++)
        {
            var target = device.CreateTarget("miniature " + i, 8, 8);
            Assert.True(device.Clear(target, Color32.Black));
            target.Release();
        }
        var kept = device.CreateTarget("kept", 8, 8);
        // The target just created has not been drawn into, so it does not count yet, and the fifty
        // released ones are gone. The count covers targets that hold pixels, not target objects.
        Assert.Equal(0, device.LiveTargetCount);
        Assert.True(device.Clear(kept, Color32.Black));
        Assert.Equal(1, device.LiveTargetCount);
        kept.Release();
        Assert.True(device.Clear(kept, Color32.Black));
        // The same target is released and cleared again, and must be counted once, not twice.
        // Disposing the device then takes away the pixels of a target that is still live.
        Assert.Equal(1, device.LiveTargetCount);
        device.Dispose();
        Assert.False(kept.IsCreated);
    }

    [Fact]
    public void FrameIsRecordedCallByCall()
    {
        var device = new GraphicsDevice(_ => { });
        var frame = device.CreateTarget("Tarvel playfield", 800, 1060);
        var sky = device.CreateTarget("Tarvel sky transition", 800, 1060);
        var mesh = device.CreateMesh("Tarvel geometry");
        var material = device.CreateMaterial(device.LoadShader("TarvelWorld", FourPasses));
        // Targets, the mesh and the material exist by now, yet nothing is recorded; the upload
        // below leaves no entry either.
        Assert.Empty(device.Calls);

        Assert.True(mesh.Upload(Square, White4, SquareIndices));
        Assert.True(device.DrawMesh(frame, mesh, material, 0, clear: true, new Rect(0, 0, 400, 530)));
        Assert.True(device.DrawMesh(sky, mesh, material, 0, clear: true, new Rect(0, 0, 400, 530)));
        material.SetFloat("_Opacity", 0.25f);
        // The frame was made by the first draw, so this last group has no CreateTarget in front of
        // it. That puts the copy at index 9 of the eleven calls.
        Assert.True(device.Copy(sky.Texture, frame, material, 1));

        Assert.Equal(
        [
            GraphicsCallKind.CreateTarget, GraphicsCallKind.BeginTarget, GraphicsCallKind.DrawMesh, GraphicsCallKind.EndTarget,
            GraphicsCallKind.CreateTarget, GraphicsCallKind.BeginTarget, GraphicsCallKind.DrawMesh, GraphicsCallKind.EndTarget,
            GraphicsCallKind.BeginTarget, GraphicsCallKind.Copy, GraphicsCallKind.EndTarget,
        ], device.Calls.Select(c => c.Kind));

        var begin = device.Calls[1];
        Assert.Equal(("Tarvel playfield", 800, 1060, true, new Rect(0, 0, 400, 530)), (begin.Target, begin.Width, begin.Height, begin.ClearTarget, begin.Crop));
        var draw = device.Calls[2];
        Assert.Equal(("Tarvel geometry", 4, 6, 0, BlendState.Alpha, false), (draw.Mesh, draw.VertexCount, draw.IndexCount, draw.Pass, draw.Blend, draw.Fallback));
        var copy = device.Calls[9];
        Assert.Equal(("Tarvel playfield", "Tarvel sky transition", 1), (copy.Target, copy.Source, copy.Pass));
        Assert.True(copy.TryGetProperty("_Opacity", out var opacity));
        Assert.Equal(0.25f, opacity.Float);
        // Pass 1 names only two factors, and they are used for the alpha channel as well.
        Assert.Equal(new BlendState(true, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha), copy.Blend);
        // The first draw used the same material before _Opacity was set and still lacks the
        // property, so a recorded call holds the values of its own moment and not a view of the
        // live material.
        Assert.False(device.Calls[2].TryGetProperty("_Opacity", out _));
    }

    [Fact]
    public void ScopeEndsWhenPaintingThrows()
    {
        var device = new GraphicsDevice(_ => { });
        var target = device.CreateTarget("picture", 32, 32);
        var mesh = device.CreateMesh("mesh");
        var material = device.CreateMaterial(device.LoadShader("plain", Shader.PlainPassesSource, 2));
        Assert.Throws<InvalidOperationException>((Action)(() =>
        {
            using var scope = device.Begin(target, clear: true);
            // The mesh has never been given any geometry; drawing it is still accepted and returns
            // true.
            Assert.True(scope.Draw(mesh, material, 0));
            throw new InvalidOperationException("painter failed");
        }));
        // The using declaration disposes the scope as the exception leaves the lambda, so the end
        // is recorded although the painter never reached it.
        Assert.Equal(GraphicsCallKind.EndTarget, device.Calls[^1].Kind);
        // Nothing is left bound: the target can be released and made again.
        target.Release();
        Assert.False(target.IsCreated);
        Assert.True(device.Clear(target, Color32.Black));
        Assert.Equal(2, target.Creations);
    }

    [Fact]
    public void TargetIsMadeOnFirstUseAndAgainAfterItIsLost()
    {
        var device = new GraphicsDevice(_ => { });
        var target = device.CreateTarget("Tarvel crystal icon", 256, 256, TextureFilter.Trilinear, mipMaps: true);
        Assert.False(target.IsCreated);
        // The texture object can be reached before the target has pixels, but is marked released
        // until then. Its row order is already known.
        Assert.True(target.Texture.Released);
        Assert.True(target.Texture.RowsBottomUp);

        Assert.True(target.Create());
        // A second Create on a live target succeeds without doing anything: the expected list
        // holds one CreateTarget before the loss, and Creations reaches 2 only through the clear
        // after it.
        Assert.True(target.Create());
        target.GenerateMipMaps();
        // Halving 256 down to 1 takes eight steps, which makes nine levels. The loss discards
        // them, and the target starts again from one.
        Assert.Equal(9, target.Texture.MipLevels);
        target.SimulateLoss();
        Assert.False(target.IsCreated);
        Assert.Equal(1, target.Texture.MipLevels);
        Assert.True(device.Clear(target, Color32.Clear));
        Assert.Equal(2, target.Creations);
        Assert.Equal(
            [GraphicsCallKind.CreateTarget, GraphicsCallKind.GenerateMipMaps, GraphicsCallKind.LoseTarget,
             GraphicsCallKind.CreateTarget, GraphicsCallKind.BeginTarget, GraphicsCallKind.Clear, GraphicsCallKind.EndTarget],
            device.Calls.Select(c => c.Kind));
    }

    /// <summary>
    /// A row gives a label, the number of positions, the number of colours and the indices. With
    /// four vertices the valid indices are 0 to 3, so 4 and -1 test both sides of the range. The
    /// last row is one vertex over the limit with otherwise valid data.
    /// </summary>
    public static TheoryData<string, int, int, int[]> BadUploads => new()
    {
        { "fewer colours", 4, 3, [0, 1, 2] },
        { "index past the end", 4, 4, [0, 1, 4] },
        { "negative index", 4, 4, [0, -1, 2] },
        { "half a triangle", 4, 4, [0, 1] },
        { "too many vertices", DynamicMesh.MaxVertices + 1, DynamicMesh.MaxVertices + 1, [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(BadUploads))]
    public void UploadTheGpuWouldMisreadIsRefusedAndEmptiesTheMesh(string why, int positions, int colors, int[] indices)
    {
        var log = new List<string>();
        var device = new GraphicsDevice(log.Add);
        var mesh = device.CreateMesh("batch");
        // The mesh starts with good geometry, so the zero counts checked later prove that a
        // refused upload empties it and does not leave the old picture in place.
        Assert.True(mesh.Upload(Square, White4, SquareIndices));

        Assert.False(mesh.Upload(new Vector2[positions], new Color32[colors], indices), why);
        // The same bad upload is repeated because a caller may do so every frame; the log must
        // still hold a single line. A good upload afterwards is accepted as usual.
        Assert.False(mesh.Upload(new Vector2[positions], new Color32[colors], indices), why);
        Assert.Equal((0, 0), (mesh.VertexCount, mesh.IndexCount));
        Assert.Single(log);
        Assert.True(mesh.Upload(Square, White4, SquareIndices));
        Assert.Equal((4, 6), (mesh.VertexCount, mesh.IndexCount));
    }

    [Fact]
    public void TextureCoordinatesMustMatchThePositions()
    {
        var mesh = new GraphicsDevice(_ => { }).CreateMesh("roofs");
        // Texture coordinates are optional, but when given there must be one for each position:
        // three for four corners is refused. The later upload without any clears HasTexCoords, so
        // coordinates do not linger from an earlier upload.
        Assert.False(mesh.Upload(Square, White4, SquareIndices, new Vector2[3]));
        Assert.True(mesh.Upload(Square, White4, SquareIndices, new Vector2[4]));
        Assert.True(mesh.HasTexCoords);
        Assert.True(mesh.Upload(new Vector3[4], White4, SquareIndices));
        Assert.False(mesh.HasTexCoords);
    }

    [Fact]
    public void FourPassFileGivesEachPassItsBlend()
    {
        var log = new List<string>();
        var shader = new GraphicsDevice(log.Add).LoadShader("TarvelWorld", FourPasses);
        Assert.Empty(log);
        Assert.Equal(4, shader.PassCount);
        Assert.False(shader.UsesFallback);
        // Pass 0 names no blend and gets alpha blending by default. The four factors of pass 3 add
        // up to the same value as the Premultiplied preset.
        Assert.Equal(BlendState.Alpha, shader.BlendOf(0));
        Assert.Equal(BlendState.Off, shader.BlendOf(2));
        Assert.Equal(BlendState.Premultiplied, shader.BlendOf(3));
        Assert.Equal(BlendFactor.SrcAlpha, shader.BlendOf(1).SrcAlpha);
    }

    /// <summary>
    /// The last column lists the passes, out of four, that must fall back. A pass given twice still
    /// leaves pass 0 usable, and what falls back is pass 1, whose number never appears. Text
    /// without any pass directive loses all four.
    /// </summary>
    public static TheoryData<string, string, int[]> BrokenShaders => new()
    {
        { "pass 2 missing", "//@pass 0\n//@fragment\nx\n//@pass 1\n//@fragment\nx\n//@pass 3\n//@fragment\nx\n", [2] },
        { "no fragment", "//@pass 0\n//@vertex\nx\n//@pass 1\n//@fragment\nx\n//@pass 2\n//@fragment\nx\n//@pass 3\n//@fragment\nx\n", [0] },
        { "pass given twice", "//@pass 0\n//@fragment\nx\n//@pass 0\n//@fragment\ny\n//@pass 2\n//@fragment\nx\n//@pass 3\n//@fragment\nx\n", [1] },
        { "empty text", "", [0, 1, 2, 3] },
        { "no directives", "#version 330\nvoid main() {}\n", [0, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(BrokenShaders))]
    public void BrokenShaderIsReportedOnceAndItsPassesFallBack(string why, string source, int[] fallbacks)
    {
        var log = new List<string>();
        var device = new GraphicsDevice(log.Add);
        var shader = device.LoadShader("TarvelWorld", source);
        // One line covers the whole file, even where four passes fall back at once.
        Assert.Single(log);
        Assert.Equal(fallbacks, Enumerable.Range(0, 4).Where(shader.IsFallback));

        // Drawing with a fallen-back pass still works, every frame, without logging again.
        var material = device.CreateMaterial(shader);
        var mesh = device.CreateMesh("m");
        var target = device.CreateTarget("t", 8, 8);
        // Three frames drawn with the first fallen-back pass must succeed, be marked as fallback
        // in the record, and add nothing to the log.
        for (var frame = 0; frame < 3; frame++)
            Assert.True(device.DrawMesh(target, mesh, material, fallbacks[0], clear: true), why);
        Assert.True(device.Calls.Where(c => c.Kind == GraphicsCallKind.DrawMesh).All(c => c.Fallback));
        Assert.Single(log);
    }

    [Theory]
    [InlineData("off")]
    [InlineData("blend sideways up")]
    [InlineData("blend One")]
    [InlineData("blend 1 0")]
    public void UnreadableBlendIsReportedAndThePassKeepsAlphaBlending(string blend)
    {
        // The cases are a missing blend word, unknown factor names, a single factor, and numbers
        // in place of names. Only the blend is replaced by the default; the pass keeps its own
        // program, so IsFallback stays false.
        var log = new List<string>();
        var shader = new GraphicsDevice(log.Add).LoadShader("s", $"//@pass 0 {blend}\n//@fragment\nx\n", 1);
        Assert.Single(log);
        Assert.Equal(BlendState.Alpha, shader.BlendOf(0));
        Assert.False(shader.IsFallback(0));
    }

    [Fact]
    public void MissingShaderFileFallsBackAndIsReportedOnce()
    {
        var log = new List<string>();
        var device = new GraphicsDevice(log.Add);
        // The folder does not exist, so reading must fail without throwing. The shader still gets
        // its name from the file name without the extension, and its four passes fall back under a
        // single report.
        var shader = device.LoadShaderFile(Path.Combine(Path.GetTempPath(), "no-such-folder-tarvel", "TarvelWorld.glsl"));
        Assert.Equal("TarvelWorld", shader.Name);
        Assert.True(Enumerable.Range(0, 4).All(shader.IsFallback));
        Assert.Single(log);
    }

    [Fact]
    public void MaterialKeepsPropertiesByIdAndPassBlendOverrides()
    {
        var device = new GraphicsDevice(_ => { });
        var material = device.CreateMaterial(device.LoadShader("TarvelWorld", FourPasses));
        // An id depends on the name alone and is asked of the class, not of a material. A value
        // may be set by id and one set by name is found by name, so callers can look an id up once
        // and keep it.
        var grade = Material.PropertyId("_BackdropGrade");
        Assert.Equal(grade, Material.PropertyId("_BackdropGrade"));
        Assert.NotEqual(grade, Material.PropertyId("_BackdropSky"));

        material.SetFloat(grade, 0.42f);
        material.SetColor("_BackdropSky", new Color32(255, 0, 51));
        material.SetVector("_BackdropUv", new Vector4(0, 0.5f, 1, 0.5f));
        var black = device.CreateTexture("black", 1, 1, [Color32.Black]);
        material.SetTexture("_LandmarkTex", black);

        Assert.True(material.TryGet(grade, out var g));
        Assert.Equal(0.42f, g.Float);
        Assert.True(material.TryGet("_BackdropSky", out var sky));
        // Colours are stored as fractions of 255: 51 becomes 0.2, and the alpha not given in the
        // constructor is 1.
        Assert.Equal(new Vector4(1, 0, 0.2f, 1), sky.Vector);
        Assert.True(material.TryGet("_LandmarkTex", out var landmark));
        Assert.Same(black, landmark.Texture);
        // Setting a texture to null removes the property, so a later lookup reports it as absent
        // and does not return an empty value.
        material.SetTexture("_LandmarkTex", null);
        Assert.False(material.TryGet("_LandmarkTex", out _));

        // The override belongs to this material. The shader's own blend stays as loaded, so other
        // materials using it are not affected.
        material.SetPassBlend(2, BlendState.Premultiplied);
        Assert.Equal(BlendState.Premultiplied, material.BlendOf(2));
        Assert.Equal(BlendState.Off, material.Shader.BlendOf(2));
    }

    [Fact]
    public void CopyRefusesToReadTheTargetItWritesAndUnknownPasses()
    {
        var device = new GraphicsDevice(_ => { });
        var target = device.CreateTarget("frame", 8, 8);
        var other = device.CreateTarget("other", 8, 8);
        var material = device.CreateMaterial(device.LoadShader("TarvelWorld", FourPasses));
        Assert.False(device.Copy(target.Texture, target, material, 1));
        Assert.False(device.Copy(other.Texture, target, material, 1)); // never painted: nothing to read
        // Making the target is enough for it to be read; it need not have been painted. The next
        // refusal is then due to the pass alone, since the shader has passes 0 to 3.
        Assert.True(other.Create());
        Assert.False(device.Copy(other.Texture, target, material, 4));
        Assert.True(device.Copy(other.Texture, target, material, 2, new Rect(0.5f, 0, 0.5f, 1)));
        // Single also proves that the three refused copies left no Copy entry behind.
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 1), device.Calls.Single(c => c.Kind == GraphicsCallKind.Copy).SourceRect);
    }
    /// <summary>
    /// Two separate squares, eight vertices and twelve indices, so triangles start at indices 0, 3,
    /// 6 and 9 and the second square is the range from 6 to 11.
    /// </summary>
    static readonly Vector2[] TwoSquares = [new(0, 0), new(4, 0), new(4, 4), new(0, 4), new(8, 0), new(12, 0), new(12, 4), new(8, 4)];
    static readonly Color32[] White8 = [.. White4, .. White4];
    static readonly int[] TwoSquareIndices = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];

    [Theory]
    [InlineData(0, int.MaxValue, false, 0, 12, true)]
    [InlineData(6, 6, true, 6, 6, false)]       // opaque: written without blending
    [InlineData(7, 6, false, 6, 6, true)]       // from the start of the triangle the index is in
    [InlineData(6, 100, false, 6, 6, true)]     // no further than the mesh
    [InlineData(0, 7, false, 0, 6, true)]       // whole triangles only
    [InlineData(20, 3, false, 12, 0, true)]     // past the end: nothing
    public void ARangedDrawTakesWholeTrianglesOfTheMesh(int first, int count, bool opaque, int drawnFirst, int drawnCount, bool blended)
    {
        // The start is rounded down to a multiple of three, so 7 becomes 6, and the count is cut
        // to what is left and then to whole triangles: 100 from index 6 becomes 6, and 7 from
        // index 0 becomes 6. A start of 20 is moved to the end, 12, with nothing to draw.
        var device = new GraphicsDevice(_ => { });
        var target = device.CreateTarget("picture", 16, 16);
        var mesh = device.CreateMesh("mesh");
        var material = device.CreateMaterial(device.LoadShader("plain", Shader.PlainPassesSource, 2));
        Assert.True(mesh.Upload(TwoSquares, White8, TwoSquareIndices));
        using (var scope = device.Begin(target, clear: false))
            Assert.True(scope.Draw(mesh, material, 0, first, count, opaque));
        // Even the empty range past the end is recorded, as a draw of zero indices.
        var draw = Assert.Single(device.Calls, c => c.Kind == GraphicsCallKind.DrawMesh);
        Assert.Equal((drawnFirst, drawnCount, blended ? material.BlendOf(0) : BlendState.Off), (draw.FirstIndex, draw.IndexCount, draw.Blend));
        // The opaque flag acts on one draw; the material must still blend afterwards.
        Assert.True(material.BlendOf(0).Enabled);

        // Oversized ranges are trimmed, but a negative start or count is a caller's mistake and
        // throws. The scope is closed as the exception passes, so the same target can be begun
        // again for the second pair.
        foreach (var (badFirst, badCount) in new[] { (-1, 3), (0, -3) })
            Assert.Throws<ArgumentOutOfRangeException>(() =>
            {
                using var again = device.Begin(target, clear: false);
                again.Draw(mesh, material, 0, badFirst, badCount, false);
            });
    }

    /// <summary>Rectangles in GUI pixels (x, y, width, height), an optional clip, and what is drawn over.</summary>
    [Theory]
    // the edges rounded to whole pixels, the crop moved and stretched to match them
    [InlineData(new[] { 0.4f, 10.6f, 100f, 50f }, null, 100, 50, new[] { -1.6f, 4.24f, 400f, 530f })]
    [InlineData(new[] { 0f, 0f, 100f, 50f }, null, 100, 50, new[] { 0f, 0f, 400f, 530f })]
    // a clip cuts the area, and the crop with it
    [InlineData(new[] { 0.4f, 10.6f, 100f, 50f }, new[] { 50f, 0f, 100f, 100f }, 50, 50, new[] { 198.4f, 4.24f, 200f, 530f })]
    [InlineData(new[] { 0f, 0f, 100f, 50f }, new[] { 0f, 20f, 100f, 10f }, 100, 10, new[] { 0f, 212f, 400f, 106f })]
    // nothing left to draw over: the scope is closed and nothing is recorded
    [InlineData(new[] { 0f, 0f, 100f, 50f }, new[] { 200f, 200f, 10f, 10f }, 0, 0, null)]
    [InlineData(new[] { 0f, 0f, 0.4f, 50f }, null, 0, 0, null)]
    [InlineData(new[] { 0f, 0f, 0f, 50f }, null, 0, 0, null)]
    public void TheScreenIsDrawnOverWholePixelsOfTheRectangle(float[] pixels, float[]? clip, int width, int height, float[]? crop)
    {
        // In the first row the edges 0.4 and 100.4 round to 0 and 100, and 10.6 and 60.6 to 11 and
        // 61, giving 100 x 50 pixels. A pixel is 400 / 100 = 4 crop units wide and 530 / 50 = 10.6
        // high, so the crop starts at (0 - 0.4) * 4 = -1.6 and (11 - 10.6) * 10.6 = 4.24. The
        // picture thus stays where the unrounded rectangle put it.
        var device = new GraphicsDevice(_ => { });
        var mesh = device.CreateMesh("mesh");
        var material = device.CreateMaterial(device.LoadShader("plain", Shader.PlainPassesSource, 2));
        Assert.True(mesh.Upload(Square, White4, SquareIndices));
        Rect? clipRect = clip is null ? null : new Rect(clip[0], clip[1], clip[2], clip[3]);
        using (var scope = device.BeginScreen(new Rect(pixels[0], pixels[1], pixels[2], pixels[3]), new Rect(0f, 0f, 400f, 530f), clipRect))
        {
            // When no whole pixel is left, BeginScreen still returns a scope that can be used and
            // disposed, but it is closed and Draw returns false. Callers need no check of their
            // own.
            Assert.Equal(crop is not null, scope.IsOpen);
            Assert.Equal(crop is not null, scope.Draw(mesh, material, 0));
        }
        if (crop is null)
        {
            Assert.Empty(device.Calls);
            return;
        }
        var begin = device.Calls[0];
        Assert.Equal(("screen", width, height, false), (begin.Target, begin.Width, begin.Height, begin.ClearTarget));
        var c = begin.Crop!.Value;
        Assert.Equal(crop, [c.X, c.Y, c.Width, c.Height], new FloatTolerance(1e-3f));
        // What follows the begin is the draw and the end. There is no CreateTarget, because the
        // screen is not a target that has to be made.
        Assert.Equal(["screen", "screen"], device.Calls.Skip(1).Select(x => x.Target));
        Assert.Equal(begin.Crop, device.Calls[1].Crop);
    }

    sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code, so
        /// one constant is used for all.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
