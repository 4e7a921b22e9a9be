using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tessaroo.Desktop.Loop;

namespace Tessaroo.Desktop.Startup;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public (int Width, int Height)? Window { get; init; }
    public string? DataDir { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public int? Seed { get; init; }
    public string? DumpState { get; init; }
    public string? StartState { get; init; }
    public bool Empty { get; init; }
    public bool Autoplay { get; init; }
    public bool ReduceMotion { get; init; }
    public bool TestControl { get; init; }
    public string? SettingsFile { get; init; }
    public TestCrash? TestCrash { get; init; }
    public string? PaintInto { get; init; }

    /// <summary>Write the session's seed and commands to this file as they are applied.</summary>
    public string? Record { get; init; }

    /// <summary>Play this recording (or crash report) back in the window.</summary>
    public string? Replay { get; init; }

    /// <summary>For installing: paint the icon at the icon theme's sizes into this folder, then exit.</summary>
    public string? PaintIcons { get; init; }

    /// <summary>Whether the frame after <paramref name="framesShown"/> shown ones is the last that --frames asked for.</summary>
    public bool IsLastFrame(int framesShown) => Frames is int n && framesShown + 1 >= n;
}

/// <summary>Where a test run makes the program fail on purpose, to see its crash report.</summary>
internal enum TestCrash
{
    Frame,
    Worker,
    StartUp,
}

/// <summary>
/// The command line, with the platform's conventions (--help, --version, errors on stderr). A wrong command line
/// is refused before anything else happens: one line a mistake on stderr, and exit code 1.
/// </summary>
internal static class CommandLine
{
    /// <summary>Parses <paramref name="args"/> and runs <paramref name="run"/> with the result; returns the exit code.</summary>
    public static int Invoke(string[] args, Func<DesktopOptions, int> run)
    {
        var window = new Option<(int Width, int Height)?>("--window")
        {
            Description = "Window size in pixels, WIDTHxHEIGHT (default: as large as fits the monitor, up to 1080x1920)",
            HelpName = "WxH",
            CustomParser = ParseWindow,
        };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder of the settings file prefs.json (default: the system's data folder for Tessaroo)",
            HelpName = "DIR",
        };
        RequireName(dataDir, "folder");
        var frames = new Option<int?>("--frames")
        {
            Description = "Run this many frames, then exit with code 0",
            HelpName = "N",
            CustomParser = r => ParseWhole(r, "--frames", 1),
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Save the last frame as a PNG file (with --frames)",
            HelpName = "FILE",
        };
        screenshot.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string?>();
            if (path is not null && !Loop.Screenshot.IsPng(path))
            {
                r.AddError("--screenshot needs a file name ending in .png.");
            }
        });
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed the random generator, for reproducible test runs",
            HelpName = "N",
            CustomParser = r => ParseWhole(r, "--seed", int.MinValue),
        };
        var dumpState = new Option<string?>("--dump-state")
        {
            Description = "At exit, write the game's state to this file, for tests",
            HelpName = "FILE",
        };
        var startState = new Option<string?>("--start-state")
        {
            Description = "Once the game has settled, lay out the board, tray and score from a file in the dump's format, for tests",
            HelpName = "FILE",
        };
        RequireName(dumpState, "file");
        RequireName(startState, "file");
        var empty = new Option<bool>("--empty")
        {
            Description = "Show an empty window of the same size and pace, to compare running costs",
        };

        var autoplay = new Option<bool>("--autoplay")
        {
            Description = "The game plays itself, at a person's pace, until a key or a mouse press takes over",
        };

        var reduceMotion = new Option<bool>("--reduce-motion")
        {
            Description = "Less motion for this run: no shake, no flying fragments, no confetti (the E key switches it and keeps the choice)",
        };

        var testControl = new Option<bool>("--test-control")
        {
            Description = "Take commands from standard input (state, screenshot FILE, quit), for tests",
        };
        var settings = new Option<string?>("--settings")
        {
            Description = "Read the configuration (store link, advertising) from this file instead of the one beside the program",
            HelpName = "FILE",
        };
        var testCrash = new Option<TestCrash?>("--test-crash")
        {
            Description = "For tests only: fail on purpose in the start-up (once the data folder is taken) or, once the game has settled, on the frame loop or on a worker thread",
            HelpName = "start-up|frame|worker",
            CustomParser = ParseTestCrash,
        };
        RequireName(settings, "file");

        var record = new Option<string?>("--record")
        {
            Description = "Write the session's seed and commands to this file as they are applied, to replay it",
            HelpName = "FILE",
        };
        var replay = new Option<string?>("--replay")
        {
            Description = "Play back a recording (or a crash report) in the window, at the pace it was played",
            HelpName = "FILE",
        };
        RequireName(record, "file");
        RequireName(replay, "file");

        var paintInto = new Option<string?>("--paint-into")
        {
            Description = "For publishing: paint the pictures and font for the usual window sizes into this folder, then exit",
            HelpName = "DIR",
        };
        RequireName(paintInto, "folder");
        var paintIcons = new Option<string?>("--paint-icons")
        {
            Description = "For installing: paint the game's icon at the icon theme's sizes into DIR/hicolor, then exit",
            HelpName = "DIR",
        };
        RequireName(paintIcons, "folder");

        var root = new RootCommand("Tessaroo: place the blocks, fill rows and columns to clear them, keep the board open.")
        {
            window, dataDir, frames, screenshot, seed, dumpState, startState, empty, autoplay, reduceMotion, testControl, settings, testCrash, record, replay, paintInto, paintIcons,
        };
        root.Validators.Add(r =>
        {
            if (r.GetResult(replay) is null)
            {
                return;
            }
            // A recording holds its own seed and data folder, and plays alone.
            foreach (var other in new Option[] { record, seed, dataDir, startState, settings, autoplay, empty, reduceMotion })
            {
                if (r.GetResult(other) is not null)
                {
                    r.AddError($"--replay plays a recording as it was made: {other.Name} cannot be given with it.");
                }
            }
        });
        root.Validators.Add(r =>
        {
            if (!TryGetValue(r, frames, out var count))
            {
                // Its own error says what is wrong with it.
                return;
            }
            if (r.GetValue(screenshot) is not null && count is null)
            {
                r.AddError("--screenshot needs --frames.");
            }
            if (r.GetValue(startState) is not null && count is int n && n < TestHooks.SettleFrames)
            {
                r.AddError($"--start-state is laid out at frame {TestHooks.SettleFrames}, once the game has settled; --frames {n} ends the run before that.");
            }
        });
        root.SetAction(result => run(new DesktopOptions
        {
            Window = result.GetValue(window),
            DataDir = result.GetValue(dataDir),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            Seed = result.GetValue(seed),
            DumpState = result.GetValue(dumpState),
            StartState = result.GetValue(startState),
            Empty = result.GetValue(empty),
            Autoplay = result.GetValue(autoplay),
            ReduceMotion = result.GetValue(reduceMotion),
            TestControl = result.GetValue(testControl),
            SettingsFile = result.GetValue(settings) is { } file ? Path.GetFullPath(file) : null,
            TestCrash = result.GetValue(testCrash),
            Record = result.GetValue(record) is { } recordFile ? Path.GetFullPath(recordFile) : null,
            Replay = result.GetValue(replay) is { } replayFile ? Path.GetFullPath(replayFile) : null,
            PaintInto = result.GetValue(paintInto) is { } folder ? Path.GetFullPath(folder) : null,
            PaintIcons = result.GetValue(paintIcons) is { } icons ? Path.GetFullPath(icons) : null,
        }));
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // The mistake alone: the library's own report adds the help text, typo hints and a blank line.
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine(error.Message);
            }
            return 1;
        }
        // The program's own crash reporting takes what the action throws, and its own handlers the signals.
        return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false, ProcessTerminationTimeout = null });
    }

    /// <summary>An option naming a file or folder: an empty name is a mistake, not "the default".</summary>
    private static void RequireName(Option<string?> option, string what) =>
        option.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>()))
            {
                r.AddError($"{option.Name} needs the name of a {what}; got an empty one.");
            }
        });

    /// <summary>The option's value; false when its own parser refused it (reading it then throws).</summary>
    private static bool TryGetValue<T>(CommandResult command, Option<T> option, out T? value)
    {
        try
        {
            value = command.GetValue(option);
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default;
            return false;
        }
    }

    /// <summary>A whole number of at least <paramref name="min"/> that fits an int; one error line otherwise.</summary>
    private static int? ParseWhole(ArgumentResult result, string name, int min)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min)
        {
            return n;
        }
        var range = min == int.MinValue ? $"from {int.MinValue} to {int.MaxValue}" : $"from {min} to {int.MaxValue}";
        result.AddError($"{name} wants a whole number {range}; got '{text}'.");
        return null;
    }

    /// <summary>Exactly "start-up", "frame" or "worker": never the enumeration's numbers or its members' own names.</summary>
    private static TestCrash? ParseTestCrash(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        switch (text)
        {
            case "frame":
                return Startup.TestCrash.Frame;
            case "worker":
                return Startup.TestCrash.Worker;
            case "start-up":
                return Startup.TestCrash.StartUp;
            default:
                result.AddError($"--test-crash wants start-up, frame or worker; got '{text}'.");
                return null;
        }
    }

    private static (int Width, int Height)? ParseWindow(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (TryParseSize(text, out var size))
        {
            return size;
        }
        result.AddError($"--window wants WIDTHxHEIGHT in pixels, each from {MinSide} to {MaxSide}, such as 540x960; got '{text}'.");
        return null;
    }

    public const int MinSide = 64;
    public const int MaxSide = Window.WindowSize.MaxSide;

    /// <summary>Reads "540x960" (or "540X960"); false for anything else or a side out of range.</summary>
    public static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var sides = text.Split('x', 'X');
        if (sides.Length != 2
            || !int.TryParse(sides[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(sides[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w is < MinSide or > MaxSide || h is < MinSide or > MaxSide)
        {
            return false;
        }
        size = (w, h);
        return true;
    }
}
