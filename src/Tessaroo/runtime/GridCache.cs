using Tessaroo.Cells;

namespace Tessaroo.Runtime;

/// <summary>
/// One grid of cells for each box size met (pieces are at most 5 x 5), kept by a pooled piece or preview: it
/// refills every entry each time it is built, so taking the grid again makes no garbage.
/// </summary>
public sealed class GridCache
{
    private const int Largest = 5;

    private readonly BlockCtr[,]?[,] grids = new BlockCtr[,]?[Largest, Largest];

    public BlockCtr[,] Get(int rows, int cols)
    {
        if (rows is < 1 or > Largest || cols is < 1 or > Largest)
        {
            return new BlockCtr[rows, cols];
        }
        return grids[rows - 1, cols - 1] ??= new BlockCtr[rows, cols];
    }
}
