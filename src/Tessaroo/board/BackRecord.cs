using Tessaroo.Pieces;

namespace Tessaroo.Board;

/// <summary>The undo record: a snapshot of the last placement, not tied to the preview that made it.</summary>
public sealed class BackRecord(int type, int blockType, bool[,] filled, int offX, int offY) : IPieceRecord
{
    public int type { get; private set; } = type;
    public int blockType { get; private set; } = blockType;
    public bool[,] filled { get; } = filled;
    public int offX { get; private set; } = offX;
    public int offY { get; private set; } = offY;

    /// <summary>Makes this record the snapshot of a new placement of a piece with a box of the same size.</summary>
    internal void Retake(int type, int blockType, int offX, int offY)
    {
        this.type = type;
        this.blockType = blockType;
        this.offX = offX;
        this.offY = offY;
    }
}
