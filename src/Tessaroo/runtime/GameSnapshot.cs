using System.Text.Json;
using Tessaroo.Board;
using Tessaroo.Pieces;

namespace Tessaroo.Runtime;

/// <summary>
/// A running game as JSON: the board, the tray, the score and the score on screen, the placement count, the
/// undo record, the boosters' charges and the best score stored before the game began. It is the saved game
/// a player continues, and the snapshot the tests dump and seed; absent fields read as a fresh game's.
/// </summary>
public sealed class GameSnapshot
{
    /// <summary>What the saved game's file says it is, so a file of anything else is never laid out.</summary>
    public const string FormatName = "tessaroo-game";
    public const int FormatVersion = 1;
    private const int MaxTray = 3;
    private const int MaxPieceSide = 5;

    public int Score { get; private set; }
    public int ShownScore { get; private set; }
    public int Placements { get; private set; }
    public int BestBefore { get; private set; }
    public List<(int Row, int Column, int Colour)> Board { get; } = [];
    public List<(int Type, int Colour)> Tray { get; } = [];
    public BackRecord? Undo { get; private set; }
    public (int Refresh, int Undo, int Bomb) Charges { get; private set; }

    /// <summary>The booster the reward chest was introducing (0 refresh, 1 undo, 2 bomb), or null when it was shut.</summary>
    public int? ChestOpening { get; private set; }

    /// <summary>Writes the running game's fields into the object the writer is in.</summary>
    public static void Write(Utf8JsonWriter w, GameHelp board, int bestBefore)
    {
        w.WriteString("format", FormatName);
        w.WriteNumber("version", FormatVersion);
        w.WriteNumber("score", board.souce);
        w.WriteNumber("shownScore", board.textSouce.nowSouce);
        w.WriteNumber("placements", board.playsetNum);
        w.WriteNumber("bestBefore", bestBefore);
        w.WriteStartArray("board");
        for (var r = 0; r < GameHelp.MAX_ROWS; r++)
        {
            for (var c = 0; c < GameHelp.MAX_COLUMNS; c++)
            {
                if (board.map[r, c] is { isBlock: true } cell)
                {
                    w.WriteStartObject();
                    w.WriteNumber("row", r);
                    w.WriteNumber("column", c);
                    w.WriteNumber("colour", cell.type);
                    w.WriteEndObject();
                }
            }
        }
        w.WriteEndArray();
        w.WriteStartArray("tray");
        foreach (var piece in PreSquare.instance.list)
        {
            w.WriteStartObject();
            w.WriteNumber("type", piece.type);
            w.WriteNumber("colour", piece.blockType);
            w.WriteBoolean("canSet", piece.canSet);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        if (board.canBack && board.backCtr is { } undo)
        {
            w.WriteStartObject("undo");
            w.WriteNumber("type", undo.type);
            w.WriteNumber("colour", undo.blockType);
            w.WriteNumber("row", undo.offY);
            w.WriteNumber("column", undo.offX);
            w.WriteStartArray("filled");
            Span<char> row = stackalloc char[MaxPieceSide];
            var line = row[..Math.Min(undo.filled.GetLength(1), MaxPieceSide)];
            for (var i = 0; i < undo.filled.GetLength(0); i++)
            {
                for (var j = 0; j < line.Length; j++)
                {
                    line[j] = undo.filled[i, j] ? '#' : '.';
                }
                w.WriteStringValue(line);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        var chest = board.chestCtr;
        w.WriteStartObject("charges");
        w.WriteNumber("refresh", chest.toRefresh.canClickNum);
        w.WriteNumber("undo", chest.toBack.canClickNum);
        w.WriteNumber("bomb", chest.toBomb.canClickNum);
        w.WriteEndObject();
        if (chest.GameObject.ActiveSelf)
        {
            // Its booster is handed over at the end of the introduction: cut short, it is introduced again.
            w.WriteNumber("chestOpening", chest.state);
        }
    }

    /// <summary>Reads a snapshot; null with what was wrong, in a few words, when it is not one this game can lay out.</summary>
    public static GameSnapshot? Read(JsonElement root, out string problem)
    {
        var s = new GameSnapshot();
        try
        {
            problem = s.ReadFields(root) ?? "";
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException)
        {
            problem = $"not a game snapshot ({e.Message})";
        }
        return problem.Length == 0 ? s : null;
    }

    private string? ReadFields(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "not a game snapshot (the top level is not an object)";
        }
        Score = Int(root, "score", 0);
        if (Score < 0 || Score % 10 != 0)
        {
            return "\"score\" must be a non-negative multiple of 10";
        }
        ShownScore = Int(root, "shownScore", Score);
        Placements = Int(root, "placements", 0);
        BestBefore = Int(root, "bestBefore", 0);
        if (ShownScore < 0 || Placements < 0 || BestBefore < 0)
        {
            return "\"shownScore\", \"placements\" and \"bestBefore\" must not be negative";
        }
        if (root.TryGetProperty("board", out var b))
        {
            foreach (var cell in b.EnumerateArray())
            {
                var (row, column, colour) = (cell.GetProperty("row").GetInt32(), cell.GetProperty("column").GetInt32(), Int(cell, "colour", 0));
                if (row is < 0 or >= GameHelp.MAX_ROWS || column is < 0 or >= GameHelp.MAX_COLUMNS || colour is < 0 or > 5)
                {
                    return $"board cell ({row}, {column}) colour {colour} is off the board or not a colour 0..5";
                }
                Board.Add((row, column, colour));
            }
        }
        if (root.TryGetProperty("tray", out var t))
        {
            foreach (var piece in t.EnumerateArray())
            {
                var (type, colour) = (piece.GetProperty("type").GetInt32(), Int(piece, "colour", 0));
                // Type -1 is the bomb, as the bomb booster makes it; its colour says nothing.
                if (type is < -1 or >= ShapeCatalogue.TypeCount || (type >= 0 && colour is < 0 or > 5))
                {
                    return $"tray piece type {type} colour {colour} is not a piece type -1..29 with a colour 0..5";
                }
                Tray.Add((type, colour));
            }
        }
        if (Tray.Count is 0 or > MaxTray)
        {
            return "\"tray\" must hold one to three pieces";
        }
        if (root.TryGetProperty("undo", out var u) && u.ValueKind != JsonValueKind.Null)
        {
            var problem = ReadUndo(u);
            if (problem is not null)
            {
                return problem;
            }
        }
        if (root.TryGetProperty("charges", out var ch))
        {
            Charges = (Int(ch, "refresh", 0), Int(ch, "undo", 0), Int(ch, "bomb", 0));
            if (Charges.Refresh < 0 || Charges.Undo < 0 || Charges.Bomb < 0)
            {
                return "\"charges\" must not be negative";
            }
        }
        if (root.TryGetProperty("chestOpening", out var opening))
        {
            ChestOpening = opening.GetInt32();
            if (ChestOpening is < 0 or > 2)
            {
                return "\"chestOpening\" must be a booster 0..2";
            }
        }
        return null;
    }

    private string? ReadUndo(JsonElement u)
    {
        var (type, colour, row, column) = (u.GetProperty("type").GetInt32(), Int(u, "colour", 0), u.GetProperty("row").GetInt32(), u.GetProperty("column").GetInt32());
        var lines = new List<string>();
        foreach (var line in u.GetProperty("filled").EnumerateArray())
        {
            lines.Add(line.GetString() ?? "");
        }
        var width = lines.Count == 0 ? 0 : lines[0].Length;
        if (type is < 0 or >= ShapeCatalogue.TypeCount || colour is < 0 or > 5 || row is < 0 or >= GameHelp.MAX_ROWS
            || column is < 0 or >= GameHelp.MAX_COLUMNS || lines.Count is 0 or > MaxPieceSide || width is 0 or > MaxPieceSide
            || lines.Exists(l => l.Length != width || l.Trim('#', '.').Length != 0))
        {
            return "\"undo\" is not a placement on the board";
        }
        var filled = new bool[lines.Count, width];
        for (var i = 0; i < lines.Count; i++)
        {
            for (var j = 0; j < width; j++)
            {
                filled[i, j] = lines[i][j] == '#';
            }
        }
        Undo = new BackRecord(type, colour, filled, column, row);
        return null;
    }

    private static int Int(JsonElement e, string name, int absent) => e.TryGetProperty(name, out var v) ? v.GetInt32() : absent;

    /// <summary>
    /// Lays the snapshot out on the running game: the listed cells filled, the score set (the shown one
    /// counting on from where it was), the tray replaced and tested as a deal is (a tray that fits nowhere
    /// ends the game again), the undo record and the charges back, and an introduction of the chest cut short
    /// begun again.
    /// </summary>
    public void LayOut(GameHelp board)
    {
        foreach (var (row, column, colour) in Board)
        {
            if (board.map[row, column] is null)
            {
                var cell = board.createBlock(row, column);
                cell.initBlock(colour);
                board.map[row, column] = cell;
            }
        }
        board.souce = Score;
        board.textSouce.setText(ShownScore);
        board.textSouce.addToText(Score);
        board.playsetNum = Placements;
        board.backCtr = Undo;
        board.canBack = Undo is not null;
        var chest = board.chestCtr;
        chest.toRefresh.canClickNum = Charges.Refresh;
        chest.toBack.canClickNum = Charges.Undo;
        chest.toBomb.canClickNum = Charges.Bomb;
        switch (ChestOpening)
        {
            case 0:
                chest.StartRefresh();
                break;
            case 1:
                chest.StartBack();
                break;
            case 2:
                chest.StartBomb();
                break;
        }
        var tray = PreSquare.instance;
        tray.createGuidance(2);
        foreach (var (type, colour) in Tray)
        {
            tray.BackSquare(new BackRecord(type < 0 ? 2 : type, Math.Max(colour, 0), new bool[1, 1], 0, 0));
            if (type < 0)
            {
                tray.list[^1].ChangBomb();
            }
        }
        tray.CheckList();
    }
}
