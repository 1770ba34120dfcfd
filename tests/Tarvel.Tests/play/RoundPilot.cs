using Tarvel.Engine.Input;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>
/// A scripted player at the window: each frame it reads the run and a fixed number stream and
/// answers with the frame's length and its raw input events, as the host would deliver them. It
/// steers toward the next roof with the arrow keys or A/D, jumps with Space, W, Up, mouse taps
/// and upward drags, dashes with Shift or a downward drag, holds the jump now and then, pauses
/// with Escape and resumes, and lets frames hitch, so every input path of a round comes up.
/// </summary>
sealed class RoundPilot(uint seed)
{
    // Window pixels in the board, well below the run header.
    const float MouseX = 225f, MouseY = 520f;

    uint noise = seed * 2654435761u + 7;
    readonly HashSet<Key> held = [];
    readonly List<InputEvent> events = new(8);
    int mouseFrames = -1; // frames the mouse button has been down, -1 when up
    float mouseDy, mouseDx;
    int pausedFrames = -1;
    int frames;

    public int Pauses { get; private set; }
    public int Hitches { get; private set; }

    uint Next() => noise = unchecked(noise * 1103515245u + 12345u) >> 8;

    /// <summary>The next frame: its length and its events, given the round as it stands.</summary>
    public (float Delta, InputEvent[] Events) Frame(TarvelApp app)
    {
        events.Clear();
        uint r = Next();
        int f = frames++;
        // Every round hitches and pauses early on, then now and then.
        float delta = f == 3 ? 0.2f : (r % 53) switch
        {
            0 => 0.2f,
            1 => 0.001f,
            2 => 0.05f,
            3 or 4 => 0.033f,
            _ => 1f / 60f,
        };
        if (delta != 1f / 60f) Hitches++;

        if (pausedFrames >= 0)
        {
            // Paused: a few frames pass, keys may change meanwhile, then Escape resumes.
            if (++pausedFrames > 4)
            {
                Press(Key.Escape);
                pausedFrames = -1;
            }
            return (delta, events.ToArray());
        }
        if (app.view == View.Playing && (f == 12 || r % 211 == 5))
        {
            Press(Key.Escape);
            pausedFrames = 0;
            Pauses++;
            return (delta, events.ToArray());
        }

        TarvelRun run = app.run;
        TarvelRun.Runner player = run.Player;
        float feet = player.Y + TarvelRun.PlayerHeight;
        TarvelRun.Platform? target = null;
        foreach (TarvelRun.Platform roof in run.Platforms)
        {
            if (roof.Crumbled || roof.Y >= feet - 4f) continue;
            if (target is null || roof.Y > target.Y) target = roof;
        }
        int direction = 0;
        if (target is not null)
        {
            float dx = target.X + target.W * 0.5f - (player.X + TarvelRun.PlayerWidth * 0.5f);
            direction = dx > 8f ? 1 : dx < -8f ? -1 : 0;
        }
        if (r % 29 == 3) direction = -direction;

        bool letters = (r >> 5) % 2 == 0;
        Hold(letters ? Key.D : Key.Right, direction > 0);
        Hold(letters ? Key.Right : Key.D, false);
        Hold(letters ? Key.A : Key.Left, direction < 0);
        Hold(letters ? Key.Left : Key.A, false);

        bool grounded = player.Ground is not null;
        bool falling = !grounded && player.Vy > 3f;
        bool jump = (grounded && r % 9 == 0) || (player.Wall != 0 && r % 3 == 0) || (falling && r % 17 == 0);
        if (jump)
        {
            switch (r % 4)
            {
                case 0: Press(Key.Space); break;
                case 1: Press(Key.W); break;
                case 2: Press(Key.Up); break;
                default: StartMouse(0f, -40f); break;
            }
        }
        // Space and Up also hold the jump while they are down.
        Hold(Key.Space, grounded && r % 5 == 1);
        if (run.Charge >= TarvelRun.DashCapacity && falling && r % 7 == 0)
        {
            if (r % 2 == 0) Press(r % 4 == 0 ? Key.LeftShift : Key.RightShift);
            else StartMouse(0f, 45f);
        }
        if (r % 97 == 11) Press(Key.E);
        if (r % 61 == 7 && mouseFrames < 0) StartMouse(0f, 0f); // a tap
        AdvanceMouse();
        return (delta, events.ToArray());
    }

    void Hold(Key key, bool down)
    {
        if (down && held.Add(key)) events.Add(new InputEvent(InputEventKind.KeyDown, Key: key));
        else if (!down && held.Remove(key)) events.Add(new InputEvent(InputEventKind.KeyUp, Key: key));
    }

    void Press(Key key)
    {
        if (held.Contains(key))
        {
            events.Add(new InputEvent(InputEventKind.KeyUp, Key: key));
            held.Remove(key);
        }
        events.Add(new InputEvent(InputEventKind.KeyDown, Key: key));
        events.Add(new InputEvent(InputEventKind.KeyUp, Key: key));
    }

    void StartMouse(float dx, float dy)
    {
        if (mouseFrames >= 0) return;
        mouseFrames = 0;
        mouseDx = dx;
        mouseDy = dy;
        events.Add(new InputEvent(InputEventKind.PointerDown, MouseX, MouseY));
    }

    // A stroke moves over two frames and lifts on the third.
    void AdvanceMouse()
    {
        if (mouseFrames < 0 || events.Exists(e => e.Kind == InputEventKind.PointerDown)) return;
        mouseFrames++;
        if (mouseFrames <= 2)
        {
            events.Add(new InputEvent(InputEventKind.PointerMove, MouseX + mouseDx * mouseFrames / 2f, MouseY + mouseDy * mouseFrames / 2f));
            return;
        }
        events.Add(new InputEvent(InputEventKind.PointerUp, MouseX + mouseDx, MouseY + mouseDy));
        mouseFrames = -1;
    }
}
