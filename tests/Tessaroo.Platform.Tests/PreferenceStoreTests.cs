using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Tessaroo.Platform.Headless;

namespace Tessaroo.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("prefs-test-").FullName;
    private readonly MemoryLog log = new();

    private string FilePath => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private PreferenceStore Open() => new(FilePath, log);

    private string[] KeptAside() => Directory.GetFileSystemEntries(dir, "prefs.json.bad-*");

    private static void AssertWholeJson(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
    }

    [Fact]
    public void Absent_keys_read_as_zero_or_empty_and_reading_creates_nothing()
    {
        var store = Open();

        Assert.Equal(0, store.GetInt("audioPlay"));
        Assert.Equal("", store.GetString("one_name"));
        Assert.False(store.HasKey("audioPlay"));
        Assert.False(store.HasKey("one_name"));
        Assert.False(File.Exists(FilePath));
        Assert.Empty(log.ErrorLines);
    }

    [Fact]
    public void Every_write_reaches_the_file_as_a_whole_json_object()
    {
        var store = Open();

        store.SetInt("audioPlay", 2);
        AssertWholeJson(FilePath);
        Assert.Equal(2, Open().GetInt("audioPlay"));

        store.SetString("one_name", "Ada \"the\" Quick ✓");
        store.SetInt("audioPlay", -7);
        AssertWholeJson(FilePath);
        var again = Open();
        Assert.Equal(-7, again.GetInt("audioPlay"));
        Assert.Equal("Ada \"the\" Quick ✓", again.GetString("one_name"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(log.ErrorLines);
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_which_the_next_write_replaces_whole()
    {
        File.WriteAllText(FilePath, """{ "isFirst": 1, "audioPlay": 2 }""");
        // What a crash in the middle of writing the temporary file leaves behind.
        File.WriteAllText(FilePath + ".tmp", """{ "isFirst": 1, "audioPl""");

        var store = Open();
        Assert.Equal(1, store.GetInt("isFirst"));
        Assert.Equal(2, store.GetInt("audioPlay"));

        store.SetInt("playBgVC", 1);

        AssertWholeJson(FilePath);
        Assert.False(File.Exists(FilePath + ".tmp"));
        var again = Open();
        Assert.Equal([1, 2, 1], new[] { again.GetInt("isFirst"), again.GetInt("audioPlay"), again.GetInt("playBgVC") });
        Assert.Empty(log.ErrorLines);
        Assert.Empty(KeptAside());
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_whole_file()
    {
        var random = new Random(17);
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var written = 0;
        for (var round = 0; round < 5; round++)
        {
            var start = new ProcessStartInfo(host) { UseShellExecute = false };
            foreach (var a in new[] { "exec", typeof(Program).Assembly.Location, "write-prefs", FilePath })
            {
                start.ArgumentList.Add(a);
            }
            using var child = Process.Start(start)!;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(FilePath) && DateTime.UtcNow < deadline && !child.HasExited)
            {
                Thread.Sleep(5);
            }
            Thread.Sleep(random.Next(1, 80));
            child.Kill();
            child.WaitForExit();

            AssertWholeJson(FilePath);
            var record = Open().GetString("record").Split('|');
            var n = int.Parse(record[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(n * 37 % 4000, record[1].Length);
            written += n;
        }
        Assert.True(written > 0, "the child never got to write");
        Assert.Empty(log.ErrorLines);
    }

    public static TheoryData<string, byte[], bool> DamagedFiles => new()
    {
        { "cut short", """{ "isFirst": 1, "audioPlay": 2"""u8.ToArray(), false },
        { "not an object", "[1, 2, 3]"u8.ToArray(), false },
        { "not UTF-8", [.. """{ "isFirst": 1, "one_name": "A"""u8, 0xC3, 0x28, .. "\" }"u8], false },
        { "a fraction", """{ "isFirst": 1, "audioPlay": 2.5 }"""u8.ToArray(), true },
        { "a boolean", """{ "isFirst": 1, "audioPlay": true }"""u8.ToArray(), true },
        { "out of range", """{ "isFirst": 1, "audioPlay": 4000000000 }"""u8.ToArray(), true },
        // Well formed, but a string where the game reads an int: found at that first read.
        { "a string for an int", """{ "isFirst": 1, "audioPlay": "loud" }"""u8.ToArray(), true },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_with_one_error_line_and_what_was_good_survives(string damage, byte[] content, bool goodKeysSurvive)
    {
        _ = damage; // names the case in the test output
        File.WriteAllBytes(FilePath, content);

        var store = Open();

        Assert.Equal(0, store.GetInt("audioPlay"));
        Assert.Equal(goodKeysSurvive ? 1 : 0, store.GetInt("isFirst"));
        var line = Assert.Single(log.ErrorLines);
        Assert.Contains(FilePath, line);
        // Nothing destroyed unseen: the file as it was sits beside the store under a new name.
        var aside = Assert.Single(KeptAside());
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(Path.GetFileName(aside), line);

        // The store goes on as normal: writes reach the file, the next start is clean.
        store.SetInt("audioPlay", 2);
        var again = new PreferenceStore(FilePath, log);
        Assert.Equal(2, again.GetInt("audioPlay"));
        Assert.Equal(goodKeysSurvive ? 1 : 0, again.GetInt("isFirst"));
        Assert.Single(log.ErrorLines);
        Assert.Single(KeptAside());
    }

    [Fact]
    public void A_wrong_typed_value_overwritten_by_the_game_is_kept_aside_first()
    {
        File.WriteAllText(FilePath, """{ "isFirst": 1, "one_name": 5 }""");
        var store = Open();

        store.SetString("one_name", "Ada");

        Assert.Equal("Ada", Open().GetString("one_name"));
        Assert.Single(log.ErrorLines);
        Assert.Contains("\"one_name\": 5", File.ReadAllText(Assert.Single(KeptAside())));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_moved_aside_and_the_store_starts_from_defaults()
    {
        // Root reads any file, so unreadable here means a directory where the file belongs.
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "inside"), "kept");

        var store = Open();

        Assert.Equal(0, store.GetInt("isFirst"));
        Assert.Contains(FilePath, Assert.Single(log.ErrorLines));
        var aside = Assert.Single(KeptAside());
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        store.SetInt("isFirst", 1);
        Assert.Equal(1, Open().GetInt("isFirst"));
        Assert.Single(log.ErrorLines);
    }

    [Fact]
    public void Without_a_writable_directory_the_store_runs_in_memory_with_one_error_line()
    {
        var blocker = Path.Combine(dir, "afile");
        File.WriteAllText(blocker, "a regular file");
        var path = Path.Combine(blocker, "prefs.json");

        var store = new PreferenceStore(path, log);
        store.SetInt("audioPlay", 2);
        store.SetString("one_name", "Ada");
        store.SetInt("audioPlay", 0);

        Assert.False(store.Persistent);
        Assert.Equal(0, store.GetInt("audioPlay"));
        Assert.True(store.HasKey("audioPlay"));
        Assert.Equal("Ada", store.GetString("one_name"));
        Assert.Contains(path, Assert.Single(log.ErrorLines));
        Assert.Equal("a regular file", File.ReadAllText(blocker, Encoding.UTF8));
    }

    private string[] Temporaries() => Directory.GetFileSystemEntries(dir, "prefs.json.tmp*");

    [Fact]
    public void A_leftover_link_at_the_temporary_name_is_never_written_through_and_is_cleared()
    {
        var victim = Path.Combine(dir, "victim");
        File.WriteAllText(victim, "the system's own file");
        File.CreateSymbolicLink(FilePath + ".tmp", victim);
        File.CreateSymbolicLink(FilePath + ".tmp-5eed", victim);

        var store = Open();
        store.SetInt("audioPlay", 2);

        Assert.Equal("the system's own file", File.ReadAllText(victim));
        Assert.Empty(Temporaries());
        Assert.Equal(2, Open().GetInt("audioPlay"));
        Assert.Empty(log.ErrorLines);
    }

    [Fact]
    public void A_leftover_folder_at_the_temporary_name_does_not_stop_saving()
    {
        Directory.CreateDirectory(FilePath + ".tmp");
        File.WriteAllText(Path.Combine(FilePath + ".tmp", "inside"), "someone's");

        var store = Open();
        store.SetInt("audioPlay", 2);
        store.SetInt("maxSocre", 5090);

        var again = Open();
        Assert.Equal([2, 5090], new[] { again.GetInt("audioPlay"), again.GetInt("maxSocre") });
        Assert.Equal("someone's", File.ReadAllText(Path.Combine(FilePath + ".tmp", "inside")));
        Assert.Empty(log.ErrorLines);
    }

    [Fact]
    public void A_leftover_temporary_that_cannot_be_written_or_removed_does_not_stop_saving()
    {
        var stuck = FilePath + ".tmp";
        File.WriteAllText(stuck, "from a run long ago");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(stuck, UnixFileMode.UserRead);
        }
        // Read-only stops any user but root; the immutable flag stops root too, where the file system has it.
        var immutable = RunTool("chattr", "+i", stuck);
        try
        {
            var store = Open();
            store.SetInt("maxSocre", 5090);

            Assert.Equal(5090, Open().GetInt("maxSocre"));
            Assert.Empty(log.ErrorLines);
        }
        finally
        {
            if (immutable)
            {
                RunTool("chattr", "-i", stuck);
            }
        }
    }

    private static bool RunTool(string tool, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, UseShellExecute = false })!;
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public void After_a_full_disk_clears_the_next_change_saves_everything_with_one_error_and_one_info_line()
    {
        var disk = new FullDisk();
        var store = new PreferenceStore(FilePath, log, files: disk);
        store.SetInt("maxSocre", 1230);

        disk.Full = true;
        store.SetInt("maxSocre", 5090);
        store.SetInt("playBgVC", 0);

        Assert.True(store.Failing);
        Assert.Contains(FilePath, Assert.Single(log.ErrorLines));
        Assert.Empty(log.InfoLines);
        // The old file is whole, and the refused writes left nothing, not even an empty file.
        Assert.Equal(1230, Open().GetInt("maxSocre"));
        Assert.Empty(Temporaries());
        Assert.DoesNotContain(Directory.GetFiles(dir), f => new FileInfo(f).Length == 0);

        disk.Full = false;
        store.SetInt("audioPlay", 2);

        Assert.False(store.Failing);
        Assert.Contains(FilePath, Assert.Single(log.InfoLines));
        Assert.Single(log.ErrorLines);
        var again = Open();
        Assert.Equal([5090, 0, 2], new[] { again.GetInt("maxSocre"), again.GetInt("playBgVC"), again.GetInt("audioPlay") });
        Assert.True(again.HasKey("playBgVC"));
    }

    [Fact]
    public void On_a_full_disk_a_damaged_file_is_not_copied_into_an_empty_file()
    {
        File.WriteAllText(FilePath, """{ "isFirst": 1, "audioPlay": true }""");

        var store = new PreferenceStore(FilePath, log, files: new FullDisk { Full = true });

        Assert.Equal(1, store.GetInt("isFirst"));
        Assert.Single(log.ErrorLines);
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        Assert.Equal("""{ "isFirst": 1, "audioPlay": true }""", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_number_outside_its_keys_range_reads_as_absent_like_a_wrong_type()
    {
        var content = """{ "isFirst": 1, "socre": -500, "maxSocre": 30, "one_score": 2147483640, "audioPlay": -7 }""";
        File.WriteAllText(FilePath, content);
        var ranges = new Dictionary<string, (int, int)> { ["socre"] = (0, 100), ["maxSocre"] = (0, 100), ["one_score"] = (0, 2000) };

        var store = new PreferenceStore(FilePath, log, ranges);

        Assert.Equal([0, 30, 0, -7], new[] { store.GetInt("socre"), store.GetInt("maxSocre"), store.GetInt("one_score"), store.GetInt("audioPlay") });
        Assert.False(store.HasKey("socre"));
        var line = Assert.Single(log.ErrorLines);
        Assert.Contains("socre", line, StringComparison.Ordinal);
        Assert.Contains("one_score", line, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(Assert.Single(KeptAside())));
        Assert.Equal(0, new PreferenceStore(FilePath, log, ranges).GetInt("socre"));
        Assert.Single(log.ErrorLines);
    }
}
