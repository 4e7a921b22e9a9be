using Tessaroo.Boosters;
using Tessaroo.Design;
using Tessaroo.Platform;
using Tessaroo.Platform.Headless;
using Tessaroo.Services;
using Tessaroo.Settings;

namespace Tessaroo.Tests;

/// <summary>An advertising service whose answers the test sets, which writes down every question and call.</summary>
internal sealed class ScriptedAds : IAdMediation
{
    public bool Available { get; set; }
    public HashSet<string> Capped { get; } = [];
    public List<string> Calls { get; } = [];
    public List<Action<bool>> Handlers { get; } = [];
    public int VideoQuestions { get; private set; }
    public List<string> CapQuestions { get; } = [];

    public void Init(string appKey, IReadOnlyList<string> adUnits) => Calls.Add($"init {appKey} {string.Join(",", adUnits)}");

    public void SetRewardedVideoAvailabilityHandler(Action<bool> handler)
    {
        Calls.Add("handler");
        Handlers.Add(handler);
    }

    public void ShouldTrackNetworkState(bool track) => Calls.Add($"track {track}");

    public void LoadInterstitial() => Calls.Add("interstitial");

    public bool IsRewardedVideoAvailable()
    {
        VideoQuestions++;
        return Available;
    }

    public bool IsRewardedVideoPlacementCapped(string placement)
    {
        CapQuestions.Add(placement);
        return Capped.Contains(placement);
    }

    public void OnApplicationPause(bool paused) => Calls.Add($"paused {paused}");

    /// <summary>The service reports a change to the handler registered last, as it does on the frame loop.</summary>
    public void Report(bool available) => Handlers[^1](available);
}

/// <summary>The three booster buttons of the loaded screen, every one introduced unless told otherwise.</summary>
internal static class Boosters
{
    public static void IntroduceAll(IPreferenceStore p)
    {
        p.SetInt(PrefKeys.guidanceRefresh, 1);
        p.SetInt(PrefKeys.guidanceBack, 1);
        p.SetInt(PrefKeys.guidanceBomb, 1);
    }

    public static ReplaySquare Refresh(GameHarness game) => game.Board.chestCtr.toRefresh;

    public static BackSquare Undo(GameHarness game) => game.Board.chestCtr.toBack;

    public static BombSquareCtr Bomb(GameHarness game) => game.Board.chestCtr.toBomb;

    /// <summary>Enabled flags of refresh, undo and bomb, each checked against the picture shown.</summary>
    public static (bool Refresh, bool Undo, bool Bomb) Enabled(GameHarness game) =>
        (Look(Refresh(game)), Look(Undo(game)), Look(Bomb(game)));

    private static bool Look(BoosterButton b)
    {
        Assert.Equal(b.canClick, b.imgCan.ActiveSelf);
        Assert.Equal(!b.canClick, b.imgNo.ActiveSelf);
        return b.canClick;
    }

    /// <summary>A game with every booster introduced and a scripted advertising service.</summary>
    public static (GameHarness Game, ScriptedAds Ads) WithAds(Action<ScriptedAds>? before = null)
    {
        var ads = new ScriptedAds();
        before?.Invoke(ads);
        var game = new GameHarness(prefs: IntroduceAll, services: e => e.SetService<IAdMediation>(ads));
        game.Settle();
        return (game, ads);
    }
}

public class AdvertisingTests
{
    [Fact]
    public void The_bridge_starts_the_service_with_the_key_and_the_three_units_then_listens_tracks_and_preloads()
    {
        var (game, ads) = Boosters.WithAds();
        game.Host.Engine.SetService(new GameConfig { AdAppKey = "0a1b2c3d" });
        game.Board.GameOverAd();
        game.RunFrames(2);

        Assert.Equal(
            ["init 0a1b2c3d rewardedvideo,interstitial,banner", "handler", "track True", "interstitial", "paused False"],
            ads.Calls.Skip(ads.Calls.Count - 5));
        var bridge = AdManager.instance!;
        Assert.Equal([bridge.backRAD!, bridge.bombRAD!, bridge.rewardAD!], bridge.rads);
        Assert.Equal(["back_reward", "bombRAdId", "rewardedAdId"], bridge.rads.Select(r => r.ADID));
        Assert.Same(Boosters.Undo(game), bridge.btnBackCtr);
        Assert.Same(Boosters.Refresh(game), bridge.btnRePlaySetCtr);
        Assert.Same(Boosters.Bomb(game), bridge.bombSquareCtr);
    }

    [Fact]
    public void Before_the_bridge_has_started_every_placement_answers_not_available()
    {
        var ads = new ScriptedAds { Available = true };
        var host = new HeadlessHost();
        host.Engine.SetService<IAdMediation>(ads);
        GameScreens.Register(host.Engine);
        host.Load(Board.GameHelp.MainScene);

        var bridge = AdManager.instance!;
        Assert.Equal((false, false, false), (bridge.backRewardISLoad(), bridge.bombRewardISLoad(), bridge.refresRewardISLoad()));
        Assert.Equal(0, ads.VideoQuestions);

        host.RunFrames(1);
        Assert.Equal((true, true, true), (bridge.backRewardISLoad(), bridge.bombRewardISLoad(), bridge.refresRewardISLoad()));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    public void A_placement_is_available_when_a_video_is_there_and_it_is_not_capped_asked_afresh_each_time(bool video, bool capped, bool expected)
    {
        var (_, ads) = Boosters.WithAds();
        var bridge = AdManager.instance!;
        ads.Available = video;
        if (capped)
        {
            ads.Capped.Add(AdManager.bombRAdId);
        }
        var (videoBefore, capBefore) = (ads.VideoQuestions, ads.CapQuestions.Count);

        Assert.Equal(expected, bridge.bombRewardISLoad());
        Assert.Equal(expected, bridge.bombRAD!.isAdLoad());

        Assert.Equal((videoBefore + 2, capBefore + 2), (ads.VideoQuestions, ads.CapQuestions.Count));
        Assert.All(ads.CapQuestions.Skip(capBefore), p => Assert.Equal(AdManager.bombRAdId, p));
    }

    [Fact]
    public void A_change_while_undo_is_capped_re_checks_only_bomb_and_refresh_three_tenths_of_a_second_later()
    {
        var (game, ads) = Boosters.WithAds();
        Assert.Equal((false, false, false), Boosters.Enabled(game));
        ads.Available = true;
        ads.Capped.Add(AdManager.backRewardedAdId);

        ads.Report(true);
        game.Host.Step(0.25f);
        Assert.Equal((false, false, false), Boosters.Enabled(game));
        game.Host.Step(0.1f);

        Assert.Equal((true, false, true), Boosters.Enabled(game));
    }

    [Fact]
    public void A_change_reported_as_unavailable_still_asks_every_placement_and_enables_nothing()
    {
        var (game, ads) = Boosters.WithAds();
        var videoBefore = ads.VideoQuestions;

        ads.Report(false);
        game.RunFrames(30);

        Assert.Equal(3, ads.VideoQuestions - videoBefore);
        Assert.Equal((false, false, false), Boosters.Enabled(game));
    }

    [Fact]
    public void The_availability_flag_is_not_used_each_placement_is_asked()
    {
        var (game, ads) = Boosters.WithAds();
        ads.Available = true;

        ads.Report(false);
        game.RunFrames(30);

        Assert.Equal((true, true, true), Boosters.Enabled(game));
    }

    [Fact]
    public void Two_changes_within_the_delay_run_each_load_action_twice()
    {
        var (game, ads) = Boosters.WithAds();
        ads.Available = true;
        var runs = new List<string>();
        foreach (var rad in AdManager.instance!.rads)
        {
            var inner = rad.actionLoad!;
            var id = rad.ADID;
            rad.actionLoad = () =>
            {
                runs.Add(id);
                inner();
            };
        }

        ads.Report(true);
        game.Host.Step(0.1f);
        ads.Report(true);
        game.Host.Step(0.25f);
        Assert.Equal(["back_reward", "bombRAdId", "rewardedAdId"], runs);
        game.Host.Step(0.1f);

        Assert.Equal(["back_reward", "bombRAdId", "rewardedAdId", "back_reward", "bombRAdId", "rewardedAdId"], runs);
        Assert.Equal((true, true, true), Boosters.Enabled(game));
    }

    [Fact]
    public void A_failing_load_action_is_one_error_line_with_its_text_and_the_others_still_run()
    {
        var (game, ads) = Boosters.WithAds();
        ads.Available = true;
        AdManager.instance!.btnBackCtr = null;

        ads.Report(true);
        game.RunFrames(30);

        var line = Assert.Single(game.Host.Log.ErrorLines);
        Assert.Contains("btnBackCtr", line);
        Assert.Equal((true, false, true), Boosters.Enabled(game));
    }

    [Fact]
    public void A_load_action_left_unset_does_nothing_when_its_time_comes()
    {
        var (game, ads) = Boosters.WithAds();
        ads.Available = true;
        AdManager.instance!.bombRAD!.actionLoad = null;

        ads.Report(true);
        game.RunFrames(30);

        Assert.Empty(game.Host.Log.ErrorLines);
        Assert.Equal((true, true, false), Boosters.Enabled(game));
    }

    [Fact]
    public void After_a_new_game_the_same_buttons_start_as_built_and_the_one_callback_re_checks_them()
    {
        var (game, ads) = Boosters.WithAds();
        ads.Available = true;
        ads.Report(true);
        game.RunFrames(30);
        Assert.Equal((true, true, true), Boosters.Enabled(game));
        var refresh = Boosters.Refresh(game);
        ads.Available = false;
        game.Board.GameOverAd();
        game.RunFrames(2);

        // The same screen, its buttons as a first screen has them, the service told again with the same callback.
        Assert.Same(refresh, Boosters.Refresh(game));
        Assert.Equal((false, false, false), Boosters.Enabled(game));
        Assert.Equal(2, ads.Handlers.Count);
        Assert.Same(ads.Handlers[0], ads.Handlers[1]);
        game.RunFrames(30);
        Assert.Equal((false, false, false), Boosters.Enabled(game));

        ads.Available = true;
        ads.Report(true);
        game.RunFrames(30);
        Assert.Equal((true, true, true), Boosters.Enabled(game));
        Assert.Empty(game.Host.Log.ErrorLines);
    }

    [Fact]
    public void Losing_availability_disables_nothing_until_the_buttons_own_next_check()
    {
        var (game, ads) = Boosters.WithAds();
        ads.Available = true;
        ads.Report(true);
        game.RunFrames(30);
        Assert.Equal((true, true, true), Boosters.Enabled(game));

        ads.Available = false;
        ads.Report(false);
        game.RunFrames(30);
        Assert.Equal((true, true, true), Boosters.Enabled(game));

        EndOfGame.Tap(game, Boosters.Bomb(game).GameObject);
        Assert.Equal((true, true, false), Boosters.Enabled(game));
    }

    [Fact]
    public void Window_pauses_and_the_pause_panel_reach_the_service_as_one_paused_flag()
    {
        var (game, ads) = Boosters.WithAds();
        var engine = game.Host.Engine;
        var from = ads.Calls.Count;

        engine.SetApplicationPaused(true);
        engine.SetApplicationPaused(false);
        EndOfGame.Tap(game, game.Board.btn.Find("pauseButton")!);
        engine.SetApplicationPaused(true);
        engine.SetApplicationPaused(false);
        game.Board.paushGame.closePause();
        // A new game from the pause panel starts the next screen resumed.
        game.Board.gamePause();
        game.RunFrames(1);
        game.Board.paushGame.ReStart();
        game.RunFrames(2);

        Assert.Equal(
            ["paused True", "paused False", "paused True", "paused False", "paused True",
             "init  rewardedvideo,interstitial,banner", "handler", "track True", "interstitial", "paused False"],
            ads.Calls.Skip(from));
    }
}
