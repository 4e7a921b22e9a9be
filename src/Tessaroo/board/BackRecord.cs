using Tessaroo.Pieces;

namespace Tessaroo.Board;

/// <summary>The undo record: a snapshot of the last placement, not tied to the preview that made it.</summary>
public sealed class BackRecord(int type, int blockType, bool[,] filled, int offX, int offY) : IPieceRecord
{
    public int type { get; } = type;
    public int blockType { get; } = blockType;
    public bool[,] filled { get; } = filled;
    public int offX { get; } = offX;
    public int offY { get; } = offY;
}
