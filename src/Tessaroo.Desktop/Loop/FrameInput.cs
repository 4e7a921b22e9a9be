using Raylib_cs;
using Tessaroo.Desktop.Startup;
using Tessaroo.Desktop.Window;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Loop;

/// <summary>The window's input as the game's own values: the mouse as the one finger, keys as key presses.</summary>
internal sealed class FrameInput(WindowKeys windowKeys, IMouseEvents mouseEvents)
{
    private readonly MouseFeed mouse = new(mouseEvents);
    private readonly KeyFeed keys = new(windowKeys);

    /// <summary>Applies the frame's input; <paramref name="read"/> false: the window's input was not read since the last frame.</summary>
    public void Apply(Engine engine, Letterbox box, bool read)
    {
        mouse.Apply(engine, box);
        keys.Apply(engine, read);
    }
}

/// <summary>
/// The left mouse button as the one finger, in world design units: each press, move and release in the order
/// they came. A release with no press is no gesture;
/// a gesture under way when the window loses the focus is cancelled, never dropped.
/// </summary>
internal sealed class MouseFeed(IMouseEvents source)
{
    private readonly List<MouseEvent> events = new(64);
    private bool gesture;

    public void Apply(Engine engine, Letterbox box)
    {
        source.Read(events);
        if (events.Count == 0)
        {
            return;
        }
        var scale = Letterbox.ViewScale(engine.Scene);
        foreach (var e in events)
        {
            var world = box.ToWorld(e.At, scale);
            switch (e.Action)
            {
                case MouseAction.Press when !gesture:
                    // The game takes the press or turns it down (the keys hold a piece) when it routes it.
                    gesture = true;
                    engine.Pointer.Down(world.X, world.Y);
                    break;
                case MouseAction.Move when gesture:
                    engine.Pointer.Move(world.X, world.Y);
                    break;
                case MouseAction.Release when gesture:
                    engine.Pointer.Up(world.X, world.Y);
                    gesture = false;
                    break;
                case MouseAction.FocusLost when gesture:
                    engine.Pointer.Cancel();
                    gesture = false;
                    break;
            }
        }
        events.Clear();
    }
}

/// <summary>Keys that went down since the last frame, in the order they did, handed to the game; held arrows repeat.</summary>
internal sealed class KeyFeed(WindowKeys windowKeys)
{
    private static readonly KeyboardKey[] Arrows = [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right];

    private readonly KeyRepeat[] repeats = new KeyRepeat[Arrows.Length];

    /// <summary>The modifiers held when the last frame read the keys.</summary>
    private KeyModifiers heldBefore;

    /// <summary>
    /// Hands on the keys pressed since the last frame and the repeats of held arrows. With the window's input
    /// not <paramref name="read"/> since, no key went down or up: only a held arrow's repeat can be due.
    /// </summary>
    public void Apply(Engine engine, bool read)
    {
        if (!read && !Array.Exists(repeats, r => r.Held))
        {
            return;
        }
        var now = Raylib.GetTime();
        // The keys' state changes only when the input is read, between frames: one look serves the whole frame.
        var held = KeyCodes.HeldModifiers();
        // Modifiers that went down earlier in this frame, or were held at the last one, count as held: a quick
        // Alt+Enter can be over, Alt released too, before the frame that reads the Enter.
        var pressedModifiers = heldBefore;
        // The queue of presses, not the key's state: a quick tap can go down and up within one frame.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            pressedModifiers |= KeyCodes.ModifierOf((KeyboardKey)code);
            var arrow = Array.IndexOf(Arrows, (KeyboardKey)code);
            if (arrow >= 0)
            {
                repeats[arrow].Pressed(now);
            }
            var press = new KeyPress(KeyCodes.ToKey((KeyboardKey)code), held | pressedModifiers);
            if (press.Key != Key.None && !windowKeys.Take(press))
            {
                GameHooks.Key(engine, press);
            }
        }
        for (var i = 0; i < Arrows.Length; i++)
        {
            if (repeats[i].Due(now, Raylib.IsKeyDown(Arrows[i])))
            {
                GameHooks.Key(engine, new KeyPress(KeyCodes.ToKey(Arrows[i]), held));
            }
        }
        heldBefore = held;
    }
}

/// <summary>The window's key codes as the game's keys.</summary>
internal static class KeyCodes
{
    public static Key ToKey(KeyboardKey code) => code switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.Digit0 + (code - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.Digit0 + (code - KeyboardKey.Kp0),
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (code - KeyboardKey.A),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => Key.F1 + (code - KeyboardKey.F1),
        _ => Key.None,
    };

    /// <summary>The modifier a key is, if it is one.</summary>
    public static KeyModifiers ModifierOf(KeyboardKey code) => code switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyModifiers.Shift,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyModifiers.Control,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };

    public static KeyModifiers HeldModifiers()
    {
        var held = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
        {
            held |= KeyModifiers.Shift;
        }
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
        {
            held |= KeyModifiers.Control;
        }
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
        {
            held |= KeyModifiers.Alt;
        }
        return held;
    }
}
