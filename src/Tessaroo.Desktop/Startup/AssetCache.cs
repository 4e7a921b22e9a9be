using System.Buffers.Binary;
using System.IO.Hashing;
using Tessaroo.Desktop.Services;
using Tessaroo.Media.Art;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Startup;

/// <summary>
/// The art, sound and font made at an earlier start, kept in the user's cache folder so a later start reads them
/// instead of painting, synthesizing and rasterizing again. Each file names the build of the code that made it and carries
/// a checksum of its contents: a file of another build, a damaged or a truncated one is never used, only made
/// anew. A folder that cannot be written costs nothing but the time: everything is made at every start.
/// </summary>
internal sealed class AssetCache
{
    // "TSRC" and the layout: a header (the mark, the layout, the build), the contents, then their checksum.
    private const uint Magic = 0x43525354;
    private const int Layout = 4;
    private const int HeaderBytes = 4 + 4 + 16;
    private const int TrailerBytes = 8;

    /// <summary>Above the largest picture, font or sound file the game makes (pictures at twice the design's size).</summary>
    public const long MaxFileBytes = 256L << 20;

    private readonly Guid maker;
    private readonly ILog log;
    private int writeFailures;

    public AssetCache(string? folder, Guid maker, ILog log, string? published = null)
    {
        Folder = folder;
        Published = published;
        this.maker = maker;
        this.log = log;
    }

    /// <summary>The folder beside the program that its publishing painted the usual sizes' pictures and font into.</summary>
    public const string PublishedFolderName = "painted";

    /// <summary>Where the files are kept; null when the user has no home to keep them in.</summary>
    public string? Folder { get; }

    /// <summary>
    /// The files painted when the program was published, read when the user's folder has none of this build; never
    /// written. Null for a program that was not published so.
    /// </summary>
    public string? Published { get; }

    /// <summary>
    /// The cache of this build of the program, in this user's cache folder (<see cref="UserFolders.Cache"/>), over
    /// the files published with it.
    /// </summary>
    public static AssetCache ForThisUser(ILog log)
    {
        var published = Path.Combine(AppContext.BaseDirectory, PublishedFolderName);
        return new(UserFolders.ForThisUser(UserFolders.Cache), ThisBuild, log, Directory.Exists(published) ? published : null);
    }

    /// <summary>
    /// The version of what the files hold: the builds of the painters and synthesizers (their own library) and of
    /// the atlas, the font and this cache (the program's). Builds are deterministic, so it changes exactly when
    /// the code of either (or anything compiled beside it) does.
    /// </summary>
    public static Guid ThisBuild { get; } = BuildOf(typeof(SpritePainter), typeof(AssetCache));

    /// <summary>One version for the builds of the assemblies that hold <paramref name="types"/>.</summary>
    private static Guid BuildOf(params Type[] types)
    {
        var builds = new byte[16 * types.Length];
        for (var i = 0; i < types.Length; i++)
        {
            types[i].Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(builds.AsSpan(16 * i));
        }
        return new Guid(XxHash128.Hash(builds));
    }

    /// <summary>A number read from a cache file, if it lies within its bounds; <see cref="InvalidDataException"/> otherwise.</summary>
    public static int Checked(int value, int min, int max) =>
        value >= min && value <= max ? value : throw new InvalidDataException($"{value} is outside {min}..{max}");

    /// <summary>
    /// Reads the file <paramref name="name"/> through <paramref name="parse"/>: the user's, else (for what publishing
    /// paints, <paramref name="published"/>) the one published with the program. Null when there is none, when it was made by another build, or when it is damaged (one info
    /// line for those two, and for a published folder without it), or when parse says (null) it is out of date:
    /// whatever parse made of a file whose checksum then fails is thrown away.
    /// </summary>
    public T? Read<T>(string name, string what, Func<BinaryReader, T?> parse, bool published = false)
        where T : class
    {
        var mine = Folder is null ? null : ReadIn(Path.Combine(Folder, name), $"cached {what}", parse);
        if (mine is not null || !published || Published is null)
        {
            return mine;
        }
        var path = Path.Combine(Published, name);
        if (!File.Exists(path))
        {
            log.Info($"The {what} published with the program has no {name} for this window's size; it is made anew.");
            return null;
        }
        return ReadIn(path, $"{what} published with the program", parse);
    }

    private T? ReadIn<T>(string path, string what, Func<BinaryReader, T?> parse)
        where T : class
    {
        try
        {
            using var file = RegularFile.Open(path, MaxFileBytes, bufferSize: 1 << 16);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes
                || BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != Layout)
            {
                return Discard<T>(path, what, "it is not one of the game's cache files");
            }
            if (new Guid(header.Slice(8, 16)) != maker)
            {
                return Discard<T>(path, what, "it was made by another build of the game");
            }
            var length = file.Length - HeaderBytes - TrailerBytes;
            if (length < 0)
            {
                return Discard<T>(path, what, "it is truncated");
            }
            var body = new HashingStream(file, writing: false, length);
            T? parsed;
            using (var reader = new BinaryReader(body, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                parsed = parse(reader);
            }
            Span<byte> trailer = stackalloc byte[TrailerBytes];
            file.ReadExactly(trailer);
            if (body.Position != length || body.Hash.GetCurrentHashAsUInt64() != BinaryPrimitives.ReadUInt64LittleEndian(trailer))
            {
                (parsed as IDisposable)?.Dispose();
                return Discard<T>(path, what, "it is damaged");
            }
            return parsed;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentException or OverflowException or OutOfMemoryException or FormatException)
        {
            return Discard<T>(path, what, "it is damaged");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"The {what} at {path} cannot be read ({e.Message}); it is made anew.");
            return null;
        }
    }

    /// <summary>
    /// Writes the file <paramref name="name"/> whole or not at all, through the one writer of whole files: a
    /// reader (another copy of the game too) sees the old file or the new one.
    /// </summary>
    public void Write(string name, string what, Action<BinaryWriter> fill)
    {
        if (Folder is null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(Path.Combine(Folder, name), file =>
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], Layout);
                maker.TryWriteBytes(header[8..]);
                file.Write(header);
                var body = new HashingStream(file, writing: true, long.MaxValue);
                using (var writer = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
                {
                    fill(writer);
                }
                Span<byte> trailer = stackalloc byte[TrailerBytes];
                BinaryPrimitives.WriteUInt64LittleEndian(trailer, body.Hash.GetCurrentHashAsUInt64());
                file.Write(trailer);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line for the run: the next file to fail says nothing new.
            if (Interlocked.Increment(ref writeFailures) == 1)
            {
                log.Info($"The cache folder {Folder} cannot be written ({e.Message}); the art, sound and font are made anew at every start.");
            }
        }
    }

    private T? Discard<T>(string path, string what, string why)
        where T : class
    {
        log.Info($"The {what} at {path} is not used, as {why}; it is made anew.");
        return null;
    }

    /// <summary>Passes bytes through to or from a file, hashing them on the way; reads stop at the file's stated length.</summary>
    private sealed class HashingStream(Stream inner, bool writing, long length) : Stream
    {
        private long position;

        public XxHash3 Hash { get; } = new();

        public override bool CanRead => !writing;
        public override bool CanSeek => false;
        public override bool CanWrite => writing;
        public override long Length => length;

        public override long Position
        {
            get => position;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var n = inner.Read(buffer[..(int)Math.Min(buffer.Length, length - position)]);
            Hash.Append(buffer[..n]);
            position += n;
            return n;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            inner.Write(buffer);
            Hash.Append(buffer);
            position += buffer.Length;
        }

        public override void Flush() => inner.Flush();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
