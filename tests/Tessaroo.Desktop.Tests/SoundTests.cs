using System.Globalization;
using System.Text.RegularExpressions;

namespace Tessaroo.Desktop.Tests;

/// <summary>
/// The music really comes out of a sound device: a PulseAudio null sink stands in for the speakers, and what
/// reaches its monitor is recorded and measured. Audio output starts about 1.5 s after the device opens, so
/// the runs last several seconds and the whole recording is measured, not a moment in it.
/// </summary>
[Collection(RealProcesses.Name)]
public sealed partial class SoundTests : IDisposable
{
    // A sink of this run's own: whatever else plays on the machine goes to the default sink, not here.
    private static readonly string Sink = $"tessaroo_null_{Environment.ProcessId}";
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tessaroo-sound-");
    private readonly string? loadedModule;

    public SoundTests()
    {
        if (!RealProgram.HasXvfb)
        {
            return;
        }
        foreach (var tool in new[] { "pulseaudio", "pactl", "parecord", "sox" })
        {
            Assert.True(RealProgram.OnPath(tool), $"{tool} is missing: apt-get install pulseaudio pulseaudio-utils sox (.ci/run installs them)");
        }
        if (RealProgram.Tool("pulseaudio", "--check").ExitCode != 0)
        {
            var started = RealProgram.Tool("pulseaudio", "-D", "--exit-idle-time=-1", "--system=false");
            Assert.True(started.ExitCode == 0, $"the sound server did not start: {started}");
        }
        if (!RealProgram.Tool("pactl", "list", "short", "sinks").Stdout.Contains(Sink, StringComparison.Ordinal))
        {
            var load = RealProgram.Tool("pactl", "load-module", "module-null-sink", $"sink_name={Sink}");
            Assert.True(load.ExitCode == 0, $"the null sink could not be made: {load}");
            loadedModule = load.Stdout.Trim();
        }
    }

    public void Dispose()
    {
        if (loadedModule is not null)
        {
            RealProgram.Tool("pactl", "unload-module", loadedModule);
        }
        dir.Delete(recursive: true);
    }

    /// <summary>Runs the program for a few seconds with its sound sent to the null sink, and returns the recording's RMS.</summary>
    private double RecordRun(params string[] args)
    {
        var wav = Path.Combine(dir.FullName, "sound.wav");
        var driver = $"parecord --latency-msec=50 --device={Sink}.monitor --file-format=wav {RealProgram.Quote(wav)} & rec=$!";
        var run = RealProgram.RunInWindow(
            ["--frames", "330", "--window", "270x480", "--data-dir", Path.Combine(dir.FullName, "data"), .. args],
            // The recorder starts as soon as the window shows; it is stopped once the program has exited.
            driver: driver + "\nwait $game; code=$?; kill -INT $rec; wait $rec; exit $code",
            // This program's sound, and only it, goes to the null sink: the user's own default sink is left alone.
            environment: new Dictionary<string, string?> { ["PULSE_SINK"] = Sink });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("silently", run.Stderr, StringComparison.Ordinal);

        var stat = RealProgram.Tool("sox", wav, "-n", "stat");
        var length = Number(stat.Stderr, "Length (seconds)");
        Assert.True(length > 3, $"only {length} s were recorded: {stat}");
        return Number(stat.Stderr, "RMS     amplitude");
    }

    private static double Number(string soxStat, string label)
    {
        var m = Regex.Match(soxStat, "^" + Regex.Escape(label) + @":\s+(\S+)", RegexOptions.Multiline);
        Assert.True(m.Success, $"no {label} in: {soxStat}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [WindowFact]
    public void The_music_of_a_first_game_is_heard_on_the_sound_device_and_the_empty_window_is_silent()
    {
        // The empty window opens no sound at all: what the sink carries then is the baseline.
        var baseline = RecordRun("--empty");
        // A first run has the music on by default.
        var music = RecordRun();

        Assert.True(baseline < 0.001, $"the sink is not quiet without the game: RMS {baseline}");
        Assert.True(music > 0.01, $"the music is not audible: RMS {music} against a baseline of {baseline}");
    }
}
