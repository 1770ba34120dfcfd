using System.Numerics;

namespace Tarvel.Engine.Graphics;

/// <summary>
/// Render targets, dynamic meshes, multi-pass shaders and materials.
///
/// Two forms, chosen at construction: <c>new GraphicsDevice()</c> is headless (no GL; every call is
/// checked and recorded in <see cref="Calls"/>, so a renderer can be tested without a window), and
/// <see cref="ForWindow"/> draws through rlgl into the GL context of the Raylib window, which must be
/// open already. Everything runs on the thread that owns the window.
/// </summary>
public sealed partial class GraphicsDevice : IDisposable
{
    public const int MaxTargetSize = 8192;

    readonly bool real;
    readonly Action<string> log;
    readonly List<GraphicsCall> calls = new();
    // Only targets whose pixels exist: a released target leaves the set (a cache that evicts
    // and makes targets keeps nothing of the evicted ones) and comes back when it is drawn again.
    // room for every target a screen keeps, so the first round to make its targets grows nothing
    readonly HashSet<RenderTarget> targets = new(32);
    readonly List<DynamicMesh> meshes = new();
    readonly List<Shader> shaders = new();
    readonly List<Texture> textures = new();

    readonly Vector2[] quadPositions = new Vector2[4];
    readonly Vector2[] quadTexCoords = new Vector2[4];
    readonly Color32[] quadColors = [Color32.White, Color32.White, Color32.White, Color32.White];
    readonly int[] quadIndices = [0, 1, 2, 0, 2, 3];
    // made with the device: the first copy of a round frame makes nothing
    readonly DynamicMesh copyQuad;
    bool disposed;

    /// <summary>A headless device.</summary>
    public GraphicsDevice(Action<string>? log = null) : this(false, log) { }

    GraphicsDevice(bool real, Action<string>? log)
    {
        this.real = real;
        this.log = log ?? (static line => Console.Error.WriteLine(line));
        Recording = !real;
        screen = new RenderTarget(this, "screen", 1, 1, TextureFilter.Point, false);
        copyQuad = CreateMesh("copy quad");
    }

    /// <summary>The real device over the open Raylib window's GL context (GL 3.3 or later).</summary>
    public static GraphicsDevice ForWindow(Action<string>? log = null)
    {
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new InvalidOperationException("The window must be open before its graphics device is made.");
        var device = new GraphicsDevice(true, log);
        device.InitGl();
        return device;
    }

    public bool IsHeadless => !real;

    /// <summary>Whether calls are recorded into <see cref="Calls"/>; on by default only when headless.</summary>
    public bool Recording { get; set; }

    public IReadOnlyList<GraphicsCall> Calls => calls;

    public void ClearCalls() => calls.Clear();

    internal void Log(string line) => log(line);

    void Record(GraphicsCall call)
    {
        if (Recording) calls.Add(call);
    }

    // ---- render targets ----

    public RenderTarget CreateTarget(string name, int width, int height,
        TextureFilter filter = TextureFilter.Bilinear, bool mipMaps = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, MaxTargetSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, MaxTargetSize);
        ObjectDisposedException.ThrowIf(disposed, this);
        return new RenderTarget(this, name, width, height, filter, mipMaps);
    }

    internal bool EnsureCreated(RenderTarget target)
    {
        Own(target.Device);
        if (target.IsCreated) return true;
        if (disposed) return false;
        if (real && !RealCreateTarget(target))
        {
            if (!target.ReportedFailure)
            {
                target.ReportedFailure = true;
                Log($"Graphics: could not make the pixels of \"{target.Name}\" ({target.Width} x {target.Height}); it is not drawn.");
            }
            return false;
        }
        target.IsCreated = true;
        targets.Add(target);
        target.Creations++;
        target.Texture.Released = false;
        target.Texture.MipLevels = 1;
        if (Recording) Record(new GraphicsCall(GraphicsCallKind.CreateTarget, target.Name, target.Width, target.Height));
        return true;
    }

    internal void Release(RenderTarget target, bool lost = false)
    {
        Own(target.Device);
        if (!target.IsCreated) return;
        if (target.OpenScopes > 0)
            throw new InvalidOperationException($"\"{target.Name}\" is released while it is being drawn into.");
        if (real) RealReleaseTarget(target);
        targets.Remove(target);
        target.IsCreated = false;
        target.FboId = 0;
        target.Texture.GlId = 0;
        target.Texture.Released = true;
        target.Texture.MipLevels = 1;
        if (Recording) Record(new GraphicsCall(lost ? GraphicsCallKind.LoseTarget : GraphicsCallKind.ReleaseTarget, target.Name, target.Width, target.Height));
    }

    internal void GenerateMipMaps(RenderTarget target)
    {
        Own(target.Device);
        if (!target.MipMaps || !target.IsCreated) return;
        target.Texture.MipLevels = real
            ? RealGenerateMipMaps(target)
            : 1 + (int)Math.Floor(Math.Log2(Math.Max(target.Width, target.Height)));
        if (Recording) Record(new GraphicsCall(GraphicsCallKind.GenerateMipMaps, target.Name, target.Width, target.Height));
    }

    /// <summary>
    /// Binds the target for drawing under a y-down pixel projection over <paramref name="crop"/>
    /// (left x, right x + width, top y, bottom y + height), or over the target's own pixels. Its pixels
    /// are made first when missing; with <paramref name="clear"/> it is cleared to transparent black.
    /// </summary>
    public TargetScope Begin(RenderTarget target, bool clear, Rect? crop = null)
    {
        Own(target.Device);
        var projection = crop ?? new Rect(0, 0, target.Width, target.Height);
        if (!(projection.Width > 0) || !(projection.Height > 0) || !float.IsFinite(projection.X) || !float.IsFinite(projection.Y))
            throw new ArgumentOutOfRangeException(nameof(crop), projection, "A crop needs a finite position and a positive size.");

        var saved = real ? SaveState() : default;
        var blendMark = blendTouches;
        var bound = false;
        try
        {
            bound = EnsureCreated(target);
            if (bound && real) BindTarget(target);
            if (bound && clear && real) ClearBound(Color32.Clear);
        }
        finally
        {
            if (!bound && real) RestoreState(saved, blendMark);
        }
        if (!bound) return new TargetScope(this, target, projection, false);

        target.OpenScopes++;
        if (Recording) Record(new GraphicsCall(GraphicsCallKind.BeginTarget, target.Name, target.Width, target.Height, clear, crop));
        var scope = new TargetScope(this, target, projection, true) { Saved = saved, BlendMark = blendMark };
        return scope;
    }

    /// <summary>What a scope of <see cref="BeginScreen"/> draws into: never made, never copied from.</summary>
    readonly RenderTarget screen;

    /// <summary>
    /// Binds the picture the GUI draws into (the window) for drawing over <paramref name="pixels"/>
    /// (GUI pixels, y down) under a y-down projection of <paramref name="crop"/>, nothing outside that
    /// rectangle (or outside <paramref name="clip"/>) touched. The GUI's quads queued so far are drawn
    /// first, so what is drawn here lies over them and under those queued after. It saves the software
    /// rasteriser a target of its own and the copy of it: use it where nothing needs the picture again.
    /// </summary>
    public TargetScope BeginScreen(Rect pixels, Rect crop, Rect? clip = null)
    {
        if (!(crop.Width > 0) || !(crop.Height > 0) || !float.IsFinite(crop.X) || !float.IsFinite(crop.Y))
            throw new ArgumentOutOfRangeException(nameof(crop), crop, "A crop needs a finite position and a positive size.");
        // whole pixels: the rectangle's edges rounded, the crop widened or narrowed to match them
        var area = clip is { } c ? Gui.GuiContext.Intersect(pixels, c) : pixels;
        float x0 = MathF.Round(area.X), y0 = MathF.Round(area.Y), x1 = MathF.Round(area.XMax), y1 = MathF.Round(area.YMax);
        if (!(pixels.Width > 0) || !(pixels.Height > 0) || !(x1 > x0) || !(y1 > y0) || !float.IsFinite(x1 + y1))
            return new TargetScope(this, screen, crop, false);
        float ux = crop.Width / pixels.Width, uy = crop.Height / pixels.Height;
        var projection = new Rect(crop.X + (x0 - pixels.X) * ux, crop.Y + (y0 - pixels.Y) * uy, (x1 - x0) * ux, (y1 - y0) * uy);
        var box = new Rect(x0, y0, x1 - x0, y1 - y0);

        var saved = real ? SaveState(window: true) : default;
        if (real) BindScreen(saved, box);
        screen.OpenScopes++;
        if (Recording) Record(new GraphicsCall(GraphicsCallKind.BeginTarget, screen.Name, (int)box.Width, (int)box.Height, false, projection));
        return new TargetScope(this, screen, projection, true) { Saved = saved, BlendMark = blendTouches, ScreenCrop = crop };
    }

    internal void EndScope(RenderTarget target, in GlState saved, int blendMark)
    {
        target.OpenScopes--;
        if (Recording) Record(new GraphicsCall(GraphicsCallKind.EndTarget, target.Name, target.Width, target.Height));
        if (real) RestoreState(saved, blendMark);
    }

    /// <summary>Fills the whole target with one colour.</summary>
    public bool Clear(RenderTarget target, Color32 color)
    {
        using var scope = Begin(target, clear: false);
        if (!scope.IsOpen) return false;
        if (Recording) Record(new GraphicsCall(GraphicsCallKind.Clear, target.Name, target.Width, target.Height, Color: color));
        if (real) ClearBound(color);
        return true;
    }

    /// <summary>Binds the target, draws one mesh with one pass, and restores the GL state.</summary>
    public bool DrawMesh(RenderTarget target, DynamicMesh mesh, Material material, int pass, bool clear, Rect? crop = null)
    {
        using var scope = Begin(target, clear, crop);
        return scope.Draw(mesh, material, pass);
    }

    /// <summary>A full-target copy of <paramref name="source"/> onto <paramref name="destination"/> through a pass.</summary>
    public bool Copy(Texture source, RenderTarget destination, Material material, int pass, Rect? sourceRect = null)
    {
        using var scope = Begin(destination, clear: false);
        return scope.Copy(source, material, pass, sourceRect);
    }

    internal bool DrawInScope(RenderTarget target, Rect projection, DynamicMesh mesh, Material material, int pass,
        int firstIndex, int indexCount, bool opaque)
    {
        Own(mesh.Device);
        Own(material.Device);
        if (mesh.Released || material.Released || material.Shader.Released || (uint)pass >= (uint)material.PassCount) return false;
        ArgumentOutOfRangeException.ThrowIfNegative(firstIndex);
        ArgumentOutOfRangeException.ThrowIfNegative(indexCount);
        // whole triangles inside the mesh: a range past its end draws what is there
        int first = Math.Min(firstIndex - firstIndex % 3, mesh.IndexCount);
        int count = (int)Math.Min((long)indexCount, mesh.IndexCount - first);
        count -= count % 3;
        var blend = opaque ? BlendState.Off : material.BlendOf(pass);
        if (Recording)
            Record(new GraphicsCall(GraphicsCallKind.DrawMesh, target.Name, target.Width, target.Height,
                Crop: projection, Mesh: mesh.Name, VertexCount: mesh.VertexCount, IndexCount: count,
                Material: material.Name, Pass: pass, Fallback: material.Shader.IsFallback(pass), Blend: blend,
                Properties: material.Snapshot(), FirstIndex: first));
        if (real && count > 0)
            RealDraw(target, mesh, material, pass, blend, OrthoFor(projection), null, first, count);
        return true;
    }

    internal bool CopyInScope(RenderTarget target, Texture source, Material material, int pass, Rect? sourceRect,
        Rect projection, Rect? screenCrop)
    {
        ArgumentNullException.ThrowIfNull(source);
        Own(material.Device);
        // Reading the picture being written is undefined in GL; refuse it rather than draw garbage.
        if (ReferenceEquals(source, target.Texture) || source.Released) return false;
        if (material.Released || material.Shader.Released || (uint)pass >= (uint)material.PassCount) return false;

        var r = sourceRect ?? new Rect(0, 0, 1, 1);
        // Corners in the target's pixels (in the window's picture: over the whole crop, in its units,
        // of which the scope shows its projection), y down; texture coordinates v up, so the top edge
        // reads v = r.Y + r.Height.
        var area = screenCrop ?? new Rect(0, 0, target.Width, target.Height);
        float x0 = area.X, y0 = area.Y, x1 = area.XMax, y1 = area.YMax;
        quadPositions[0] = new Vector2(x0, y0); quadTexCoords[0] = new Vector2(r.X, r.Y + r.Height);
        quadPositions[1] = new Vector2(x1, y0); quadTexCoords[1] = new Vector2(r.X + r.Width, r.Y + r.Height);
        quadPositions[2] = new Vector2(x1, y1); quadTexCoords[2] = new Vector2(r.X + r.Width, r.Y);
        quadPositions[3] = new Vector2(x0, y1); quadTexCoords[3] = new Vector2(r.X, r.Y);
        copyQuad.Upload(quadPositions, quadColors, quadIndices, quadTexCoords);

        var blend = material.BlendOf(pass);
        if (Recording)
            Record(new GraphicsCall(GraphicsCallKind.Copy, target.Name, target.Width, target.Height,
                Material: material.Name, Pass: pass, Fallback: material.Shader.IsFallback(pass), Blend: blend,
                Source: source.Name, SourceRect: sourceRect, Properties: material.Snapshot()));
        if (real) RealDraw(target, copyQuad, material, pass, blend, OrthoFor(screenCrop is null ? area : projection), source, 0, copyQuad.IndexCount);
        return true;
    }

    // ---- meshes ----

    public DynamicMesh CreateMesh(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ObjectDisposedException.ThrowIf(disposed, this);
        var mesh = new DynamicMesh(this, name);
        meshes.Add(mesh);
        return mesh;
    }

    internal void UploadMesh(DynamicMesh mesh, ReadOnlySpan<byte> positions, int components,
        ReadOnlySpan<Color32> colors, ReadOnlySpan<Vector2> texCoords, int vertexCount, int indexCount)
    {
        if (real && !disposed) RealUpload(mesh, positions, components, colors, texCoords, vertexCount, indexCount);
    }

    internal void Release(DynamicMesh mesh)
    {
        Own(mesh.Device);
        if (mesh.Released) return;
        if (real) RealReleaseMesh(mesh);
        mesh.Released = true;
        mesh.Clear();
        meshes.Remove(mesh);
    }

    // ---- shaders and materials ----

    /// <summary>
    /// Builds a shader of <paramref name="passCount"/> passes from text in the layout described on
    /// <see cref="Shader"/>. Never fails: passes that are missing or do not compile are drawn plainly,
    /// and what went wrong is logged once, here.
    /// </summary>
    public Shader LoadShader(string name, string? source, int passCount = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(passCount, 1);
        ObjectDisposedException.ThrowIf(disposed, this);
        var shader = Shader.Parse(name, source, passCount);
        if (real) CompilePasses(shader);
        if (shader.Problems.Count > 0)
            Log($"Graphics: shader \"{name}\": {string.Join("; ", shader.Problems)}. Those passes are drawn with the plain passes.");
        shaders.Add(shader);
        return shader;
    }

    /// <summary>Loads a shader file; its name is the file name without extension.</summary>
    public Shader LoadShaderFile(string path, int passCount = 4)
    {
        string? text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            text = null;
        }
        var name = Path.GetFileNameWithoutExtension(path);
        if (text is null)
        {
            var shader = Shader.Parse(name, null, passCount);
            Log($"Graphics: shader \"{name}\" could not be read from {path}; it is drawn with the plain passes.");
            shaders.Add(shader);
            return shader;
        }
        return LoadShader(name, text, passCount);
    }

    public Material CreateMaterial(Shader shader, string name = "")
    {
        ArgumentNullException.ThrowIfNull(shader);
        return new Material(this, shader, name.Length > 0 ? name : shader.Name);
    }

    /// <summary>The material stops drawing; its shader stays (it may be shared).</summary>
    public void Release(Material material)
    {
        Own(material.Device);
        material.Released = true;
    }

    public void Release(Shader shader)
    {
        if (shader.Released) return;
        if (real) RealReleaseShader(shader);
        shader.Released = true;
        shaders.Remove(shader);
    }

    // ---- textures ----

    /// <summary>
    /// A texture from 8-bit RGBA pixels, <paramref name="width"/> per row. With
    /// <paramref name="rowsBottomUp"/> the first row is the bottom of the picture (the game's
    /// convention); pass false for rows in image order (top first).
    /// </summary>
    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<Color32> pixels,
        bool rowsBottomUp = true, TextureFilter filter = TextureFilter.Bilinear)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, MaxTargetSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, MaxTargetSize);
        if (pixels.Length != width * height)
            throw new ArgumentException($"{pixels.Length} pixels for a picture of {width} x {height}.", nameof(pixels));
        ObjectDisposedException.ThrowIf(disposed, this);
        var texture = new Texture { Name = name };
        texture.Width = width;
        texture.Height = height;
        texture.Filter = filter;
        texture.RowsBottomUp = rowsBottomUp;
        if (real) texture.GlId = RealCreateTexture(pixels, width, height, filter);
        textures.Add(texture);
        if (Recording) Record(new GraphicsCall(GraphicsCallKind.CreateTexture, name, width, height));
        return texture;
    }

    /// <summary>Frees a texture made by <see cref="CreateTexture"/>; other textures are not this device's to free.</summary>
    public void Release(Texture texture)
    {
        if (texture.Released || !textures.Remove(texture)) return;
        if (real) RealReleaseTexture(texture);
        texture.GlId = 0;
        texture.Released = true;
        if (Recording) Record(new GraphicsCall(GraphicsCallKind.ReleaseTexture, texture.Name, texture.Width, texture.Height));
    }

    /// <summary>
    /// Reads the target's pixels, rows bottom-up (row 0 is the bottom), into
    /// <paramref name="destination"/>; false when headless or when the target has no pixels.
    /// Slow: for tests and diagnostics.
    /// </summary>
    public bool ReadPixels(RenderTarget target, Span<Color32> destination)
    {
        Own(target.Device);
        if (destination.Length < target.Width * target.Height)
            throw new ArgumentException("The destination is smaller than the target.", nameof(destination));
        return real && target.IsCreated && RealReadPixels(target, destination);
    }

    /// <summary>Targets whose pixels exist now.</summary>
    internal int LiveTargetCount => targets.Count;

    public void Dispose()
    {
        if (disposed) return;
        foreach (var target in targets.ToArray()) Release(target);
        foreach (var mesh in meshes.ToArray()) Release(mesh);
        foreach (var shader in shaders.ToArray()) Release(shader);
        foreach (var texture in textures.ToArray()) Release(texture);
        if (real) RealDispose();
        targets.Clear();
        disposed = true;
    }

    void Own(GraphicsDevice owner)
    {
        if (!ReferenceEquals(owner, this))
            throw new ArgumentException("The object belongs to another graphics device.");
    }

    /// <summary>A y-down orthographic projection: the rectangle's top edge maps to the top of the target.</summary>
    static Matrix4x4 OrthoFor(Rect r) =>
        Raylib_cs.Raymath.MatrixOrtho(r.X, r.X + r.Width, r.Y + r.Height, r.Y, -1, 1);
}
