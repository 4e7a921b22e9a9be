using Raylib_cs;
using Tessaroo.Desktop.Rendering;
using Tessaroo.Desktop.Window;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Loop;

/// <summary>
/// Puts each frame on the screen the cheapest way that is still right: an unchanged frame is not drawn again,
/// a frame in which little moved is drawn and shown only where it changed, any other frame is drawn whole, and
/// so is the frame after the window system lost part of the window's picture. It never waits: the frame's pace
/// is kept by <see cref="FramePacer"/>.
/// </summary>
internal sealed class FramePresenter
{
    /// <summary>
    /// Frames at one window size before frames are shown by copying instead of swapping: the back buffer
    /// takes a new size at the swap after the change, and every frame swapped whole before costs a full draw.
    /// </summary>
    private const int SettledSizeFrames = 2;

    private readonly PartialPresent? partial = PartialPresent.TryCreate();
    private readonly SceneRenderer renderer;
    private readonly ILog log;
    private bool shownByCopy;
    private (int Width, int Height) lastSize;
    private int sameSizeFrames;

    public FramePresenter(SceneRenderer renderer, ILog log)
    {
        this.renderer = renderer;
        this.log = log;
        ExposeWatch.Install();
    }

    /// <summary>Whether the last frame presented drew or swapped anything: what only then goes to the window system.</summary>
    public bool Drew { get; private set; }

    /// <summary>
    /// Shows the frame, drawn whole when <paramref name="whole"/>; with <paramref name="capture"/>, that frame is
    /// saved there too. False when the capture could not be saved.
    /// </summary>
    public bool Present(Scene? scene, Letterbox box, (int Width, int Height) size, bool whole, string? capture)
    {
        var saved = true;
        Drew = false;
        var changed = renderer.Prepare(scene, box);
        var exposed = ExposeWatch.Exposed();
        if (size != lastSize && shownByCopy)
        {
            SwapForNewSize();
        }
        sameSizeFrames = size == lastSize ? sameSizeFrames + 1 : 0;
        lastSize = size;
        // Copying rectangles needs a back buffer that has settled at the window's size: after a resize
        // the frames are swapped whole for a while.
        var copyPresent = partial is not null && sameSizeFrames >= SettledSizeFrames && !PartialPresent.Refused;
        var rects = changed && !exposed && !whole && copyPresent && shownByCopy ? renderer.PartialRects(scene) : null;
        if (rects is not null)
        {
            // Little moved: draw and show just those parts, over the last frame kept in the back buffer.
            Drew = true;
            Raylib.BeginDrawing();
            renderer.DrawPartial(scene!, box, rects);
            for (var i = 0; i < rects.Count; i++)
            {
                var (x, y, w, h) = rects[i];
                partial!.Present(x, y, w, h, size.Height);
            }
        }
        else if (changed || whole || exposed)
        {
            Drew = true;
            Raylib.BeginDrawing();
            renderer.Draw(scene, box);
            if (capture is not null)
            {
                saved = Screenshot.Save(capture, log);
            }
            shownByCopy = copyPresent;
            Rlgl.DrawRenderBatchActive();
            if (copyPresent)
            {
                // Shown by copying, not swapping: the back buffer keeps this frame for the next partial one.
                partial!.Present(0, 0, size.Width, size.Height, size.Height);
            }
            else
            {
                // Swapped without Raylib's end of frame, which would wait and read the input itself.
                Raylib.SwapScreenBuffer();
            }
        }
        // Otherwise nothing on the screen moved: the last frame stays shown.
        return saved;
    }

    /// <summary>
    /// Mesa's software renderer learns the window's size only at a swap: after frames shown by copying it would
    /// draw the first frame at a new size into a back buffer of the old one (the frame showed cut off and shifted
    /// up, and the next one's cached background shifted too). Swapped, that buffer still holds the frame on the
    /// screen, so the screen stays as it is.
    /// </summary>
    private void SwapForNewSize()
    {
        Drew = true;
        Raylib.SwapScreenBuffer();
        shownByCopy = false;
    }
}
