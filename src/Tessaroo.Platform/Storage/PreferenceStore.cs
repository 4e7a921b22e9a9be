using System.Text.Json;

namespace Tessaroo.Platform;

/// <summary>Int and string values under string keys. Absent reads give 0 or "" and never create a key.</summary>
public interface IPreferenceStore
{
    int GetInt(string key);
    void SetInt(string key, int value);
    string GetString(string key);
    void SetString(string key, string value);
    bool HasKey(string key);
}

/// <summary>
/// The preference store: reads come from memory; every write goes through to a JSON file, replaced with
/// <see cref="AtomicFile"/>, so a crash mid-write leaves the old file or the new one. A write that fails (a
/// full disk) costs one error line and is tried again with the next change; one information line says when
/// writing works again. A file that cannot be used is kept aside under a new name with one error line, and
/// the game starts from what could be read. A value of the wrong type reads as absent: at load that is
/// anything but an integer or a string, or an integer outside the range declared for its key; later a
/// string read as an int or the other way round. Either way the file as it was is kept aside first, so nothing
/// the player had is destroyed unseen. Without a usable directory the values live in memory only.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore
{
    /// <summary>Far more than the game's settings and scores ever take; a larger file is not the game's.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly ILog log;
    private readonly IReadOnlyDictionary<string, (int Min, int Max)> ranges;
    private readonly FileOps files;
    private bool persist;
    private bool failing;
    private string? keptAside;

    /// <summary>A store that never touches the disk.</summary>
    public PreferenceStore(ILog log)
    {
        this.log = log;
        ranges = new Dictionary<string, (int, int)>();
        files = FileOps.Real;
    }

    /// <summary>
    /// A store kept in the file at <paramref name="path"/> (its directory is made if needed). A number under one of
    /// the keys of <paramref name="ranges"/> that the file holds outside its range is damage, like a value of the
    /// wrong type. <paramref name="files"/> replaces the file operations, for tests. The caller owns the folder
    /// (see <see cref="DataFolderLock"/>): what earlier runs' interrupted writes left there is removed. With
    /// <paramref name="readOnly"/> the file is only read (the caller has said why): changes stay in memory.
    /// </summary>
    public PreferenceStore(string path, ILog log, IReadOnlyDictionary<string, (int Min, int Max)>? ranges = null, FileOps? files = null, bool readOnly = false)
    {
        this.path = path;
        this.log = log;
        this.ranges = ranges ?? new Dictionary<string, (int, int)>();
        this.files = files ?? FileOps.Real;
        persist = !readOnly;
        Load();
    }

    public string? FilePath => path;

    /// <summary>False when the store could not use its file and keeps the values in memory only.</summary>
    public bool Persistent => persist;

    /// <summary>True while the last write of the file failed; the next change tries again.</summary>
    public bool Failing => failing;

    public int GetInt(string key)
    {
        if (!values.TryGetValue(key, out var v))
        {
            return 0;
        }
        if (v is IntValue i)
        {
            return i.Value;
        }
        DropWrongType(key, "an int");
        return 0;
    }

    public string GetString(string key)
    {
        if (!values.TryGetValue(key, out var v))
        {
            return "";
        }
        if (v is string s)
        {
            return s;
        }
        DropWrongType(key, "a string");
        return "";
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old))
        {
            if (old is IntValue i)
            {
                if (i.Value == value)
                {
                    // Same value: the file already says so.
                    return;
                }
                i.Value = value;
                Save();
                return;
            }
            DropWrongType(key, "an int");
        }
        values[key] = new IntValue(value);
        Save();
    }

    public void SetString(string key, string value)
    {
        if (values.TryGetValue(key, out var old))
        {
            if (old is string s && s == value)
            {
                return;
            }
            if (old is not string)
            {
                DropWrongType(key, "a string");
            }
        }
        values[key] = value;
        Save();
    }

    public IReadOnlyDictionary<string, object> Snapshot() =>
        values.ToDictionary(kv => kv.Key, kv => kv.Value is IntValue i ? i.Value : kv.Value, StringComparer.Ordinal);

    /// <summary>An int as the store keeps it: changed in place, so a score stored at every clear makes no garbage.</summary>
    private sealed class IntValue(int value)
    {
        public int Value { get; set; } = value;
    }

    private void Load()
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path!));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            persist = false;
            log.Error($"Settings file {path} cannot be stored: its directory cannot be made ({e.Message}); settings are kept in memory for this session.");
            return;
        }
        AtomicFile.ClearStale(path!);

        byte[] bytes;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                return;
            }
            bytes = RegularFile.ReadAllBytes(path!, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StartAfresh($"cannot be read ({e.Message})");
            return;
        }

        List<string> wrongTypes;
        try
        {
            wrongTypes = Parse(bytes);
        }
        catch (JsonException e)
        {
            values.Clear();
            StartAfresh(JsonDamage.Describe(e));
            return;
        }

        if (wrongTypes.Count > 0)
        {
            var bad = string.Join(", ", wrongTypes);
            keptAside = KeepAside(move: false, out var why);
            if (keptAside is null)
            {
                // Rewriting the file now would lose those values for good.
                persist = false;
                log.Error($"Settings file {path} holds values of the wrong type or out of range ({bad}); they read as absent, and as the file could not be kept aside ({why}) it is left as it is and settings are kept in memory for this session.");
                return;
            }
            log.Error($"Settings file {path} holds values of the wrong type or out of range ({bad}); they read as absent, and the file as it was is kept as {keptAside}.");
            // The copy aside has them; the file itself goes on with the good values only.
            Save();
        }
    }

    /// <summary>Reads a JSON object of ints and strings into the values; gives the keys of any other value.</summary>
    private List<string> Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.AsSpan().StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }
        // Parsing the bytes, not a decoded string, so that text that is not UTF-8 counts as damage
        // (the parser itself only finds that out when a name or a string is read).
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the top level is not an object");
        }
        var wrong = new List<string>();
        try
        {
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var name = prop.Name;
                switch (prop.Value.ValueKind)
                {
                    case JsonValueKind.Number when prop.Value.TryGetInt32(out var i) && InRange(name, i):
                        values[name] = new IntValue(i);
                        wrong.Remove(name);
                        break;
                    case JsonValueKind.String:
                        values[name] = prop.Value.GetString()!;
                        wrong.Remove(name);
                        break;
                    default:
                        values.Remove(name);
                        if (!wrong.Contains(name))
                        {
                            wrong.Add(name);
                        }
                        break;
                }
            }
        }
        catch (InvalidOperationException e)
        {
            throw new JsonException("text that is not UTF-8", e);
        }
        return wrong;
    }

    private bool InRange(string key, int value) =>
        !ranges.TryGetValue(key, out var range) || (value >= range.Min && value <= range.Max);

    /// <summary>The file is unusable as a whole: move it out of the way and start from defaults, with one error line.</summary>
    private void StartAfresh(string problem)
    {
        var aside = KeepAside(move: true, out var why);
        if (aside is null)
        {
            persist = false;
            log.Error($"Settings file {path} {problem}; it could not be moved aside ({why}), so it is left as it is, the game starts from defaults and settings are kept in memory for this session.");
            return;
        }
        log.Error($"Settings file {path} {problem}; it was kept as {aside} and the game starts from defaults.");
    }

    /// <summary>A value read or written as the other type: it reads as absent, after the file holding it is kept aside.</summary>
    private void DropWrongType(string key, string expected)
    {
        values.Remove(key);
        if (!persist)
        {
            log.Error($"Settings value {key} is not {expected}; it reads as absent.");
            return;
        }
        var why = "";
        keptAside ??= KeepAside(move: false, out why);
        if (keptAside is null)
        {
            persist = false;
            log.Error($"Settings file {path} holds {key} that is not {expected}; it reads as absent, and as the file could not be kept aside ({why}) it is left as it is and settings are kept in memory for this session.");
            return;
        }
        log.Error($"Settings file {path} holds {key} that is not {expected}; it reads as absent, and the file with it is kept as {keptAside}.");
        Save();
    }

    /// <summary>Moves or copies the file to an unused name beside it; null (with the reason) when that fails.</summary>
    private string? KeepAside(bool move, out string why) => FileAside.Keep(path!, move, out why, files);

    private void Save()
    {
        if (!persist)
        {
            return;
        }
        try
        {
            AtomicFile.Write(path!, WriteJson, files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing)
            {
                failing = true;
                log.Error($"Settings file {path} cannot be written ({e.Message}); the game goes on and tries again at the next change.");
            }
            return;
        }
        if (failing)
        {
            failing = false;
            log.Info($"Settings file {path} is written again.");
        }
    }

    private void WriteJson(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var (k, v) in values)
        {
            if (v is IntValue i)
            {
                writer.WriteNumber(k, i.Value);
            }
            else
            {
                writer.WriteString(k, (string)v);
            }
        }
        writer.WriteEndObject();
    }
}
