using System.Text.Json;
using Tessaroo.Board;
using Tessaroo.Pieces;
using Tessaroo.Platform;

namespace Tessaroo.Diagnostics;

/// <summary>
/// For tests only: starts a running game from a snapshot in the format <see cref="StateDump"/> writes (the
/// board cells, the tray and the score), so that the end of a game can be reached in a real window. The game
/// never calls this; the desktop program does only when asked on its command line.
/// </summary>
public static class StateSeed
{
    private const int MaxTray = 3;

    /// <summary>
    /// Fills the listed cells, sets the score, replaces the tray and tests it as a deal would (so a tray that
    /// fits nowhere opens the revive offer). Null when done; otherwise what was wrong, in one line, and nothing changed.
    /// </summary>
    public static string? Apply(Engine engine, string json)
    {
        var board = engine.Scene is { IsLoaded: true } ? GameHelp.instance : null;
        if (board is null || board.Scene != engine.Scene)
        {
            return "no running game to seed";
        }
        if (board.isGuidance)
        {
            return "the tutorial is running; seed a store where it is done (\"isGuidance\": 1)";
        }
        var cells = new List<(int Row, int Column, int Colour)>();
        var tray = new List<(int Type, int Colour)>();
        int score;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            score = root.TryGetProperty("score", out var s) ? s.GetInt32() : 0;
            if (score < 0 || score % 10 != 0)
            {
                return "\"score\" must be a non-negative multiple of 10";
            }
            if (root.TryGetProperty("board", out var b))
            {
                foreach (var cell in b.EnumerateArray())
                {
                    var (row, column, colour) = (cell.GetProperty("row").GetInt32(), cell.GetProperty("column").GetInt32(), Colour(cell));
                    if (row is < 0 or >= GameHelp.MAX_ROWS || column is < 0 or >= GameHelp.MAX_COLUMNS || colour is < 0 or > 5)
                    {
                        return $"board cell ({row}, {column}) colour {colour} is off the board or not a colour 0..5";
                    }
                    cells.Add((row, column, colour));
                }
            }
            if (root.TryGetProperty("tray", out var t))
            {
                foreach (var piece in t.EnumerateArray())
                {
                    var (type, colour) = (piece.GetProperty("type").GetInt32(), Colour(piece));
                    // Type -1 asks for the bomb, as the bomb booster makes it.
                    if (type is < -1 or >= ShapeCatalogue.TypeCount || colour is < 0 or > 5)
                    {
                        return $"tray piece type {type} colour {colour} is not a piece type -1..29 with a colour 0..5";
                    }
                    tray.Add((type, colour));
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return $"not a game snapshot ({e.Message})";
        }
        if (tray.Count is 0 or > MaxTray)
        {
            return "\"tray\" must hold one to three pieces";
        }

        foreach (var (row, column, colour) in cells)
        {
            if (board.map[row, column] is null)
            {
                var cell = board.createBlock(row, column);
                cell.initBlock(colour);
                board.map[row, column] = cell;
            }
        }
        board.souce = score;
        board.textSouce.setText(score);
        var trayCtr = PreSquare.instance;
        trayCtr.createGuidance(2);
        foreach (var (type, colour) in tray)
        {
            trayCtr.BackSquare(new BackRecord(type < 0 ? 2 : type, colour, new bool[1, 1], 0, 0));
            if (type < 0)
            {
                trayCtr.list[^1].ChangBomb();
            }
        }
        trayCtr.CheckList();
        return null;
    }

    private static int Colour(JsonElement e) => e.TryGetProperty("colour", out var c) ? c.GetInt32() : 0;
}
