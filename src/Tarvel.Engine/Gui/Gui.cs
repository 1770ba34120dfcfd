using System.Numerics;
using Tarvel.Engine.Input;

namespace Tarvel.Engine.Gui;

/// <summary>
/// The immediate-mode GUI. The host calls <see cref="RunPasses"/> once per frame, inside the
/// frame's drawing, with the frame's ordered input events; each pass calls the app's GUI method,
/// which draws and reads input in the same code and looks at <see cref="Current"/>.
/// <para>
/// Two forms: <c>new GuiContext()</c> is headless (no window; every draw is recorded in
/// <see cref="DrawCalls"/>), <see cref="CreateWindowed"/> draws through Raylib into the window and
/// records only when <see cref="Recording"/> is set. Both run the same passes, routing and layout.
/// </para>
/// </summary>
public sealed partial class GuiContext
{
    const int MaxClipDepth = 32;

    readonly GuiRenderer? renderer;
    readonly GuiEvent current;
    readonly bool[] buttonsHeld = new bool[8];
    Vector2 pointer;

    int nextControlId;
    GuiEventType passType;
    Affine2D transform = Affine2D.Identity;
    Affine2D inverse = Affine2D.Identity;

    readonly ClipEntry[] clipStack = new ClipEntry[MaxClipDepth];
    int clipDepth;
    Rect clip;
    bool hasClip;

    Dictionary<string, int> names = new(StringComparer.Ordinal);
    Dictionary<string, int> previousNames = new(StringComparer.Ordinal);
    string? nextControlName;
    string? pendingFocusName;

    struct ClipEntry
    {
        public Affine2D Transform;
        public Rect Clip;
        public bool HasClip;
    }

    /// <summary>The headless form: no window, every draw recorded.</summary>
    public GuiContext() : this(null) { Recording = true; }

    GuiContext(GuiRenderer? renderer)
    {
        this.renderer = renderer;
        current = new GuiEvent(this);
        current.Set(GuiEventType.Layout, default);
        Clipboard = renderer is null ? Clipboard.Headless() : Clipboard.ForWindow();
    }

    /// <summary>
    /// The windowed form, for the desktop host. It may be made before the window opens: GPU
    /// resources (shader, white texture, glyph atlases) are created on first use inside a repaint.
    /// </summary>
    public static GuiContext CreateWindowed() => new(new GuiRenderer());

    /// <summary>
    /// Set by the window host: a repaint's quads are kept at the end of the pass, and the host
    /// either shows them (<see cref="Present"/>) or keeps the picture on screen when they are the
    /// ones shown last. Unset, a repaint draws into whatever drawing the caller has begun.
    /// </summary>
    internal bool DefersPresent { get; set; }

    /// <summary>True when the last repaint drew exactly the quads of the picture shown last.</summary>
    internal bool RepaintSameAsShown => renderer?.Quads.SameAsShown ?? false;

    /// <summary>Draws the last repaint's remaining quads; they become the picture shown.</summary>
    internal void Present() => renderer?.EndFrame();

    /// <summary>The picture on screen is no longer known (the window was uncovered or resized).</summary>
    internal void ForgetShown() => renderer?.Quads.ForgetShown();

    /// <summary>Runs before a deferred repaint's quads go to the GPU, so the window's drawing is begun.</summary>
    internal Action? BeforeFlush { set { if (renderer is not null) renderer.BeforeFlush = value; } }

    /// <summary>True when this context draws into a real window.</summary>
    public bool IsWindowed => renderer is not null;

    /// <summary>The event of the pass being run.</summary>
    public GuiEvent Current => current;

    /// <summary>The text clipboard the text field pastes from and copies to.</summary>
    public Clipboard Clipboard { get; set; }

    /// <summary>The last failure a pass raised; the pass ended there and the frame went on.</summary>
    public Exception? LastPassError { get; private set; }

    // ---- global state of a pass ---------------------------------------------------------------

    /// <summary>Widgets react to input only while set; disabled widgets still draw.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Multiplies the colour of every draw.</summary>
    public GuiColor Tint { get; set; } = GuiColor.White;

    /// <summary>Kept for screens that save and restore it; one component draws, so it orders nothing.</summary>
    public int Depth { get; set; }

    /// <summary>Maps GUI units of the current space to window pixels (inside the current clip group).</summary>
    public Affine2D Transform
    {
        get => transform;
        set
        {
            transform = value;
            if (!value.TryInvert(out inverse)) inverse = Affine2D.Identity;
        }
    }

    /// <summary>Turns the current space about a pivot given in it (positive degrees turn clockwise).</summary>
    public void RotateAroundPivot(float degrees, float pivotX, float pivotY) =>
        Transform = transform * Affine2D.Translation(pivotX, pivotY) * Affine2D.Rotation(degrees) * Affine2D.Translation(-pivotX, -pivotY);

    /// <summary>Scales the current space about a pivot given in it.</summary>
    public void ScaleAroundPivot(float sx, float sy, float pivotX, float pivotY) =>
        Transform = transform * Affine2D.Translation(pivotX, pivotY) * Affine2D.Scaling(sx, sy) * Affine2D.Translation(-pivotX, -pivotY);

    /// <summary>Applies <paramref name="local"/> inside the current space (it acts first).</summary>
    public void MultiplyTransform(in Affine2D local) => Transform = transform * local;

    /// <summary>A window-pixel position in the current space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        inverse.Apply(screen.X, screen.Y, out float x, out float y);
        return new Vector2(x, y);
    }

    public Vector2 ScreenVectorToLocal(Vector2 screen)
    {
        inverse.ApplyVector(screen.X, screen.Y, out float x, out float y);
        return new Vector2(x, y);
    }

    /// <summary>The pointer in the current space (also on layout and repaint passes, for hover).</summary>
    public Vector2 MousePosition => ScreenToLocal(pointer);

    // ---- clipping groups ----------------------------------------------------------------------

    /// <summary>
    /// Starts a clipping group: nothing drawn until <see cref="EndClip"/> shows outside the rectangle,
    /// and the rectangle's top-left corner becomes the origin of the space. Groups nest.
    /// </summary>
    public void BeginClip(Rect r)
    {
        if (clipDepth == MaxClipDepth) return;
        clipStack[clipDepth++] = new ClipEntry { Transform = transform, Clip = clip, HasClip = hasClip };
        Rect screen = transform.TransformBounds(r);
        clip = hasClip ? Intersect(clip, screen) : screen;
        hasClip = true;
        Transform = transform * Affine2D.Translation(r.X, r.Y);
    }

    public void EndClip()
    {
        if (clipDepth == 0) return;
        var e = clipStack[--clipDepth];
        Transform = e.Transform;
        clip = e.Clip;
        hasClip = e.HasClip;
    }

    /// <summary>The clip rectangle in window pixels, when inside a clipping group.</summary>
    public Rect? ClipRect => hasClip ? clip : null;

    internal static Rect Intersect(in Rect a, in Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    // ---- control identities, hot control and keyboard focus ----------------------------------

    /// <summary>The control holding the pointer (pressed on and not yet released); 0 for none.</summary>
    public int HotControl { get; set; }

    /// <summary>The control that receives key events; 0 for none.</summary>
    public int KeyboardControl { get; set; }

    /// <summary>
    /// A control's identity for this pass: controls are numbered in call order, so the identity is the
    /// same on every pass that makes the same calls. The hint only documents the caller.
    /// </summary>
    public int ControlId(FocusKind focus, int hint = 0)
    {
        int id = ++nextControlId;
        if (nextControlName is not null)
        {
            names[nextControlName] = id;
            if (pendingFocusName == nextControlName) { KeyboardControl = id; pendingFocusName = null; }
            nextControlName = null;
        }
        return id;
    }

    /// <summary>
    /// The current event as one control sees it: pointer events are ignored while another control is
    /// hot, key events unless the control has keyboard focus, and input at all while the GUI is
    /// disabled (except the release of the control's own press, so no press outlives its button).
    /// </summary>
    public GuiEventType TypeFor(int id)
    {
        var t = current.Type;
        switch (t)
        {
            case GuiEventType.MouseDown:
            case GuiEventType.MouseUp:
            case GuiEventType.MouseDrag:
                if (HotControl != 0 && HotControl != id) return GuiEventType.Ignore;
                if (!Enabled && !(HotControl == id && t == GuiEventType.MouseUp)) return GuiEventType.Ignore;
                return t;
            case GuiEventType.KeyDown:
            case GuiEventType.KeyUp:
                return Enabled && KeyboardControl == id && id != 0 ? t : GuiEventType.Ignore;
            case GuiEventType.ScrollWheel:
                return Enabled ? t : GuiEventType.Ignore;
            default:
                return t;
        }
    }

    /// <summary>Names the control that takes the next identity.</summary>
    public void SetNextControlName(string name) => nextControlName = name;

    /// <summary>Gives keyboard focus to the named control (now, or when it next takes its identity). Empty clears focus.</summary>
    public void FocusControl(string name)
    {
        if (string.IsNullOrEmpty(name)) { KeyboardControl = 0; pendingFocusName = null; return; }
        if (names.TryGetValue(name, out int id) || previousNames.TryGetValue(name, out id))
        {
            KeyboardControl = id;
            pendingFocusName = null;
        }
        else pendingFocusName = name;
    }

    /// <summary>The name of the control with keyboard focus, or "" when it has none.</summary>
    public string FocusedControlName
    {
        get
        {
            if (KeyboardControl == 0) return "";
            foreach (var kv in names) if (kv.Value == KeyboardControl) return kv.Key;
            foreach (var kv in previousNames) if (kv.Value == KeyboardControl) return kv.Key;
            return "";
        }
    }

    // ---- passes -------------------------------------------------------------------------------

    /// <summary>Runs one pass per GUI event of the frame, then a layout and a repaint pass.</summary>
    public void RunPasses(IHostApp app, IReadOnlyList<InputEvent> events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            if (Translate(events[i])) RunPass(app);
        }
        current.Set(GuiEventType.Layout, pointer);
        RunPass(app);
        current.Set(GuiEventType.Repaint, pointer);
        RunPass(app);
    }

    /// <summary>Turns one raw event into the pass event; false when it makes no pass (a move with no button held).</summary>
    bool Translate(in InputEvent e)
    {
        var pos = new Vector2(e.X, e.Y);
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                pointer = pos;
                if ((uint)e.Button < (uint)buttonsHeld.Length) buttonsHeld[e.Button] = true;
                current.Set(GuiEventType.MouseDown, pos, e.Button, modifiers: e.Modifiers);
                return true;
            case InputEventKind.PointerUp:
                pointer = pos;
                if ((uint)e.Button < (uint)buttonsHeld.Length) buttonsHeld[e.Button] = false;
                current.Set(GuiEventType.MouseUp, pos, e.Button, modifiers: e.Modifiers);
                return true;
            case InputEventKind.PointerMove:
            {
                var delta = pos - pointer;
                pointer = pos;
                int held = HeldButton();
                if (held < 0) return false;
                current.Set(GuiEventType.MouseDrag, pos, held, modifiers: e.Modifiers, delta: delta);
                return true;
            }
            case InputEventKind.KeyDown:
                current.Set(GuiEventType.KeyDown, pointer, key: e.Key, modifiers: e.Modifiers);
                return true;
            case InputEventKind.KeyUp:
                current.Set(GuiEventType.KeyUp, pointer, key: e.Key, modifiers: e.Modifiers);
                return true;
            case InputEventKind.Character:
                current.Set(GuiEventType.KeyDown, pointer, key: Key.None, character: e.Character, modifiers: e.Modifiers);
                return true;
            case InputEventKind.Scroll:
                // the window reports the wheel turned away from the player as positive; screens scroll
                // their content down for a positive y
                current.Set(GuiEventType.ScrollWheel, pointer, modifiers: e.Modifiers, delta: new Vector2(e.ScrollX, -e.ScrollY));
                return true;
            default:
                return false;
        }
    }

    int HeldButton()
    {
        for (int b = 0; b < buttonsHeld.Length; b++) if (buttonsHeld[b]) return b;
        return -1;
    }

    void RunPass(IHostApp app)
    {
        BeginPass();
        try
        {
            app.GuiEvent();
        }
        catch (Exception e)
        {
            // a screen that fails draws again from scratch on the next pass; the frame goes on
            LastPassError = e;
            Console.Error.WriteLine($"GUI pass ({current.Type}) failed: {e}");
        }
        finally
        {
            EndPass();
        }
    }

    void BeginPass()
    {
        passType = current.Type;
        nextControlId = 0;
        Enabled = true;
        Tint = GuiColor.White;
        Depth = 0;
        Transform = Affine2D.Identity;
        clipDepth = 0;
        hasClip = false;
        nextControlName = null;
        (previousNames, names) = (names, previousNames);
        names.Clear();
        if (current.Type == GuiEventType.Repaint)
        {
            drawCalls.Clear();
            renderer?.BeginRepaint();
        }
    }

    void EndPass()
    {
        var t = current.Type;
        if (passType == GuiEventType.Repaint && renderer is not null)
        {
            renderer.EndRepaint();
            if (!DefersPresent) renderer.EndFrame();
        }
        // a click that no control took moves keyboard focus away from the text field
        if (t == GuiEventType.MouseDown) KeyboardControl = 0;
        // a press never outlives the buttons: a control that vanished mid-press must not stay hot
        if (passType == GuiEventType.MouseUp && HeldButton() < 0) HotControl = 0;
    }
}
