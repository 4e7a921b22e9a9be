using System.Text;
using Tessaroo.Commands;
using Tessaroo.Platform;
using Tessaroo.Services;

namespace Tessaroo.Desktop.Startup;

/// <summary>
/// The session's commands: always kept, for a crash report; written to a file as they are applied with
/// --record; played back from a recording (or a crash report) with --replay, in a data folder of its own made
/// from the recording's files, so that a replay never reads or changes the player's.
/// </summary>
internal sealed partial class Session : IDisposable
{
    /// <summary>A kept file of the data folder is never larger than this; a larger one is not carried.</summary>
    private const long MaxCarriedBytes = 4L << 20;

    private readonly string? replayFolder;
    private PeriodicFileWriter? sink;
    private string? recordTo;
    private ILog? log;

    private Session(Recording? replay, string? replayFolder, int seed)
    {
        Replay = replay;
        this.replayFolder = replayFolder;
        Seed = seed;
    }

    /// <summary>The recording played back, if this run replays one.</summary>
    public Recording? Replay { get; }

    /// <summary>The random generator's seed: the command line's, the recording's, or one of the session's own.</summary>
    public int Seed { get; }

    /// <summary>The data folder of a replay, made from the recording's files; null otherwise.</summary>
    public string? DataDir => replayFolder;

    /// <summary>The start state a replay lays out, where the session it plays had one.</summary>
    public string? ReplayStartState =>
        Replay?.Start.Files.ContainsKey(RecordingStart.StartStateName) == true ? Path.Combine(replayFolder!, RecordingStart.StartStateName) : null;

    /// <summary>The settings file a replay reads: the session's, or none where it had none.</summary>
    public string? ReplaySettings => replayFolder is null ? null : Path.Combine(replayFolder, RecordingStart.SettingsName);

    public CommandJournal? Journal { get; private set; }

    /// <summary>The session the command line asks for; null (with one error line) when its recording cannot be played.</summary>
    public static Session? Open(DesktopOptions options, ILog log)
    {
        if (options.Replay is not { } path)
        {
            return new Session(null, null, options.Seed ?? Random.Shared.Next());
        }
        var recording = Read(path, log);
        if (recording is null)
        {
            return null;
        }
        var folder = Directory.CreateTempSubdirectory("tessaroo-replay-").FullName;
        foreach (var (name, text) in recording.Start.Files)
        {
            File.WriteAllText(Path.Combine(folder, name), text, new UTF8Encoding(false));
        }
        return new Session(recording, folder, recording.Start.Seed);
    }

    private static Recording? Read(string path, ILog log)
    {
        string text;
        try
        {
            text = Encoding.UTF8.GetString(RegularFile.ReadAllBytes(path, Recording.MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The recording {path} cannot be read ({e.Message}).");
            return null;
        }
        var recording = Recording.Parse(text, out var problem);
        if (problem is not null)
        {
            if (recording is null)
            {
                log.Error($"The recording {path} cannot be played: {problem}.");
            }
            else
            {
                log.Error($"The recording {path} is played up to its last whole command: {problem}.");
            }
        }
        return recording;
    }

    /// <summary>
    /// The journal of the session begun on the data folder's files as they are now (before the game reads
    /// them); with --record its file is made anew. False (with one error line) when that file cannot be written.
    /// </summary>
    public bool Begin(string? dataDir, string settings, string? startState, string? recordTo, ILog log)
    {
        Journal = new CommandJournal(Replay?.Start ?? new RecordingStart(Seed, CarriedFiles(dataDir, settings, startState)));
        if (recordTo is not null)
        {
            FileStream? file = null;
            try
            {
                file = RegularFile.OpenToAppend(recordTo);
                file.SetLength(0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file?.Dispose();
                log.Error($"The recording {recordTo} cannot be written ({e.Message}).");
                return false;
            }
            // The lines go to the file within moments of their commands, from a thread of its own: the frame
            // never waits for the disk.
            sink = new PeriodicFileWriter(file, Path.GetFileName(recordTo), Journal.WriteNew);
            this.recordTo = recordTo;
            this.log = log;
        }
        return true;
    }

    /// <summary>The files a replay needs of the data folder, as the session begins; one that cannot be read is left out.</summary>
    private static Dictionary<string, string> CarriedFiles(string? dataDir, string settings, string? startState)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in RecordingStart.FileNames)
        {
            var path = name switch
            {
                RecordingStart.StartStateName => startState,
                RecordingStart.SettingsName => settings,
                _ => dataDir is null ? null : Path.Combine(dataDir, name),
            };
            if (path is null)
            {
                continue;
            }
            try
            {
                var text = Encoding.UTF8.GetString(RegularFile.ReadAllBytes(path, MaxCarriedBytes));
                files[name] = name == RecordingStart.SettingsName ? WithoutKey(text) : text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Missing or unusable: the game starts without it, and so does the replay.
            }
        }
        return files;
    }

    /// <summary>
    /// The settings with the advertising key replaced by a stand-in that the game reads the same way (a usable
    /// key by a usable one, an empty one left empty, anything else by an unusable one): a recording, and a crash
    /// report, never carry the key.
    /// </summary>
    private static string WithoutKey(string settings) => AdAppKey().Replace(settings, m =>
    {
        var key = m.Groups[2].Value;
        var standIn = key.Length == 0 ? "" : GameConfig.IsAdAppKey(key) ? "00000000" : "unusable";
        return $"\"adAppKey\"{m.Groups[1].Value}\"{standIn}\"";
    });

    [System.Text.RegularExpressions.GeneratedRegex("\"adAppKey\"(\\s*:\\s*)\"((?:[^\"\\\\]|\\\\.)*)\"")]
    private static partial System.Text.RegularExpressions.Regex AdAppKey();

    /// <summary>The engine keeps the session's commands, and plays the recording from its next frame on.</summary>
    public void Attach(Engine engine)
    {
        if (Journal is not null)
        {
            engine.SetService(Journal);
        }
        if (Replay is not null)
        {
            CommandReplay.Start(engine, Replay);
        }
    }

    public void Dispose()
    {
        sink?.Dispose();
        if (sink?.Failure is { } failure)
        {
            log!.Error($"The recording {recordTo} could not be written to its end ({failure}).");
        }
        if (replayFolder is not null)
        {
            try
            {
                Directory.Delete(replayFolder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A temporary folder left behind is the system's to clear.
            }
        }
    }
}
