using System.Numerics;
using Tessaroo.Board;
using Tessaroo.Cells;
using Tessaroo.Commands;
using Tessaroo.Design;
using Tessaroo.Platform;
using Tessaroo.Runtime;

namespace Tessaroo.Pieces;

/// <summary>
/// A piece: a rigid group of squares over a rows x columns box whose entry [0, 0] anchors it on the board.
/// It is picked up from the tray, lifts clear of the finger, follows it and is handed to the board.
/// </summary>
public sealed class SquareCtr : Component, IPressHandler, IReleaseHandler, IDragBeginHandler, IDragMoveHandler,
    IDragEndHandler, ICancelHandler, ILayoutAnchor
{
    public Template block = null!;
    public BlockCtr[,] map = GridCache.None;

    /// <summary>The squares of <see cref="map"/> as the board's rules read them: a mask a row.</summary>
    public int[] shape = [];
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

    [MadeOnce]
    private readonly GridCache grids = new();
    private bool everShown;
    private GroupOpacity? opacity;
    private HitArea? touch;

    private bool IsBomb => type < 0;

    private float RestScale => IsBomb ? 1f : 0.6f;

    protected override void Renew()
    {
        map = GridCache.None;
        shape = [];
        resetPos = default;
        canSet = false;
        type = 0;
        blockType = 0;
        isDrag = false;
        up = 0;
        needUp = false;
        offset = default;
        everShown = false;
        opacity = null;
        touch = null;
        grip = default;
        gripFollowsPointer = false;
        resetLocal = default;
        resetParent = null;
    }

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
        shape = ShapeCatalogue.Rows(type);
        var squares = ShapeCatalogue.ReadShape(type);
        int rows = squares.GetLength(0), cols = squares.GetLength(1);
        map = grids.Get(rows, cols);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                var cellObject = PoolManager.CreateObject(block, GameObject.Position, GameObject.Rotation);
                var cell = cellObject.GetComponent<BlockCtr>()!;
                map[r, c] = cell;
                cellObject.SetParent(GameObject, keepWorld: false);
                cellObject.LocalPosition = new Vector3(Layout.PiecePitch * c - Layout.PiecePitch / 2f * cols, Layout.PiecePitch - Layout.PiecePitch * r, 0);
                cellObject.LocalRotation = Quaternion.Identity;
                cell.isBlock = squares[r, c] == 1;
                cell.initBlock(blockType);
            }
        }
        // Every piece is built at tray size, whatever its type; the bomb is sized where it is made (ChangBomb).
        GameObject.LocalScale = new Vector3(0.6f);
        resetPos = Vector3.Zero;
        resetParent = null;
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
            touch.Size = touchSize / GameObject.LocalScale.X;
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
        if (IsHeld)
        {
            // Released while in hand (the tutorial's next step, a new tray): the gesture ends here.
            GameCommands.EndGesture(this);
        }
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
        if (IsHeld)
        {
            // A new shape in hand would not match its preview: the piece goes back first.
            GameCommands.Cancel();
        }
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
        map = grids.Get(1, 1);
        shape = ShapeCatalogue.Single;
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
            // Squares sit at x = p(c - C/2) and y = p(1 - r) for the pitch p, so their middle is always x = -p/2.
            return new Vector2(-Layout.PiecePitch / 2f, Layout.PiecePitch - Layout.PiecePitch / 2f * (map.GetLength(0) - 1));
        }
    }

    /// <summary>The size of the squares as the piece rests in the tray, in screen units.</summary>
    public Vector2 RestSize
    {
        get
        {
            // Squares are a cell wide and a piece's pitch apart; the bomb's one square is drawn larger.
            if (IsBomb)
            {
                return new Vector2(Layout.CellSize * Layout.BombSquareScale);
            }
            int rows = map.GetLength(0), cols = map.GetLength(1);
            return new Vector2(cols * Layout.PiecePitch - (Layout.PiecePitch - Layout.CellSize), rows * Layout.PiecePitch - (Layout.PiecePitch - Layout.CellSize)) * RestScale;
        }
    }

    private Vector3 Pointer => Engine.Pointer.Position;

    private float HeldScale => IsBomb ? 1f : 0.9f;

    private bool IsHeld => GameHelp.instance.held == this;

    // Where the piece is held: the pointer while the mouse holds it, otherwise the point a command carried it to.
    private Vector3 grip;
    private bool gripFollowsPointer;

    /// <summary>The point the piece is held by; the piece sits at this point minus <see cref="offset"/>.</summary>
    public Vector3 GripPoint => gripFollowsPointer ? Pointer : grip;

    private void SetScale(float s) => GameObject.LocalScale = new Vector3(s);

    // Where the piece rested in its parent (the tray), which may still be sliding in when the piece is taken.
    private Vector3 resetLocal;
    private GameObject? resetParent;

    /// <summary>Notes where the piece rests now, so that it can go back there.</summary>
    internal void RememberRestingPlace()
    {
        resetPos = GameObject.Position;
        resetLocal = GameObject.LocalPosition;
        resetParent = GameObject.Parent;
    }

    /// <summary>Takes hold at a point: the offset to the piece is kept for the rest of the hold.</summary>
    internal void Grip(Vector3 point, bool followsPointer)
    {
        grip = point;
        gripFollowsPointer = followsPointer;
        // Held, the piece passes over everything else of the running game, the header buttons too.
        GameObject.OnTop = true;
        offset = point - GameObject.Position;
        GameObject.Position = point - offset;
    }

    /// <summary>Moves the held piece with its grip, at the held size.</summary>
    internal void Carry(Vector3 point)
    {
        grip = point;
        SetScale(HeldScale);
        GameObject.Position = point - offset;
    }

    /// <summary>Finishes the lift at once: full size, and carried as high above the grip as a finished lift carries it.</summary>
    internal void EndLift()
    {
        if (needUp)
        {
            offset.Y -= 300f - up;
            up = 300f;
            needUp = false;
        }
        SetScale(HeldScale);
        GameObject.Position = GripPoint - offset;
    }

    /// <summary>A press on a tray piece selects it, and the piece follows the pointer from where it was pressed.</summary>
    public void OnPress()
    {
        var tray = PreSquare.instance;
        var slot = tray.list.IndexOf(this);
        if (slot < 0 || GameObject.Parent != tray.GameObject)
        {
            // The tutorial's done piece, on the board for a moment before the next step takes it away: it can
            // be held, never placed, so there is nothing for a replay to do.
            GameCommands.PickUp(this, Pointer, followsPointer: true);
        }
        else if (GameCommands.Apply(GameCommand.Select(slot)) && IsHeld)
        {
            Grip(Pointer, followsPointer: true);
        }
    }

    protected override void Update()
    {
        if (!needUp)
        {
            // Held, the piece stays where it is held, also while the tray it belongs to slides in under it.
            if (IsHeld && GameObject.Position != GripPoint - offset)
            {
                GameObject.Position = GripPoint - offset;
            }
            return;
        }
        if (up <= 300)
        {
            var inc = 4000f * Time.DeltaTime;
            offset.Y -= inc;
            up += inc;
            GameObject.Position = GripPoint - offset;
            SetScale(IsBomb ? 1f : 0.6f + 0.3f * up / 300f);
            if (isDrag && IsHeld)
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
        if (!IsHeld)
        {
            return;
        }
        if (!isDrag)
        {
            GameCommands.Apply(GameCommand.Cancel);
            return;
        }
        SetScale(HeldScale);
    }

    public void OnDragBegin()
    {
        if (!IsHeld)
        {
            return;
        }
        SetScale(HeldScale);
        GameObject.Position = Pointer - offset;
    }

    public void OnDragMove()
    {
        if (IsHeld)
        {
            GameCommands.CarryTo(Pointer);
            GameCommands.NoteAim();
        }
    }

    public void OnDragEnd()
    {
        if (IsHeld)
        {
            GameCommands.Apply(GameCommand.Drop);
        }
    }

    /// <summary>A hold taken away (the window lost focus) is no drop: the piece goes back.</summary>
    public void OnCancel()
    {
        if (IsHeld)
        {
            GameCommands.Apply(GameCommand.Cancel);
        }
    }

    /// <summary>Back to where the piece was picked up, at tray size, and out of hand.</summary>
    public void Reset()
    {
        needUp = false;
        GameObject.OnTop = false;
        SetScale(RestScale);
        // Back to its place in the tray, where the tray has got to: taken during the slide-in, the piece would
        // otherwise be left where the tray was at that moment, off its slot.
        if (resetParent is not null && GameObject.Parent == resetParent)
        {
            GameObject.LocalPosition = resetLocal;
        }
        else
        {
            GameObject.Position = resetPos;
        }
        if (IsHeld)
        {
            GameHelp.instance.held = null;
        }
    }
}
