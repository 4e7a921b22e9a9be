using System.Numerics;
using Raylib_cs;
using Tessaroo.Desktop.Window;
using Tessaroo.Media.Art;
using Tessaroo.Platform;
using PlatformImage = Tessaroo.Platform.Image;

namespace Tessaroo.Desktop.Rendering;

/// <summary>
/// Draws the loaded screen's tree as it stands, every frame, straight into the window: parents before
/// children, later siblings over earlier ones. It keeps no game state: everything it draws is read from the
/// objects' pictures, texts, transforms and group opacities at the moment of drawing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly List<GameObject> shown = new(1024);
    private readonly List<Texture2D> pages = new(16);
    // Sized for every sprite at once: the rest of the art arriving beside the first frames does not grow it.
    private readonly Dictionary<string, AtlasRegion> regions = new(SpritePainter.Count, StringComparer.Ordinal);
    private Task<SpriteAtlas>? lateArt;
    private TextFont font;
    private ArtScale painted;
    private readonly Func<ArtScale, Task<ArtAtScale>> remake;
    private Task<ArtAtScale>? remade;
    private bool remakeFailed;
    private readonly Utf8Scratch utf8 = new();
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly ILog log;
    private const int CacheAfterFrames = 1;
    private RenderTexture2D? staticCache;
    private int framesDrawn;
    private int cacheWidth;
    private int cacheHeight;
    private ulong? cachedStatic;
    private int staticEnd;
    private bool prepared;
    private bool hasDrawn;
    private ulong frameSignature;
    private ulong staticSignature;
    private ulong drawnSignature;
    private readonly DirtyRegion dirty = new();
    private Measured measured;
    private int drawnWidth;
    private int drawnHeight;

    /// <summary>
    /// Uploads the art there is and lets go of its pixels: the renderer keeps only the textures and the regions.
    /// Art still being painted is taken when it is done; until then the pictures it holds are left out. The art
    /// and the font (which the renderer owns from now on) were made at <paramref name="scale"/>; when the window
    /// comes to show them larger, <paramref name="remake"/> makes them at the larger scale, and they are taken
    /// once made.
    /// </summary>
    public SceneRenderer(ArtSupply art, TextFont font, ArtScale scale, Func<ArtScale, Task<ArtAtScale>> remake, ILog log)
    {
        this.font = font;
        this.log = log;
        this.remake = remake;
        painted = scale;
        lateArt = art.Later;
        Take(art.Now);
    }

    /// <summary>What the pictures and the font on the GPU were made at.</summary>
    public ArtInUse Made => new(painted, font.Font.BaseSize);

    private void Take(SpriteAtlas atlas)
    {
        // Index loops and a room-for-all page list: the rest of the art, taken in a frame, allocates nothing.
        var first = pages.Count;
        for (var i = 0; i < atlas.Pages.Count; i++)
        {
            pages.Add(Upload(atlas.Pages[i]));
        }
        atlas.CopyRegionsInto(regions, first);
        atlas.Dispose();
    }

    /// <summary>
    /// Once the rest of the art is there, and the first frame is on the screen: uploaded, and the next frame
    /// drawn whole with it.
    /// </summary>
    private void TakeLateArt()
    {
        if (!hasDrawn || lateArt is not { IsCompleted: true } done)
        {
            return;
        }
        lateArt = null;
        if (!done.IsCompletedSuccessfully)
        {
            log.Error($"Some of the art could not be painted ({done.Exception?.InnerException?.Message}); what it holds is not drawn.");
            return;
        }
        Take(done.Result);
        DrawWholeNext();
    }

    /// <summary>After new textures: the next frame is drawn whole, its background cache made anew.</summary>
    private void DrawWholeNext()
    {
        hasDrawn = false;
        cachedStatic = null;
    }

    private void UnloadPages()
    {
        foreach (var page in pages)
        {
            Raylib.UnloadTexture(page);
        }
        pages.Clear();
    }

    /// <summary>
    /// Asks for the art at a larger scale when the window shows the design larger than it was made for (a window
    /// made smaller keeps the larger art), and takes it once made, in place of all there was.
    /// </summary>
    private void FollowScale(Scene? scene, Letterbox box)
    {
        if (remade is { IsCompleted: true } done)
        {
            remade = null;
            TakeRemade(done);
            return;
        }
        var needed = ArtScale.For(box.Zoom(Letterbox.ViewScale(scene)));
        if (remade is null && lateArt is null && hasDrawn && needed.Eighths > painted.Eighths && !remakeFailed)
        {
            remade = remake(needed);
        }
    }

    private void TakeRemade(Task<ArtAtScale> done)
    {
        if (!done.IsCompletedSuccessfully)
        {
            // Asked for once: the art there is stays on the screen, enlarged.
            remakeFailed = true;
            log.Error($"The pictures could not be made larger for the window ({done.Exception?.InnerException?.Message}); they are shown enlarged.");
            return;
        }
        var made = done.Result;
        UnloadPages();
        regions.Clear();
        Take(made.Art.Now);
        if (made.Art.Later is { } rest)
        {
            Take(rest.Result);
        }
        var old = font;
        font = TextFont.Load(made.Font);
        old.Dispose();
        painted = made.Scale;
        DrawWholeNext();
    }

    private static Texture2D Upload(AtlasPage page)
    {
        fixed (byte* pixels = page.Rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = page.Width,
                Height = page.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    /// <summary>
    /// Looks at the frame the screen would draw now. True when it differs from the frame drawn last (or nothing
    /// was drawn yet): an unchanged frame can stay on the screen without being drawn again.
    /// </summary>
    public bool Prepare(Scene? scene, Letterbox box)
    {
        TakeLateArt();
        FollowScale(scene, box);
        prepared = true;
        var now = new Measured(scene, scene?.VisualVersion ?? 0, box, Letterbox.ViewScale(scene));
        if (scene is not null && now == measured)
        {
            // Nothing the fingerprint reads has changed since it was taken: it, the drawing order and every
            // object's last place stand.
            dirty.Unchanged();
        }
        else
        {
            (frameSignature, staticSignature, staticEnd) = FrameSignature.Measure(scene, box, shown, dirty);
            measured = now;
        }
        return !hasDrawn || frameSignature != drawnSignature;
    }

    /// <summary>What a frame's fingerprint was taken of: the screen at one of its visual versions, through one letterbox.</summary>
    private readonly record struct Measured(Scene? Scene, int Version, Letterbox Box, float ViewScale);

    public void Draw(Scene? scene, Letterbox box)
    {
        if (!prepared)
        {
            Prepare(scene, box);
        }
        prepared = false;
        hasDrawn = true;
        drawnSignature = frameSignature;
        (drawnWidth, drawnHeight) = WindowArea.Now;
        if (scene is null)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }
        var camera = CameraFor(scene, box);
        // The cache's texture is made from the second frame on: making it costs more than a frame, and the
        // first frame should come as soon as it can; every whole frame drawn without it costs about as much.
        var first = 0;
        if (staticEnd > 0 && ++framesDrawn > CacheAfterFrames)
        {
            DrawStaticLayer(box, camera);
            first = staticEnd;
        }
        else
        {
            Raylib.ClearBackground(Color.Black);
        }

        // The bars stay black whatever the camera shows beyond the design screen.
        DrawObjects(camera, box.PixelRect, first, shown.Count);
    }

    /// <summary>Draws shown objects <paramref name="from"/> up to <paramref name="to"/>, clipped to a window rectangle.</summary>
    private void DrawObjects(Camera2D camera, (int X, int Y, int Width, int Height) clip, int from, int to)
    {
        Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
        Raylib.BeginMode2D(camera);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = from; i < to; i++)
        {
            DrawObject(shown[i]);
        }
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// The rectangles that changed since the last frame, when the new frame can be made by drawing only there:
    /// the last frame was drawn whole into the same window, the background cache is current, and the change is
    /// small. Null means: draw the frame whole.
    /// </summary>
    public IReadOnlyList<(int X, int Y, int Width, int Height)>? PartialRects(Scene? scene)
    {
        var (width, height) = WindowArea.Now;
        if (scene is null || !hasDrawn || staticCache is null || cachedStatic != staticSignature || staticEnd == 0
            || width != drawnWidth || height != drawnHeight || dirty.IsEmpty)
        {
            return null;
        }
        var rects = dirty.Pixels(width, height);
        var area = 0L;
        for (var i = 0; i < rects.Count; i++)
        {
            area += (long)rects[i].Width * rects[i].Height;
        }
        // Past half the window a whole frame costs about the same and is simpler.
        return area * 2 > (long)width * height || rects.Count == 0 ? null : rects;
    }

    /// <summary>Draws the frame inside <paramref name="rects"/> only, over the last frame still in the back buffer.</summary>
    public void DrawPartial(Scene scene, Letterbox box, IReadOnlyList<(int X, int Y, int Width, int Height)> rects)
    {
        prepared = false;
        drawnSignature = frameSignature;
        var camera = CameraFor(scene, box);
        var (bx, by, bw, bh) = box.PixelRect;
        for (var i = 0; i < rects.Count; i++)
        {
            var (x, y, w, h) = rects[i];
            CopyCache(staticCache!.Value, x, y, w, h);
            var sx = Math.Max(x, bx);
            var sy = Math.Max(y, by);
            var sw = Math.Min(x + w, bx + bw) - sx;
            var sh = Math.Min(y + h, by + bh) - sy;
            if (sw > 0 && sh > 0)
            {
                DrawObjects(camera, (sx, sy, sw, sh), staticEnd, shown.Count);
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Copies a rectangle (window pixels, top-left origin) of the cached background onto the screen as it is:
    /// no blending, pixel for pixel. Render textures are stored bottom row first, hence the flipped source.
    /// </summary>
    private static void CopyCache(RenderTexture2D cache, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var source = new Rectangle(x, cache.Texture.Height - y - h, w, -h);
        Raylib.DrawTextureRec(cache.Texture, source, new Vector2(x, y), Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static Camera2D CameraFor(Scene scene, Letterbox box) => new()
    {
        Offset = new Vector2(box.OffsetX + (box.ViewWidth / 2), box.OffsetY + (box.ViewHeight / 2)),
        Target = new Vector2(Letterbox.DesignCentre.X, DesignScreen.Height - Letterbox.DesignCentre.Y),
        Rotation = 0,
        Zoom = box.Zoom(Letterbox.ViewScale(scene)),
    };

    /// <summary>
    /// The pictures under everything else that do not change (the background, the board's panel and slots):
    /// painted into a window-sized texture when they or the window change, then copied in one opaque pass.
    /// Under software rendering this saves most of a frame's pixel work.
    /// </summary>
    private void DrawStaticLayer(Letterbox box, Camera2D camera)
    {
        var width = Math.Max(1, WindowArea.Now.Width);
        var height = Math.Max(1, WindowArea.Now.Height);
        if (staticCache is null || cacheWidth != width || cacheHeight != height)
        {
            if (staticCache is { } old)
            {
                Raylib.UnloadRenderTexture(old);
            }
            staticCache = ColourTarget(width, height);
            (cacheWidth, cacheHeight) = (width, height);
            cachedStatic = null;
        }
        var cache = staticCache.Value;
        if (cachedStatic != staticSignature)
        {
            cachedStatic = staticSignature;
            Raylib.BeginTextureMode(cache);
            Raylib.ClearBackground(Color.Black);
            DrawObjects(camera, box.PixelRect, 0, staticEnd);
            Raylib.EndTextureMode();
        }
        // The copy covers the whole window, bars included: no clear needed.
        CopyCache(cache, 0, 0, width, height);
    }

    /// <summary>
    /// A render texture of colour only: Raylib's own comes with a depth buffer as large again, which nothing
    /// drawn in two dimensions reads (under software rendering it is the process's memory, 8 MB at 1080 x 1920).
    /// </summary>
    private static RenderTexture2D ColourTarget(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    private void DrawObject(GameObject go)
    {
        if (!FrameSignature.Drawable(go, out var image, out var text, out var group))
        {
            return;
        }
        var position = go.Position;
        var scale = go.LossyScale;
        var xAxis = Vector3.Transform(Vector3.UnitX, go.Rotation);
        // Design angles turn counter-clockwise with y up; Raylib's turn clockwise with y down.
        var degrees = -MathF.Atan2(xAxis.Y, xAxis.X) * (180f / MathF.PI);
        var at = new Vector2(position.X, DesignScreen.Height - position.Y);

        if (image is not null)
        {
            DrawImage(image, at, scale, degrees, group);
        }
        if (text is not null)
        {
            DrawText(text, at, scale, degrees, group);
        }
    }

    private void DrawImage(PlatformImage image, Vector2 at, Vector3 scale, float degrees, float group)
    {
        var tint = Premultiplied(image.Color, group);
        if (tint.A == 0)
        {
            return;
        }
        if (!regions.TryGetValue(image.Sprite, out var region))
        {
            if (lateArt is null && reportedMissing.Add(image.Sprite))
            {
                log.Error($"No sprite is painted under the name '{image.Sprite}'; objects showing it are not drawn.");
            }
            return;
        }
        var width = image.Size.X * scale.X;
        var height = image.Size.Y * scale.Y;
        if (width == 0 || height == 0)
        {
            return;
        }
        var w = MathF.Abs(width);
        var h = MathF.Abs(height);
        if (region.Stretched)
        {
            DrawStretched(region, at, w, h, width < 0, height < 0, degrees, tint);
        }
        else
        {
            // A negative scale mirrors the picture: flip the source instead of the destination.
            var source = new Rectangle(region.X, region.Y, width < 0 ? -region.Width : region.Width, height < 0 ? -region.Height : region.Height);
            Raylib.DrawTexturePro(pages[region.Page], source, new Rectangle(at.X, at.Y, w, h), new Vector2(w / 2, h / 2), degrees, tint);
        }
    }

    /// <summary>
    /// A picture stored narrow: its left half, its middle column sampled at its centre and stretched over the
    /// width it stands for, then its right half, each piece turned about the picture's centre. The columns
    /// either side of the middle one are the same as it, so the filtering at the joins is what the whole
    /// picture would give.
    /// </summary>
    private void DrawStretched(AtlasRegion region, Vector2 at, float w, float h, bool mirror, bool flip, float degrees, Color tint)
    {
        int stored = region.Width, mid = stored / 2, shown = region.ShownWidth, across = shown - stored + 1;
        var k = w / shown;
        DrawPiece(region, at, w, h, mirror, flip, degrees, tint, k, region.X, mid, 0, mid);
        DrawPiece(region, at, w, h, mirror, flip, degrees, tint, k, region.X + mid + 0.5f, 0, mid, mid + across);
        DrawPiece(region, at, w, h, mirror, flip, degrees, tint, k, region.X + mid + 1, stored - mid - 1, mid + across, shown);
    }

    /// <summary>Source columns from <paramref name="sourceX"/> drawn over the picture's columns <paramref name="from"/> to <paramref name="to"/>.</summary>
    private void DrawPiece(AtlasRegion region, Vector2 at, float w, float h, bool mirror, bool flip, float degrees, Color tint, float k, float sourceX, float sourceWidth, float from, float to)
    {
        var width = (to - from) * k;
        var left = (mirror ? region.ShownWidth - to : from) * k;
        var source = new Rectangle(sourceX, region.Y, mirror ? -sourceWidth : sourceWidth, flip ? -region.Height : region.Height);
        Raylib.DrawTexturePro(pages[region.Page], source, new Rectangle(at.X, at.Y, width, h), new Vector2((w / 2) - left, h / 2), degrees, tint);
    }

    private void DrawText(Text text, Vector2 at, Vector3 scale, float degrees, float group)
    {
        var tint = Premultiplied(text.Color, group);
        var size = text.FontSize * MathF.Abs(scale.Y);
        if (tint.A == 0 || size <= 0)
        {
            return;
        }
        var spacing = size * font.Spacing;
        var chars = utf8.Encode(text.Chars);
        var measured = Raylib.MeasureTextEx(font.Font, chars, size, spacing);
        var ox = text.Align switch
        {
            TextAlign.Left => 0f,
            TextAlign.Right => measured.X,
            _ => measured.X / 2,
        };
        var oy = text.Chars.Contains('\n') ? measured.Y / 2 : size * font.CapMiddle;
        Raylib.DrawTextPro(font.Font, chars, at, new Vector2(ox, oy), degrees, size, spacing, tint);
    }

    private static Color Premultiplied(Color4 c, float group)
    {
        var a = Math.Clamp(c.A * group, 0f, 1f);
        return new Color(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        font.Dispose();
        if (remade is { IsCompletedSuccessfully: true } done)
        {
            done.Result.Art.Dispose();
            done.Result.Font?.Dispose();
        }
        if (staticCache is { } cache)
        {
            Raylib.UnloadRenderTexture(cache);
        }
        UnloadPages();
    }
}
