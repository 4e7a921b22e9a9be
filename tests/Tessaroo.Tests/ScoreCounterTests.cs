using Tessaroo.Screens;
using Tessaroo.Settings;

namespace Tessaroo.Tests;

public class ScoreCounterTests
{
    private static (GameHarness Game, TextAdd Counter, Platform.Text Text) Counter()
    {
        var game = new GameHarness();
        var counter = game.Board.textSouce;
        return (game, counter, counter.GameObject.GetComponent<Platform.Text>()!);
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(90, 9)]
    [InlineData(270, 27)]
    public void The_shown_score_counts_ten_a_frame_and_lands_exactly(int target, int frames)
    {
        var (game, counter, text) = Counter();
        counter.addToText(target);
        for (var f = 1; f < frames; f++)
        {
            game.RunFrames(1);
            Assert.Equal(10 * f, counter.nowSouce);
        }
        game.RunFrames(1);
        Assert.Equal(target, counter.nowSouce);
        Assert.Equal(target.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Value);
    }

    [Fact]
    public void It_counts_down_the_same_way()
    {
        var (game, counter, _) = Counter();
        counter.setText(45);
        counter.addToText(20);
        game.RunFrames(1);
        Assert.Equal(35, counter.nowSouce);
        game.RunFrames(2);
        Assert.Equal(20, counter.nowSouce);
    }

    [Fact]
    public void Nothing_is_written_while_the_shown_score_equals_the_target()
    {
        var (game, counter, text) = Counter();
        counter.addToText(30);
        game.RunFrames(3);
        text.Value = "untouched";
        game.RunFrames(5);
        counter.addToText(30);
        game.RunFrames(5);
        Assert.Equal("untouched", text.Value);
    }

    [Fact]
    public void The_score_and_the_best_are_stored_at_once_and_the_best_never_falls()
    {
        var (game, counter, _) = Counter();
        game.Prefs.SetInt(PrefKeys.maxSocre, 500);
        counter.addToText(300);
        Assert.Equal((300, 500), (game.Prefs.GetInt(PrefKeys.socre), game.Prefs.GetInt(PrefKeys.maxSocre)));
        counter.addToText(500);
        Assert.Equal(500, game.Prefs.GetInt(PrefKeys.maxSocre));
        counter.addToText(510);
        Assert.Equal((510, 510), (game.Prefs.GetInt(PrefKeys.socre), game.Prefs.GetInt(PrefKeys.maxSocre)));
        counter.setText(900);
        Assert.Equal((900, 510), (game.Prefs.GetInt(PrefKeys.socre), game.Prefs.GetInt(PrefKeys.maxSocre)));
        Assert.Equal(900, counter.nowSouce);
    }

    [Fact]
    public void The_best_beside_the_score_follows_every_change_of_the_stored_best()
    {
        var (game, counter, _) = Counter();
        var best = game.Host.Engine.Scene!.Roots.Select(r => r.GetComponentInChildren<BestScoreLabel>()).Single(b => b is not null)!;
        game.Prefs.SetInt(PrefKeys.socre, 10);
        game.Prefs.SetInt(PrefKeys.maxSocre, 1000);
        game.RunFrames(1);
        Assert.Equal("1000", best.text.Value);
        // Another setting changes and nothing of the best: it stands; a best written alone shows, and so does
        // a new best reached in play.
        game.Prefs.SetInt(PrefKeys.playBgVC, 0);
        game.RunFrames(3);
        Assert.Equal("1000", best.text.Value);
        game.Prefs.SetInt(PrefKeys.maxSocre, 1234);
        game.RunFrames(1);
        Assert.Equal("1234", best.text.Value);
        counter.addToText(1300);
        game.RunFrames(1);
        Assert.Equal("1300", best.text.Value);
    }
}
