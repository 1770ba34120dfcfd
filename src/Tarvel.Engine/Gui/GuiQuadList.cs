using System.Runtime.InteropServices;

namespace Tarvel.Engine.Gui;

/// <summary>
/// One quad of a repaint on its way to the GPU, with everything its pixels depend on. Only 4-byte
/// fields, so two quads are the same picture exactly when their bytes are the same.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct GuiQuad
{
    public GuiVertex V0, V1, V2, V3;
    public uint Texture;
    public float Radius;
    public Color32 Color;
    public int Blend;
    public int HasClip;
    public Rect Clip;
}

/// <summary>
/// The quads of the frame being drawn and of the last frame shown. A frame whose quads are the
/// ones shown, byte for byte, draws the same picture, so the window may keep the one it shows.
/// </summary>
internal sealed class GuiQuadList
{
    GuiQuad[] quads = new GuiQuad[1024];
    GuiQuad[] shown = new GuiQuad[1024];
    int count, shownCount;
    bool anyShown;

    public int Count => count;

    public ref GuiQuad this[int index] => ref quads[index];

    public void Add(in GuiQuad quad)
    {
        if (count == quads.Length)
            Array.Resize(ref quads, count * 2);
        quads[count++] = quad;
    }

    /// <summary>Starts the next frame's quads; the shown frame's stay for comparison.</summary>
    public void Clear() => count = 0;

    /// <summary>True when this frame's quads are exactly the ones of the frame shown last.</summary>
    public bool SameAsShown =>
        anyShown && count == shownCount &&
        MemoryMarshal.AsBytes(quads.AsSpan(0, count)).SequenceEqual(MemoryMarshal.AsBytes(shown.AsSpan(0, shownCount)));

    /// <summary>This frame's quads are now on screen; the next frame is compared with them.</summary>
    public void MarkShown()
    {
        (quads, shown) = (shown, quads);
        shownCount = count;
        count = 0;
        anyShown = true;
    }

    /// <summary>Nothing on screen can be trusted any more (the window was uncovered, the GPU's pictures changed).</summary>
    public void ForgetShown() => anyShown = false;
}
