using Tessaroo.Design;
using Tessaroo.Pieces;
using Tessaroo.Runtime;
using Tessaroo.Settings;

namespace Tessaroo.Board;

// The first game of an installation: two prepared boards, one prepared piece each, and a moving hand.
public sealed partial class GameHelp
{
    // Step 0: a 3 x 3 block at the top and at the bottom of the middle columns; rows of ten, the last 0.
    private static readonly int[,] GuidanceBoard0 =
    {
        { 0, 0, 0, 1, 1, 1, 0, 0, 0, 0 },
        { 0, 0, 0, 1, 1, 1, 0, 0, 0, 0 },
        { 0, 0, 0, 1, 1, 1, 0, 0, 0, 0 },
        { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        { 0, 0, 0, 1, 1, 1, 0, 0, 0, 0 },
        { 0, 0, 0, 1, 1, 1, 0, 0, 0, 0 },
        { 0, 0, 0, 1, 1, 1, 0, 0, 0, 0 },
    };

    // Step 1: the middle rows full but for column 4.
    private static readonly int[,] GuidanceBoard1 =
    {
        { 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        { 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        { 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        { 2, 2, 2, 2, 0, 2, 2, 2, 2 },
        { 2, 2, 2, 2, 0, 2, 2, 2, 2 },
        { 2, 2, 2, 2, 0, 2, 2, 2, 2 },
        { 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        { 0, 0, 0, 0, 0, 0, 0, 0, 0 },
        { 0, 0, 0, 0, 0, 0, 0, 0, 0 },
    };

    // The three lines each board's gap completes: step 0 columns 3 to 5, step 1 rows 3 to 5.
    private static readonly (bool Rows, int First, int Last)[] GuidanceGaps = [(false, 3, 5), (true, 3, 5)];

    /// <summary>
    /// Whether the drop the preview shows completes exactly the lines of this step's gap, no more and no
    /// fewer. A drop beside the gap may fit and even complete a line or two, but it would leave cells that
    /// the next board cannot clear.
    /// </summary>
    private bool CompletesTheGap()
    {
        if (guidanceFlag < 0 || guidanceFlag >= GuidanceGaps.Length)
        {
            return false;
        }
        var gap = GuidanceGaps[guidanceFlag];
        var lines = (1 << (gap.Last + 1)) - (1 << gap.First);
        var outcome = PreviewOutcome();
        return outcome.Rows == (gap.Rows ? lines : 0) && outcome.Columns == (gap.Rows ? 0 : lines);
    }

    private void Guidance()
    {
        initMap();
        PreSquare.instance.createGuidance(guidanceFlag);
        needGuidance = false;
        ShowGuide();
    }

    /// <summary>Outlines the cells this step's piece must fill (the empty cells of its gap) and gives the hand its copy.</summary>
    private void ShowGuide()
    {
        guide.Clear();
        if (guidanceFlag < 0 || guidanceFlag >= GuidanceGaps.Length || PreSquare.instance.list.Count == 0)
        {
            return;
        }
        var gap = GuidanceGaps[guidanceFlag];
        for (var line = gap.First; line <= gap.Last; line++)
        {
            for (var k = 0; k < MAX_ROWS; k++)
            {
                var (r, c) = gap.Rows ? (line, k) : (k, line);
                if (!IsOccupied(r, c))
                {
                    guide.Outline(CellCentre(r, c));
                }
            }
        }
        guide.Carry(PreSquare.instance.list[0]);
    }

    private void initMap()
    {
        int[,] table;
        switch (guidanceFlag)
        {
            case 0:
                table = GuidanceBoard0;
                showHand();
                break;
            case 1:
                table = GuidanceBoard1;
                showHand();
                break;
            default:
                Engine.Prefs.SetInt(PrefKeys.isGuidance, 1);
                GameOverAd();
                return;
        }
        for (var r = 0; r < table.GetLength(0); r++)
        {
            for (var c = 0; c < table.GetLength(1); c++)
            {
                var v = table[r, c];
                if (v == 0)
                {
                    continue;
                }
                var cellObject = PoolManager.CreateObject(block, GameObject.Position, GameObject.Rotation);
                var boardCell = cellObject.GetComponent<Cells.BlockCtr>()!;
                boardCell.isBlock = true;
                cellObject.SetParent(GameObject, keepWorld: true);
                boardCell.initBlock(v);
                cellObject.Position = CellCentre(r, c);
                ShowFilled(r, c, boardCell, v);
            }
        }
    }

    public void showHand()
    {
        handShow = true;
        hand.SetActive(true);
    }

    public void hintHand()
    {
        handShow = false;
        hand.SetActive(false);
    }

    private void HandStep()
    {
        float limit = cell * Layout.HandTravel / Layout.PiecePitch;
        float speed = cell * Layout.HandSpeed / Layout.PiecePitch;
        if (handOffY > limit)
        {
            handMoveFlag = true;
        }
        if (handOffY < 0)
        {
            handMoveFlag = false;
        }
        handOffY += Time.DeltaTime * speed * (handMoveFlag ? -1 : 1);
        hand.Position = handPoint + new System.Numerics.Vector3(0, handOffY, 0);
    }
}
