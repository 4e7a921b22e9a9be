using System.Text.Json;
using Tessaroo.Platform;

namespace Tessaroo.Services;

/// <summary>
/// Configuration values of the build, read from the settings file "tessaroo.settings.json" that ships with the
/// program. The values themselves live only in that file; without it the game has no store link and no
/// advertising key, which only means the rating opens nothing and a share carries no link.
/// </summary>
public sealed class GameConfig
{
    public const string FileName = "tessaroo.settings.json";

    // A settings file is a few lines; anything far larger is not one.
    private const long MaxFileBytes = 64 * 1024;

    /// <summary>The store page of the game, opened by the rating prompt and sent with a share.</summary>
    public string StoreLink { get; init; } = "";

    /// <summary>The application key of the advertising service.</summary>
    public string AdAppKey { get; init; } = "";

    /// <summary>
    /// Reads the settings file: an object with the strings "storeLink" and "adAppKey". Whatever is missing or
    /// unusable keeps its default, with one error line for the file (never showing a value: the key is private).
    /// </summary>
    public static GameConfig Load(string path, ILog log)
    {
        JsonDocument document;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                log.Error($"The settings file {path} is missing; the game runs without a store link or advertising key.");
                return new GameConfig();
            }
            if (info.Length > MaxFileBytes)
            {
                log.Error($"The settings file {path} is too large to be a settings file; the defaults are used.");
                return new GameConfig();
            }
            document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or ArgumentException)
        {
            log.Error($"The settings file {path} cannot be read ({e.GetType().Name}); the defaults are used.");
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
            var bad = new List<string>(2);
            var config = new GameConfig
            {
                StoreLink = ReadString(root, "storeLink", bad),
                AdAppKey = ReadString(root, "adAppKey", bad),
            };
            if (bad.Count > 0)
            {
                log.Error($"The settings file {path} lacks a text value for {string.Join(" and ", bad)}; the default is used there.");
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
}
