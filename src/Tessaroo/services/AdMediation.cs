namespace Tessaroo.Services;

/// <summary>
/// The advertising mediation service, exactly as far as the game uses it. Every call comes from the frame-loop
/// thread, and the service calls the availability handler on the frame-loop thread too.
/// </summary>
public interface IAdMediation
{
    /// <summary>Starts the service with the application key and the ad units; it then loads rewarded videos by itself.</summary>
    void Init(string appKey, IReadOnlyList<string> adUnits);

    /// <summary>
    /// Sets the handler told of every change of rewarded-video availability, with the available flag. A later
    /// registration replaces an earlier one: only the live screen's bridge is ever called.
    /// </summary>
    void SetRewardedVideoAvailabilityHandler(Action<bool> handler);

    /// <summary>Turns the tracking of the network state on or off.</summary>
    void ShouldTrackNetworkState(bool track);

    /// <summary>Asks for the interstitial unit to be loaded in advance; nothing in the game reads it.</summary>
    void LoadInterstitial();

    /// <summary>The current answer: is a rewarded video there to be shown.</summary>
    bool IsRewardedVideoAvailable();

    /// <summary>True while the service's limits forbid the placement for now.</summary>
    bool IsRewardedVideoPlacementCapped(string placement);

    /// <summary>The application was paused (true) or resumed (false).</summary>
    void OnApplicationPause(bool paused);
}

/// <summary>No network: a rewarded video is never available, so boosters are enabled only by chest charges.</summary>
public sealed class OfflineAds : IAdMediation
{
    /// <summary>The one offline service: it keeps nothing, so every screen can share it.</summary>
    public static readonly OfflineAds Instance = new();

    public void Init(string appKey, IReadOnlyList<string> adUnits) { }

    // Never called: availability never changes without a network.
    public void SetRewardedVideoAvailabilityHandler(Action<bool> handler) { }

    public void ShouldTrackNetworkState(bool track) { }

    public void LoadInterstitial() { }

    public bool IsRewardedVideoAvailable() => false;

    public bool IsRewardedVideoPlacementCapped(string placement) => false;

    public void OnApplicationPause(bool paused) { }
}
