namespace Tarvel.Engine.Input;

public enum InputEventKind
{
    PointerDown = 0,
    PointerUp = 1,
    PointerMove = 2,
    KeyDown = 3,
    KeyUp = 4,
    Character = 5,
    Scroll = 6,
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
    Super = 8,
}

/// <summary>
/// One raw input event of a frame, in the order it happened. Positions are window pixels,
/// origin top-left. A key repeat arrives as another KeyDown; a typed character as Character.
/// Button 0 is the primary button, 1 the secondary, 2 the middle one; a touch is reported as button 0 too.
/// Scroll amounts are wheel notches, ScrollY positive when the wheel turns away from the user.
/// </summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    float X = 0f,
    float Y = 0f,
    int Button = 0,
    Key Key = Key.None,
    char Character = '\0',
    KeyModifiers Modifiers = KeyModifiers.None,
    float ScrollX = 0f,
    float ScrollY = 0f);

/// <summary>Key codes. The numbers are those of the desktop windowing layer, so the host maps them 1:1.</summary>
public enum Key
{
    None = 0,
    Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Zero = 48, One = 49, Two = 50, Three = 51, Four = 52, Five = 53, Six = 54, Seven = 55, Eight = 56, Nine = 57,
    Semicolon = 59, Equal = 61,
    A = 65, B = 66, C = 67, D = 68, E = 69, F = 70, G = 71, H = 72, I = 73, J = 74, K = 75, L = 76, M = 77,
    N = 78, O = 79, P = 80, Q = 81, R = 82, S = 83, T = 84, U = 85, V = 86, W = 87, X = 88, Y = 89, Z = 90,
    Space = 32, Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2 = 291, F3 = 292, F4 = 293, F5 = 294, F6 = 295, F7 = 296, F8 = 297, F9 = 298, F10 = 299, F11 = 300, F12 = 301,
    KeypadEnter = 335,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, LeftSuper = 343,
    RightShift = 344, RightControl = 345, RightAlt = 346, RightSuper = 347,
}
