using System.Numerics;
using Tessaroo.Cells;
using Tessaroo.Design;
using Tessaroo.Pieces;
using Tessaroo.Platform;
using Tessaroo.Runtime;

namespace Tessaroo.Board;

/// <summary>The drop preview: a see-through copy of the dragged piece on the cell it would land on.</summary>
public sealed class ShadowCtr : Component
{
    public int type;
    public int blockType;
    public BlockCtr[,] map = GridCache.None;

    /// <summary>The piece's squares as the board's rules read them: a mask a row.</summary>
    public int[] shape = [];
    public Template block = null!;
    public int offX;
    public int offY;

    private GroupOpacity group = null!;
    private bool made;
    [MadeOnce]
    private readonly GridCache grids = new();

    public float Opacity => group.Alpha;

    protected override void Renew()
    {
        type = 0;
        blockType = 0;
        map = GridCache.None;
        shape = [];
        offX = 0;
        offY = 0;
        group = null!;
        made = false;
    }

    protected override void Awake()
    {
        group = GameObject.GetComponent<GroupOpacity>()!;
        if (!made)
        {
            made = true;
            GameObject.LocalScale = Vector3.One;
            // A grid for every box a piece can have, so that no preview makes one while a piece is carried.
            for (var type = 0; type <= ShapeCatalogue.TypeCount; type++)
            {
                var box = ShapeCatalogue.ReadShape(type);
                grids.Get(box.GetLength(0), box.GetLength(1));
            }
        }
    }

    public void initSquare(SquareCtr squareCtr)
    {
        type = squareCtr.type;
        blockType = squareCtr.blockType;
        shape = squareCtr.shape;
        var source = squareCtr.map;
        int rows = source.GetLength(0), cols = source.GetLength(1);
        map = grids.Get(rows, cols);
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < cols; j++)
            {
                var cellObject = PoolManager.CreateObject(block, new Vector3(Layout.PiecePitch * j, -Layout.PiecePitch * i, 0), GameObject.Rotation);
                var cell = cellObject.GetComponent<BlockCtr>()!;
                map[i, j] = cell;
                cellObject.SetParent(GameObject, keepWorld: false);
                cellObject.LocalPosition = new Vector3(Layout.PiecePitch * j, -Layout.PiecePitch * i, 0);
                cell.isBlock = source[i, j].isBlock;
                cell.initBlock(blockType);
            }
        }
        group.Alpha = 0;
        GameObject.LocalScale = type < 0 ? new Vector3(Layout.BombPreviewScale) : Vector3.One;
    }

    public void show() => group.Alpha = 0.5f;

    public void hint() => group.Alpha = 0;

    public void playSet() => group.Alpha = 1;

    public void Hint()
    {
        GameObject.LocalScale = Vector3.One;
        group.Alpha = 1;
        foreach (var cell in map)
        {
            cell.Hint();
        }
        PoolManager.ReleaseObject(GameObject);
    }
}
