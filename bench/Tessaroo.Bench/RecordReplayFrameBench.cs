using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tessaroo.Board;
using Tessaroo.Commands;
using Tessaroo.Platform;
using Tessaroo.Platform.Headless;
using Tessaroo.Play;

namespace Tessaroo.Bench;

/// <summary>
/// What keeping and playing back the commands costs a frame: the autoplay's game as in
/// <see cref="AutoplayFrameBench"/> with no journal ("off"), with every command kept and written to a file
/// as it is applied, as --record writes it ("recording"), and that same game played back from its recording with the autoplay off
/// ("replaying": the commands applied at their frames, each frame as long as it was). The board is emptied
/// at the same frames in all three, so the three play the same game.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 5)]
public class RecordReplayFrameBench
{
    private const int Seed = 5;

    /// <summary>Frames stepped before the measuring, as the autoplay's benchmark does.</summary>
    private const int WarmFrames = 100000;

    /// <summary>Frames of the game recorded for the replay: the warming and more than the measuring takes.</summary>
    private const int RecordedFrames = 600000;

    private HeadlessHost host = null!;
    private CommandReplay? replay;
    private string? file;
    private PeriodicFileWriter? writer;

    [Params("off", "recording", "replaying")]
    public string Mode { get; set; } = "off";

    [GlobalSetup]
    public void Setup()
    {
        if (Mode == "replaying")
        {
            var recording = Record();
            host = BenchGame.Start(seed: Seed, frames: 0, services: h => replay = CommandReplay.Start(h.Engine, recording));
            host.RunFrames(1, BenchGame.Frame);
        }
        else
        {
            host = Autoplaying(Mode == "recording" ? Written : null);
        }
        for (var i = 0; i < WarmFrames; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        writer?.Dispose();
        if (file is not null)
        {
            File.Delete(file);
        }
    }

    [Benchmark]
    public void PlayFrame() => Frame();

    /// <summary>The journal's file, written as --record writes it.</summary>
    private void Written(CommandJournal journal)
    {
        file = Path.Combine(Path.GetTempPath(), $"tessaroo-bench-{Environment.ProcessId}.recording");
        writer = new PeriodicFileWriter(RegularFile.OpenToAppend(file), "bench", journal.WriteNew);
    }

    private static HeadlessHost Autoplaying(Action<CommandJournal>? write)
    {
        var journal = write is null ? null : new CommandJournal(new RecordingStart(Seed, new Dictionary<string, string>()));
        if (journal is not null)
        {
            write!(journal);
        }
        var host = BenchGame.Start(seed: Seed, frames: 0, services: h =>
        {
            if (journal is not null)
            {
                h.Engine.SetService(journal);
            }
        });
        host.RunFrames(1, BenchGame.Frame);
        host.Engine.SetService(new AutoplaySwitch { On = true });
        return host;
    }

    /// <summary>The autoplay's game, recorded in memory.</summary>
    private static Recording Record()
    {
        CommandJournal? journal = null;
        var recorder = Autoplaying(j => journal = j);
        for (var i = 0; i < RecordedFrames; i++)
        {
            Step(recorder, null);
        }
        return Recording.Parse(journal!.Text(), out _)!;
    }

    private void Frame() => Step(host, replay);

    private static void Step(HeadlessHost on, CommandReplay? replay)
    {
        var board = GameHelp.instance;
        if (board.held is null && AutoplayFrameBench.Occupied(board) > 40)
        {
            AutoplayFrameBench.Empty(board);
        }
        on.Audio.Plays.Clear();
        on.Engine.Step(replay?.FrameSeconds(BenchGame.Frame) ?? BenchGame.Frame);
    }
}
