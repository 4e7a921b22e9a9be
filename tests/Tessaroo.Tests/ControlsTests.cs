using Tessaroo.Design;
using Tessaroo.Platform;
using Tessaroo.Platform.Headless;
using Tessaroo.Runtime;
using Tessaroo.Screens;
using Tessaroo.Settings;

namespace Tessaroo.Tests;

public class ControlsTests
{
    private static int Clicks(GameHarness game) => game.Host.Audio.OneShotsOn("effects1").Count(c => c == Clips.Click);

    /// <summary>A game of a player past the tutorial, with one sound setting stored as given or (-1) absent.</summary>
    private static GameHarness PlayedBefore(string key, int value) => new(tutorialDone: false, prefs: p =>
    {
        p.SetInt(PrefKeys.isFirst, 1);
        p.SetInt(PrefKeys.isGuidance, 1);
        p.SetInt(PrefKeys.isScore, 1);
        p.SetInt(key == PrefKeys.audioPlay ? PrefKeys.playBgVC : PrefKeys.audioPlay, key == PrefKeys.audioPlay ? 1 : 2);
        if (value != -1)
        {
            p.SetInt(key, value);
        }
    });

    private static GameObject Find(GameHarness game, string path) => game.Board.Scene.Find(path) ?? throw new InvalidOperationException(path);

    /// <summary>The pause panel opened with its button, its card eased in and its switches made.</summary>
    private static PauseGameCtr OpenPause(GameHarness game)
    {
        EndOfGame.Tap(game, Find(game, "pauseButton"));
        game.RunFrames(30);
        return game.Board.paushGame;
    }

    [Fact]
    public void The_pause_button_opens_the_pause_panel_with_a_click_and_its_close_button_closes_it_with_another()
    {
        var game = new GameHarness();
        game.Settle();
        var clicks = Clicks(game);

        var pause = OpenPause(game);
        Assert.True(pause.GameObject.ActiveSelf);
        Assert.Equal(clicks + 1, Clicks(game));

        EndOfGame.Tap(game, Find(game, "pausePanel/card/close"));
        Assert.False(pause.GameObject.ActiveSelf);
        Assert.Equal(clicks + 2, Clicks(game));
    }

    [Fact]
    public void The_restart_button_asks_first_and_cancelling_leaves_the_game_as_it_was()
    {
        var game = new GameHarness();
        game.Settle();
        game.DragPieceTo(game.Tray.list[0], 4, 4);
        var loads = game.Host.Engine.LoadCount;
        var clicks = Clicks(game);

        EndOfGame.Tap(game, Find(game, "restartButton"));
        game.RunFrames(30);
        var confirm = game.Board.paushWarn.GameObject;
        Assert.True(confirm.ActiveSelf);
        EndOfGame.Tap(game, Find(game, "restartPanel/card/close"));
        game.RunFrames(2);

        Assert.False(confirm.ActiveSelf);
        Assert.Equal(loads, game.Host.Engine.LoadCount);
        Assert.True(game.Board.IsOccupied(4, 4));
        Assert.Equal(clicks + 2, Clicks(game));
    }

    [Fact]
    public void Confirming_the_restart_starts_a_new_game_after_a_click()
    {
        var game = new GameHarness();
        game.Settle();
        var loads = game.Host.Engine.LoadCount;
        var clicks = Clicks(game);

        EndOfGame.Tap(game, Find(game, "restartButton"));
        game.RunFrames(30);
        EndOfGame.Tap(game, Find(game, "restartPanel/card/confirm"));

        Assert.Equal(loads + 1, game.Host.Engine.LoadCount);
        Assert.Equal(clicks + 2, Clicks(game));
    }

    [Fact]
    public void New_game_on_the_pause_panel_starts_a_new_game_at_once()
    {
        var game = new GameHarness();
        game.Settle();
        OpenPause(game);
        var loads = game.Host.Engine.LoadCount;
        var clicks = Clicks(game);

        EndOfGame.Tap(game, Find(game, "pausePanel/card/restartNow"));

        Assert.Equal(loads + 1, game.Host.Engine.LoadCount);
        Assert.Equal(clicks + 1, Clicks(game));
        Assert.False(game.Board.paushWarn.GameObject.ActiveSelf);
    }

    [Fact]
    public void Retry_on_the_game_over_screen_clicks_and_starts_a_new_game()
    {
        var game = new GameHarness();
        game.Settle();
        game.Board.ShowGameOverAD();
        game.RunFrames(60);
        var loads = game.Host.Engine.LoadCount;
        var clicks = Clicks(game);

        EndOfGame.Tap(game, game.Board.gameOver.Find("content/retry")!);

        Assert.Equal(clicks + 1, Clicks(game));
        Assert.Equal(loads + 1, game.Host.Engine.LoadCount);
    }

    [Fact]
    public void A_tap_on_the_backdrop_of_a_panel_does_nothing_at_all()
    {
        var game = new GameHarness();
        game.Settle();
        var pause = OpenPause(game);
        var clicks = Clicks(game);
        var loads = game.Host.Engine.LoadCount;

        game.Host.Pointer.Press(540, 150);
        game.RunFrames(1);
        game.Host.Pointer.Release();
        game.RunFrames(1);

        Assert.True(pause.GameObject.ActiveSelf);
        Assert.Equal((clicks, loads), (Clicks(game), game.Host.Engine.LoadCount));
    }

    [Theory]
    [InlineData(2, "off", 0, 1)]
    [InlineData(0, "on", 2, 0)]
    public void The_sound_switch_stores_its_new_state_and_clicks_only_while_sound_was_on(int level, string tapped, int stored, int clicked)
    {
        var game = new GameHarness(prefs: p => p.SetInt(PrefKeys.audioPlay, level));
        game.Settle();
        OpenPause(game);
        var clicks = Clicks(game);
        var voice = Find(game, "voice").GetComponent<SwitchButCtr>()!;
        Assert.Equal(level > 1, voice.isOn);

        EndOfGame.Tap(game, Find(game, $"voice/{(tapped == "off" ? "on" : "off")}/btn"));

        Assert.Equal(stored, game.Prefs.GetInt(PrefKeys.audioPlay));
        Assert.Equal(stored > 1, voice.isOn);
        Assert.Equal(clicks + clicked, Clicks(game));
    }

    [Theory]
    [InlineData(1, 0, PlayKind.Stop)]
    [InlineData(0, 1, PlayKind.Play)]
    public void The_music_switch_stores_its_state_and_starts_or_stops_the_music_clicking_as_the_sound_setting_says(int music, int stored, PlayKind kind)
    {
        var game = new GameHarness(prefs: p =>
        {
            p.SetInt(PrefKeys.playBgVC, music);
            p.SetInt(PrefKeys.audioPlay, 2);
        });
        game.Settle();
        var plays = game.Host.Audio.Plays.Count(p => p.Source == "music");
        OpenPause(game);
        // Opening the panel sets the switch without telling anyone.
        Assert.Equal(plays, game.Host.Audio.Plays.Count(p => p.Source == "music"));
        var clicks = Clicks(game);

        EndOfGame.Tap(game, Find(game, "music/on/btn"));

        Assert.Equal(stored, game.Prefs.GetInt(PrefKeys.playBgVC));
        Assert.Equal(kind, game.Host.Audio.Plays.Last(p => p.Source == "music").Kind);
        Assert.Equal(clicks + 1, Clicks(game));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_switch_set_without_its_listener_shows_its_state_in_the_next_frame(bool on)
    {
        var game = new GameHarness(prefs: p => p.SetInt(PrefKeys.audioPlay, on ? 0 : 2));
        game.Settle();
        OpenPause(game);
        var voice = Find(game, "voice").GetComponent<SwitchButCtr>()!;
        var levelBefore = game.Prefs.GetInt(PrefKeys.audioPlay);

        voice.setIsOn(on);
        game.RunFrames(1);

        Assert.Equal(levelBefore, game.Prefs.GetInt(PrefKeys.audioPlay));
        Assert.Equal((on, !on), (voice.imgOff1!.ActiveSelf, voice.imgOn1!.ActiveSelf));
        var onColour = voice.imgOn!.GetComponent<Image>()!.Color;
        var offColour = voice.imgOff!.GetComponent<Image>()!.Color;
        Assert.Equal(on ? voice.onColor : Color4.Clear, onColour);
        Assert.Equal(on ? Color4.Clear : voice.offColor, offColour);
    }

    [Fact]
    public void A_switch_made_without_a_state_shows_on_in_its_first_frame()
    {
        var host = new HeadlessHost();
        SwitchButCtr? made = null;
        host.Engine.RegisterScreen("switch", s =>
        {
            var sw = s.CreateObject("sw");
            foreach (var name in new[] { "on", "off", "on1", "off1" })
            {
                var part = s.CreateObject(name, sw);
                part.AddComponent<Image>().Color = new Color4(0.5f, 0.6f, 0.7f, 1);
                if (name is "on" or "off")
                {
                    s.CreateObject("btn", part).AddComponent<Button>();
                }
            }
            sw.Find("on1")!.SetActive(false);
            sw.Find("off1")!.SetActive(false);
            made = sw.AddComponent<SwitchButCtr>();
        });
        host.Load("switch");
        host.RunFrames(1);

        var fresh = made!;
        Assert.Equal((true, false), (fresh.imgOff1!.ActiveSelf, fresh.imgOn1!.ActiveSelf));
        Assert.Equal(new Color4(0.5f, 0.6f, 0.7f, 1), fresh.imgOn!.GetComponent<Image>()!.Color);
        Assert.Equal(Color4.Clear, fresh.imgOff!.GetComponent<Image>()!.Color);

        var told = new List<bool>();
        fresh.setOnLister(told.Add);
        fresh.Scene.Find("sw/off/btn")!.GetComponent<Button>()!.OnTap();
        Assert.Equal([false], told);
        Assert.False(fresh.isOn);
        // The pictures follow in the next frame.
        Assert.False(fresh.imgOn1.ActiveSelf);
        host.RunFrames(1);
        Assert.Equal((false, true), (fresh.imgOff1.ActiveSelf, fresh.imgOn1.ActiveSelf));
    }

    [Theory]
    [InlineData(2, 0, false, false)]
    [InlineData(2, 1, true, false)]
    [InlineData(2, 2, false, true)]
    [InlineData(2, 3, false, false)]
    [InlineData(1, 1, true, false)]
    [InlineData(1, 2, false, false)]
    [InlineData(0, 1, false, false)]
    [InlineData(0, 0, false, false)]
    [InlineData(-1, 1, false, false)]
    public void An_effect_sounds_on_its_channel_only_when_the_stored_level_reaches_its_tag(int level, int tag, bool first, bool second)
    {
        var game = PlayedBefore(PrefKeys.audioPlay, level);
        game.Settle();
        var (one, two) = (game.Host.Audio.OneShotsOn("effects1").Count, game.Host.Audio.OneShotsOn("effects2").Count);

        AudioPlayCtr.instance.playVoice(tag, SoundBank.Bomb);
        AudioPlayCtr.instance.playVoice(tag, SoundBank.Bomb);

        Assert.Equal(first ? 2 : 0, game.Host.Audio.OneShotsOn("effects1").Count - one);
        Assert.Equal(second ? 2 : 0, game.Host.Audio.OneShotsOn("effects2").Count - two);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-5, false)]
    public void Music_is_on_exactly_when_the_stored_switch_is_one(int stored, bool on)
    {
        var game = PlayedBefore(PrefKeys.playBgVC, stored);

        Assert.Equal(on, BgAudioCtr.instance.isOpen());
        Assert.Equal(on, game.Host.Audio.Plays.Any(p => p.Source == "music" && p.Kind == PlayKind.Play));
    }

    [Theory]
    [InlineData(720, 1560, 1f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2340, 1f)]
    [InlineData(1080, 2341, 1561f / 1560f)]
    [InlineData(720, 1600, 1600f / 1560f)]
    [InlineData(1080, 2400, 1600f / 1560f)]
    [InlineData(1080, 2460, 1640f / 1560f)]
    [InlineData(1440, 3200, 1600f / 1560f)]
    [InlineData(1920, 1080, 1f)]
    public void The_camera_widens_only_on_screens_taller_than_the_reference(int width, int height, float factor)
    {
        Assert.Equal(factor, CameraAdjust.Factor(width, height), 5);

        var host = new HeadlessHost();
        host.Engine.ScreenWidth = width;
        host.Engine.ScreenHeight = height;
        GameScreens.Register(host.Engine);
        host.Load(Board.GameHelp.MainScene);
        host.RunFrames(2);
        Assert.Equal(Camera.DesignFieldOfView * factor, host.Engine.Scene!.MainCamera!.FieldOfView, 4);
    }
}
