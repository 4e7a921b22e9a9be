using Tessaroo.Cells;

namespace Tessaroo.Runtime;

/// <summary>One grid of cells for each box size, kept by a pooled piece or preview, which fills every entry each time.</summary>
public sealed class GridCache() : BoxCache<BlockCtr[,]>(static (rows, cols) => new BlockCtr[rows, cols]);
