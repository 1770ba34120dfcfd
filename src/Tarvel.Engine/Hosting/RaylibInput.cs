using Raylib_cs;
using Tarvel.Engine.Input;

namespace Tarvel.Engine;

/// <summary>
/// Turns the window's input into the frame's ordered event list. Mouse buttons come from the
/// window's own events where they can be had (<see cref="WindowButtonEvents"/>); keys from its
/// queue of presses, which keeps a key tapped inside one frame (released the frame after). Events
/// come out in a fixed order: pointer move, buttons, key repeats, new key presses (in the order
/// they were pressed), typed characters (in the order typed), key releases, scroll.
/// </summary>
internal sealed class RaylibInput
{
    const int KeyCount = 512;
    const int Buttons = 3;

    readonly bool[] keyHeld = new bool[KeyCount];
    readonly bool[] keyNew = new bool[KeyCount];
    readonly bool[] buttonHeld = new bool[Buttons];
    readonly bool[] buttonDown = new bool[Buttons];
    float lastX = float.NaN, lastY = float.NaN;

    public void Pump(InputState input)
    {
        input.BeginFrame();
        var mods = Modifiers();
        var mouse = Raylib.GetMousePosition();
        float x = mouse.X, y = mouse.Y;

        if (x != lastX || y != lastY)
        {
            input.Push(new InputEvent(InputEventKind.PointerMove, x, y, Modifiers: mods));
            lastX = x;
            lastY = y;
        }

        for (int b = 0; b < Buttons; b++)
            buttonDown[b] = Raylib.IsMouseButtonDown((MouseButton)b);
        PushButtons(input, buttonHeld, WindowButtonEvents.Pending, buttonDown, x, y, mods);
        WindowButtonEvents.Clear();

        for (int k = 0; k < KeyCount; k++)
            if (keyHeld[k] && Raylib.IsKeyPressedRepeat((KeyboardKey)k))
                input.Push(new InputEvent(InputEventKind.KeyDown, x, y, Key: (Key)k, Modifiers: mods));

        Array.Clear(keyNew);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if ((uint)k >= KeyCount)
                continue;
            keyNew[k] = true;
            keyHeld[k] = true;
            input.Push(new InputEvent(InputEventKind.KeyDown, x, y, Key: (Key)k, Modifiers: mods));
        }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c > 0xFFFF)
            {
                if (c > 0x10FFFF) continue;
                int v = c - 0x10000;
                input.Push(new InputEvent(InputEventKind.Character, x, y, Character: (char)(0xD800 + (v >> 10)), Modifiers: mods));
                input.Push(new InputEvent(InputEventKind.Character, x, y, Character: (char)(0xDC00 + (v & 0x3FF)), Modifiers: mods));
            }
            else
            {
                input.Push(new InputEvent(InputEventKind.Character, x, y, Character: (char)c, Modifiers: mods));
            }
        }

        for (int k = 0; k < KeyCount; k++)
        {
            if (!keyHeld[k] || keyNew[k])
                continue;
            // pressed and released between two polls, or released while another window had focus
            if (Raylib.IsKeyReleased((KeyboardKey)k) || !Raylib.IsKeyDown((KeyboardKey)k))
            {
                keyHeld[k] = false;
                input.Push(new InputEvent(InputEventKind.KeyUp, x, y, Key: (Key)k, Modifiers: mods));
            }
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f)
            input.Push(new InputEvent(InputEventKind.Scroll, x, y, Modifiers: mods, ScrollX: wheel.X, ScrollY: wheel.Y));
    }

    /// <summary>
    /// The frame's button edges: the window's own events in the order they came (a press and its
    /// release within one frame are both there, so a quick tap counts once), then whatever the polled
    /// state still tells apart from them: a press seen only as a state (no events to hand), or a
    /// release the window missed (it happened outside, or while unfocused), which still ends the press.
    /// </summary>
    internal static void PushButtons(InputState input, bool[] held, ReadOnlySpan<WindowButtonEvents.ButtonEvent> events,
        ReadOnlySpan<bool> downNow, float x, float y, KeyModifiers mods)
    {
        foreach (var e in events)
        {
            int b = e.Button;
            if ((uint)b >= (uint)held.Length || e.Pressed == held[b])
                continue;
            held[b] = e.Pressed;
            input.Push(new InputEvent(e.Pressed ? InputEventKind.PointerDown : InputEventKind.PointerUp, x, y, b, Modifiers: mods));
        }
        for (int b = 0; b < held.Length; b++)
        {
            if (held[b] == downNow[b])
                continue;
            held[b] = downNow[b];
            input.Push(new InputEvent(downNow[b] ? InputEventKind.PointerDown : InputEventKind.PointerUp, x, y, b, Modifiers: mods));
        }
    }

    static KeyModifiers Modifiers()
    {
        var mods = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) mods |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) mods |= KeyModifiers.Control;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) mods |= KeyModifiers.Alt;
        if (Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)) mods |= KeyModifiers.Super;
        return mods;
    }
}
