using System.Text.Json;
using Tessaroo.Board;
using Tessaroo.Pieces;
using Tessaroo.Platform;

namespace Tessaroo.Diagnostics;

/// <summary>A snapshot of a game for bug reports and tests: the board, the tray and the score, as JSON.</summary>
public static class StateDump
{
    public static string ToJson(Engine engine)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("screen", engine.Scene?.Name ?? "");
            var board = engine.Scene is { IsLoaded: true } ? GameHelp.instance : null;
            if (board is not null && board.Scene == engine.Scene)
            {
                w.WriteNumber("score", board.souce);
                w.WriteNumber("shownScore", board.textSouce.nowSouce);
                w.WriteBoolean("tutorial", board.isGuidance);
                w.WriteStartArray("board");
                for (var r = 0; r < GameHelp.MAX_ROWS; r++)
                {
                    for (var c = 0; c < GameHelp.MAX_COLUMNS; c++)
                    {
                        var cell = board.map[r, c];
                        if (cell is { isBlock: true })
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
                w.WriteBoolean("reviveOffered", board._PanelReviveCtr.GameObject.ActiveSelf);
                w.WriteBoolean("gameOverShown", board.gameOver.ActiveSelf);
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the snapshot to a file; the caller decides what to do if that fails.</summary>
    public static void Write(Engine engine, string path) => File.WriteAllText(path, ToJson(engine));
}
