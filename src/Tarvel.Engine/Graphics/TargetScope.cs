namespace Tarvel.Engine.Graphics;

/// <summary>
/// A render target bound for drawing, from <see cref="GraphicsDevice.Begin"/>. Use it with
/// <c>using</c>: disposing puts back every piece of GL state the binding and the draws changed
/// (framebuffer, viewport, scissor, blend, culling, clear colour, program), also when painting throws,
/// so the GUI drawing that follows is unaffected. Scopes may nest.
/// </summary>
public ref struct TargetScope
{
    readonly GraphicsDevice? device;
    readonly RenderTarget? target;
    readonly Rect projection;
    internal GraphicsDevice.GlState Saved;
    internal int BlendMark;
    /// <summary>In a scope of the window's picture, the whole crop asked for (the projection is the part shown).</summary>
    internal Rect? ScreenCrop;
    bool open;

    internal TargetScope(GraphicsDevice device, RenderTarget target, Rect projection, bool open)
    {
        this.device = device;
        this.target = target;
        this.projection = projection;
        this.open = open;
        Saved = default;
        BlendMark = 0;
    }

    /// <summary>False when the target could not be bound (its pixels could not be made); draws then do nothing.</summary>
    public readonly bool IsOpen => open;

    public readonly RenderTarget? Target => target;

    /// <summary>Draws the mesh with one pass of the material; false when the pass cannot be set.</summary>
    public readonly bool Draw(DynamicMesh mesh, Material material, int pass) =>
        open && device!.DrawInScope(target!, projection, mesh, material, pass, 0, int.MaxValue, false);

    /// <summary>
    /// Draws the triangles of indices <paramref name="firstIndex"/> on (at most <paramref name="indexCount"/>
    /// of them) with one pass; <paramref name="opaque"/> writes them without blending, for triangles
    /// whose every vertex is fully opaque: the same picture, at less cost to a software rasteriser.
    /// </summary>
    public readonly bool Draw(DynamicMesh mesh, Material material, int pass, int firstIndex, int indexCount, bool opaque) =>
        open && device!.DrawInScope(target!, projection, mesh, material, pass, firstIndex, indexCount, opaque);

    /// <summary>
    /// Covers the whole target (in the window's picture: the whole crop) with <paramref name="source"/>
    /// drawn through a pass (as <c>_MainTex</c>); <paramref name="sourceRect"/> picks a part of the
    /// source in game texture coordinates (v up).
    /// </summary>
    public readonly bool Copy(Texture source, Material material, int pass, Rect? sourceRect = null) =>
        open && device!.CopyInScope(target!, source, material, pass, sourceRect, projection, ScreenCrop);

    public void Dispose()
    {
        if (!open) return;
        open = false;
        device!.EndScope(target!, Saved, BlendMark);
    }
}
