using Tessaroo.Board;
using Tessaroo.Design;
using Tessaroo.Platform.Headless;
using Tessaroo.Settings;

namespace Tessaroo.Bench;

/// <summary>The game screen on the headless host, past the tutorial and the rating prompt, as the benchmarks want it.</summary>
internal static class BenchGame
{
    public const float Frame = 1f / 60f;

    public static HeadlessHost Start(int seed, int frames, Action<HeadlessHost>? services = null)
    {
        var host = new HeadlessHost(seed: seed);
        services?.Invoke(host);
        host.Prefs.SetInt(PrefKeys.isFirst, 1);
        host.Prefs.SetInt(PrefKeys.isGuidance, 1);
        host.Prefs.SetInt(PrefKeys.isScore, 1);
        host.Prefs.SetInt(PrefKeys.audioPlay, 2);
        host.Prefs.SetInt(PrefKeys.playBgVC, 1);
        GameScreens.Register(host.Engine);
        host.Load(GameHelp.MainScene);
        host.RunFrames(frames, Frame);
        return host;
    }
}
