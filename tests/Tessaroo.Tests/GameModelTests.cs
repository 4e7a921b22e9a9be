using Tessaroo.Commands;
using Tessaroo.Model;

namespace Tessaroo.Tests;

public class GameModelTests
{
    public static TheoryData<string, Action<GameModel>> Steps => new()
    {
        { "a cell filled", m => m.Board.Fill(2, 3, 4) },
        { "a piece placed", m => m.Board.Place([3, 1], 0, 0, 2) },
        { "a blast", m => m.Board.Blast(4, 4) },
        { "points", m => m.Score = 90 },
        { "a placement", m => m.Placements = 1 },
        { "a piece dealt", m => m.Tray.Add(2, 1) },
        { "an undo record", m => m.Undo = null },
        { "a charge", m => m.SetCharges(Booster.Bomb, 1) },
        { "the chest opening", m => m.ChestOpen = true },
        { "the tutorial's step", m => m.TutorialStep = 1 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Every_step_that_changes_the_game_counts_a_change(string step, Action<GameModel> apply)
    {
        var model = new GameModel();
        apply(model);
        Assert.True(model.Changes == 1, step);
    }

    [Fact]
    public void The_shown_score_and_a_value_set_again_are_no_change()
    {
        var model = new GameModel();
        model.Score = 40;
        model.Tray.Add(2, 1);
        var changes = model.Changes;

        model.ShownScore = 30;
        model.Score = 40;
        model.Tray.SetCanSet(0, true);

        Assert.Equal(changes, model.Changes);
    }

    [Fact]
    public void The_board_keeps_each_cell_and_its_colour_as_the_rules_read_it()
    {
        var model = new GameModel();
        model.Board.Place([3, 1], 7, 7, 5);

        Assert.Equal(3, model.Board.Count);
        Assert.True(model.Board.IsOccupied(7, 8) && model.Board.IsOccupied(8, 7) && !model.Board.IsOccupied(8, 8));
        Assert.Equal(5, model.Board.ColourAt(8, 7));
        Assert.False(BoardRules.Fits(model.Board.Rows, [1], 7, 7));
        model.Board.Clear(1 << 7, 0);
        Assert.Equal(1, model.Board.Count);
    }
}
