using Tarvel.Engine.Graphics;

namespace Tarvel.Engine.Gui;

/// <summary>Where text sits in its rectangle.</summary>
public enum Anchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

/// <summary>How a texture fills its rectangle.</summary>
public enum ScaleMode
{
    /// <summary>Stretched to the rectangle.</summary>
    StretchToFill = 0,
    /// <summary>Cover: the rectangle is filled keeping the aspect; the overflow is cropped.</summary>
    ScaleAndCrop = 1,
    /// <summary>Fit: the whole texture, keeping the aspect, centred in the rectangle.</summary>
    ScaleToFit = 2,
}

/// <summary>Four edge widths in GUI units (padding, nine-slice borders).</summary>
public readonly record struct GuiEdges(float Left, float Right, float Top, float Bottom)
{
    public static readonly GuiEdges Zero = default;
    public static GuiEdges All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
    public Rect Inset(in Rect r) => new(r.X + Left, r.Y + Top, r.Width - Left - Right, r.Height - Top - Bottom);
}

/// <summary>
/// How text is drawn and measured, and for text fields also their backgrounds and per-state colours.
/// A plain class with fields: screens cache and copy these, the GUI never changes one it is given.
/// </summary>
public sealed class TextStyle
{
    /// <summary>Null means the GUI's default font.</summary>
    public GuiFont? Font;

    /// <summary>Em size in GUI units; 0 means the default size.</summary>
    public int FontSize;

    public Anchor Alignment = Anchor.UpperLeft;

    /// <summary>Text is cut at the rectangle's edges.</summary>
    public bool Clip;

    public bool WordWrap;

    public GuiEdges Padding;

    /// <summary>Nine-slice border of the backgrounds, in texture pixels drawn as GUI units.</summary>
    public GuiEdges Border;

    public Texture? NormalBackground;
    public Texture? FocusedBackground;
    public Texture? HoverBackground;
    public Texture? ActiveBackground;

    public GuiColor NormalText = GuiColor.White;
    public GuiColor HoverText = GuiColor.White;
    public GuiColor FocusedText = GuiColor.White;
    public GuiColor ActiveText = GuiColor.White;

    /// <summary>Behind the selected part of a text field's text.</summary>
    public GuiColor Selection = new(0.24f, 0.48f, 0.9f, 0.55f);

    /// <summary>The text field's caret.</summary>
    public GuiColor Caret = GuiColor.White;

    public const int DefaultFontSize = 14;

    public int EffectiveFontSize => FontSize > 0 ? FontSize : DefaultFontSize;

    /// <summary>A style with no background that draws its text in the normal colour.</summary>
    public static TextStyle Plain() => new();

    /// <summary>An empty style: no text colour change, no padding, no background (for invisible buttons).</summary>
    public static TextStyle Empty() => new();

    public TextStyle Clone() => (TextStyle)MemberwiseClone();
}
