using System.Text;
using Tessaroo.Commands;

namespace Tessaroo.Tests;

/// <summary>Recordings on the headless host: a game recorded as it is played, and a recording played back as fast as the host steps.</summary>
internal static class Replays
{
    /// <summary>A game on the harness's usual start whose commands are kept as they are applied.</summary>
    public static (GameHarness Game, CommandJournal Journal) Recorded(int seed = 7)
    {
        var journal = new CommandJournal(new RecordingStart(seed, new Dictionary<string, string>()));
        return (new GameHarness(seed: seed, services: e => e.SetService(journal)), journal);
    }

    /// <summary>Plays the recording on the harness's usual start and lets the game settle after its last command.</summary>
    public static GameHarness Played(string text)
    {
        var recording = Recording.Parse(text, out var problem) ?? throw new InvalidOperationException(problem);
        CommandReplay? replay = null;
        var game = new GameHarness(seed: recording.Start.Seed, services: e => replay = CommandReplay.Start(e, recording));
        while (!replay!.Done)
        {
            game.Host.Step(replay.FrameSeconds(game.Host.FrameSeconds));
        }
        game.Settle();
        return game;
    }

    /// <summary>The board as rows of '#' (filled) and '.', with the score: what a replay must end in.</summary>
    public static string BoardAndScore(GameHarness game)
    {
        var text = new StringBuilder();
        for (var r = 0; r < BoardRules.Size; r++)
        {
            for (var c = 0; c < BoardRules.Size; c++)
            {
                text.Append(game.Board.IsOccupied(r, c) ? '#' : '.');
            }
            text.Append('\n');
        }
        return text.Append("score ").Append(game.Board.souce).Append('\n').ToString();
    }

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);
}
