using System.Numerics;
using Tessaroo.Board;
using Tessaroo.Cells;
using Tessaroo.Platform;
using Tessaroo.Runtime;
using Tessaroo.Settings;

namespace Tessaroo.Pieces;

/// <summary>
/// A piece: a rigid group of squares over a rows x columns box whose entry [0, 0] anchors it on the board.
/// It is picked up from the tray, lifts clear of the finger, follows it and is handed to the board.
/// </summary>
public sealed class SquareCtr : Component, IPressHandler, IReleaseHandler, IDragBeginHandler, IDragMoveHandler,
    IDragEndHandler, ILayoutAnchor
{
    public Template block = null!;
    public BlockCtr[,] map = new BlockCtr[0, 0];
    public Vector3 resetPos;
    public bool canSet;
    public int type;
    public int blockType;
    public bool isDrag;
    public SoundClip clip = null!;
    public float up;
    public bool needUp;
    public Vector3 offset;

    /// <summary>The touch area of a piece resting in the tray, in screen units: it must stay within the slot.</summary>
    public Vector2 touchSize;

    private bool everShown;
    private GroupOpacity? opacity;
    private HitArea? touch;

    private bool IsBomb => type < 0;

    private float RestScale => IsBomb ? 1f : 0.6f;

    protected override void Awake()
    {
        opacity = GameObject.GetComponent<GroupOpacity>();
        touch = GameObject.GetComponent<HitArea>();
    }

    protected override void OnEnable()
    {
        // A piece's first showing in its life starts it at tray size.
        if (!everShown)
        {
            everShown = true;
            GameObject.LocalScale = new Vector3(0.6f);
        }
    }

    public void initSquare(int type, int blockType)
    {
        this.type = type;
        this.blockType = blockType;
        var shape = ShapeCatalogue.Shape(type);
        int rows = shape.GetLength(0), cols = shape.GetLength(1);
        map = new BlockCtr[rows, cols];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                var cellObject = PoolManager.CreateObject(block, GameObject.Position, GameObject.Rotation);
                var cell = cellObject.GetComponent<BlockCtr>()!;
                map[r, c] = cell;
                cellObject.SetParent(GameObject, keepWorld: false);
                cellObject.LocalPosition = new Vector3(94f * c - 47f * cols, 94f - 94f * r, 0);
                cellObject.LocalRotation = Quaternion.Identity;
                cell.isBlock = shape[r, c] == 1;
                cell.initBlock(blockType);
            }
        }
        GameObject.LocalScale = new Vector3(RestScale);
        resetPos = Vector3.Zero;
        needUp = false;
        setCanSet(true);
        FitTouchArea();
    }

    // Centred on the squares and sized for the scale the piece rests at, so it covers its own slot only.
    private void FitTouchArea()
    {
        if (touch is not null)
        {
            touch.Centre = LayoutCentre;
            touch.Size = touchSize / RestScale;
        }
    }

    public void setCanSet(bool canSet)
    {
        this.canSet = canSet;
        if (opacity is not null)
        {
            opacity.Alpha = canSet ? 1f : 0.7f;
        }
    }

    /// <summary>Releases the piece and all its squares to the pool.</summary>
    public void Hint()
    {
        needUp = false;
        GameObject.OnTop = false;
        GameObject.LocalScale = Vector3.One;
        if (opacity is not null)
        {
            opacity.Alpha = 1;
        }
        foreach (var cell in map)
        {
            cell.GameObject.LocalScale = Vector3.One;
            cell.Hint();
        }
        PoolManager.ReleaseObject(GameObject);
    }

    /// <summary>Turns the piece into the one-square bomb.</summary>
    public void ChangBomb()
    {
        type = -1;
        blockType = -1;
        GameObject.LocalScale = Vector3.One;
        if (opacity is not null)
        {
            opacity.Alpha = 1;
        }
        foreach (var cell in map)
        {
            cell.Hint();
        }
        map = new BlockCtr[1, 1];
        var cellObject = PoolManager.CreateObject(block, GameObject.Position, GameObject.Rotation);
        var bombCell = cellObject.GetComponent<BlockCtr>()!;
        map[0, 0] = bombCell;
        cellObject.SetParent(GameObject, keepWorld: false);
        cellObject.LocalPosition = Vector3.Zero;
        cellObject.LocalRotation = Quaternion.Identity;
        bombCell.isBlock = true;
        bombCell.initBlock(-1);
        cellObject.LocalScale = new Vector3(1.6f);
        GameObject.LocalScale = Vector3.One;
        setCanSet(true);
        FitTouchArea();
        // The piece's middle and size changed: its row lays it out again before the frame is drawn.
        GameObject.Parent?.GetComponent<RowLayout>()?.MarkDirty();
    }

    /// <summary>The centre of the squares in the piece's own units, so the tray can centre pieces in their slots.</summary>
    public Vector2 LayoutCentre
    {
        get
        {
            if (IsBomb)
            {
                return Vector2.Zero;
            }
            // Squares sit at x = 94c - 47C and y = 94 - 94r, so their middle is always x = -47.
            return new Vector2(-47f, 94f - 47f * (map.GetLength(0) - 1));
        }
    }

    private Vector3 Pointer => Engine.Pointer.Position;

    private float HeldScale => IsBomb ? 1f : 0.9f;

    private void SetScale(float s) => GameObject.LocalScale = new Vector3(s);

    public void OnPress()
    {
        var board = GameHelp.instance;
        if (!canSet || board.isMove)
        {
            return;
        }
        needUp = true;
        up = 0;
        board.isMove = true;
        AudioPlayCtr.instance.playVoice(1, clip);
        board.hintHand();
        // Held, the piece passes over everything else of the running game, the header buttons too.
        GameObject.OnTop = true;
        resetPos = GameObject.Position;
        offset = Pointer - GameObject.Position;
        GameObject.Position = Pointer - offset;
    }

    protected override void Update()
    {
        if (!needUp)
        {
            return;
        }
        if (up <= 300)
        {
            var inc = 4000f * Time.DeltaTime;
            offset.Y -= inc;
            up += inc;
            GameObject.Position = Pointer - offset;
            SetScale(IsBomb ? 1f : 0.6f + 0.3f * up / 300f);
            if (isDrag)
            {
                // The lift moves a dragged piece without a drag move: keep the preview under it.
                GameHelp.instance.dragSet(this);
            }
        }
        if (needUp && up >= 300)
        {
            SetScale(HeldScale);
            needUp = false;
        }
    }

    public void OnRelease()
    {
        if (!canSet)
        {
            return;
        }
        if (!isDrag)
        {
            Reset();
            return;
        }
        SetScale(HeldScale);
    }

    public void OnDragBegin()
    {
        if (!canSet)
        {
            return;
        }
        GameHelp.instance.isMove = true;
        SetScale(HeldScale);
        GameObject.Position = Pointer - offset;
    }

    public void OnDragMove()
    {
        if (!canSet)
        {
            return;
        }
        isDrag = true;
        GameHelp.instance.isMove = true;
        SetScale(HeldScale);
        GameObject.Position = Pointer - offset;
        GameHelp.instance.dragSet(this);
    }

    public void OnDragEnd()
    {
        if (!canSet)
        {
            return;
        }
        isDrag = false;
        GameHelp.instance.isMove = false;
        GameHelp.instance.playSet(this);
    }

    public void Reset()
    {
        needUp = false;
        GameObject.OnTop = false;
        SetScale(RestScale);
        GameObject.Position = resetPos;
        GameHelp.instance.isMove = false;
    }
}
