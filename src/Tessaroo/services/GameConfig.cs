using System.Text.Json;
using Tessaroo.Platform;

namespace Tessaroo.Services;

/// <summary>Which advertising network answers the game's questions.</summary>
public enum AdProvider
{
    /// <summary>No network: a rewarded video is never available.</summary>
    Offline,

    /// <summary>The stand-in network of this game (<see cref="LocalAdNetwork"/>).</summary>
    Local,
}

/// <summary>The advertising part of the settings file.</summary>
public sealed record AdSettings(AdProvider Provider, float VideoLoadSeconds, IReadOnlyList<string> Capped)
{
    public static readonly AdSettings Offline = new(AdProvider.Offline, 0, []);
}

/// <summary>
/// Configuration values of the build, read from the settings file "tessaroo.settings.json" that ships with the
/// program. The values themselves live only in that file; without it the game has no store link and no
/// advertising key, which only means the rating opens nothing, a share carries no link and no video is offered.
/// </summary>
public sealed class GameConfig
{
    public const string FileName = "tessaroo.settings.json";

    /// <summary>The values of a build without a settings file (the headless host's): no link, no key, no ads.</summary>
    public static readonly GameConfig None = new();

    /// <summary>A settings file is a few lines; anything far larger is not one.</summary>
    public const long MaxFileBytes = 64 * 1024;

    // A video that takes longer than this to arrive is a mistyped setting, not a slow network.
    private const float MaxVideoLoadSeconds = 3600;

    /// <summary>The store page of the game, opened by the rating prompt and sent with a share.</summary>
    public string StoreLink { get; init; } = "";

    /// <summary>The application key of the advertising service: 8 lowercase hexadecimal characters, or "".</summary>
    public string AdAppKey { get; init; } = "";

    /// <summary>The advertising network and its settings; offline unless the file says otherwise.</summary>
    public AdSettings Ads { get; init; } = AdSettings.Offline;

    /// <summary>True when the file was missing or could not be read at all, which its one line has said.</summary>
    public bool Unreadable { get; private init; }

    /// <summary>True for a key the advertising service can have issued: exactly 8 of 0-9 and a-f.</summary>
    public static bool IsAdAppKey(string key) =>
        key.Length == 8 && key.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>
    /// Reads the settings file: an object with the strings "storeLink" and "adAppKey" and the object "ads"
    /// ({"provider": "offline" or "local", "videoLoadSeconds": seconds, "capped": [placement names]}).
    /// Whatever is missing or unusable keeps its default, with one error line for the file naming the fields
    /// (never showing a value: the key is private). A bad key or a bad "ads" leaves the advertising offline.
    /// </summary>
    public static GameConfig Load(string path, ILog log)
    {
        JsonDocument document;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                log.Error($"The settings file {path} is missing; the game runs without a store link or advertising key.");
                return new GameConfig { Unreadable = true };
            }
            var bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
            if (!System.Text.Unicode.Utf8.IsValid(bytes))
            {
                // The parser finds that out only when a string is read, deep in the fields below.
                throw new JsonException("text that is not UTF-8");
            }
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The settings file {path} cannot be read ({e.Message}); the defaults are used.");
            return new GameConfig { Unreadable = true };
        }
        catch (JsonException)
        {
            // Not the parser's words: they could quote a piece of the key.
            log.Error($"The settings file {path} is not valid JSON; the defaults are used.");
            return new GameConfig();
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Error($"The settings file {path} does not hold a JSON object; the defaults are used.");
                return new GameConfig();
            }
            var bad = new List<string>(4);
            var link = ReadString(root, "storeLink", bad);
            var key = ReadString(root, "adAppKey", bad);
            var keyUsable = key.Length == 0 || IsAdAppKey(key);
            if (!keyUsable)
            {
                bad.Add("\"adAppKey\" (not 8 lowercase hexadecimal characters: advertising runs offline)");
                key = "";
            }
            var ads = ReadAds(root, bad);
            var config = new GameConfig
            {
                StoreLink = link,
                AdAppKey = key,
                Ads = keyUsable && ads is not null ? ads : AdSettings.Offline,
            };
            if (bad.Count > 0)
            {
                log.Error($"The settings file {path} has no usable value for {string.Join(" and ", bad)}; the default is used there.");
            }
            return config;
        }
    }

    private static string ReadString(JsonElement root, string name, List<string> bad)
    {
        if (root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String)
        {
            return value.GetString()!;
        }
        bad.Add($"\"{name}\"");
        return "";
    }

    /// <summary>The "ads" object; offline when absent, null (with the field named) when it is unusable.</summary>
    private static AdSettings? ReadAds(JsonElement root, List<string> bad)
    {
        if (!root.TryGetProperty("ads", out var ads))
        {
            return AdSettings.Offline;
        }
        if (ads.ValueKind != JsonValueKind.Object)
        {
            bad.Add("\"ads\" (advertising runs offline)");
            return null;
        }
        var provider = AdProvider.Offline;
        if (ads.TryGetProperty("provider", out var name))
        {
            switch (name.ValueKind == JsonValueKind.String ? name.GetString() : null)
            {
                case "offline":
                    break;
                case "local":
                    provider = AdProvider.Local;
                    break;
                default:
                    bad.Add("\"ads.provider\" (\"offline\" or \"local\": advertising runs offline)");
                    return null;
            }
        }
        var capped = new List<string>();
        if (ads.TryGetProperty("capped", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array || list.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
            {
                bad.Add("\"ads.capped\" (a list of placement names: advertising runs offline)");
                return null;
            }
            capped.AddRange(list.EnumerateArray().Select(e => e.GetString()!));
        }
        if (provider == AdProvider.Offline)
        {
            return new AdSettings(AdProvider.Offline, 0, capped);
        }
        if (!ads.TryGetProperty("videoLoadSeconds", out var seconds) || seconds.ValueKind != JsonValueKind.Number
            || !seconds.TryGetSingle(out var load) || !(load >= 0 && load <= MaxVideoLoadSeconds))
        {
            bad.Add($"\"ads.videoLoadSeconds\" (seconds from 0 to {MaxVideoLoadSeconds}: advertising runs offline)");
            return null;
        }
        return new AdSettings(AdProvider.Local, load, capped);
    }
}
