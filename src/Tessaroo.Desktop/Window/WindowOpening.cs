using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Window;

/// <summary>
/// Opens Raylib's window, or ends the program in one line saying what was refused. Raylib goes on when its
/// start-up fails: without a connection to the X server it uses OpenGL functions it never loaded, without a
/// window it asks the missing window where it is; either crashes the process, before Raylib says anything of
/// its own. So its log is watched while the window opens, and the first failure reported in it (GLFW's, or
/// Raylib's) ends the program there.
/// </summary>
internal static unsafe partial class WindowOpening
{
    /// <summary>The program's exit code when the window was refused.</summary>
    public const int Refused = 3;

    private const string GlfwError = "GLFW: Error: %i Description: %s";

    private const int GlfwPlatformUnavailable = 0x1000E;

    /// <summary>
    /// GLFW's errors that mean it could not start, or could not make the window or its OpenGL context: out of
    /// memory, no such API, no such version, the platform's own error, no such pixel format, no context, no
    /// platform. Its other errors (a bad hint, a feature the platform lacks) leave the window as it is.
    /// </summary>
    private static readonly HashSet<int> GlfwFailures = [0x10005, 0x10006, 0x10007, 0x10008, 0x10009, 0x1000A, GlfwPlatformUnavailable];

    /// <summary>What Raylib logs, word for word, where it gives up without a failure of GLFW's before it.</summary>
    private static readonly HashSet<string> RaylibFailures =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphics device",
        "GLAD: Cannot load OpenGL extensions",
    ];

    private static Opening? opening;

    /// <summary>Opens the window; false where Raylib came back without one (the message is logged).</summary>
    public static bool Open(int width, int height, string title, ILog log)
    {
        var o = new Opening(width, height, log);
        opening = o;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Watch);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            opening = null;
        }
        if (!Raylib.IsWindowReady())
        {
            log.Error(o.NoWindow(null));
            return false;
        }
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Watch(int level, sbyte* text, sbyte* args)
    {
        if (opening is not { } o)
        {
            return;
        }
        var format = Marshal.PtrToStringUTF8((nint)text) ?? "";
        if (format == GlfwError)
        {
            if (Format(text, args) is { } line && GlfwFailure(line) is var (code, said) && GlfwFailures.Contains(code))
            {
                o.End(code == GlfwPlatformUnavailable ? o.Unreachable(said) : o.NoWindow(said));
            }
        }
        else if (RaylibFailures.Contains(format))
        {
            o.End(o.NoWindow(format));
        }
        else if (level >= (int)TraceLogLevel.Error)
        {
            o.Log.Error(Format(text, args) ?? format);
        }
    }

    /// <summary>The code and the words of a GLFW error line ("GLFW: Error: 65543 Description: ...").</summary>
    private static (int Code, string Said)? GlfwFailure(string line)
    {
        const string Said = " Description: ";
        var at = line.IndexOf(Said, StringComparison.Ordinal);
        var start = "GLFW: Error: ".Length;
        return at > start && int.TryParse(line.AsSpan(start, at - start), NumberStyles.None, CultureInfo.InvariantCulture, out var code)
            ? (code, line[(at + Said.Length)..])
            : null;
    }

    /// <summary>
    /// The line Raylib would print. Its arguments can be read once only (Raylib-cs's own formatter reads them
    /// twice, which crashes on a %s), so the C library formats it once, into room enough for any of its lines.
    /// </summary>
    private static string? Format(sbyte* text, sbyte* args)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        const int Size = 1024;
        var buffer = stackalloc byte[Size];
        return VsnPrintf(buffer, Size, text, args) < 0 ? null : Marshal.PtrToStringUTF8((nint)buffer);
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    private sealed record Opening(int Width, int Height, ILog Log)
    {
        private static string Where => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } x
            ? $"the X server at DISPLAY={x}"
            : "the window system";

        public string Unreachable(string said) => $"The window could not be opened: {Where} could not be reached ({said}).";

        public string NoWindow(string? said) =>
            $"The window could not be opened: {Where} gave no OpenGL window of {Width}x{Height} ({(said is null ? "" : said + "; ")}is Mesa's OpenGL installed?).";

        /// <summary>Ends the program here: Raylib, if it went on, would crash.</summary>
        public void End(string message)
        {
            Log.Error(message);
            Environment.Exit(Refused);
        }
    }
}
