using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tessaroo.Commands;

/// <summary>A command as it was applied: the frame it came in and the game's time when that frame began.</summary>
public readonly record struct RecordedCommand(int Frame, float Time, GameCommand Command)
{
    /// <summary>Writes "frame time command" (no line end), making no garbage; the characters written.</summary>
    public int Write(Span<char> into)
    {
        Frame.TryFormat(into, out var n, default, CultureInfo.InvariantCulture);
        into[n++] = ' ';
        Time.TryFormat(into[n..], out var t, default, CultureInfo.InvariantCulture);
        n += t;
        into[n++] = ' ';
        return n + Command.Write(into[n..]);
    }

    public const int MaxChars = 32 + GameCommand.MaxChars;

    public static bool TryParse(ReadOnlySpan<char> line, out RecordedCommand recorded)
    {
        recorded = default;
        var first = line.IndexOf(' ');
        if (first < 0)
        {
            return false;
        }
        var second = line[(first + 1)..].IndexOf(' ');
        if (second < 0)
        {
            return false;
        }
        var timeText = line.Slice(first + 1, second);
        if (!int.TryParse(line[..first], NumberStyles.None, CultureInfo.InvariantCulture, out var frame)
            || !float.TryParse(timeText, NumberStyles.Float, CultureInfo.InvariantCulture, out var time)
            || !float.IsFinite(time) || time < 0
            || !GameCommand.TryParse(line[(first + second + 2)..], out var command))
        {
            return false;
        }
        recorded = new RecordedCommand(frame, time, command);
        return true;
    }
}

/// <summary>
/// Where a session began: the seed of its random generator and the files the game read at start (of the data
/// folder: the settings, the kept game, the motion setting; the settings file beside the program, with its
/// advertising network; and a test's start state, laid out once the game has settled), so that a replay starts
/// where the session did.
/// </summary>
public sealed record RecordingStart(int Seed, IReadOnlyDictionary<string, string> Files)
{
    /// <summary>The first word of a recording's first line; the version follows it.</summary>
    public const string Marker = "tessaroo-recording";

    /// <summary>The version of the recordings this game writes and plays.</summary>
    public const int Version = 1;

    /// <summary>The files of the data folder a recording carries; nothing else is read from it.</summary>
    public static readonly string[] FileNames = ["prefs.json", "game.json", "motion.json", SettingsName, StartStateName];

    /// <summary>The name the settings file beside the program is carried under.</summary>
    public const string SettingsName = "settings.json";

    /// <summary>The name a test's start state is carried under.</summary>
    public const string StartStateName = "start-state.json";

    /// <summary>The first line: the marker, the version and the start as JSON.</summary>
    public string HeaderLine()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteNumber("seed", Seed);
            json.WriteStartObject("files");
            foreach (var name in FileNames)
            {
                if (Files.TryGetValue(name, out var text))
                {
                    json.WriteString(name, text);
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return $"{Marker} {Version} {Encoding.UTF8.GetString(buffer.ToArray())}";
    }

    /// <summary>The start of a header line's JSON, or what is wrong with it.</summary>
    public static RecordingStart? FromJson(string json, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("seed", out var seed) || !seed.TryGetInt32(out var s)
                || !root.TryGetProperty("files", out var files) || files.ValueKind != JsonValueKind.Object)
            {
                problem = "its first line has no seed and files";
                return null;
            }
            var kept = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var file in files.EnumerateObject())
            {
                if (Array.IndexOf(FileNames, file.Name) < 0 || file.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"its first line names a file it may not carry ({file.Name})";
                    return null;
                }
                kept[file.Name] = file.Value.GetString()!;
            }
            return new RecordingStart(s, kept);
        }
        catch (JsonException e)
        {
            problem = $"its first line is not JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine})";
            return null;
        }
    }
}

/// <summary>
/// A recording read back: its start and its commands. The text is the marker's line and then a command a
/// line; in a crash report it follows the report's own lines and ends at the first line that is empty. A last
/// line without its line end is a command cut short: the recording plays up to the command before it.
/// </summary>
public sealed record Recording(RecordingStart Start, IReadOnlyList<RecordedCommand> Commands)
{
    /// <summary>A recording or a crash report is never larger (a long session is a few hundred kilobytes).</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>
    /// Reads a recording; null with <paramref name="problem"/> when it cannot be played. A recording cut
    /// short is played up to its last whole command, with <paramref name="problem"/> saying so.
    /// </summary>
    public static Recording? Parse(string text, out string? problem)
    {
        problem = null;
        var lines = text.Split('\n');
        var header = Array.FindIndex(lines, l => l.StartsWith(RecordingStart.Marker + " ", StringComparison.Ordinal));
        if (header < 0)
        {
            problem = "it is not a recording (no line begins with \"" + RecordingStart.Marker + "\")";
            return null;
        }
        var words = lines[header].Split(' ', 3);
        if (words.Length < 3 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version))
        {
            problem = "its first line has no version";
            return null;
        }
        if (version != RecordingStart.Version)
        {
            problem = $"it is a recording of version {version}, and this game plays version {RecordingStart.Version}";
            return null;
        }
        if (header == lines.Length - 1)
        {
            problem = "it is cut short in its first line";
            return null;
        }
        var start = RecordingStart.FromJson(words[2], out problem);
        if (start is null)
        {
            return null;
        }
        var commands = new List<RecordedCommand>();
        for (var i = header + 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var last = i == lines.Length - 1;
            if (line.Length == 0)
            {
                // The recording's end: the file's, or a crash report's own lines after it.
                break;
            }
            if (last)
            {
                problem = $"it is cut short in line {i + 1}, after its command {commands.Count}";
                break;
            }
            if (!RecordedCommand.TryParse(line, out var recorded))
            {
                problem = $"its line {i + 1} is not a command";
                return null;
            }
            if (commands.Count > 0 && recorded.Frame < commands[^1].Frame)
            {
                problem = $"its line {i + 1} goes back to an earlier frame";
                return null;
            }
            commands.Add(recorded);
        }
        return new Recording(start, commands);
    }
}
