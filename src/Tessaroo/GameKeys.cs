using Tessaroo.Board;
using Tessaroo.Commands;
using Tessaroo.Platform;
using Tessaroo.Play;

namespace Tessaroo;

/// <summary>What the desktop hands the game from the keyboard and the mouse, in the game's own terms.</summary>
public static class GameKeys
{
    /// <summary>One key from the desktop's key queue.</summary>
    public static void Press(Engine engine, KeyPress press)
    {
        if (Loaded(engine) is not null)
        {
            KeyboardCtr.instance.Press(press);
        }
    }

    /// <summary>
    /// The mouse button went down: the player takes over from the autoplay. False while the keys hold a piece:
    /// then the press is not handed on, so the mouse and the keys never fight over the game.
    /// </summary>
    public static bool MousePressed(Engine engine)
    {
        if (Loaded(engine) is null)
        {
            return true;
        }
        AutoplayCtr.instance?.TakeOver();
        return !KeyboardCtr.instance.Holds;
    }

    /// <summary>Esc: opens the pause panel during play, closes it when it is open.</summary>
    public static void Pause(Engine engine)
    {
        var board = Loaded(engine);
        if (board is null)
        {
            return;
        }
        GameCommands.Apply(board.paushGame.GameObject.ActiveSelf ? GameCommand.Resume : GameCommand.Pause);
    }

    private static GameHelp? Loaded(Engine engine) => engine.Scene?.Find<GameHelp>();
}
