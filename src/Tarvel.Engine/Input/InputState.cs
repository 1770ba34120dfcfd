namespace Tarvel.Engine.Input;

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One finger this frame. Window pixels, origin top-left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, float X, float Y);

/// <summary>
/// The input of the current frame: the ordered event list (what the GUI passes are made of)
/// and the polled state (what the round's gestures read). The desktop host fills it from the
/// window each frame; a test fills it by hand with <see cref="BeginFrame"/> and <see cref="Push"/>.
/// On the desktop the mouse is also reported as a single touch, finger 0.
/// </summary>
public sealed class InputState
{
    readonly List<InputEvent> events = new(64);
    readonly List<Touch> touches = new(10);
    // The runtime makes the key comparer on its first use: made with the sets, as is room for a hand
    // of keys, so a round's first key press or look-up makes nothing.
    static readonly EqualityComparer<Key> KeyComparer = EqualityComparer<Key>.Default;
    readonly HashSet<Key> held = new(16, KeyComparer);
    readonly HashSet<Key> pressed = new(16, KeyComparer);
    readonly HashSet<Key> released = new(16, KeyComparer);
    readonly bool[] mouseHeld = new bool[3];
    readonly bool[] mousePressed = new bool[3];
    readonly bool[] mouseReleased = new bool[3];

    public IReadOnlyList<InputEvent> Events => events;
    public IReadOnlyList<Touch> Touches => touches;
    public float MouseX { get; private set; }
    public float MouseY { get; private set; }
    public bool MultiTouchEnabled { get; set; } = true;
    public bool TouchesAsMouse { get; set; } = true;

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => pressed.Contains(key);
    public bool GetKeyUp(Key key) => released.Contains(key);
    public bool GetMouseButton(int button) => (uint)button < 3 && mouseHeld[button];
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && mousePressed[button];
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && mouseReleased[button];

    /// <summary>Starts a new frame: the event list and the per-frame edges are cleared; held state stays.</summary>
    public void BeginFrame()
    {
        events.Clear();
        pressed.Clear();
        released.Clear();
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
        // a finger that ended last frame is gone; the rest are stationary until they move
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) touches.RemoveAt(i);
            else touches[i] = t with { Phase = TouchPhase.Stationary };
        }
    }

    /// <summary>Adds one event of this frame and updates the polled state from it.</summary>
    public void Push(in InputEvent e)
    {
        events.Add(e);
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                if (held.Add(e.Key)) pressed.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                if (held.Remove(e.Key)) released.Add(e.Key);
                break;
            case InputEventKind.PointerDown:
                MouseX = e.X; MouseY = e.Y;
                if ((uint)e.Button < 3) { mouseHeld[e.Button] = true; mousePressed[e.Button] = true; }
                if (e.Button == 0) SetTouch(0, TouchPhase.Began, e.X, e.Y);
                break;
            case InputEventKind.PointerUp:
                MouseX = e.X; MouseY = e.Y;
                if ((uint)e.Button < 3) { mouseHeld[e.Button] = false; mouseReleased[e.Button] = true; }
                if (e.Button == 0) SetTouch(0, TouchPhase.Ended, e.X, e.Y);
                break;
            case InputEventKind.PointerMove:
                MouseX = e.X; MouseY = e.Y;
                if (mouseHeld[0]) SetTouch(0, TouchPhase.Moved, e.X, e.Y);
                break;
        }
    }

    void SetTouch(int id, TouchPhase phase, float x, float y)
    {
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId != id) continue;
            // a finger that began this frame stays Began even if it also moved
            if (phase == TouchPhase.Moved && touches[i].Phase == TouchPhase.Began) phase = TouchPhase.Began;
            touches[i] = new Touch(id, phase, x, y);
            return;
        }
        touches.Add(new Touch(id, phase, x, y));
    }
}
