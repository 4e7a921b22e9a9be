using System.Globalization;
using System.Text.RegularExpressions;

namespace Tessaroo.Desktop.Tests;

/// <summary>
/// Frames in which little moves are drawn and shown only where they changed. What a player sees must still be
/// the whole frame: the tutorial's hand, rising from the tray and sinking back, must leave nothing behind.
/// </summary>
[Collection(RealProcesses.Name)]
public sealed partial class PartialDrawWindowTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tessaroo-partial-");

    public void Dispose() => dir.Delete(recursive: true);

    [GeneratedRegex(@"S srgba?\((\d+),(\d+),(\d+)[^)]*\) srgba?\((\d+),(\d+),(\d+)")]
    private static partial Regex Sample();

    [WindowFact]
    public void The_moving_hand_leaves_no_trail_on_the_screen()
    {
        // At 540 x 960 a design unit is half a pixel. The hand rests at (600, 340) and rises 600 units:
        // "rest" is on the glove while it is near its resting place; "path" is on its way up, 200 units higher, which it leaves moments before it is back at rest.
        const string rest = "300 775";
        const string path = "300 680";
        var driver = $$"""
            sleep 0.8
            for i in $(seq 70); do
              a=$(import -window $WID -crop 1x1+{{rest.Replace(' ', '+')}} txt:- | grep -o 'srgba\?([0-9,.]*)')
              b=$(import -window $WID -crop 1x1+{{path.Replace(' ', '+')}} txt:- | grep -o 'srgba\?([0-9,.]*)')
              echo "S $a $b"
              sleep 0.05
            done
            """;
        var run = RealProgram.RunInWindow(
            ["--frames", "720", "--window", "540x960", "--data-dir", Path.Combine(dir.FullName, "data")], driver);
        Assert.True(run.ExitCode == 0, run.ToString());

        static int Light(Match m, int first) =>
            (int.Parse(m.Groups[first].Value, CultureInfo.InvariantCulture) + int.Parse(m.Groups[first + 1].Value, CultureInfo.InvariantCulture)
                + int.Parse(m.Groups[first + 2].Value, CultureInfo.InvariantCulture)) / 3;

        var samples = Sample().Matches(run.Stdout).Select(m => (AtRest: Light(m, 1), OnPath: Light(m, 4))).ToList();
        Assert.True(samples.Count > 40, run.ToString());
        // The hand came by both places (so the samples saw it move) ...
        Assert.Contains(samples, s => s.AtRest > 150);
        Assert.Contains(samples, s => s.OnPath > 150);
        // ... and whenever it was down at its resting place, the place it had risen through showed the background.
        var atRest = samples.Where(s => s.AtRest > 150).ToList();
        Assert.All(atRest, s => Assert.True(s.OnPath < 90, $"a trail of the hand at its path: {string.Join(" ", samples)}"));
    }
}
