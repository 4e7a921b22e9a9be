using System.Buffers;
using System.Text.Json;
using Tessaroo.Model;
using Tessaroo.Platform;

namespace Tessaroo.Runtime;

/// <summary>
/// The game in progress, kept in a file of its own in the data folder so that a player who closes the window
/// (or loses the program) continues where they were. Read once, when the program starts; written after every
/// change without making the frame wait; removed when the game is over.
/// </summary>
public sealed class SavedGame : IDisposable
{
    public const string FileName = "game.json";

    /// <summary>Far more than a full board, tray and undo record take; a larger file is not a saved game.</summary>
    public const long MaxFileBytes = 256 * 1024;

    private readonly ILog log;
    private readonly LatestFileWriter writer;
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly Utf8JsonWriter json;
    private bool taken;
    private bool keep;

    /// <summary>The saved game at <paramref name="path"/>; with <paramref name="readOnly"/> only read, never written (the caller has said why).</summary>
    public SavedGame(string path, ILog log, bool readOnly = false)
    {
        Path = path;
        this.log = log;
        keep = !readOnly;
        // What an interrupted write of an earlier run left beside the file.
        AtomicFile.ClearStale(path);
        writer = new LatestFileWriter(path, log);
        json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
    }

    public string Path { get; }

    /// <summary>
    /// The game saved by the last run, the first time it is asked for; null ever after, when there is none,
    /// and when the file is not a saved game of this game or is damaged (then one error line, and the file is
    /// kept aside). An undo record that does not fit the game is left out, with one error line and a copy of
    /// the file aside.
    /// </summary>
    public GameSnapshot? TakeAtStart()
    {
        if (taken)
        {
            return null;
        }
        taken = true;
        byte[] bytes;
        try
        {
            if (!File.Exists(Path) && !Directory.Exists(Path))
            {
                return null;
            }
            bytes = RegularFile.ReadAllBytes(Path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse($"cannot be read ({e.Message})");
        }
        GameSnapshot? snapshot;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (Problem(doc.RootElement) is { } problem)
            {
                return Refuse(problem);
            }
            snapshot = GameSnapshot.Read(doc.RootElement, out var damage);
            if (snapshot is null)
            {
                return Refuse($"is damaged: {damage}");
            }
        }
        catch (JsonException e)
        {
            return Refuse(JsonDamage.Describe(e));
        }
        if (snapshot.Dropped is { } dropped)
        {
            var aside = FileAside.Keep(Path, move: false, out var why);
            log.Error(aside is null
                ? $"Saved game {Path} holds {dropped}; the game goes on without it (the file could not be copied aside: {why})."
                : $"Saved game {Path} holds {dropped}; the game goes on without it, and the file as it was is kept as {aside}.");
        }
        return snapshot;
    }

    /// <summary>Why the file is not a saved game of this version, in a few words; null when it is one.</summary>
    private static string? Problem(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format)
            || format.ValueKind != JsonValueKind.String || !format.ValueEquals(GameSnapshot.FormatName))
        {
            return "is not a saved game of this game";
        }
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var v) || v != GameSnapshot.FormatVersion)
        {
            return "is not a saved game of this version";
        }
        return null;
    }

    private GameSnapshot? Refuse(string problem)
    {
        var aside = FileAside.Keep(Path, move: true, out var why);
        log.Error(aside is null
            ? $"Saved game {Path} {problem}; it could not be moved aside ({why}), and a new game starts."
            : $"Saved game {Path} {problem}; it was kept as {aside}, and a new game starts.");
        return null;
    }

    /// <summary>Writes the running game; the frame pays only for putting it into words.</summary>
    public void Save(GameModel game, int bestBefore)
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        GameSnapshot.Write(json, game, bestBefore);
        json.WriteEndObject();
        json.Flush();
        if (keep)
        {
            writer.Write(buffer.WrittenSpan);
        }
    }

    /// <summary>The game is over: the next start begins afresh.</summary>
    public void Discard()
    {
        if (keep)
        {
            writer.Delete();
        }
    }

    /// <summary>Waits (a little) until the last save is on the disk: before the program ends.</summary>
    public bool Flush() => writer.Flush(TimeSpan.FromSeconds(3));

    public void Dispose()
    {
        writer.Dispose();
        json.Dispose();
    }
}
