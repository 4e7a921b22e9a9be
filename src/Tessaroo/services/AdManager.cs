using Tessaroo.Platform;

namespace Tessaroo.Services;

/// <summary>The advertising service as far as the game uses it: is a rewarded video there for a placement.</summary>
public interface IAdService
{
    bool IsRewardedVideoAvailable();
    bool IsPlacementCapped(string placement);
}

/// <summary>Offline advertising: never has a video unless told to (for tests and demos).</summary>
public sealed class OfflineAds : IAdService
{
    public bool VideoAvailable { get; set; }
    public HashSet<string> Capped { get; } = [];

    public bool IsRewardedVideoAvailable() => VideoAvailable;

    public bool IsPlacementCapped(string placement) => Capped.Contains(placement);
}

/// <summary>The bridge to the advertising service: rewarded-video availability per booster placement.</summary>
public sealed class AdManager : Component
{
    public const string backRewardedAdId = "back_reward";
    public const string bombRAdId = "bombRAdId";
    public const string refreshAdId = "rewardedAdId";

    public static AdManager? instance;

    private bool started;

    protected override void Awake() => instance = this;

    protected override void Start() => started = true;

    private IAdService Ads => Engine.GetService<IAdService>() ?? new OfflineAds();

    /// <summary>False before the bridge has started; then whether a video is there and the placement not capped.</summary>
    public bool IsAvailable(string placement) =>
        started && Ads.IsRewardedVideoAvailable() && !Ads.IsPlacementCapped(placement);
}
