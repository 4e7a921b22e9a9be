using Raylib_cs;
using Tessaroo.Media.Art;

namespace Tessaroo.Desktop.Window;

/// <summary>
/// The window's first picture, shown the moment it opens: the screen's area in the background's tone, the bars
/// black. It is made of clears only, so it needs no picture and no shader; the first screen follows as soon as
/// its pictures and font are on the GPU (on a first start the software renderer still compiles its shaders then).
/// </summary>
internal static class LaunchFrame
{
    public static void Show()
    {
        var (width, height) = WindowArea.Now;
        var (x, y, w, h) = Letterbox.Fit(width, height).PixelRect;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginScissorMode(x, y, w, h);
        Raylib.ClearBackground(Colour(Palette.Backdrop));
        Raylib.EndScissorMode();
        // Swapped without Raylib's end of frame, which would wait a frame and read the input itself.
        Raylib.SwapScreenBuffer();
    }

    private static Color Colour(Rgba c) => new((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f), (byte)255);
}
