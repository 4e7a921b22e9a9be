using System.Text;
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
/// The preference store: reads come from memory; every write goes through to a JSON file, replaced atomically
/// (temporary file, flush to disk, rename), so a crash mid-write leaves the old file or the new one.
/// A file that cannot be used is kept aside under a new name with one error line, and the game starts from
/// what could be read. A value of the wrong type reads as absent. Without a writable directory the values
/// live in memory only.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly ILog log;
    private bool persist;

    /// <summary>A store that never touches the disk.</summary>
    public PreferenceStore(ILog log)
    {
        this.log = log;
    }

    /// <summary>A store kept in the file at <paramref name="path"/> (its directory is made if needed).</summary>
    public PreferenceStore(string path, ILog log)
    {
        this.path = path;
        this.log = log;
        persist = true;
        Load();
    }

    public string? FilePath => path;

    public int GetInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;

    public string GetString(string key) => values.TryGetValue(key, out var v) && v is string s ? s : "";

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old is int i && i == value)
        {
            // Same value: the file already says so.
            return;
        }
        values[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        if (values.TryGetValue(key, out var old) && old is string s && s == value)
        {
            return;
        }
        values[key] = value;
        Save();
    }

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values);

    private void Load()
    {
        string text;
        try
        {
            var dir = Path.GetDirectoryName(path!);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            if (!File.Exists(path))
            {
                return;
            }
            text = File.ReadAllText(path!, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file {path} cannot be read ({e.Message}); settings are kept in memory for this session.");
            persist = false;
            return;
        }

        var wrongTypes = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the top level is not an object");
            }
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                switch (prop.Value.ValueKind)
                {
                    case JsonValueKind.Number when prop.Value.TryGetInt32(out var i):
                        values[prop.Name] = i;
                        break;
                    case JsonValueKind.String:
                        values[prop.Name] = prop.Value.GetString()!;
                        break;
                    default:
                        wrongTypes.Add(prop.Name);
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            values.Clear();
            var aside = KeepAside(move: true);
            log.Error($"Settings file {path} is not valid ({e.Message}); it was kept as {aside} and the game starts from defaults.");
            return;
        }

        if (wrongTypes.Count > 0)
        {
            var aside = KeepAside(move: false);
            log.Error($"Settings file {path} holds values of the wrong type ({string.Join(", ", wrongTypes)}); they read as absent, and the original was kept as {aside}.");
        }
    }

    private string KeepAside(bool move)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.bad-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.bad-{stamp}-{n}";
        }
        try
        {
            if (move)
            {
                File.Move(path!, aside);
            }
            else
            {
                File.Copy(path!, aside);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            persist = false;
            log.Error($"Settings file {path} could not be kept aside ({e.Message}); settings are kept in memory for this session.");
        }
        return aside;
    }

    private void Save()
    {
        if (!persist)
        {
            return;
        }
        var tmp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var (k, v) in values)
                    {
                        if (v is int i)
                        {
                            writer.WriteNumber(k, i);
                        }
                        else
                        {
                            writer.WriteString(k, (string)v);
                        }
                    }
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path!, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            persist = false;
            log.Error($"Settings file {path} cannot be written ({e.Message}); settings are kept in memory for this session.");
        }
    }
}
