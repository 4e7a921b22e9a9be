using Tessaroo.Platform;

namespace Tessaroo.Desktop.Loop;

/// <summary>The application counts as paused while its window is out of focus or minimised.</summary>
internal sealed class AppPause(Engine engine)
{
    private bool unfocused;
    private bool minimised;

    public void Focused(bool focused)
    {
        unfocused = !focused;
        engine.SetApplicationPaused(unfocused || minimised);
    }

    public void Minimised(bool now)
    {
        minimised = now;
        engine.SetApplicationPaused(unfocused || minimised);
    }
}
