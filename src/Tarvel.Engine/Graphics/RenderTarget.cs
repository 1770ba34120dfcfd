namespace Tarvel.Engine.Graphics;

/// <summary>
/// An off-screen picture: 32-bit RGBA, no depth, clamped at its edges. Its pixels are made on first
/// use and may go away (released, or lost with the device); <see cref="IsCreated"/> tells, and the
/// next draw makes them again, empty. On a desktop pixels are lost only when released.
///
/// Orientation: the game's pixel rows and texture coordinates run bottom-up (row 0 and v = 0 are the
/// bottom of the picture). A render target stores its rows that way, so <see cref="Texture"/> has
/// <see cref="Texture.RowsBottomUp"/> set; a Raylib image (and so a picture loaded from a file) is
/// top-down, and whoever draws or samples it flips it (a copy does so from the texture's flag).
/// Drawing uses a y-down pixel projection, so logical y = 0 lands in the top row.
/// </summary>
public sealed class RenderTarget
{
    internal readonly GraphicsDevice Device;
    internal uint FboId;
    internal bool ReportedFailure;
    internal int OpenScopes;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter { get; }

    /// <summary>The target keeps mip maps, made by <see cref="GenerateMipMaps"/> after painting.</summary>
    public bool MipMaps { get; }

    /// <summary>The colour buffer; the same object across re-creations (its GL name changes).</summary>
    public Texture Texture { get; }

    public bool IsCreated { get; internal set; }

    /// <summary>How many times the pixels were made.</summary>
    public int Creations { get; internal set; }

    internal RenderTarget(GraphicsDevice device, string name, int width, int height, TextureFilter filter, bool mipMaps)
    {
        Device = device;
        Name = name;
        Width = width;
        Height = height;
        Filter = filter;
        MipMaps = mipMaps;
        Texture = new Texture { Name = name };
        Texture.Width = width;
        Texture.Height = height;
        Texture.Filter = filter;
        Texture.RowsBottomUp = true;
        Texture.Released = true;
    }

    /// <summary>Makes the pixels now when they are missing; false when the GPU refused them.</summary>
    public bool Create() => Device.EnsureCreated(this);

    /// <summary>Frees the pixels; the target stays usable and is made again on its next use.</summary>
    public void Release() => Device.Release(this);

    /// <summary>Drops the pixels as a lost device would (for testing the re-creation path).</summary>
    public void SimulateLoss() => Device.Release(this, lost: true);

    /// <summary>Rebuilds the mip levels from what was painted; call it after painting.</summary>
    public void GenerateMipMaps() => Device.GenerateMipMaps(this);

    public override string ToString() => $"{Name} ({Width} x {Height})";
}
