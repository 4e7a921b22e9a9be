using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessaroo.Board;
using Tessaroo.Platform;
using Tessaroo.Screens;

namespace Tessaroo.Bench;

/// <summary>
/// One headless frame of steady play while the praise of a double clear shows, shown again as soon as it is
/// gone: the word's spring, the fade and the points' rise every frame, and a new praise every second (the
/// goal is nothing allocated).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PraiseFrameBench
{
    private Engine engine = null!;
    private PraiseCtr praise = null!;
    private Vector3 at;

    [GlobalSetup]
    public void Setup()
    {
        engine = BenchGame.Start(seed: 1234, frames: 600).Engine;
        praise = GameHelp.instance.praise;
        at = GameHelp.instance.CellCentre(4, 4);
        praise.Show(180, at);
    }

    [Benchmark]
    public void Step()
    {
        if (!praise.slots[0].root.ActiveSelf && !praise.slots[1].root.ActiveSelf && !praise.slots[2].root.ActiveSelf)
        {
            praise.Show(180, at);
        }
        engine.Step(BenchGame.Frame);
    }
}
