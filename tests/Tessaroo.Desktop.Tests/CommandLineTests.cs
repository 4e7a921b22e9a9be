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
        foreach (var option in new[] { "--window", "--data-dir", "--frames", "--screenshot", "--seed", "--dump-state", "--start-state", "--empty" })
        {
            Assert.Contains(option, run.Stdout, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("--window", "540")]
    [InlineData("--window", "540x")]
    [InlineData("--window", "0x960")]
    [InlineData("--window", "-540x960")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--frames", "5", "--screenshot", "shot.bmp")]
    [InlineData("--colour-blind")]
    public void A_wrong_command_line_is_refused_before_any_window_opens(params string[] args)
    {
        // Without a display the program would also fail, but later and with another message.
        var run = RealProgram.Run(args, NoDisplay);

        Assert.NotEqual(0, run.ExitCode);
        Assert.DoesNotContain("No display", run.Stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData(":9731", null, "does not answer")]
    [InlineData(null, "wayland-9", "XWayland")]
    public void Without_a_usable_display_the_program_says_what_is_missing_in_one_line_and_fails(string? display, string? wayland, string reason)
    {
        var run = RealProgram.Run(["--frames", "1", "--data-dir", Path.GetTempPath()], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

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
