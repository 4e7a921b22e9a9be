using System.Collections;
using Tessaroo.Boosters;
using Tessaroo.Platform;

namespace Tessaroo.Services;

/// <summary>
/// The bridge to the advertising service: one wrapper per booster placement, the service's start-up, and the
/// re-check of the booster buttons a short while after the service reports a change of video availability.
/// </summary>
public sealed class AdManager : Component, IApplicationPauseHandler
{
    public const string backRewardedAdId = "back_reward";
    public const string bombRAdId = "bombRAdId";
    public const string refreshAdId = "rewardedAdId";

    /// <summary>The ad units asked for at initialisation, in this order.</summary>
    public static readonly IReadOnlyList<string> AdUnits = ["rewardedvideo", "interstitial", "banner"];

    /// <summary>Seconds of game time between a reported change and the buttons' re-check.</summary>
    public const float LoadDelay = 0.3f;

    // One wait for every re-check: a wait holds nothing but its length.
    private static readonly Wait ReCheckDelay = Wait.Seconds(LoadDelay);

    /// <summary>The advertising bridge of the screen running on this thread, if it has one; set to null, the screen forgets it.</summary>
    public static AdManager? instance
    {
        get => Scene.Running.Find<AdManager>();
        set => Scene.Running.Register(value);
    }

    public List<RAD> rads = [];
    public RAD? backRAD;
    public RAD? bombRAD;
    public RAD? rewardAD;
    public BackSquare? btnBackCtr;
    public ReplaySquare? btnRePlaySetCtr;
    public BombSquareCtr? bombSquareCtr;

    private IAdMediation ads = OfflineAds.Instance;
    private bool started;
    private bool windowPaused;
    private bool panelPaused;
    private bool pausedPassed;

    /// <summary>The application key the advertising service issued: a value of the settings file.</summary>
    public string AD_APP_KEY => Engine.Config().AdAppKey;

    // The wrappers and the availability callback, made at the first start and handed out again at every later one.
    [MadeOnce]
    private RAD[]? made;
    [MadeOnce]
    private Action<bool>? availability;

    protected override void Awake() => Scene.Register(this);

    protected override void Renew()
    {
        rads.Clear();
        backRAD = bombRAD = rewardAD = null;
        ads = OfflineAds.Instance;
        started = windowPaused = panelPaused = pausedPassed = false;
    }

    protected override void Start()
    {
        rads.Clear();
        CreateADS();
        ads = Engine.Ads();
        ads.Init(AD_APP_KEY, AdUnits);
        availability ??= Scene.WhileLoaded<bool>(RewardedVideoAvailabilityChangedEvent);
        ads.SetRewardedVideoAvailabilityHandler(availability);
        ads.ShouldTrackNetworkState(true);
        ads.LoadInterstitial();
        started = true;
        // A new screen starts resumed, whatever the pause panel of the last one had told the service.
        windowPaused = Engine.ApplicationPaused;
        pausedPassed = windowPaused;
        ads.OnApplicationPause(pausedPassed);
    }

    public void CreateADS()
    {
        made ??=
        [
            new RAD(this, backRewardedAdId, () => Required(btnBackCtr, nameof(btnBackCtr)).checkClick()),
            new RAD(this, bombRAdId, () => Required(bombSquareCtr, nameof(bombSquareCtr)).checkClick()),
            new RAD(this, refreshAdId, () => Required(btnRePlaySetCtr, nameof(btnRePlaySetCtr)).checkClick()),
        ];
        (backRAD, bombRAD, rewardAD) = (made[0], made[1], made[2]);
        rads.Add(backRAD);
        rads.Add(bombRAD);
        rads.Add(rewardAD);
    }

    // A missing reference of the screen design fails the deferred action, which logs it and goes no further.
    private static T Required<T>(T? button, string name) where T : class =>
        button ?? throw new InvalidOperationException($"the button {name} of the advertising bridge is not set");

    public bool backRewardISLoad() => backRAD?.isAdLoad() ?? false;

    public bool bombRewardISLoad() => bombRAD?.isAdLoad() ?? false;

    public bool refresRewardISLoad() => rewardAD?.isAdLoad() ?? false;

    /// <summary>
    /// The service's availability handler, while this screen is loaded (the service outlives it, so a late call
    /// never reaches the buttons of a screen that is gone). The flag is not used: every placement is asked again.
    /// </summary>
    public void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        for (var i = 0; i < rads.Count; i++)
        {
            rads[i].ADLoaded();
        }
    }

    /// <summary>Waits <see cref="LoadDelay"/> s of game time, then runs the action; a failure is logged and dropped.</summary>
    public IEnumerator ActionDo(Action? action)
    {
        yield return ReCheckDelay;
        if (action is null)
        {
            yield break;
        }
        try
        {
            action();
        }
        catch (Exception e)
        {
            // Caught wide on purpose: a broken re-check must not stop the other wrappers or the game.
            Engine.Log.Error($"A deferred advertising action failed: {e.Message}");
        }
    }

    /// <summary>The window was minimised or lost focus (true), or came back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        windowPaused = paused;
        PassPaused();
    }

    /// <summary>The pause panel was shown (true) or hidden (false).</summary>
    public void PausePanelShown(bool shown)
    {
        panelPaused = shown;
        PassPaused();
    }

    private void PassPaused()
    {
        var paused = windowPaused || panelPaused;
        if (!started || paused == pausedPassed)
        {
            return;
        }
        pausedPassed = paused;
        ads.OnApplicationPause(paused);
    }

    /// <summary>One rewarded placement: its name, and what to run a short while after it is found available.</summary>
    public sealed class RAD(AdManager owner, string id, Action? load)
    {
        public string ADID = id;
        public Action? actionLoad = load;

        /// <summary>A video is there and the placement is not capped; both are asked afresh on every call.</summary>
        public bool isAdLoad()
        {
            var video = owner.ads.IsRewardedVideoAvailable();
            var capped = owner.ads.IsRewardedVideoPlacementCapped(ADID);
            return video && !capped;
        }

        public void ADLoaded()
        {
            if (isAdLoad())
            {
                owner.Scene.Scheduler.StartRoutine(owner.ActionDo(actionLoad));
            }
        }
    }
}
