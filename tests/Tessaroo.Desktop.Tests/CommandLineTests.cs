using System.Reflection;
using Tessaroo.Desktop.Startup;

namespace Tessaroo.Desktop.Tests;

/// <summary>The program's command line, run as a player would type it (no window is needed for any of these).</summary>
[Collection(RealProcesses.Name)]
public sealed class CommandLineTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void Help_lists_every_option_and_exits_zero()
    {
        var run = RealProgram.Run(["--help"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var option in new[] { "--window", "--data-dir", "--frames", "--screenshot", "--seed", "--dump-state", "--start-state", "--empty", "--reduce-motion", "--test-control" })
        {
            Assert.Contains(option, run.Stdout, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Version_prints_the_program_s_version_alone_and_exits_zero()
    {
        var version = typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

        // No display: the version needs none, and nothing past the command line may run.
        var run = RealProgram.Run(["--version"], NoDisplay);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(version, run.Stdout.Trim());
        Assert.Empty(run.StderrLines);
        Assert.StartsWith("1.", version, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--window", "540")]
    [InlineData("--window", "540x")]
    [InlineData("--window", "0x960")]
    [InlineData("--window", "-540x960")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "99999999999999")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "abc", "--screenshot", "shot.png")]
    [InlineData("--seed", "x")]
    [InlineData("--seed", "99999999999999")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "   ")]
    [InlineData("--data-dir")]
    [InlineData("--frames", "50", "--dump-state", "")]
    [InlineData("--frames", "50", "--start-state", " ")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--frames", "5", "--screenshot", "shot.bmp")]
    [InlineData("--frames", "39", "--start-state", "state.json")]
    [InlineData("--colour-blind")]
    [InlineData("--settings", "")]
    [InlineData("--settings", " ")]
    [InlineData("--test-crash", "banana")]
    [InlineData("--test-crash", "1")]
    [InlineData("--test-crash", "0")]
    [InlineData("--test-crash", "")]
    [InlineData("--record", "")]
    [InlineData("--replay", " ")]
    [InlineData("--replay", "session.recording", "--seed", "3")]
    [InlineData("--replay", "session.recording", "--record", "again.recording")]
    [InlineData("--replay", "session.recording", "--autoplay")]
    public void A_wrong_command_line_is_refused_in_one_line_before_any_window_opens(params string[] args)
    {
        // Without a display the program would also fail, but later and with another message.
        var run = RealProgram.Run(args, NoDisplay);

        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.StderrLines);
        Assert.Equal(line + Environment.NewLine, run.Stderr);
        Assert.True(run.Stdout.Trim().Length == 0, run.ToString());
        Assert.DoesNotContain("No display", line, StringComparison.Ordinal);
        Assert.DoesNotContain("exception", line, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_start_state_with_enough_frames_to_be_laid_out_is_accepted()
    {
        var data = Directory.CreateTempSubdirectory("tessaroo-data-");
        var run = RealProgram.Run(["--frames", "40", "--start-state", "state.json", "--data-dir", data.FullName], NoDisplay);
        data.Delete(recursive: true);

        // Past the command line: it is the missing display that stops this run.
        Assert.Contains("No display", Assert.Single(run.StderrLines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_folder_that_cannot_be_made_is_one_error_line_and_a_failure()
    {
        var dir = Directory.CreateTempSubdirectory("tessaroo-shot-");
        try
        {
            var blocker = Path.Combine(dir.FullName, "afile");
            File.WriteAllText(blocker, "in the way");
            var shot = Path.Combine(blocker, "shots", "shot.png");

            var run = RealProgram.Run(["--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data")], NoDisplay);

            Assert.True(run.ExitCode == 1, run.ToString());
            var line = Assert.Single(run.StderrLines);
            Assert.Contains(shot, line, StringComparison.Ordinal);
            Assert.DoesNotContain("exception", line, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData(":9731", null, "does not answer")]
    [InlineData(null, "wayland-9", "XWayland")]
    public void Without_a_usable_display_the_program_says_what_is_missing_in_one_line_and_fails(string? display, string? wayland, string reason)
    {
        var data = Directory.CreateTempSubdirectory("tessaroo-data-");
        var run = RealProgram.Run(["--frames", "1", "--data-dir", data.FullName], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        data.Delete(recursive: true);

        Assert.NotEqual(0, run.ExitCode);
        var line = Assert.Single(run.StderrLines);
        Assert.StartsWith("error: No ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData("64x8192", 64, 8192)]
    public void Window_sizes_read_as_width_by_height(string text, int width, int height)
    {
        Assert.True(CommandLine.TryParseSize(text, out var size));
        Assert.Equal((width, height), size);
    }

    [Theory]
    [InlineData("")]
    [InlineData("540")]
    [InlineData("540x960x2")]
    [InlineData("63x960")]
    [InlineData("540x8193")]
    [InlineData(" 540x960")]
    [InlineData("+540x960")]
    [InlineData("540.5x960")]
    public void Other_window_sizes_are_refused(string text)
    {
        Assert.False(CommandLine.TryParseSize(text, out _));
    }
}
