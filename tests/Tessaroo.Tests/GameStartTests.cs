/*
 * Covers the state the game is in just after its first frame: the daily rating prompt's schedule,
 * the normal deal, the tutorial and the defaults written to an empty store. Each test sets the
 * preferences, and where needed the clock, through the harness constructor, because the loaded
 * screen reads them as it starts.
 */
using Tessaroo.Settings;

namespace Tessaroo.Tests;

public class GameStartTests
{
    private const string Prompt = "showRunScore";

    /// <summary>
    /// The wait is counted in whole seconds up to 300: opened for 12.3 leaves 287.7, which becomes
    /// 287, and 299.6 leaves 0.4, which becomes 0. Past the mark, as at 400, it is a flat 30.
    /// </summary>
    [Theory]
    [InlineData(12.3, 287f)]
    [InlineData(299.6, 0f)]
    [InlineData(400.0, 30f)]
    public void The_daily_prompt_waits_for_the_five_minute_mark_or_thirty_seconds(double openedFor, float delay)
    {
        var game = new GameHarness(prefs: p => p.SetInt(PrefKeys.isScore, 0), realTimeAtStart: openedFor);
        var startedAt = game.Host.Engine.Time.GameTime;
        var due = game.Board.Scene.Scheduler.DueTime(Prompt);
        Assert.NotNull(due);
        Assert.Equal(delay, due!.Value - startedAt, 3);
    }

    [Fact]
    public void A_zero_delay_shows_the_prompt_on_the_next_frame()
    {
        var game = new GameHarness(prefs: p => p.SetInt(PrefKeys.isScore, 0), realTimeAtStart: 299.6);
        // The harness has already run one frame, the one that schedules the prompt, so even a zero
        // delay has not fired yet.
        Assert.False(game.Board.runRating.GameObject.ActiveSelf);
        game.RunFrames(1);
        Assert.True(game.Board.runRating.GameObject.ActiveSelf);
        Assert.False(game.Board.runRating.isReload);
        Assert.Equal("2026-12-23", game.Prefs.GetString(PrefKeys.TodayShowScore));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(0, true)]
    public void Only_a_given_rating_stops_the_prompt_being_scheduled(int isScore, bool scheduled)
    {
        // This callback runs after the harness has stored its own isScore of 1, so the value given
        // here wins.
        var game = new GameHarness(prefs: p => p.SetInt(PrefKeys.isScore, isScore));
        Assert.Equal(scheduled, game.Board.Scene.Scheduler.DueTime(Prompt) is not null);
    }

    [Fact]
    public void Normal_play_deals_three_shows_the_controls_and_hides_the_tutorial()
    {
        var game = new GameHarness();
        Assert.False(game.Board.isGuidance);
        Assert.Equal(3, game.Tray.list.Count);
        Assert.True(game.Board.btn.ActiveSelf);
        Assert.False(game.Board.guidance.ActiveSelf);
        Assert.False(game.Board.hand.ActiveSelf);
        Assert.Equal(1f, game.Board.sy);
        Assert.Equal(94, game.Board.cell);
    }

    [Fact]
    public void The_tutorial_hides_the_controls_and_deals_only_its_piece()
    {
        var game = new GameHarness(tutorialDone: false);
        Assert.True(game.Board.isGuidance);
        Assert.False(game.Board.btn.ActiveSelf);
        Assert.True(game.Board.guidance.ActiveSelf);
        Assert.True(game.Board.hand.ActiveSelf);
        Assert.Equal(19, Assert.Single(game.Tray.list).type);
        Assert.False(game.Tray.needMoveLeft);
    }

    [Fact]
    public void A_fresh_install_writes_the_defaults_once()
    {
        var game = new GameHarness(tutorialDone: false);
        Assert.Equal((1, 2, 1, 0), (game.Prefs.GetInt(PrefKeys.isFirst), game.Prefs.GetInt(PrefKeys.audioPlay),
            game.Prefs.GetInt(PrefKeys.playBgVC), game.Prefs.GetInt(PrefKeys.isGuidance)));
        Assert.Contains(game.Host.Audio.Plays, p => p.Source == "music" && p.Clip == "music");

        // Differs from the default of 2, so a second writing of the defaults when the game goes
        // round again would show up here.
        game.Prefs.SetInt(PrefKeys.audioPlay, 0);
        game.Board.GameOverAd();
        game.RunFrames(2);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.audioPlay));
    }
}
