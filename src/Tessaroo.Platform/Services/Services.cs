namespace Tessaroo.Platform;

/// <summary>Log lines at information and error level.</summary>
public interface ILog
{
    void Info(string line);
    void Error(string line);
}

/// <summary>Uniform random integers in a half-open range, from one generator.</summary>
public interface IRandomSource
{
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>Real time since the application started.</summary>
public interface IRealClock
{
    double SecondsSinceStartup { get; }
}

/// <summary>What the operating system offers the game beside the window.</summary>
public interface ISystemServices
{
    /// <summary>Today's date on the local calendar.</summary>
    DateOnly LocalDate { get; }

    /// <summary>Opens an http or https address with the system's opener; false when it could not.</summary>
    bool OpenLink(string url);

    /// <summary>Puts text on the clipboard; false when there is none.</summary>
    bool SetClipboard(string text);

    /// <summary>A short name of the platform the game runs on ("linux", "windows", "headless").</summary>
    string PlatformName { get; }
}

/// <summary>The generator used when nothing replaces it: shared, never seeded by the game.</summary>
public sealed class SharedRandom : IRandomSource
{
    public int Range(int minInclusive, int maxExclusive) => Random.Shared.Next(minInclusive, maxExclusive);
}

/// <summary>A seeded generator for tests and reproducible runs.</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random random = new(seed);

    public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
}

/// <summary>Checks of links before they reach the system's opener.</summary>
public static class Links
{
    /// <summary>True for an absolute http or https address without whitespace or control characters.</summary>
    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Any(ch => char.IsWhiteSpace(ch) || char.IsControl(ch)))
        {
            return false;
        }
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host);
    }
}
