using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tessaroo.Platform;

namespace Tessaroo.Bench;

/// <summary>
/// One headless frame of the running game screen in steady play (tutorial done, no rating prompt):
/// the cost every frame pays before any drawing, and what it allocates (the goal is nothing).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 5)]
public class HeadlessFrameBench
{
    private const float Frame = 1f / 60f;
    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Past the tray's slide-in and every start-up effect, so only steady play is measured.
        var host = BenchGame.Start(seed: 1234, frames: 600);
        engine = host.Engine;
    }

    [Benchmark]
    public void Step() => engine.Step(Frame);
}
