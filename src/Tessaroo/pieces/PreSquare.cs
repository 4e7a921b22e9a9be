using Tessaroo.Board;
using Tessaroo.Platform;
using Tessaroo.Runtime;

namespace Tessaroo.Pieces;

/// <summary>The undo record's part the tray reads: the piece to give back.</summary>
public interface IPieceRecord
{
    int type { get; }
    int blockType { get; }
}

/// <summary>
/// The tray of pieces. Deals three when empty (more types as the score grows) and slides them in from the
/// right; carries out refresh, revive, undo, bomb and the tutorial's pieces; asks the board after each deal
/// whether anything still fits.
/// </summary>
public sealed class PreSquare : Component
{
    public const float TrayWidth = DesignScreen.Width;

    /// <summary>The tray of the screen running on this thread.</summary>
    public static PreSquare instance => Scene.Running.Get<PreSquare>();

    public Template square = null!;
    public readonly List<SquareCtr> list = [];
    public bool needCreateSquare;
    public bool needMoveLeft;
    public float needMoveAllTime;

    private LayoutRect rect = null!;

    public LayoutRect Rect => rect;

    protected override void Awake()
    {
        Scene.Register(this);
        rect = GameObject.GetComponent<LayoutRect>()!;
    }

    private IRandomSource Random => Engine.Random;

    /// <summary>How many piece types a deal may draw from at a score.</summary>
    public static int TypeBound(int score) => Math.Min(score / 1000 + 20, ShapeCatalogue.TypeCount);

    public void createSquare()
    {
        if (list.Count == 0)
        {
            var bound = TypeBound(GameHelp.instance.souce);
            for (var i = 0; i < 3; i++)
            {
                var piece = NewPiece();
                var type = Random.Range(0, bound);
                var colour = Random.Range(0, 6);
                piece.initSquare(type, colour);
                Adopt(piece);
            }
            rect.SetInsetAndWidth(TrayWidth, TrayWidth);
            needMoveAllTime = 0;
            needMoveLeft = true;
        }
        needCreateSquare = false;
        CheckList();
    }

    protected override void Update()
    {
        if (needCreateSquare)
        {
            createSquare();
        }
        if (needMoveLeft)
        {
            needMoveAllTime = MathF.Min(needMoveAllTime + Time.DeltaTime, 0.5f);
            rect.SetInsetAndWidth(TrayWidth - 2 * TrayWidth * needMoveAllTime, TrayWidth);
            if (needMoveAllTime >= 0.5f)
            {
                rect.SetInsetAndWidth(0, TrayWidth);
                needMoveLeft = false;
            }
        }
    }

    public void setSquare(SquareCtr squareCtr)
    {
        list.Remove(squareCtr);
        squareCtr.Hint();
        if (list.Count == 0)
        {
            createSquare();
        }
    }

    public void replySquare()
    {
        ReleaseAll();
        needCreateSquare = true;
    }

    public void replySquareRevive()
    {
        ReleaseAll();
        var piece = NewPiece();
        piece.initSquare(2, Random.Range(0, 6));
        Adopt(piece);
    }

    public void createGuidance(int flag)
    {
        foreach (var piece in list)
        {
            piece.GameObject.SetActive(false);
            piece.GameObject.SetParent(null, keepWorld: true);
            piece.Hint();
        }
        list.Clear();
        var type = flag switch
        {
            0 => 19,
            1 => 6,
            _ => -100,
        };
        if (type == -100)
        {
            return;
        }
        var guide = NewPiece();
        guide.initSquare(type, Random.Range(0, 6));
        Adopt(guide);
    }

    public void BackSquare(IPieceRecord backCtr)
    {
        if (list.Count == 3)
        {
            ReleaseAll();
        }
        var piece = NewPiece();
        piece.initSquare(backCtr.type, backCtr.blockType);
        Adopt(piece);
    }

    public void ChangBomb()
    {
        switch (list.Count)
        {
            case 0:
                return;
            case 1:
                list[0].ChangBomb();
                break;
            default:
                list[1].ChangBomb();
                break;
        }
    }

    public void CheckList()
    {
        if (GameHelp.instance.checkList(list))
        {
            GameHelp.instance.GameOver();
        }
    }

    private SquareCtr NewPiece() =>
        PoolManager.CreateObject(square, GameObject.Position, GameObject.Rotation).GetComponent<SquareCtr>()!;

    private void Adopt(SquareCtr piece)
    {
        piece.GameObject.SetParent(GameObject, keepWorld: true);
        list.Add(piece);
    }

    // Lets go of every child, then releases each piece of the list.
    private void ReleaseAll()
    {
        var kids = GameObject.Children;
        for (var i = kids.Count - 1; i >= 0; i--)
        {
            kids[i].SetParent(null, keepWorld: true);
        }
        foreach (var piece in list)
        {
            piece.GameObject.SetParent(null, keepWorld: true);
            piece.Hint();
        }
        list.Clear();
    }
}
