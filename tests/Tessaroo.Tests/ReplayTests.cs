using Tessaroo.Commands;

namespace Tessaroo.Tests;

/// <summary>Recordings: a game kept as its commands replays to the same board and score; a file that is not one is named.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// The fixture is a game the autoplay played on the harness's usual start (seed 7), with an undo and a bomb
    /// pressed by the test once the chest had charged them; its board and score at the end are beside it. A
    /// change that makes it replay to anything else changed what a player sees.
    /// </summary>
    [Fact]
    public void A_recorded_game_of_drops_clears_a_bomb_an_undo_a_revive_and_a_chest_replays_to_its_board_and_score()
    {
        var text = File.ReadAllText(Replays.Fixture("played.recording"));
        foreach (var act in new[] { " drop", " booster 1", " booster 2", " answer 4 0" })
        {
            Assert.Contains(act + "\n", text);
        }
        var game = Replays.Played(text);
        Assert.Equal(File.ReadAllText(Replays.Fixture("played.board")), Replays.BoardAndScore(game));
    }

    [Fact]
    public void A_game_played_with_the_mouse_and_the_keys_replays_to_its_board_and_score()
    {
        var (game, journal) = Replays.Recorded();
        game.Settle();
        game.DragPieceTo(game.Tray.list[0], 0, 0);
        game.Settle();
        game.Keys(Platform.Key.Digit1, Platform.Key.Right, Platform.Key.Right, Platform.Key.Down, Platform.Key.Enter);
        game.Settle();
        game.DragPieceTo(game.Tray.list[0], 5, 5);
        game.Settle();
        var played = Replays.BoardAndScore(game);
        Assert.NotEqual(Replays.BoardAndScore(new GameHarness()), played);

        var replayed = Replays.Played(journal.Text());
        Assert.Equal(played, Replays.BoardAndScore(replayed));
    }

    [Theory]
    [InlineData("{\"board\": []}\n", "it is not a recording")]
    [InlineData("tessaroo-recording 2 {\"seed\":1,\"files\":{}}\n", "it is a recording of version 2, and this game plays version 1")]
    [InlineData("tessaroo-recording 1 {\"seed\":1,\"files\":{}}", "it is cut short in its first line")]
    [InlineData("tessaroo-recording 1 {\"seed\":1,\"files\":{\"../x\":\"\"}}\n", "its first line names a file it may not carry (../x)")]
    [InlineData("tessaroo-recording 1 {\"seed\":1,\"files\":{}}\n3 0.1 select 0\n2 0.1 drop\n", "its line 3 goes back to an earlier frame")]
    [InlineData("tessaroo-recording 1 {\"seed\":1,\"files\":{}}\n3 0.1 select 0\n4 0.2 fly away\n", "its line 3 is not a command")]
    public void A_file_that_cannot_be_played_is_named_by_what_is_wrong(string text, string problem)
    {
        Assert.Null(Recording.Parse(text, out var said));
        Assert.StartsWith(problem, said);
    }

    [Fact]
    public void A_recording_cut_short_plays_up_to_its_last_whole_command()
    {
        var recording = Recording.Parse("tessaroo-recording 1 {\"seed\":1,\"files\":{}}\n3 0.1 select 0\n9 0.2 aim 4 4\n12 0.3 dr", out var said);
        Assert.Equal([GameCommand.Select(0), GameCommand.Aim(4, 4)], recording!.Commands.Select(c => c.Command));
        Assert.Equal("it is cut short in line 4, after its command 2", said);
    }

    [Fact]
    public void Every_command_reads_back_as_it_was_written()
    {
        GameCommand[] all =
        [
            GameCommand.Select(2), GameCommand.Aim(3, 8), GameCommand.AimAtNoCell, GameCommand.Carry(512.25f, -3.125f),
            GameCommand.Drop, GameCommand.Cancel, GameCommand.Press(Booster.Bomb), GameCommand.Answer(OpenPanel.Revive, PanelAnswer.Close),
            GameCommand.Rate(4), GameCommand.AskRating, GameCommand.Pause, GameCommand.PauseOutOfSight, GameCommand.Resume,
            GameCommand.Restart, GameCommand.NewGame, GameCommand.Share, GameCommand.Music(false), GameCommand.Effects(true, bySwitch: true),
            GameCommand.Motion(true), GameCommand.Keys(false),
        ];
        Assert.Equal(Enum.GetValues<CommandKind>().Length, all.Select(c => c.Kind).Distinct().Count());
        foreach (var command in all)
        {
            Assert.True(GameCommand.TryParse(command.ToString(), out var read), command.ToString());
            Assert.Equal(command, read);
        }
    }
}
