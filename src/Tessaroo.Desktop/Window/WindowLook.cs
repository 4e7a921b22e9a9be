using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaroo.Media.Art;

namespace Tessaroo.Desktop.Window;

/// <summary>The window's own icon, painted by the game, at every size the window system may want.</summary>
internal static unsafe class WindowLook
{
    /// <summary>The icon at each of <see cref="WindowIcon.Sizes"/>: CPU work that needs no window, done while it opens.</summary>
    public static byte[][] PaintIcon() => [.. WindowIcon.Sizes.Select(WindowIcon.Paint)];

    public static void SetIcon(byte[][] painted)
    {
        var sizes = WindowIcon.Sizes;
        var pixels = new GCHandle[sizes.Length];
        var images = stackalloc Raylib_cs.Image[sizes.Length];
        try
        {
            for (var i = 0; i < sizes.Length; i++)
            {
                pixels[i] = GCHandle.Alloc(painted[i], GCHandleType.Pinned);
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)pixels[i].AddrOfPinnedObject(),
                    Width = sizes[i],
                    Height = sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window system copies the pictures: they need not outlive the call.
            Raylib.SetWindowIcons(images, sizes.Length);
        }
        finally
        {
            foreach (var handle in pixels)
            {
                if (handle.IsAllocated)
                {
                    handle.Free();
                }
            }
        }
    }
}
