using Raylib_cs;
using Tarvel.Engine.Input;

namespace Tarvel.Engine;

/// <summary>
/// Turns the window's polled input into the frame's ordered event list. The window only tells
/// us what changed since the last poll, not in which order, so events come out in a fixed order:
/// pointer move, buttons, key repeats, new key presses (in the order they were pressed), typed
/// characters (in the order typed), key releases, scroll.
/// </summary>
internal sealed class RaylibInput
{
    const int KeyCount = 512;
    const int Buttons = 3;

    readonly bool[] keyHeld = new bool[KeyCount];
    readonly bool[] keyNew = new bool[KeyCount];
    readonly bool[] buttonHeld = new bool[Buttons];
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
        {
            var button = (MouseButton)b;
            if (!buttonHeld[b] && Raylib.IsMouseButtonPressed(button))
            {
                buttonHeld[b] = true;
                input.Push(new InputEvent(InputEventKind.PointerDown, x, y, b, Modifiers: mods));
            }
            // a release the window missed (it happened outside, or while unfocused) still ends the press
            else if (buttonHeld[b] && (Raylib.IsMouseButtonReleased(button) || !Raylib.IsMouseButtonDown(button)))
            {
                buttonHeld[b] = false;
                input.Push(new InputEvent(InputEventKind.PointerUp, x, y, b, Modifiers: mods));
            }
        }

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
