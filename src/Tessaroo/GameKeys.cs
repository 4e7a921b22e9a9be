using Tessaroo.Board;
using Tessaroo.Platform;

namespace Tessaroo;

/// <summary>Keyboard actions of the desktop, in the game's own terms.</summary>
public static class GameKeys
{
    /// <summary>A key that went down in the window: the one place the game answers keys.</summary>
    public static void Press(Engine engine, KeyPress press)
    {
        if (press.Key == Key.Escape)
        {
            Pause(engine);
        }
    }

    /// <summary>Esc: opens the pause panel during play, closes it when it is open.</summary>
    public static void Pause(Engine engine)
    {
        var board = GameHelp.instance;
        if (board is null || board.Scene != engine.Scene || !board.Scene.IsLoaded)
        {
            return;
        }
        var pausePanel = board.paushGame.GameObject;
        if (pausePanel.ActiveSelf)
        {
            board.paushGame.closePause();
            return;
        }
        // Only from plain play: not over another panel, not during the tutorial, not while a piece is held.
        if (!board.runGame.ActiveSelf || board.isGuidance || board.isMove || AnyPanelOpen(board))
        {
            return;
        }
        board.gamePause();
        Settings.AudioPlayCtr.instance.playClickVoice();
    }

    private static bool AnyPanelOpen(GameHelp board) =>
        board._PanelReviveCtr.GameObject.ActiveSelf || board.paushWarn.GameObject.ActiveSelf
        || board.runRating.GameObject.ActiveSelf || board.userRating.GameObject.ActiveSelf
        || board.chestCtr.GameObject.ActiveSelf;
}
