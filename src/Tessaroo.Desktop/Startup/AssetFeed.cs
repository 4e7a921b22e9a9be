using System.Runtime.InteropServices;
using Tessaroo.Desktop.Rendering;
using Tessaroo.Media.Art;
using Tessaroo.Media.Sound;
using Tessaroo.Platform;
using ClipNames = Tessaroo.Design.Clips;

namespace Tessaroo.Desktop.Startup;

/// <summary>
/// One painted sprite: straight-alpha RGBA8, row 0 at the top, <paramref name="Width"/> pixels wide. Shown wider
/// (<paramref name="ShownWidth"/>), its middle column is repeated out to that width; 0 means as wide as stored.
/// </summary>
internal sealed record SpriteBitmap(string Name, int Width, int Height, byte[] Rgba, int ShownWidth = 0);

/// <summary>The clips there are now, and how to begin making the one still missing (null when none is).</summary>
internal sealed record ClipSupply(IReadOnlyList<ClipSamples> Now, Func<Task<ClipSamples>>? MakeLater);

/// <summary>
/// Where the painted art, the synthesized sound and the rasterized font come from, in the shapes the desktop
/// loads: from the cache when an earlier start of this build left them there, else made now and left there for
/// the next start.
/// </summary>
internal static class AssetFeed
{
    public const string SoundFile = "sound.bin";

    /// <summary>The pictures made at a scale: one file a scale, so windows of a few sizes each find theirs.</summary>
    public static string ArtFile(ArtScale scale) => scale.FileName("art");

    /// <summary>The font rasterized for a scale.</summary>
    public static string FontFile(ArtScale scale) => scale.FileName("font");

    // A clip is at most ten minutes of sound: a damaged length asks for no more than that.
    private const int MaxClipSamples = 10 * 60 * 48_000;

    /// <summary>
    /// The atlas at <paramref name="scale"/> from the cache; else what the first screen shows painted and packed
    /// now, and the rest painted after, beside the first frames (all of it cached once the rest is done, off the
    /// caller's path).
    /// </summary>
    public static ArtSupply Atlas(AssetCache cache, ArtScale scale)
    {
        var file = ArtFile(scale);
        if (cache.Read(file, "art", SpriteAtlas.ReadSupply, published: PublishedArt.Scales.Contains(scale)) is { } cached)
        {
            return cached;
        }
        var first = SpriteAtlas.Build(PaintSprites(SpritePainter.FirstScreen.Contains, scale));
        // Held for the cache from now on: the renderer lets go of its own hold as soon as it has uploaded.
        var firstForCache = first.Hold();
        var rest = Task.Run(() =>
        {
            SpriteAtlas atlas;
            try
            {
                atlas = SpriteAtlas.Build(PaintSprites(name => !SpritePainter.FirstScreen.Contains(name), scale));
            }
            catch
            {
                firstForCache.Dispose();
                throw;
            }
            var restForCache = atlas.Hold();
            Keep(() =>
            {
                using (firstForCache)
                using (restForCache)
                {
                    cache.Write(file, "art", w => SpriteAtlas.WriteTo(w, firstForCache, restForCache));
                }
            });
            return atlas;
        });
        return new ArtSupply(first, rest);
    }

    /// <summary>
    /// The pictures, all of them, and the font at <paramref name="scale"/>, made in the background: for a window
    /// grown past the scale the start-up made them at.
    /// </summary>
    public static Task<ArtAtScale> AtScale(AssetCache cache, ILog log, ArtScale scale) => Task.Run(async () =>
    {
        var art = Atlas(cache, scale);
        var font = Font(cache, log, scale);
        if (art.Later is { } rest)
        {
            await rest.ConfigureAwait(false);
        }
        return new ArtAtScale(scale, art, font);
    });

    /// <summary>
    /// The font for <paramref name="scale"/> from the cache while its file is the same; else the system's found and
    /// rasterized now, and cached off the caller's path (its atlas held for the writer past the upload). Null
    /// without a font.
    /// </summary>
    public static PreparedFont? Font(AssetCache cache, ILog log, ArtScale scale)
    {
        var file = FontFile(scale);
        if (cache.Read(file, "font", PreparedFont.ReadFrom, published: PublishedArt.Scales.Contains(scale)) is { } cached)
        {
            return cached;
        }
        var made = TextFont.Prepare(log, TextFont.SizeAt(scale));
        if (made is not null)
        {
            var held = made.HoldAtlas();
            Keep(() =>
            {
                try
                {
                    cache.Write(file, "font", held.WriteTo);
                }
                finally
                {
                    held.LetGoOfAtlas();
                }
            });
        }
        return made;
    }

    /// <summary>
    /// The clips from the cache; else the effects synthesized now and the music (most of the work) on a thread
    /// of low priority, all of them cached once the music is done.
    /// </summary>
    public static ClipSupply Clips(AssetCache cache)
    {
        if (cache.Read(SoundFile, "sound", ReadClips) is { } cached)
        {
            return new ClipSupply(cached, null);
        }
        var effects = Convert(SoundSynth.SynthesizeEffects());
        return new ClipSupply(effects, () =>
        {
            var music = new TaskCompletionSource<ClipSamples>(TaskCreationOptions.RunContinuationsAsynchronously);
            // The program waits for this thread at exit: a short first run still leaves the sound cached.
            new Thread(() =>
            {
                LowPriority.ForThisThread();
                // Made straight into the clip's own memory: the one copy of the music there is.
                var clip = new ClipSamples(ClipNames.Music, Dsp.Rate, SoundSynth.MusicSamples);
                SoundSynth.SynthesizeMusic(clip.Samples);
                music.SetResult(clip);
                cache.Write(SoundFile, "sound", w => WriteClips(w, [clip, .. effects]));
            })
            { IsBackground = false, Priority = ThreadPriority.Lowest, Name = "music" }.Start();
            return music.Task;
        });
    }

    /// <summary>
    /// Writes a cache file beside the start-up, off its path: on a thread the program waits for at exit, so
    /// even a run of a few frames leaves the file whole for the next start.
    /// </summary>
    private static void Keep(Action write) =>
        new Thread(() => write()) { IsBackground = false, Priority = ThreadPriority.BelowNormal, Name = "cache writer" }.Start();

    public static IReadOnlyList<SpriteBitmap> PaintSprites(Func<string, bool> which, ArtScale scale)
    {
        var painted = SpritePainter.Paint(which, narrow: true, scale.Factor);
        var list = new List<SpriteBitmap>(painted.Count);
        foreach (var s in painted)
        {
            list.Add(new SpriteBitmap(s.Name, s.StoredWidth, s.Height, s.Rgba, s.Width));
        }
        return list;
    }

    private static List<ClipSamples> Convert(IReadOnlyList<SynthClip> clips)
    {
        var list = new List<ClipSamples>(clips.Count);
        foreach (var c in clips)
        {
            list.Add(new ClipSamples(c.Name, c.SampleRate, c.Samples));
        }
        return list;
    }

    internal static void WriteClips(BinaryWriter writer, IReadOnlyList<ClipSamples> clips)
    {
        writer.Write(clips.Count);
        foreach (var c in clips)
        {
            writer.Write(c.Name);
            writer.Write(c.SampleRate);
            writer.Write(c.Length);
            writer.Write(MemoryMarshal.AsBytes(c.Samples));
        }
    }

    /// <summary>The clips of a cache file, each read straight into its own memory.</summary>
    internal static ClipList ReadClips(BinaryReader reader)
    {
        var count = reader.ReadInt32();
        if (count is < 0 or > 1024)
        {
            throw new InvalidDataException($"{count} clips");
        }
        var clips = new ClipList();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var name = reader.ReadString();
                var rate = reader.ReadInt32();
                var length = reader.ReadInt32();
                if (rate is < 8000 or > 192_000 || length is < 0 or > MaxClipSamples)
                {
                    throw new InvalidDataException($"clip {name}: {length} samples at {rate} Hz");
                }
                var clip = new ClipSamples(name, rate, length);
                clips.Add(clip);
                reader.BaseStream.ReadExactly(MemoryMarshal.AsBytes(clip.Samples));
            }
            return clips;
        }
        catch
        {
            clips.Dispose();
            throw;
        }
    }
}
