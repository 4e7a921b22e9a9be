using Tessaroo.Desktop.Startup;
using Tessaroo.Media.Art;

namespace Tessaroo.Desktop.Tests;

/// <summary>
/// The game installed as a desktop game: the published Linux program packed with its menu entry and icons, the
/// installer that puts them in the user's folders, and the same installer taking them away again.
/// </summary>
[Collection(RealProcesses.Name)]
public sealed class InstalledGameTests(LinuxTarball tarball) : IClassFixture<LinuxTarball>, IDisposable
{
    private readonly DirectoryInfo home = Directory.CreateTempSubdirectory("tessaroo-home-");

    public void Dispose() => home.Delete(recursive: true);

    private string InHome(string path) => Path.Combine(home.FullName, path);

    private RunResult Installer(params string[] args) =>
        RealProgram.Tool("sh", [Path.Combine(tarball.Program, "install.sh"), .. args], new Dictionary<string, string?> { ["HOME"] = home.FullName, ["XDG_DATA_HOME"] = null });

    [DesktopEntryFact]
    public void The_menu_entry_is_a_valid_desktop_entry_for_the_game()
    {
        var entry = Path.Combine(Path.GetDirectoryName(RealProgram.Dll)!, "..", "..", "..", "linux", "tessaroo.desktop");

        var check = RealProgram.Tool("desktop-file-validate", Path.GetFullPath(entry));

        Assert.True(check.ExitCode == 0 && check.Stdout.Trim().Length == 0, check.ToString());
        Assert.Contains("Icon=" + ThemeIcons.Name, File.ReadAllLines(entry));
    }

    [Fact]
    public void The_tarball_holds_the_program_its_entry_and_the_icon_painted_at_every_size_of_the_theme()
    {
        Assert.True(File.Exists(Path.Combine(tarball.Program, "Tessaroo.Desktop")));
        Assert.True(File.Exists(Path.Combine(tarball.Program, "tessaroo.desktop")));
        foreach (var size in ThemeIcons.Sizes)
        {
            var icon = Screenshot.Load(ThemeIcons.PathOf(Path.Combine(tarball.Program, "icons"), size));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            var painted = WindowIcon.Paint(size);
            var middle = ((size / 2 * size) + (size / 2)) * 4;
            Assert.Equal((painted[middle], painted[middle + 1], painted[middle + 2]), icon.At(size / 2, size / 2));
        }
    }

    [Fact]
    public void One_command_installs_the_game_for_the_user_tessaroo_starts_it_and_one_command_removes_it_leaving_the_players_data()
    {
        var data = InHome(".local/share/tessaroo/prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(data)!);
        File.WriteAllText(data, """{ "bestScore": 1234 }""");

        var install = Installer();

        Assert.True(install.ExitCode == 0, install.ToString());
        var entry = InHome(".local/share/applications/tessaroo.desktop");
        var exec = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal));
        Assert.Equal($"Exec=\"{InHome(".local/lib/tessaroo/Tessaroo.Desktop")}\"", exec);
        if (RealProgram.OnPath("desktop-file-validate"))
        {
            var check = RealProgram.Tool("desktop-file-validate", entry);
            Assert.True(check.ExitCode == 0 && check.Stdout.Trim().Length == 0, check.ToString());
        }
        Assert.All(ThemeIcons.Sizes, size => Assert.True(File.Exists(ThemeIcons.PathOf(InHome(".local/share/icons"), size)), $"no {size} px icon"));
        var started = RealProgram.Tool(InHome(".local/bin/tessaroo"), ["--version"], new Dictionary<string, string?> { ["HOME"] = home.FullName });
        Assert.True(started.ExitCode == 0, started.ToString());
        Assert.Matches(@"^[0-9.]+\+[0-9a-f]{40}$", started.Stdout.Trim());

        var remove = Installer("--remove");

        Assert.True(remove.ExitCode == 0, remove.ToString());
        Assert.False(Directory.Exists(InHome(".local/lib/tessaroo")));
        Assert.False(File.Exists(InHome(".local/bin/tessaroo")) || File.Exists(entry));
        Assert.Empty(Directory.GetFiles(InHome(".local/share/icons"), "*.png", SearchOption.AllDirectories));
        Assert.Equal("""{ "bestScore": 1234 }""", File.ReadAllText(data));
    }

    [Fact]
    public void The_installer_refuses_what_it_does_not_know_and_a_folder_that_is_not_a_published_game()
    {
        Assert.Equal(1, Installer("--everything").ExitCode);
        var notPublished = Directory.CreateDirectory(InHome("not-published")).FullName;
        File.Copy(Path.Combine(tarball.Program, "install.sh"), Path.Combine(notPublished, "install.sh"));

        var run = RealProgram.Tool("sh", [Path.Combine(notPublished, "install.sh")], new Dictionary<string, string?> { ["HOME"] = home.FullName });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("is not a published Tessaroo", run.Stderr, StringComparison.Ordinal);
        Assert.False(Directory.Exists(InHome(".local/lib")));
    }
}

/// <summary>
/// The Linux tarball, made once for the test run by the one command that makes it (it publishes the program),
/// and unpacked.
/// </summary>
public sealed class LinuxTarball : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tessaroo-tarball-");

    public LinuxTarball()
    {
        var script = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(RealProgram.Dll)!, "..", "..", "..", "linux", "tarball.sh"));
        var made = RealProgram.Tool("sh", [script, folder.FullName], null);
        Assert.True(made.ExitCode == 0, $"the tarball was not made: {made}");
        var file = made.Stdout.Trim();
        Assert.Matches(@"/tessaroo-[0-9.]+-linux-x64\.tar\.gz$", file);
        var unpacked = RealProgram.Tool("tar", "-xzf", file, "-C", folder.FullName);
        Assert.True(unpacked.ExitCode == 0, unpacked.ToString());
        Program = Path.Combine(folder.FullName, "tessaroo");
    }

    /// <summary>The unpacked program's folder.</summary>
    public string Program { get; }

    public void Dispose() => folder.Delete(recursive: true);
}

/// <summary>A fact that needs desktop-file-validate: skipped, saying why, where it is missing.</summary>
public sealed class DesktopEntryFactAttribute : FactAttribute
{
    public DesktopEntryFactAttribute()
    {
        if (!RealProgram.OnPath("desktop-file-validate"))
        {
            Skip = "desktop-file-validate is not installed (apt-get install desktop-file-utils); .ci/run installs it";
        }
    }
}
