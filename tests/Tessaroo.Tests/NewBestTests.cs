using Tessaroo.Design;
using Tessaroo.Screens;
using Tessaroo.Settings;

namespace Tessaroo.Tests;

public class NewBestTests
{
    /// <summary>A game begun with the given best stored, played to a score, declined at the revive offer.</summary>
    private static (GameHarness Game, NewBestCtr NewBest) EndedAt(int bestBefore, int score)
    {
        var (game, single) = EndOfGame.SingleAndBlockedBlock(score, p => p.SetInt(PrefKeys.maxSocre, bestBefore));
        game.DragPieceTo(single, 0, 0);
        game.RunFrames(20);
        game.Host.Audio.Plays.Clear();
        EndOfGame.Tap(game, game.Board._PanelReviveCtr.GameObject.Find("card/noThanks")!);
        return (game, game.Board.gameOver.GetComponent<NewBestCtr>()!);
    }

    public static TheoryData<string, int, int, bool> Ends => new()
    {
        { "above the old best", 2480, 2490, true },
        { "equal to the old best", 2480, 2480, false },
        { "below the old best", 2480, 1230, false },
        { "a first game that scored", 0, 90, true },
        { "a first game that scored nothing", 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_game_over_screen_says_new_best_only_for_a_score_above_the_best_the_game_began_with(
        string end, int bestBefore, int score, bool newBest)
    {
        var (game, ctr) = EndedAt(bestBefore, score);

        Assert.True(game.Board.gameOver.ActiveInHierarchy, end);
        Assert.Equal(newBest, ctr.isNewBest);
        Assert.Equal(newBest, ctr.ribbon.ActiveInHierarchy);
        Assert.Equal(!newBest, ctr.scoreLabel.ActiveInHierarchy);
        Assert.Equal(newBest, ctr.shine.Enabled);
        Assert.Equal(newBest ? 1 : 0, game.Channel(1).Count(c => c == Clips.NewBest));
    }

    [Fact]
    public void The_best_score_shines_briefly_and_the_fanfare_plays_once()
    {
        var (game, ctr) = EndedAt(2480, 2490);
        var glow = ctr.shine.GameObject.Find("shine")!.GetComponent<Platform.Image>()!;

        Assert.True(game.Host.StepUntil(() => glow.Opacity > 0.5f, 60));
        Assert.True(game.Host.StepUntil(() => glow.Opacity == 0f, 90));
        game.RunFrames(120);
        Assert.Equal(1, game.Channel(1).Count(c => c == Clips.NewBest));
        Assert.Equal("2490", game.Board.gameOver.Find("content/best/maxSocre")!.GetComponent<Platform.Text>()!.Value);
    }
}
