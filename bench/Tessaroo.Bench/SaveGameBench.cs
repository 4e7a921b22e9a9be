using BenchmarkDotNet.Attributes;
using Tessaroo.Board;
using Tessaroo.Design;
using Tessaroo.Diagnostics;
using Tessaroo.Platform.Headless;
using Tessaroo.Runtime;
using Tessaroo.Settings;

namespace Tessaroo.Bench;

/// <summary>
/// Keeping the game after a placement, on a board half full with three pieces in the tray: what the frame pays
/// (the game put into words and handed to the writer), what the disk costs on the writer's own thread (the
/// atomic replace, flushed), and a steady frame with the keeper watching for changes (the goal is nothing
/// allocated).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SaveGameBench
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaroo-save-bench-").FullName;
    private HeadlessHost host = null!;
    private SavedGame file = null!;
    private GameHelp board = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 7);
        host.Prefs.SetInt(PrefKeys.isFirst, 1);
        host.Prefs.SetInt(PrefKeys.isGuidance, 1);
        host.Prefs.SetInt(PrefKeys.isScore, 1);
        file = new SavedGame(Path.Combine(dir, SavedGame.FileName), host.Log);
        host.Engine.SetService(file);
        GameScreens.Register(host.Engine);
        host.Load(GameHelp.MainScene);
        host.RunFrames(40, BenchGame.Frame);
        var cells = string.Join(",", Enumerable.Range(0, 81).Where(i => i % 2 == 0 && i / 9 != 4)
            .Select(i => $"{{\"row\": {i / 9}, \"column\": {i % 9}, \"colour\": {i % 6}}}"));
        var problem = StateSeed.Apply(host.Engine, $"{{\"score\": 2340, \"board\": [{cells}], \"tray\": [{{\"type\": 3}}, {{\"type\": 12}}, {{\"type\": 2}}]}}");
        if (problem is not null)
        {
            throw new InvalidOperationException(problem);
        }
        host.RunFrames(120, BenchGame.Frame);
        board = GameHelp.instance;
        file.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        file.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark]
    public void SaveOnTheFrame() => file.Save(board.Model, 2000);

    [Benchmark]
    public bool SaveAndWaitForTheDisk()
    {
        file.Save(board.Model, 2000);
        return file.Flush();
    }

    [Benchmark]
    public void SteadyFrameWithTheKeeper() => host.Engine.Step(BenchGame.Frame);
}
