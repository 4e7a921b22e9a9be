using Tessaroo.Board;
using Tessaroo.Model;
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
/// The tray of pieces: its steps change the model's tray (<see cref="GameModel.Tray"/>) and the pieces that
/// show it together. Deals three when empty (more types as the score grows) and slides them in from the
/// right; carries out refresh, revive, undo, bomb and the tutorial's pieces; asks the board after each deal
/// whether anything still fits.
/// </summary>
public sealed class PreSquare : Component
{
    public const float TrayWidth = DesignScreen.Width;

    /// <summary>The tray of the screen running on this thread.</summary>
    public static PreSquare instance => Scene.Running.Get<PreSquare>();

    public Template square = null!;
    public GameModel model = null!;

    /// <summary>The pieces that show the model's tray, in its order.</summary>
    public readonly List<SquareCtr> list = [];

    /// <summary>A new deal waits for the next frame.</summary>
    public bool needCreateSquare
    {
        get => model.DealDue;
        set => model.DealDue = value;
    }

    public bool needMoveLeft;
    public float needMoveAllTime;

    private LayoutRect rect = null!;

    public LayoutRect Rect => rect;

    protected override void Renew()
    {
        list.Clear();
        needMoveLeft = false;
        needMoveAllTime = 0;
        rect = null!;
    }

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
            var bound = TypeBound(model.Score);
            for (var i = 0; i < 3; i++)
            {
                var type = Random.Range(0, bound);
                Put(type, Random.Range(0, 6));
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
        var slot = list.IndexOf(squareCtr);
        if (slot >= 0)
        {
            list.RemoveAt(slot);
            model.Tray.RemoveAt(slot);
        }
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
        Put(2, Random.Range(0, 6));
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
        model.Tray.Clear();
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
        Put(type, Random.Range(0, 6));
    }

    public void BackSquare(IPieceRecord backCtr)
    {
        if (list.Count == 3)
        {
            ReleaseAll();
        }
        Put(backCtr.type, backCtr.blockType);
    }

    public void ChangBomb()
    {
        switch (list.Count)
        {
            case 0:
                return;
            case 1:
                MakeBomb(0);
                break;
            default:
                MakeBomb(1);
                break;
        }
    }

    /// <summary>Turns the piece of the slot into the bomb.</summary>
    public void MakeBomb(int slot)
    {
        model.Tray.MakeBomb(slot);
        list[slot].ChangBomb();
    }

    public void CheckList()
    {
        if (GameHelp.instance.checkList(list))
        {
            GameHelp.instance.GameOver();
        }
    }

    // A piece of the type and colour at the tray's right end.
    private void Put(int type, int colour)
    {
        model.Tray.Add(type, colour);
        var piece = PoolManager.CreateObject(square, GameObject.Position, GameObject.Rotation).GetComponent<SquareCtr>()!;
        piece.initSquare(type, colour);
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
        model.Tray.Clear();
    }
}
