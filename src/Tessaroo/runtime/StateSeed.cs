using System.Text.Json;
using Tessaroo.Board;
using Tessaroo.Platform;
using Tessaroo.Runtime;

namespace Tessaroo.Diagnostics;

/// <summary>
/// For tests only: lays out a running game from a snapshot (<see cref="GameSnapshot"/>, as the state dump
/// writes it), so that the end of a game can be reached in a real window. The game never calls this; the
/// desktop program does only when asked on its command line.
/// </summary>
public static class StateSeed
{
    /// <summary>
    /// Fills the listed cells, sets the score, replaces the tray and tests it as a deal would (so a tray that
    /// fits nowhere opens the revive offer). Null when done; otherwise what was wrong, in one line, and nothing changed.
    /// </summary>
    public static string? Apply(Engine engine, string json)
    {
        if (engine.Scene?.Find<GameHelp>() is not { } board)
        {
            return "no running game to seed";
        }
        if (board.isGuidance)
        {
            return "the tutorial is running; seed a store where it is done (\"isGuidance\": 1)";
        }
        GameSnapshot? snapshot;
        string problem;
        try
        {
            using var doc = JsonDocument.Parse(json);
            snapshot = GameSnapshot.Read(doc.RootElement, out problem);
        }
        catch (JsonException e)
        {
            return $"not a game snapshot: it {JsonDamage.Describe(e)}";
        }
        if (snapshot is null)
        {
            return problem;
        }
        snapshot.LayOut(board);
        return null;
    }
}
