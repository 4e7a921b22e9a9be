using Raylib_cs;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Window;

/// <summary>
/// Full screen as desktop programs have it: the window, without its frame, covers the whole monitor (the game
/// letterboxed in it as in any window) and goes back to its place and size when toggled again.
/// </summary>
internal sealed class FullScreen
{
    private WindowPlace windowed;

    public static bool IsOn => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void Toggle()
    {
        if (!IsOn)
        {
            windowed = Current();
        }
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The window's place as a window: while full screen, the one it had before and goes back to.</summary>
    public WindowPlace WindowedPlace() => IsOn ? windowed : Current();

    private static WindowPlace Current()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}

/// <summary>Keys the window answers itself, before the game sees them: F11 and Alt+Enter toggle full screen.</summary>
internal sealed class WindowKeys(Action toggleFullScreen)
{
    /// <summary>True when the window took the key; the game does not see it then.</summary>
    public bool Take(KeyPress press)
    {
        if (press.Key == Key.F11 || (press.Key == Key.Enter && press.Modifiers == KeyModifiers.Alt))
        {
            toggleFullScreen();
            return true;
        }
        return false;
    }
}
