using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tessaroo.Board;
using Tessaroo.Platform;
using Tessaroo.Platform.Headless;
using Tessaroo.Play;

namespace Tessaroo.Bench;

/// <summary>
/// A new game, as the game-over screen's button starts it: the frame that loads the screen again and the frame
/// that starts it (the deal, the music, the advertising layer's start). Games have been played before, so the
/// pools have met what a game asks of them.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 5)]
public class NewGameBench
{
    private HeadlessHost host = null!;
    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchGame.Start(seed: 5, frames: 1);
        engine = host.Engine;
        var autoplay = new AutoplaySwitch { On = true };
        engine.SetService(autoplay);
        // A few whole games, the autoplay answering every panel and starting the next game itself.
        for (var i = 0; i < 60000; i++)
        {
            host.Audio.Plays.Clear();
            engine.Step(BenchGame.Frame);
        }
        autoplay.On = false;
    }

    [Benchmark]
    public void NewGame()
    {
        GameHelp.instance.GameOverAd();
        host.Audio.Plays.Clear();
        engine.Step(BenchGame.Frame);
        engine.Step(BenchGame.Frame);
    }
}
