using Tessaroo.Desktop.Rendering;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Startup;

/// <summary>
/// The pictures and the font painted when the program is published, by the program itself, into the folder
/// beside it: a first start at one of the usual window sizes then reads them as a later start reads its cache.
/// </summary>
internal static class PublishedArt
{
    /// <summary>
    /// The scales of the default window on the usual monitors (about 1080, 1200, 1440 pixels tall and larger);
    /// any other is painted at its first start and cached, as it always was.
    /// </summary>
    public static IReadOnlyList<ArtScale> Scales { get; } = [ArtScale.For(0.5f), ArtScale.For(0.625f), ArtScale.For(0.75f), ArtScale.Full];

    /// <summary>Paints every scale's pictures and font into <paramref name="folder"/>; the exit code.</summary>
    public static int PaintInto(string folder, ILog log)
    {
        var cache = new AssetCache(folder, AssetCache.ThisBuild, log);
        foreach (var scale in Scales)
        {
            using var art = AssetFeed.Atlas(cache, scale);
            art.Later?.GetAwaiter().GetResult();
            AssetFeed.Font(cache, log, scale)?.Dispose();
        }
        // The files are written by threads of their own, which the program waits for before it exits.
        return 0;
    }
}
