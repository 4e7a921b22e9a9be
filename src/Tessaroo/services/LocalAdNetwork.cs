using Tessaroo.Platform;

namespace Tessaroo.Services;

/// <summary>
/// A stand-in advertising network of the game's own, for players and tests: the rewarded video "finishes
/// loading" a set number of seconds of real time after the first initialisation and reports the change; the
/// placements listed as capped answer capped; a test host can switch availability on and off. Changes are
/// delivered from <see cref="BeforeFrame"/>, on the frame-loop thread, so the handler always runs there.
/// </summary>
public sealed class LocalAdNetwork : IAdMediation, IFrameHook
{
    private const int NoToggle = 0;
    private const int ToggleOn = 1;
    private const int ToggleOff = 2;

    private readonly IRealClock clock;
    private readonly double loadSeconds;
    private readonly HashSet<string> capped;
    private Action<bool>? handler;
    private double? initialisedAt;
    private bool loaded;
    private bool available;
    private int toggle;

    public LocalAdNetwork(IRealClock clock, float videoLoadSeconds, IEnumerable<string> capped)
    {
        this.clock = clock;
        loadSeconds = videoLoadSeconds;
        this.capped = new HashSet<string>(capped, StringComparer.Ordinal);
    }

    /// <summary>The ad units of the last initialisation.</summary>
    public IReadOnlyList<string> Units { get; private set; } = [];

    public bool TracksNetworkState { get; private set; }
    public int InterstitialLoads { get; private set; }
    public bool Paused { get; private set; }

    /// <summary>How many pause and resume calls came in, in order.</summary>
    public List<bool> PauseCalls { get; } = [];

    /// <summary>
    /// The first initialisation starts the video's loading; later ones (every new game initialises again)
    /// keep what the network has.
    /// </summary>
    public void Init(string appKey, IReadOnlyList<string> adUnits)
    {
        Units = [.. adUnits];
        initialisedAt ??= clock.SecondsSinceStartup;
    }

    public void SetRewardedVideoAvailabilityHandler(Action<bool> handler) => this.handler = handler;

    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    public void LoadInterstitial() => InterstitialLoads++;

    public bool IsRewardedVideoAvailable() => available;

    public bool IsRewardedVideoPlacementCapped(string placement) => capped.Contains(placement);

    public void OnApplicationPause(bool paused)
    {
        Paused = paused;
        PauseCalls.Add(paused);
    }

    /// <summary>For a test host, from any thread: availability changes so at the start of the next frame.</summary>
    public void SetAvailable(bool on) => Volatile.Write(ref toggle, on ? ToggleOn : ToggleOff);

    public void BeforeFrame()
    {
        if (!loaded && initialisedAt is double at && clock.SecondsSinceStartup - at >= loadSeconds)
        {
            loaded = true;
            Change(true);
        }
        var asked = Interlocked.Exchange(ref toggle, NoToggle);
        if (asked != NoToggle)
        {
            Change(asked == ToggleOn);
        }
    }

    private void Change(bool now)
    {
        if (available == now)
        {
            return;
        }
        available = now;
        handler?.Invoke(now);
    }
}
