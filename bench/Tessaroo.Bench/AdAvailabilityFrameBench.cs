using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tessaroo.Platform;
using Tessaroo.Services;
using Tessaroo.Settings;

namespace Tessaroo.Bench;

/// <summary>
/// Frames of steady play with the local advertising network driven from the frame loop, after its video has
/// loaded and the buttons have been re-checked; and frames in which the test host keeps switching availability,
/// so every frame carries a change, the three placements asked again and their re-checks 0.3 s later.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 5)]
public class AdAvailabilityFrameBench
{
    private Engine engine = null!;
    private LocalAdNetwork ads = null!;
    private bool on;

    [GlobalSetup]
    public void Setup()
    {
        var host = BenchGame.Start(seed: 1234, frames: 600, services: h =>
        {
            h.Prefs.SetInt(PrefKeys.guidanceBomb, 1);
            h.Prefs.SetInt(PrefKeys.guidanceRefresh, 1);
            ads = (LocalAdNetwork)GameServicesSetup.AdsFor(h.Engine, new AdSettings(AdProvider.Local, 0, []));
            h.Engine.SetService<IAdMediation>(ads);
        });
        engine = host.Engine;
    }

    [Benchmark(Baseline = true)]
    public void SteadyFrame() => engine.Step(BenchGame.Frame);

    [Benchmark]
    public void FrameWithAChange()
    {
        on = !on;
        ads.SetAvailable(on);
        engine.Step(BenchGame.Frame);
    }
}
