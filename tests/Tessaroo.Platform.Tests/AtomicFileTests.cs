using System.Diagnostics;

namespace Tessaroo.Platform.Tests;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("atomic-test-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string InDir(string name) => Path.Combine(dir, name);

    private string[] Names() => [.. Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).Cast<string>()];

    [Fact]
    public void A_new_file_is_never_opened_through_a_link_even_one_that_points_nowhere()
    {
        var victim = InDir("victim");
        File.WriteAllText(victim, "the system's own file");
        File.CreateSymbolicLink(InDir("to-victim"), victim);
        File.CreateSymbolicLink(InDir("to-nowhere"), InDir("made-through-the-link"));

        Assert.ThrowsAny<IOException>(() => FileOps.Real.CreateNew(InDir("to-victim")).Dispose());
        Assert.ThrowsAny<IOException>(() => FileOps.Real.CreateNew(InDir("to-nowhere")).Dispose());

        Assert.Equal("the system's own file", File.ReadAllText(victim));
        Assert.False(File.Exists(InDir("made-through-the-link")));
    }

    [Fact]
    public void A_write_replaces_the_whole_file_and_leaves_nothing_else_behind()
    {
        var path = InDir("prefs.json");
        File.WriteAllText(path, "old and longer than the new");

        AtomicFile.Write(path, "new"u8);
        AtomicFile.Write(path, s => s.Write("newer"u8));

        Assert.Equal("newer", File.ReadAllText(path));
        Assert.Equal(["prefs.json"], Names());
    }

    [Fact]
    public void A_link_in_place_of_the_file_is_replaced_not_written_through()
    {
        var victim = InDir("victim");
        File.WriteAllText(victim, "the system's own file");
        var path = InDir("prefs.json");
        File.CreateSymbolicLink(path, victim);

        AtomicFile.Write(path, "{}"u8);

        Assert.Equal("the system's own file", File.ReadAllText(victim));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("{}", File.ReadAllText(path));
    }

    [Fact]
    public void The_content_reaches_the_disk_before_the_rename_and_the_folder_is_flushed_after_it()
    {
        var ops = new RecordingOps();

        AtomicFile.Write(InDir("prefs.json"), "{}"u8, ops);

        Assert.Equal(["create", "flush file", "rename", "flush folder"], ops.Steps);
    }

    [Fact]
    public void Every_write_uses_a_fresh_temporary_name()
    {
        var ops = new RecordingOps();

        AtomicFile.Write(InDir("prefs.json"), "1"u8, ops);
        AtomicFile.Write(InDir("prefs.json"), "2"u8, ops);

        Assert.Equal(2, ops.Created.Distinct().Count());
        Assert.All(ops.Created, t => Assert.StartsWith(InDir("prefs.json" + AtomicFile.TempMarker), t, StringComparison.Ordinal));
    }

    [Fact]
    public void Stale_temporaries_of_one_file_are_cleared_and_nothing_else()
    {
        var victim = InDir("victim");
        File.WriteAllText(victim, "kept");
        File.WriteAllText(InDir("prefs.json"), "{}");
        File.WriteAllText(InDir("prefs.json.tmp"), "{ \"half");
        File.WriteAllText(InDir("prefs.json.tmp-0123456789abcdef"), "");
        File.CreateSymbolicLink(InDir("prefs.json.tmp-link"), victim);
        Directory.CreateDirectory(InDir("prefs.json.tmp-folder"));
        File.WriteAllText(InDir("prefs.json.tmpl"), "not ours");
        File.WriteAllText(InDir("other.json.tmp-0123"), "another file's");

        var removed = AtomicFile.ClearStale(InDir("prefs.json"));

        Assert.Equal(3, removed);
        Assert.Equal(["other.json.tmp-0123", "prefs.json", "prefs.json.tmp-folder", "prefs.json.tmpl", "victim"], Names());
        Assert.Equal("kept", File.ReadAllText(victim));
    }

    [Fact]
    public void A_write_that_fails_part_way_leaves_the_old_file_and_no_temporary()
    {
        var path = InDir("prefs.json");
        File.WriteAllText(path, "old");
        var disk = new FullDisk { Full = true };

        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(path, "new content"u8, disk));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(["prefs.json"], Names());
    }

    [Fact]
    public void The_lock_of_a_data_folder_is_held_by_one_process_at_a_time()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardInput = true };
        foreach (var a in new[] { "exec", typeof(Program).Assembly.Location, "hold-lock", dir })
        {
            start.ArgumentList.Add(a);
        }
        using var child = Process.Start(start)!;
        try
        {
            Assert.Equal("held", child.StandardOutput.ReadLine());

            Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryTake(dir, out var refused, out var problem));
            Assert.Null(refused);
            Assert.Contains(DataFolderLock.FileName, problem, StringComparison.Ordinal);
        }
        finally
        {
            // The holder goes away without letting go itself, as a crashed game would.
            child.Kill();
            child.WaitForExit();
        }

        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var mine, out _));
        using (mine)
        {
            Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryTake(dir, out _, out _));
        }
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var again, out _));
        again!.Dispose();
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_unavailable_not_held()
    {
        File.WriteAllText(InDir("afile"), "in the way");

        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryTake(InDir("afile/data"), out var held, out var problem));
        Assert.Null(held);
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void A_link_in_place_of_the_lock_file_is_not_followed()
    {
        File.CreateSymbolicLink(InDir(DataFolderLock.FileName), InDir("made-through-the-link"));

        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryTake(dir, out var held, out var problem));
        Assert.Null(held);
        Assert.Contains("link", problem, StringComparison.Ordinal);
        Assert.False(File.Exists(InDir("made-through-the-link")));
    }

    private sealed class RecordingOps : FileOps
    {
        public List<string> Steps { get; } = [];
        public List<string> Created { get; } = [];

        public override Stream CreateNew(string path)
        {
            Steps.Add("create");
            Created.Add(path);
            return base.CreateNew(path);
        }

        public override void FlushToDisk(Stream stream)
        {
            Steps.Add("flush file");
            base.FlushToDisk(stream);
        }

        public override void Rename(string from, string to)
        {
            Steps.Add("rename");
            base.Rename(from, to);
        }

        public override void FlushFolder(string dir)
        {
            Steps.Add("flush folder");
            base.FlushFolder(dir);
        }
    }
}

/// <summary>A disk that, while full, takes the first few bytes of a file and then refuses the rest.</summary>
internal sealed class FullDisk : FileOps
{
    public bool Full { get; set; }

    public override Stream CreateNew(string path) => new Filling(base.CreateNew(path), this);

    private sealed class Filling(Stream inner, FullDisk disk) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (disk.Full)
            {
                inner.Write(buffer[..Math.Min(buffer.Length, 4)]);
                inner.Flush();
                throw new IOException("No space left on device");
            }
            inner.Write(buffer);
        }

        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
