namespace Tessaroo.Desktop.Tests;

/// <summary>
/// On a display that answers but gives no OpenGL window, the program says in one line what is missing and
/// exits with its code for it; it never crashes.
/// </summary>
[Collection(RealProcesses.Name)]
public sealed class RefusedWindowTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tessaroo-refused-");

    public void Dispose() => dir.Delete(recursive: true);

    [WindowTheory]
    // Indirect GLX (as an X server across ssh -X gives) has GLX but no OpenGL 3.3 context: Raylib's window is
    // refused after the display was found fit, the game's and the empty window alike.
    [InlineData("", "LIBGL_ALWAYS_INDIRECT", "", 3, "gave no OpenGL window of 540x960 (GLX: Failed to create context")]
    [InlineData("", "LIBGL_ALWAYS_INDIRECT", "--empty", 3, "gave no OpenGL window of 540x960 (GLX: Failed to create context")]
    // A server without GLX is found out before Raylib is asked for anything.
    [InlineData("-extension GLX", null, "", 2, "offers no GLX")]
    public void A_display_without_an_OpenGL_window_is_one_line_naming_what_is_missing(string xvfbOptions, string? variable, string mode, int code, string says)
    {
        using var screen = VirtualScreen.Start(xvfbOptions.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = screen.Display };
        if (variable is not null)
        {
            environment[variable] = "1";
        }
        string[] args = ["--window", "540x960", "--frames", "5", "--data-dir", Path.Combine(dir.FullName, "data"), .. mode.Split(' ', StringSplitOptions.RemoveEmptyEntries)];

        var run = RealProgram.Run(args, environment);

        var context = $"{run}\n{screen.Output}";
        Assert.True(run.ExitCode == code, context);
        var line = Assert.Single(run.StderrLines);
        Assert.StartsWith("error: ", line, StringComparison.Ordinal);
        Assert.Contains($"DISPLAY={screen.Display} ", line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
        Assert.True(run.Stdout.Trim().Length == 0, context);
    }
}
