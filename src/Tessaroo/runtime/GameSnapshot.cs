using System.Text.Json;
using Tessaroo.Board;
using Tessaroo.Commands;
using Tessaroo.Model;
using Tessaroo.Pieces;

namespace Tessaroo.Runtime;

/// <summary>
/// A running game as JSON: the board, the tray, the score and the score on screen, the placement count, the
/// undo record, the boosters' charges and the best score stored before the game began. It is the saved game
/// a player continues, and the snapshot the tests dump and seed; absent fields read as a fresh game's. Its
/// writer and its reader are the one list of the kept fields, written from the game's model.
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

    /// <summary>Writes the game's fields into the object the writer is in.</summary>
    public static void Write(Utf8JsonWriter w, GameModel game, int bestBefore)
    {
        w.WriteString("format", FormatName);
        w.WriteNumber("version", FormatVersion);
        w.WriteNumber("score", game.Score);
        w.WriteNumber("shownScore", game.ShownScore);
        w.WriteNumber("placements", game.Placements);
        w.WriteNumber("bestBefore", bestBefore);
        w.WriteStartArray("board");
        for (var r = 0; r < GameHelp.MAX_ROWS; r++)
        {
            for (var c = 0; c < GameHelp.MAX_COLUMNS; c++)
            {
                if (game.Board.IsOccupied(r, c))
                {
                    w.WriteStartObject();
                    w.WriteNumber("row", r);
                    w.WriteNumber("column", c);
                    w.WriteNumber("colour", game.Board.ColourAt(r, c));
                    w.WriteEndObject();
                }
            }
        }
        w.WriteEndArray();
        w.WriteStartArray("tray");
        for (var i = 0; i < game.Tray.Count; i++)
        {
            var piece = game.Tray[i];
            w.WriteStartObject();
            w.WriteNumber("type", piece.Type);
            w.WriteNumber("colour", piece.Colour);
            w.WriteBoolean("canSet", piece.CanSet);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        if (game.CanUndo && game.Undo is { } undo)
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
        w.WriteStartObject("charges");
        w.WriteNumber("refresh", game.Charges(Booster.Refresh));
        w.WriteNumber("undo", game.Charges(Booster.Undo));
        w.WriteNumber("bomb", game.Charges(Booster.Bomb));
        w.WriteEndObject();
        if (game.ChestOpen)
        {
            // Its booster is handed over at the end of the introduction: cut short, it is introduced again.
            w.WriteNumber("chestOpening", game.ChestBooster);
        }
    }

    /// <summary>
    /// Reads a snapshot; null with what was wrong, in a few words, when it is not one this game can lay out:
    /// a field of the wrong type or outside the range the game reaches. An undo record that is not the last
    /// placement on this board is left out and said in <see cref="Dropped"/>: the rest of the game is good.
    /// </summary>
    public static GameSnapshot? Read(JsonElement root, out string problem)
    {
        var s = new GameSnapshot();
        try
        {
            problem = s.ReadFields(root) ?? "";
        }
        catch (InvalidOperationException)
        {
            // The one thing the checks below leave to the reader: a string that is not UTF-8.
            problem = "text that is not UTF-8";
        }
        return problem.Length == 0 ? s : null;
    }

    /// <summary>What the file held that was left out of the game, in a few words; null when nothing was.</summary>
    public string? Dropped { get; private set; }

    /// <summary>The most charges a booster collects: the chest gives one at a time, once a booster.</summary>
    public const int MaxCharges = 1000;

    private string? ReadFields(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "not a game snapshot (the top level is not an object)";
        }
        var f = new Fields();
        Score = f.Int(root, "score", 0, BoardRules.MaxScore, 0);
        ShownScore = f.Int(root, "shownScore", 0, BoardRules.MaxScore, Score);
        Placements = f.Int(root, "placements", 0, int.MaxValue, 0);
        BestBefore = f.Int(root, "bestBefore", 0, BoardRules.MaxScore, 0);
        if (f.Problem is null && Score % BoardRules.PointsPerCell != 0)
        {
            return "\"score\" is not a multiple of 10";
        }
        ReadBoard(root, f);
        ReadTray(root, f);
        ReadUndo(root, f);
        ReadCharges(root, f);
        return f.Problem;
    }

    private void ReadBoard(JsonElement root, Fields f)
    {
        foreach (var cell in f.Array(root, "board", required: false))
        {
            f.Part = "a board cell";
            var (row, column) = (f.Int(cell, "row", 0, GameHelp.MAX_ROWS - 1), f.Int(cell, "column", 0, GameHelp.MAX_COLUMNS - 1));
            Board.Add((row, column, f.Int(cell, "colour", 0, MaxColour, 0)));
        }
        f.Part = null;
        if (f.Problem is null && Board.DistinctBy(c => (c.Row, c.Column)).Count() != Board.Count)
        {
            // The game writes each cell once; twice, in two colours, an undo record could be checked against the wrong one.
            f.Fail("\"board\" gives a cell twice");
        }
    }

    private void ReadTray(JsonElement root, Fields f)
    {
        foreach (var piece in f.Array(root, "tray", required: false))
        {
            f.Part = "a tray piece";
            // Type -1 is the bomb, as the bomb booster makes it: colour -1, or the one its piece had.
            var type = f.Int(piece, "type", -1, ShapeCatalogue.TypeCount - 1);
            Tray.Add((type, f.Int(piece, "colour", type < 0 ? -1 : 0, MaxColour, 0)));
        }
        f.Part = null;
        if (f.Problem is null && Tray.Count is 0 or > MaxTray)
        {
            f.Fail("\"tray\" must hold one to three pieces");
        }
    }

    private void ReadUndo(JsonElement root, Fields f)
    {
        if (!root.TryGetProperty("undo", out var u) || u.ValueKind == JsonValueKind.Null)
        {
            return;
        }
        // Of the wrong types the file is damaged; well formed but not this board's last placement, the record alone is left out.
        f.Part = "\"undo\"";
        var (type, colour) = (f.Int(u, "type", int.MinValue, int.MaxValue), f.Int(u, "colour", int.MinValue, int.MaxValue, 0));
        var (row, column) = (f.Int(u, "row", int.MinValue, int.MaxValue), f.Int(u, "column", int.MinValue, int.MaxValue));
        var mask = new List<string>();
        foreach (var line in f.Array(u, "filled", required: true))
        {
            mask.Add(f.String(line, "\"filled\""));
        }
        f.Part = null;
        if (f.Problem is not null)
        {
            return;
        }
        var record = IsCatalogueShape(type, colour, mask) ? new BackRecord(type, colour, ShapeCatalogue.Filled(type), row, column) : null;
        if (record is null || !IsOnBoard(record))
        {
            Dropped = "an undo record that is not a placement on its board";
            return;
        }
        Undo = record;
    }

    /// <summary>Whether the mask is the catalogue's shape of the type, square for square, in one of the colours.</summary>
    private static bool IsCatalogueShape(int type, int colour, List<string> mask)
    {
        if (type is < 0 or >= ShapeCatalogue.TypeCount || colour is < 0 or > MaxColour)
        {
            return false;
        }
        var shape = ShapeCatalogue.ReadShape(type);
        if (mask.Count != shape.GetLength(0))
        {
            return false;
        }
        for (var i = 0; i < mask.Count; i++)
        {
            if (mask[i].Length != shape.GetLength(1))
            {
                return false;
            }
            for (var j = 0; j < mask[i].Length; j++)
            {
                if (mask[i][j] != (shape[i, j] == 1 ? '#' : '.'))
                {
                    return false;
                }
            }
        }
        return true;
    }


    /// <summary>Whether every square of the placement is a cell of the board in the piece's colour, as the placement left it.</summary>
    private bool IsOnBoard(BackRecord record)
    {
        for (var i = 0; i < record.filled.GetLength(0); i++)
        {
            for (var j = 0; j < record.filled.GetLength(1); j++)
            {
                if (record.filled[i, j] && !Board.Contains((record.offY + i, record.offX + j, record.blockType)))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private void ReadCharges(JsonElement root, Fields f)
    {
        if (root.TryGetProperty("charges", out var ch))
        {
            f.Part = "\"charges\"";
            Charges = (f.Int(ch, "refresh", 0, MaxCharges, 0), f.Int(ch, "undo", 0, MaxCharges, 0), f.Int(ch, "bomb", 0, MaxCharges, 0));
            f.Part = null;
        }
        if (root.TryGetProperty("chestOpening", out _))
        {
            ChestOpening = f.Int(root, "chestOpening", 0, 2);
        }
    }

    private const int MaxColour = 5;

    /// <summary>Reads fields of the types and ranges asked for, keeping the first that is not (the rest read as absent).</summary>
    private sealed class Fields
    {
        public string? Problem { get; private set; }

        /// <summary>What is being read, named before the field in a problem: "a board cell".</summary>
        public string? Part { get; set; }

        public void Fail(string problem) => Problem ??= Part is null ? problem : $"{Part}: {problem}";

        /// <summary>The whole number <paramref name="name"/> of the object, min..max; absent, <paramref name="absent"/> (missing when null).</summary>
        public int Int(JsonElement obj, string name, int min, int max, int? absent = null)
        {
            if (obj.ValueKind != JsonValueKind.Object)
            {
                Fail($"\"{name}\" is not in an object");
                return absent ?? 0;
            }
            if (!obj.TryGetProperty(name, out var v))
            {
                if (absent is null)
                {
                    Fail($"\"{name}\" is missing");
                }
                return absent ?? 0;
            }
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var value) && value >= min && value <= max)
            {
                return value;
            }
            Fail(min == int.MinValue ? $"\"{name}\" is not a whole number" : $"\"{name}\" is not a whole number from {min} to {max}");
            return absent ?? 0;
        }

        /// <summary>The list <paramref name="name"/> of the object; empty when it is absent (a problem when it is required) or not a list.</summary>
        public IEnumerable<JsonElement> Array(JsonElement obj, string name, bool required)
        {
            if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var v))
            {
                if (required || obj.ValueKind != JsonValueKind.Object)
                {
                    Fail($"\"{name}\" is missing");
                }
                return [];
            }
            if (v.ValueKind != JsonValueKind.Array)
            {
                Fail($"\"{name}\" is not a list");
                return [];
            }
            return v.EnumerateArray();
        }

        /// <summary>The string, as text; a problem naming <paramref name="what"/> when it is not one.</summary>
        public string String(JsonElement value, string what)
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                return value.GetString()!;
            }
            Fail($"{what} holds something other than text");
            return "";
        }
    }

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
            if (!board.IsOccupied(row, column))
            {
                board.FillCell(row, column, colour);
            }
        }
        board.souce = Score;
        board.textSouce.setText(ShownScore);
        board.textSouce.addToText(Score);
        board.playsetNum = Placements;
        board.backCtr = Undo;
        board.canBack = Undo is not null;
        var chest = board.chestCtr;
        board.Model.SetCharges(Booster.Refresh, Charges.Refresh);
        board.Model.SetCharges(Booster.Undo, Charges.Undo);
        board.Model.SetCharges(Booster.Bomb, Charges.Bomb);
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
                tray.MakeBomb(tray.list.Count - 1);
            }
        }
        tray.CheckList();
    }
}
