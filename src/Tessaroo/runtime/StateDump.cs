using System.Numerics;
using System.Text.Json;
using Tessaroo.Board;
using Tessaroo.Pieces;
using Tessaroo.Boosters;
using Tessaroo.Platform;
using Tessaroo.Play;
using Tessaroo.Runtime;

namespace Tessaroo.Diagnostics;

/// <summary>A snapshot of a game for bug reports and tests: the game's own fields, and which screens are up.</summary>
public static class StateDump
{
    public static string ToJson(Engine engine, bool indented = true)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            w.WriteString("screen", engine.Scene?.Name ?? "");
            if (engine.Scene?.Find<GameHelp>() is { } board)
            {
                GameSnapshot.Write(w, board.Model, GameKeeper.instance.bestBefore);
                w.WriteBoolean("tutorial", board.isGuidance);
                w.WriteStartArray("boosters");
                var chest = board.chestCtr;
                Booster(w, "refresh", chest.toRefresh);
                Booster(w, "undo", chest.toBack);
                Booster(w, "bomb", chest.toBomb);
                w.WriteEndArray();
                w.WriteBoolean("reviveOffered", board._PanelReviveCtr.GameObject.ActiveSelf);
                w.WriteBoolean("gameOverShown", board.gameOver.ActiveSelf);
                w.WriteBoolean("paused", board.paushGame.GameObject.ActiveSelf);
                w.WriteBoolean("held", board.isMove);
                if (board.held is { } held)
                {
                    // Where its top-left square is, the square that snaps to a cell, and whether it is still lifting.
                    Point(w, "heldAnchor", held.map[0, 0].GameObject.Position);
                    w.WriteBoolean("lifting", held.needUp);
                }
                if (board.shadowCtr is { Opacity: > 0 } preview)
                {
                    // Where the drop preview is drawn, when it shows.
                    Point(w, "preview", preview.GameObject.Position);
                }
                if (KeyboardCtr.instance.Holds)
                {
                    // The cell the keys aim the piece they hold at, as the last key left it.
                    var (row, column) = KeyboardCtr.instance.Aim;
                    w.WriteStartArray("keyAim");
                    w.WriteNumberValue(row);
                    w.WriteNumberValue(column);
                    w.WriteEndArray();
                }
                w.WriteBoolean("traySliding", PreSquare.instance.needMoveLeft);
                Point(w, "pointer", engine.Pointer.Position);
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    // A world point as [x, y].
    private static void Point(Utf8JsonWriter w, string name, Vector3 at)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(at.X);
        w.WriteNumberValue(at.Y);
        w.WriteEndArray();
    }

    private static void Booster(Utf8JsonWriter w, string name, BoosterButton button)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteBoolean("shown", button.GameObject.ActiveInHierarchy);
        w.WriteBoolean("enabled", button.canClick);
        w.WriteEndObject();
    }

    /// <summary>Writes the snapshot to a file; the caller decides what to do if that fails.</summary>
    public static void Write(Engine engine, string path) => File.WriteAllText(path, ToJson(engine));
}
