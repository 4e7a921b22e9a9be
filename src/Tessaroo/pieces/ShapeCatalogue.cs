namespace Tessaroo.Pieces;

/// <summary>The piece shapes by type number: rows top to bottom, 1 a square, 0 an empty place of the box.</summary>
public static class ShapeCatalogue
{
    /// <summary>How many type numbers select a shape of their own; every other number gives the upright bar of five.</summary>
    public const int TypeCount = 30;

    private static readonly int[][,] Shapes =
    [
        new[,] { { 1, 1, 1, 1, 1 } },
        new[,] { { 1, 1 }, { 0, 1 } },
        new[,] { { 1 } },
        new[,] { { 0, 1, 0 }, { 1, 1, 1 } },
        new[,] { { 1, 0 }, { 1, 1 }, { 1, 0 } },
        new[,] { { 1 }, { 1 } },
        new[,] { { 1 }, { 1 }, { 1 } },
        new[,] { { 1, 1 }, { 1, 1 } },
        new[,] { { 1, 1, 1 } },
        new[,] { { 1, 1 } },
        new[,] { { 1, 1, 1, 1 } },
        new[,] { { 1 }, { 1 }, { 1 }, { 1 } },
        new[,] { { 1, 1 }, { 0, 1 }, { 0, 1 } },
        new[,] { { 0, 1 }, { 0, 1 }, { 1, 1 } },
        new[,] { { 1, 0 }, { 1, 0 }, { 1, 1 } },
        new[,] { { 1, 1 }, { 1, 0 }, { 1, 0 } },
        new[,] { { 1, 0 }, { 1, 1 } },
        new[,] { { 1, 1 }, { 1, 0 } },
        new[,] { { 0, 1 }, { 1, 1 }, { 0, 1 } },
        new[,] { { 1, 1, 1 }, { 1, 1, 1 }, { 1, 1, 1 } },
        new[,] { { 1, 1, 1 }, { 1, 1, 1 } },
        new[,] { { 1, 1, 1 }, { 0, 1, 0 } },
        new[,] { { 1, 0 }, { 1, 1 }, { 1, 0 } },
        new[,] { { 1, 0 }, { 1, 0 }, { 1, 1 } },
        new[,] { { 1, 0, 0 }, { 1, 1, 1 } },
        new[,] { { 0, 0, 1 }, { 1, 1, 1 } },
        new[,] { { 1, 1, 1 }, { 1, 1, 1 }, { 1, 1, 1 } },
        new[,] { { 1, 1, 1 }, { 0, 0, 1 } },
        new[,] { { 1, 1, 1 }, { 1, 0, 0 } },
        new[,] { { 1, 1, 1 }, { 1, 1, 1 }, { 1, 1, 1 } },
    ];

    private static readonly int[,] UprightBarOfFive = { { 1 }, { 1 }, { 1 }, { 1 }, { 1 } };

    /// <summary>The shape of <paramref name="type"/> itself, to be read and never changed: building a piece copies nothing.</summary>
    internal static int[,] ReadShape(int type) => type is >= 0 and < TypeCount ? Shapes[type] : UprightBarOfFive;

    private static readonly int[][] Masks = MakeMasks();

    /// <summary>The most places a piece's box has (squares and empty places together).</summary>
    public static readonly int LargestBox = Enumerable.Range(0, TypeCount + 1).Max(type => ReadShape(type).Length);

    /// <summary>The one-square shape of the bomb, as row masks.</summary>
    public static readonly int[] Single = [1];

    /// <summary>The shape of <paramref name="type"/> as the board's rules read it (a mask a row, bit j column j), to be read and never changed.</summary>
    public static int[] Rows(int type) => Masks[type is >= 0 and < TypeCount ? type : TypeCount];

    private static int[][] MakeMasks()
    {
        var masks = new int[TypeCount + 1][];
        for (var type = 0; type <= TypeCount; type++)
        {
            var shape = ReadShape(type);
            masks[type] = new int[shape.GetLength(0)];
            for (var i = 0; i < shape.GetLength(0); i++)
            {
                for (var j = 0; j < shape.GetLength(1); j++)
                {
                    masks[type][i] |= shape[i, j] << j;
                }
            }
        }
        return masks;
    }

    /// <summary>A fresh copy of the shape of <paramref name="type"/> as places filled (true) or empty.</summary>
    public static bool[,] Filled(int type)
    {
        var shape = ReadShape(type);
        var filled = new bool[shape.GetLength(0), shape.GetLength(1)];
        for (var i = 0; i < shape.GetLength(0); i++)
        {
            for (var j = 0; j < shape.GetLength(1); j++)
            {
                filled[i, j] = shape[i, j] == 1;
            }
        }
        return filled;
    }

    /// <summary>A fresh copy of the shape of <paramref name="type"/>: pieces never share a grid.</summary>
    public static int[,] Shape(int type)
    {
        var source = type is >= 0 and < TypeCount ? Shapes[type] : UprightBarOfFive;
        return (int[,])source.Clone();
    }
}
