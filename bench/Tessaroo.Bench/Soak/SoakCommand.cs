using System.Diagnostics;
using System.Globalization;

namespace Tessaroo.Bench.Soak;

/// <summary>
/// <c>soak --games N --seed S</c> plays N whole games headless and prints games per minute, the counts and one
/// line per broken rule; <c>soak --seed S --replay G</c> plays game G of that seed alone, move by move.
/// </summary>
public static class SoakCommand
{
    public static int Run(string[] args, TextWriter output)
    {
        int games = 1000, seed = 1;
        int? replay = null;
        var trace = false;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            int number;
            switch (args[i])
            {
                case "--games" when TryCount(value, out number):
                    games = number;
                    i++;
                    break;
                case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out number):
                    seed = number;
                    i++;
                    break;
                case "--replay" when TryCount(value, out number) || value == "0":
                    replay = int.Parse(value!, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--help" or "-h":
                    output.WriteLine(Usage);
                    return 0;
                case "--trace":
                    trace = true;
                    break;
                default:
                    output.WriteLine($"soak: cannot use \"{args[i]}\"{(value is null ? "" : $" \"{value}\"")}; {Usage}");
                    return 2;
            }
        }
        return replay is { } one ? Replay(seed, one, output) : Many(seed, games, output, trace);
    }

    private const string Usage =
        "usage: soak [--games N] [--seed S] [--replay G] [--trace]: N whole games of seed S (1000, 1), or game G alone move by move";

    private static bool TryCount(string? value, out int number) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number > 0;

    private static int Many(int seed, int games, TextWriter output, bool trace)
    {
        var soak = new SoakGames(seed, trace ? output : null);
        if (!trace)
        {
            soak.Broken += b => output.WriteLine(b);
        }
        var clock = Stopwatch.StartNew();
        for (var g = 0; g < games; g++)
        {
            if (trace)
            {
                output.WriteLine($"game {g}");
            }
            soak.Play(g);
            if ((g + 1) % 1000 == 0)
            {
                output.WriteLine($"{g + 1} games, {PerMinute(g + 1, clock)} games a minute, heap after a collection {GC.GetTotalMemory(true) / 1024} KiB");
            }
        }
        output.WriteLine($"soak seed {seed}: {soak.Counts}");
        output.WriteLine($"{PerMinute(games, clock)} games a minute ({clock.Elapsed.TotalSeconds:F1} s); {soak.Breaks.Count} rules broken");
        return soak.Breaks.Count == 0 ? 0 : 1;
    }

    private static string PerMinute(int games, Stopwatch clock) =>
        (games / clock.Elapsed.TotalMinutes).ToString("F0", CultureInfo.InvariantCulture);

    private static int Replay(int seed, int game, TextWriter output)
    {
        var soak = new SoakGames(seed, output);
        soak.Play(game);
        output.WriteLine($"game {game} of seed {seed}: {soak.Counts}; {soak.Breaks.Count} rules broken");
        return soak.Breaks.Count == 0 ? 0 : 1;
    }
}
