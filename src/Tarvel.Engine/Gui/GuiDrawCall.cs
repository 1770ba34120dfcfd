using Tarvel.Engine.Graphics;

namespace Tarvel.Engine.Gui;

public enum GuiDrawKind { Texture = 0, Label = 1, Background = 2, TextField = 3 }

/// <summary>
/// One draw of a repaint pass as a test sees it. <see cref="Rect"/> is where it lands in window
/// pixels (the bounds of the transformed rectangle, cut to the clipping group); <see cref="Local"/>
/// is the rectangle as the screen gave it, and <see cref="Transform"/> maps it to window pixels (so
/// a test can measure a label's text in its own units and place it among the others). Draws that a
/// clipping group hides entirely are not recorded.
/// </summary>
public readonly record struct GuiDrawCall(
    GuiDrawKind Kind,
    Rect Rect,
    Rect Local,
    string? Text,
    TextStyle? Style,
    GuiColor Color,
    Texture? Texture,
    Rect TexCoords,
    ScaleMode ScaleMode,
    bool AlphaBlend,
    float Radius,
    bool Enabled,
    int Depth,
    Affine2D Transform);
