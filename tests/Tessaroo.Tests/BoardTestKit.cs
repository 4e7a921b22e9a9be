using System.Numerics;
using System.Text;
using Tessaroo.Cells;
using Tessaroo.Pieces;
using Tessaroo.Platform;

namespace Tessaroo.Tests;

/// <summary>Board fixtures and half-finished gestures for the board, preview, placement and cell tests.</summary>
internal static class BoardTestKit
{
    /// <summary>A game with no tutorial and the first deal at rest in its slots.</summary>
    public static GameHarness Game()
    {
        var game = new GameHarness();
        game.Settle();
        return game;
    }

    /// <summary>Fills every cell of the row except the given columns.</summary>
    public static void FillRow(this GameHarness game, int row, params int[] except)
    {
        for (var c = 0; c < 9; c++)
        {
            if (Array.IndexOf(except, c) < 0 && !game.Board.IsOccupied(row, c))
            {
                game.Fill(row, c);
            }
        }
    }

    public static void FillColumn(this GameHarness game, int column, params int[] except)
    {
        for (var r = 0; r < 9; r++)
        {
            if (Array.IndexOf(except, r) < 0 && !game.Board.IsOccupied(r, column))
            {
                game.Fill(r, column);
            }
        }
    }

    /// <summary>The board as nine lines of '#' (occupied) and '.' (free), top row first.</summary>
    public static string Picture(this GameHarness game)
    {
        var sb = new StringBuilder();
        for (var r = 0; r < 9; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                sb.Append(game.Board.IsOccupied(r, c) ? '#' : '.');
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The board cells of <see cref="GameHarness.Board"/>'s map that are filled, as (row, column).</summary>
    public static List<(int Row, int Column)> Occupied(this GameHarness game)
    {
        var cells = new List<(int, int)>();
        for (var r = 0; r < 9; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                if (game.Board.IsOccupied(r, c))
                {
                    cells.Add((r, c));
                }
            }
        }
        return cells;
    }

    public static List<BlockCtr> Predicted(this GameHarness game)
    {
        var cells = new List<BlockCtr>();
        foreach (var cell in game.Board.mapCut)
        {
            if (cell is not null)
            {
                cells.Add(cell);
            }
        }
        return cells;
    }

    /// <summary>Presses the piece where it rests and waits until the lift has ended.</summary>
    public static void PickUp(this GameHarness game, SquareCtr piece)
    {
        var at = piece.GameObject.Position;
        game.Host.Pointer.Press(at.X, at.Y);
        game.RunFrames(8);
    }

    /// <summary>Moves the held piece so its top-left square sits on the cell, nudged by the given offset.</summary>
    public static void MoveOver(this GameHarness game, SquareCtr piece, int row, int column, float nudgeX = 0, float nudgeY = 0)
    {
        var p = game.PointerFor(piece, row, column) + new Vector2(nudgeX, nudgeY);
        game.Host.Pointer.MoveTo(p.X, p.Y);
        game.RunFrames(1);
    }

    /// <summary>Moves the held piece so its top-left square's centre is at this world point.</summary>
    public static void MoveAnchorTo(this GameHarness game, SquareCtr piece, float x, float y)
    {
        var anchor = piece.map[0, 0].GameObject.Position;
        var pointer = game.Host.Engine.Pointer.Position;
        game.Host.Pointer.MoveTo(pointer.X + x - anchor.X, pointer.Y + y - anchor.Y);
        game.RunFrames(1);
    }

    public static void LetGo(this GameHarness game)
    {
        game.Host.Pointer.Release();
        game.RunFrames(1);
    }

    /// <summary>The name of the template the cell's visual was copied from ("square3", "bomb").</summary>
    public static string? VisualName(this BlockCtr cell) => cell.blcok?.Name;

    public static float VisualOpacity(this BlockCtr cell) => cell.blcok!.GetComponent<Image>()!.Opacity;

    /// <summary>One-shot clips on a channel since the recording was last cleared.</summary>
    public static List<string> Channel(this GameHarness game, int channel) =>
        game.Host.Audio.OneShotsOn(channel == 1 ? "effects1" : "effects2");
}
