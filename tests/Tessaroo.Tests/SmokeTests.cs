using Tessaroo.Settings;

namespace Tessaroo.Tests;

public class SmokeTests
{
    [Fact]
    public void A_normal_game_deals_three_pieces_and_a_drop_lands_where_aimed()
    {
        var game = new GameHarness();
        game.Settle();
        Assert.Equal(3, game.Tray.list.Count);
        var piece = game.Tray.list[0];
        game.DragPieceTo(piece, 4, 4);
        Assert.True(game.Board.IsOccupied(4, 4) || !piece.map[0, 0].isBlock);
        Assert.Equal(2, game.Tray.list.Count);
    }

    [Fact]
    public void A_first_game_starts_the_tutorial()
    {
        var game = new GameHarness(tutorialDone: false);
        Assert.True(game.Board.isGuidance);
        Assert.Single(game.Tray.list);
        Assert.Equal(19, game.Tray.list[0].type);
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.isFirst));
    }
}
