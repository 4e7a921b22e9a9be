using Tessaroo.Cells;

namespace Tessaroo.Runtime;

/// <summary>One grid of cells for each box size, kept by a pooled piece or preview, which fills every entry each time.</summary>
public sealed class GridCache() : BoxCache<BlockCtr[,]>(static (rows, cols) => new BlockCtr[rows, cols])
{
    /// <summary>The grid of no squares, shared: what a piece or a preview holds before its first shape.</summary>
    public static readonly BlockCtr[,] None = new BlockCtr[0, 0];
}
