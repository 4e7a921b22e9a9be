using Raylib_cs;
using Tessaroo.Commands;
using Tessaroo.Desktop.Audio;
using Tessaroo.Desktop.Window;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Loop;

/// <summary>The game moved on by the time since the last frame, and the sound kept fed.</summary>
internal sealed class FrameStep(Engine engine, AudioWhenReady audio)
{
    /// <summary>A recording played back sets the frames' length, as they were played.</summary>
    private readonly CommandReplay? replay = engine.GetService<CommandReplay>();

    /// <summary>A longer frame (a stall, a dragged window) is stepped as this long.</summary>
    private const float MaxFrameSeconds = 0.1f;

    /// <summary>The first frame was stepped while the engine was made, before the window opened.</summary>
    private bool steppedAhead = true;

    /// <summary>When this frame began, on the loop's own clock.</summary>
    public double FrameStart { get; private set; } = Raylib.GetTime();

    /// <summary>Steps the game unless <paramref name="advance"/> is false (a test holding its clock); the sound is fed either way.</summary>
    public void Run(bool advance)
    {
        // The frame's duration from the loop's own clock: frames that are not drawn do not update Raylib's
        // frame time.
        var now = Raylib.GetTime();
        if (!steppedAhead && advance)
        {
            var seconds = (float)Math.Clamp(now - FrameStart, 0.0, MaxFrameSeconds);
            engine.Step(replay?.FrameSeconds(seconds) ?? seconds);
        }
        FrameStart = now;
        steppedAhead = false;
        audio.Update();
    }

    /// <summary>The engine's screen is the letterboxed area of the window.</summary>
    public static void SetScreenSize(Engine engine, Letterbox box)
    {
        var rect = box.PixelRect;
        engine.ScreenWidth = rect.Width;
        engine.ScreenHeight = rect.Height;
    }
}
