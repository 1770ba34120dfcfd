using System.Numerics;
using Tarvel.Engine.Input;

namespace Tarvel.Engine.Gui;

public enum GuiEventType
{
    MouseDown = 0,
    MouseUp = 1,
    MouseDrag = 3,
    KeyDown = 4,
    KeyUp = 5,
    ScrollWheel = 6,
    Repaint = 7,
    Layout = 8,
    Used = 12,
    Ignore = 11,
}

/// <summary>Whether a control can take keyboard focus.</summary>
public enum FocusKind { Passive = 0, Keyboard = 1 }

/// <summary>
/// The event of the current GUI pass. One instance per context, refilled for every pass, so reading it
/// costs nothing. Positions are read through the context's transform at the moment they are read, so a
/// screen that sets its canvas transform and then reads <see cref="MousePosition"/> gets canvas units.
/// </summary>
public sealed class GuiEvent
{
    readonly GuiContext gui;

    internal GuiEvent(GuiContext gui) { this.gui = gui; }

    public GuiEventType Type { get; internal set; }

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Pointer position in the current transformed and grouped space.</summary>
    public Vector2 MousePosition => gui.ScreenToLocal(ScreenPosition);

    /// <summary>0 is the primary button (a touch counts as primary).</summary>
    public int Button { get; internal set; }

    public Key Key { get; internal set; }

    /// <summary>The typed character of a key-down that carries text, else '\0'.</summary>
    public char Character { get; internal set; }

    public KeyModifiers Modifiers { get; internal set; }
    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;
    public bool Control => (Modifiers & KeyModifiers.Control) != 0;
    public bool Alt => (Modifiers & KeyModifiers.Alt) != 0;

    /// <summary>Screen-pixel movement of a drag, or wheel movement (y positive when scrolling down).</summary>
    public Vector2 ScreenDelta { get; internal set; }

    /// <summary>The drag or wheel movement in the current space (only the linear part of the transform applies).</summary>
    public Vector2 Delta => gui.ScreenVectorToLocal(ScreenDelta);

    public bool IsPointer => Type is GuiEventType.MouseDown or GuiEventType.MouseUp or GuiEventType.MouseDrag;
    public bool IsKey => Type is GuiEventType.KeyDown or GuiEventType.KeyUp;

    /// <summary>Consumes the event: every later reader sees <see cref="GuiEventType.Used"/>.</summary>
    public void Use()
    {
        if (Type is GuiEventType.Repaint or GuiEventType.Layout) return;
        Type = GuiEventType.Used;
    }

    internal void Set(GuiEventType type, Vector2 position, int button = 0, Key key = Key.None, char character = '\0',
        KeyModifiers modifiers = KeyModifiers.None, Vector2 delta = default)
    {
        Type = type; ScreenPosition = position; Button = button; Key = key; Character = character;
        Modifiers = modifiers; ScreenDelta = delta;
    }
}
