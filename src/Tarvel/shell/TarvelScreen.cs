using Tarvel.Engine.Input;

namespace Tarvel.Shell;

/// <summary>
/// A screen that owns its state. The app keeps the open ones on a <see cref="TarvelScreenStack"/>:
/// opening one enters it above the view that was shown, and the one back action asks the top
/// screen first and pops it when the screen has nothing of its own left to close.
/// A screen reaches only the services handed to its constructor, never the app's other state.
/// </summary>
internal abstract class TarvelScreen
{
    /// <summary>The view the app shows while this screen is on top.</summary>
    public abstract View View { get; }

    /// <summary>The view this screen was opened over; it shows again when the screen is left.</summary>
    public View Below { get; set; }

    /// <summary>Called as the screen is opened, before its first frame.</summary>
    public virtual void Enter() { }

    /// <summary>Each time the view turns to this screen: as it opens, and again as a view opened over it is left.</summary>
    public virtual void Appear() { }

    /// <summary>Once a frame, while the screen is shown, before that frame's GUI events.</summary>
    public virtual void Frame() { }

    /// <summary>
    /// False for a scene that only runs its course: the frame ends after its <see cref="Frame"/>,
    /// before the back key and the other keys are read, also on the frame it gives way to another screen.
    /// </summary>
    public virtual bool ReadsKeys => true;

    /// <summary>A key pressed this frame, offered after the back key: true when the screen took it, which ends the frame.</summary>
    public virtual bool TakeKey(Key key) => false;

    /// <summary>
    /// Once a frame after the keys, when none of them ended the frame: a screen that moves with the
    /// frame's time (the playing round's ticks) does so here and says true.
    /// </summary>
    public virtual bool Step() => false;

    /// <summary>Each GUI event while the screen is shown: draws it and reads its widgets.</summary>
    public abstract void Draw();

    /// <summary>The back action on this screen: true when it closed something of its own, false to leave the screen.</summary>
    public virtual bool Back() => false;

    /// <summary>Called as the screen is left, after which the view below it shows again.</summary>
    public virtual void Leave() { }
}

/// <summary>
/// The open screens, each with the view it was opened over, which shows again when it is left, over
/// the bottom screen (Home), which is never left: it shows whenever the view is its own.
/// </summary>
internal sealed class TarvelScreenStack(TarvelScreen bottom)
{
    readonly List<TarvelScreen> open = [];

    /// <summary>The screen under all the open ones.</summary>
    public TarvelScreen Bottom { get; } = bottom;

    /// <summary>The open screens, the bottom one not counted.</summary>
    public int Count => open.Count;

    /// <summary>
    /// The screen on top, when it is what the view shows, else the bottom screen when the view is its
    /// own; none while an older view is shown.
    /// </summary>
    public TarvelScreen? Shown(View view) =>
        open.Count > 0 && open[^1].View == view ? open[^1] : Bottom.View == view ? Bottom : null;

    /// <summary>
    /// Puts the screen on top over the view shown now. A screen already open further down was left
    /// without its back action (another view took over); it is dropped there, so it is never open twice.
    /// </summary>
    public void Push(TarvelScreen screen, View below)
    {
        open.Remove(screen);
        open.Add(screen);
        screen.Below = below;
    }

    /// <summary>Brings the newest open screen of that view to the top, keeping the view it was opened over.</summary>
    public void Raise(View view)
    {
        int i = open.FindLastIndex(s => s.View == view);
        if (i < 0 || i == open.Count - 1)
            return;
        var screen = open[i];
        open.RemoveAt(i);
        open.Add(screen);
    }

    /// <summary>Takes the top screen off and gives the view it was opened over.</summary>
    public View Pop(out TarvelScreen screen)
    {
        screen = open[^1];
        open.RemoveAt(open.Count - 1);
        return screen.Below;
    }
}
