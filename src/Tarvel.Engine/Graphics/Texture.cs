namespace Tarvel.Engine.Graphics;

/// <summary>Trilinear samples between mip levels; without mip maps it samples like bilinear.</summary>
public enum TextureFilter { Point = 0, Bilinear = 1, Trilinear = 2 }

/// <summary>
/// A texture on the GPU (or, headless, only its description). Shared by the GUI, which draws it,
/// and the render targets, whose colour buffer is one.
/// Pixel rows: the game writes row 0 as the bottom row and its texture coordinates bottom-up;
/// a texture loaded from a file is stored top-down like the file. <see cref="RowsBottomUp"/> says
/// which way the rows of this texture run in GPU memory, so a draw can map coordinates correctly.
/// </summary>
public sealed class Texture
{
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public TextureFilter Filter { get; internal set; }
    public bool RowsBottomUp { get; internal set; }

    /// <summary>GL name; 0 for a headless texture or a released one.</summary>
    public uint GlId { get; internal set; }

    public bool Released { get; internal set; }

    /// <summary>Mip levels kept by the GPU (1 without mip maps).</summary>
    public int MipLevels { get; internal set; } = 1;

    /// <summary>Optional name for recorded draw calls and logs (resource path or a description).</summary>
    public string Name { get; init; } = "";

    internal Texture() { }

    /// <summary>A texture that exists only as a description (headless tests).</summary>
    public static Texture Headless(int width, int height, bool rowsBottomUp = false, string name = "") =>
        new() { Width = width, Height = height, RowsBottomUp = rowsBottomUp, Name = name };
}
