namespace Tessaroo.Platform;

/// <summary>A key of the keyboard as the game knows it; the window's own key codes stay in the desktop layer.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Tab,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>The modifier keys held when a key went down.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

/// <summary>One key going down, with the modifiers held at that moment.</summary>
public readonly record struct KeyPress(Key Key, KeyModifiers Modifiers = KeyModifiers.None);
