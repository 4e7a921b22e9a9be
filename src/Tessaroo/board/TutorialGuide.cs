using System.Numerics;
using Tessaroo.Design;
using Tessaroo.Pieces;
using Tessaroo.Platform;

namespace Tessaroo.Board;

/// <summary>
/// Where a tutorial step wants its piece: the cells to fill are outlined softly (breathing a little) while
/// the step waits, and the hand carries a faint copy of the piece along its path, so it reaches the outlined
/// cells as the hand reaches the top of its path. Both go when the step is done; the copy goes with the hand.
/// </summary>
public sealed class TutorialGuide : Component
{
    public Image[] outlines = [];
    public Image[] ghostCells = [];
    public GameObject ghost = null!;
    public GameObject hand = null!;

    /// <summary>The cell pictures by colour, 0 to 5, then the grey of any other.</summary>
    public string[] sprites = [];

    /// <summary>Where the copy's middle rides, from the hand's middle.</summary>
    public Vector3 carry;
    public float ghostOpacity = 0.4f;
    public float spacing = Layout.CellSpacing;

    private int outlined;
    private float time;

    public int Outlined => outlined;

    protected override void Renew() => (outlined, time) = (0, 0);

    /// <summary>Takes the outlines away.</summary>
    public void Clear()
    {
        for (var i = 0; i < outlines.Length; i++)
        {
            outlines[i].GameObject.SetActive(false);
        }
        outlined = 0;
    }

    /// <summary>Outlines one more cell to fill, at its world centre.</summary>
    public void Outline(Vector3 at)
    {
        if (outlined < outlines.Length)
        {
            var go = outlines[outlined++].GameObject;
            go.Position = at;
            go.SetActive(true);
        }
    }

    /// <summary>Lays the hand's copy out as <paramref name="piece"/>, centred, at the board's cell spacing.</summary>
    public void Carry(SquareCtr piece)
    {
        int rows = piece.map.GetLength(0), cols = piece.map.GetLength(1), used = 0;
        var sprite = sprites[piece.blockType is >= 0 and < 6 ? piece.blockType : sprites.Length - 1];
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < cols; j++)
            {
                if (!piece.map[i, j].isBlock || used == ghostCells.Length)
                {
                    continue;
                }
                var cell = ghostCells[used++];
                cell.Sprite = sprite;
                cell.Opacity = ghostOpacity;
                cell.GameObject.LocalPosition = new Vector3((j - ((cols - 1) / 2f)) * spacing, (((rows - 1) / 2f) - i) * spacing, 0);
                cell.GameObject.SetActive(true);
            }
        }
        for (var k = used; k < ghostCells.Length; k++)
        {
            ghostCells[k].GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (outlined > 0 && GameHelp.instance.needGuidance)
        {
            Clear();
        }
        ghost.SetActive(hand.ActiveSelf);
        if (hand.ActiveSelf)
        {
            ghost.Position = hand.Position + carry;
        }
        if (outlined == 0)
        {
            return;
        }
        time += Time.DeltaTime;
        var breath = 0.75f + (0.25f * MathF.Sin(time * 3.5f));
        for (var i = 0; i < outlined; i++)
        {
            outlines[i].Opacity = breath;
        }
    }
}
