using System.Numerics;
using Tessaroo.Board;
using Tessaroo.Boosters;
using Tessaroo.Pieces;
using Tessaroo.Platform;
using Tessaroo.Settings;

namespace Tessaroo.Commands;

/// <summary>The three booster buttons.</summary>
public enum Booster
{
    Refresh,
    Undo,
    Bomb,
}

/// <summary>The panel or screen that takes the player's answer, the topmost first.</summary>
public enum OpenPanel
{
    None,
    Rating,
    GameOver,
    Chest,
    Revive,
    RestartConfirm,
    Pause,
}

/// <summary>The two answers every panel has: its main button, and its close (or no-thanks, or not-now).</summary>
public enum PanelAnswer
{
    Default,
    Close,
}

/// <summary>
/// Every way of acting in the game: take a tray piece in hand, carry it or aim it at a cell, drop it, cancel it;
/// press a booster; answer the open panel. The mouse gesture, the keyboard, the autoplay and the tests all act
/// through these, so each runs the game's own rules (the preview, the prediction, the drop, the way back to the
/// tray) and a command ends exactly as a gesture ending over the same cell. A command that cannot act now does
/// nothing and returns false.
/// </summary>
public static partial class GameCommands
{
    private static GameHelp Board => GameHelp.instance;

    private static PreSquare Tray => PreSquare.instance;

    /// <summary>The piece in hand, or null.</summary>
    public static SquareCtr? Held => Board.held;

    /// <summary>Takes the tray piece in this slot (0 is the leftmost) in hand, as a press on it would.</summary>
    public static bool Select(int slot)
    {
        var list = Tray.list;
        if (slot < 0 || slot >= list.Count || list[slot].GameObject.Parent != Tray.GameObject)
        {
            return false;
        }
        var piece = list[slot];
        return PickUp(piece, piece.GameObject.Position, followsPointer: false);
    }

    /// <summary>
    /// Takes the piece in hand at <paramref name="point"/>, where the finger (or the command's own point) holds
    /// it: the pick-up sound, the tutorial hand hidden, the lift. Refused while another piece is held or while
    /// this one fits nowhere.
    /// </summary>
    public static bool PickUp(SquareCtr piece, Vector3 point, bool followsPointer)
    {
        var board = Board;
        if (!piece.canSet || board.held is not null)
        {
            return false;
        }
        board.ReadyDrags();
        board.held = piece;
        piece.needUp = true;
        piece.up = 0;
        piece.isDrag = false;
        AudioPlayCtr.instance.playVoice(1, piece.clip);
        board.hintHand();
        // A piece dealt since the last frame is laid out in its slot at the frame's end: lay it out before
        // noting where it rests, and so that no layout moves it later while it is held.
        piece.GameObject.Parent?.GetComponent<RowLayout>()?.LayoutIfDirty();
        piece.RememberRestingPlace();
        piece.Grip(point, followsPointer);
        return true;
    }

    /// <summary>
    /// A drag move: the held piece goes to its grip at <paramref name="point"/> and the preview and the
    /// prediction follow. The lift goes on.
    /// </summary>
    public static bool CarryTo(Vector3 point)
    {
        var piece = Board.held;
        if (piece is null)
        {
            return false;
        }
        piece.isDrag = true;
        piece.Carry(point);
        Board.dragSet(piece);
        return true;
    }

    /// <summary>Carries the held piece so that its top-left square sits at this world point (the lift ends).</summary>
    public static bool CarryAnchorTo(Vector3 world)
    {
        var piece = Board.held;
        if (piece is null)
        {
            return false;
        }
        piece.EndLift();
        var anchor = piece.map[0, 0].GameObject.Position;
        return CarryTo(piece.GripPoint + (world - anchor));
    }

    /// <summary>Aims the held piece at a board cell: its top-left square on the cell's centre, the preview and prediction shown.</summary>
    public static bool Aim(int row, int column)
    {
        return OnBoard(row, column) && CarryAnchorTo(Board.CellCentre(row, column));
    }

    private static bool OnBoard(int row, int column) =>
        row is >= 0 and < BoardRules.Size && column is >= 0 and < BoardRules.Size;

    /// <summary>The cell the held piece's top-left square snaps to now, or null (no piece held, between cells, or off the board).</summary>
    public static (int Row, int Column)? AimedCell
    {
        get
        {
            var piece = Board.held;
            if (piece is null)
            {
                return null;
            }
            var anchor = piece.map[0, 0].GameObject.Position;
            int row = Board.indexY(anchor.Y), column = Board.indexX(anchor.X);
            // Snapping is not clamped: a piece below the board snaps to a row past the last.
            return OnBoard(row, column) ? (row, column) : null;
        }
    }

    /// <summary>
    /// Lets go of the held piece where it is: the board places it (true) or sends it back to the tray (false).
    /// </summary>
    public static bool Drop()
    {
        var piece = Board.held;
        if (piece is null)
        {
            return false;
        }
        piece.isDrag = false;
        Board.held = null;
        // A placed piece goes back to the pool, and may come out again at once in a new deal.
        var shown = piece.GameObject.ShowGeneration;
        Board.playSet(piece);
        return piece.GameObject.ShowGeneration != shown || piece.GameObject.Parent != Tray.GameObject
            || !piece.GameObject.ActiveSelf;
    }

    /// <summary>Puts the held piece back in the tray with no placement, and takes away its preview and prediction.</summary>
    public static bool Cancel()
    {
        var piece = Board.held;
        if (piece is null)
        {
            return false;
        }
        piece.Reset();
        EndGesture(piece);
        return true;
    }

    /// <summary>
    /// Ends the gesture of a piece that is being released or replaced while in hand: nothing stays held and no
    /// preview or prediction is left behind.
    /// </summary>
    public static void EndGesture(SquareCtr piece)
    {
        var board = Board;
        piece.isDrag = false;
        piece.needUp = false;
        if (board.held == piece)
        {
            board.held = null;
        }
        board.shadowCtr?.Hint();
        board.shadowCtr = null;
        board.clearCutMap();
    }

    /// <summary>The button of a booster.</summary>
    public static BoosterButton Button(Booster booster) => booster switch
    {
        Booster.Refresh => Board.chestCtr.toRefresh,
        Booster.Undo => Board.chestCtr.toBack,
        _ => Board.chestCtr.toBomb,
    };

    /// <summary>Whether the booster's button is on the screen and enabled, with nothing held and no panel over it.</summary>
    public static bool CanPress(Booster booster)
    {
        var button = Button(booster);
        return button.GameObject.ActiveInHierarchy && button.canClick && Board.held is null
            && Current == OpenPanel.None;
    }

    /// <summary>Presses a booster as a tap on its button does.</summary>
    public static bool PressBooster(Booster booster)
    {
        if (!CanPress(booster))
        {
            return false;
        }
        Button(booster).Tapped();
        return true;
    }

    /// <summary>Whether the game may pause: in plain play only, not over a panel, not in the tutorial, not with a piece in hand.</summary>
    public static bool CanPause
    {
        get
        {
            var board = Board;
            return board.runGame.ActiveSelf && !board.isGuidance && board.held is null && Current == OpenPanel.None;
        }
    }

    /// <summary>The topmost panel or screen waiting for an answer.</summary>
    public static OpenPanel Current
    {
        get
        {
            var board = Board;
            if (board.userRating.GameObject.ActiveInHierarchy || board.runRating.GameObject.ActiveInHierarchy)
            {
                return OpenPanel.Rating;
            }
            if (board.gameOver.ActiveInHierarchy)
            {
                return OpenPanel.GameOver;
            }
            if (board.chestCtr.GameObject.ActiveInHierarchy)
            {
                return OpenPanel.Chest;
            }
            if (board._PanelReviveCtr.GameObject.ActiveInHierarchy)
            {
                return OpenPanel.Revive;
            }
            if (board.paushWarn.GameObject.ActiveInHierarchy)
            {
                return OpenPanel.RestartConfirm;
            }
            return board.paushGame.GameObject.ActiveInHierarchy ? OpenPanel.Pause : OpenPanel.None;
        }
    }

    /// <summary>
    /// Answers the topmost panel as its buttons do. Default: rate, play again, revive, restart, resume.
    /// Close: not now, no thanks, cancel, resume. The game-over screen has no close and the chest takes no answer.
    /// </summary>
    public static bool Answer(PanelAnswer answer)
    {
        var board = Board;
        switch (Current, answer)
        {
            case (OpenPanel.Rating, _):
                var prompt = board.runRating.GameObject.ActiveInHierarchy ? board.runRating : board.userRating;
                if (answer == PanelAnswer.Default)
                {
                    prompt.onRatintClickFive();
                }
                else
                {
                    prompt.onCancelClick();
                }
                return true;
            case (OpenPanel.GameOver, PanelAnswer.Default):
                board.gameOver.GetComponentInChildren<Screens.BtnRetry>()!.Retry();
                return true;
            case (OpenPanel.Revive, PanelAnswer.Default):
                board._PanelReviveCtr.ONBtRevive();
                return true;
            case (OpenPanel.Revive, PanelAnswer.Close):
                board._PanelReviveCtr.OnBtNoThanks();
                return true;
            case (OpenPanel.RestartConfirm, PanelAnswer.Default):
                board.paushWarn.warnStart();
                return true;
            case (OpenPanel.RestartConfirm, PanelAnswer.Close):
                board.paushWarn.closePause();
                return true;
            case (OpenPanel.Pause, _):
                board.paushGame.closePause();
                return true;
            default:
                return false;
        }
    }
}
