using System.Numerics;
using Tessaroo.Board;
using Tessaroo.Platform;
using Tessaroo.Play;
using Tessaroo.Screens;
using Tessaroo.Settings;

namespace Tessaroo.Commands;

/// <summary>
/// The one entry every act of a player goes through: the mouse's presses and taps, the keys, the autoplay, the
/// soak, the tests and a replay each issue a <see cref="GameCommand"/> to <see cref="Apply"/>, which keeps it in
/// the session's <see cref="CommandJournal"/> (where there is one) and then does it. The mouse and the autoplay
/// also carry a held piece smoothly between cells; that is how it looks, and the cell it comes to aim at is
/// kept as an aim (<see cref="NoteAim"/>), so that a replay aims where they did and drops where they dropped.
/// </summary>
public static partial class GameCommands
{
    /// <summary>Does the command, as the player did it; false when it cannot act now (and then nothing changed).</summary>
    public static bool Apply(in GameCommand command)
    {
        if (Scene.Running.Find<GameHelp>() is not { } board)
        {
            return false;
        }
        if (board.Engine.GetService<CommandJournal>() is { } journal)
        {
            if (command.Kind == CommandKind.Drop)
            {
                // A held piece lifting under a still finger moves over the board by itself: where it is let go counts.
                journal.NoteAim(board.Engine, AimedCell);
            }
            journal.Applied(board.Engine, command);
        }
        return Run(command);
    }

    /// <summary>
    /// The held piece was carried by the pointer or the autoplay: the cell it is aimed at now is kept when it
    /// changed. It is kept only, not applied again: the piece is there already.
    /// </summary>
    public static void NoteAim()
    {
        if (Board.held is not null && Board.Engine.GetService<CommandJournal>() is { } journal)
        {
            journal.NoteAim(Board.Engine, AimedCell);
        }
    }

    private static bool Run(in GameCommand c) => c.Kind switch
    {
        CommandKind.Select => Select(c.A),
        CommandKind.Aim => c.A < 0 ? AimAtNoCell() : Aim(c.A, c.B),
        CommandKind.Carry => CarryAnchorTo(new Vector3(c.X, c.Y, 0)),
        CommandKind.Drop => Drop(),
        CommandKind.Cancel => Cancel(),
        CommandKind.Booster => c.A is >= 0 and <= (int)Booster.Bomb && PressBooster((Booster)c.A),
        CommandKind.Answer => (int)Current == c.A && c.B is >= 0 and <= (int)PanelAnswer.Close && Answer((PanelAnswer)c.B),
        CommandKind.Rate => Rate(c.A),
        CommandKind.AskRating => AskRating(),
        CommandKind.Pause => Pause(click: c.A == 0),
        CommandKind.Resume => Resume(),
        CommandKind.Restart => AskRestart(),
        CommandKind.NewGame => NewGame(),
        CommandKind.Share => Share(),
        CommandKind.Music => SetMusic(c.A != 0),
        CommandKind.Effects => SetEffects(c.A != 0, bySwitch: c.B != 0),
        CommandKind.Motion => SetMotion(c.A != 0),
        CommandKind.Keys => ShowKeys(c.A != 0),
        _ => false,
    };

    /// <summary>The held piece carried back over its place in the tray, aimed at no cell: a drop there puts it back.</summary>
    private static bool AimAtNoCell()
    {
        var piece = Board.held;
        if (piece is null)
        {
            return false;
        }
        piece.EndLift();
        return CarryTo(piece.GripPoint + (piece.resetPos - piece.GameObject.Position));
    }

    /// <summary>A star of the rating prompt (any of the five rates five).</summary>
    private static bool Rate(int stars)
    {
        if (Current != OpenPanel.Rating || stars is < 1 or > 5)
        {
            return false;
        }
        var board = Board;
        var prompt = board.runRating.GameObject.ActiveInHierarchy ? board.runRating : board.userRating;
        switch (stars)
        {
            case 1:
                prompt.onRatintClickOne();
                break;
            case 2:
                prompt.onRatintClickTwo();
                break;
            case 3:
                prompt.onRatintClickThree();
                break;
            case 4:
                prompt.onRatintClickFore();
                break;
            default:
                prompt.onRatintClickFive();
                break;
        }
        return true;
    }

    /// <summary>The game-over screen's rating button.</summary>
    private static bool AskRating()
    {
        if (Current != OpenPanel.GameOver)
        {
            return false;
        }
        Board.showScore();
        return true;
    }

    /// <summary>The pause button (or Esc, or the window going out of sight): the pause panel, where play allows one.</summary>
    private static bool Pause(bool click)
    {
        if (!CanPause)
        {
            return false;
        }
        Board.gamePause();
        if (click)
        {
            AudioPlayCtr.instance.playClickVoice();
        }
        return true;
    }

    /// <summary>The pause panel closed (its close or resume button, or Esc), even under a panel over it.</summary>
    private static bool Resume()
    {
        var panel = Board.paushGame;
        if (!panel.GameObject.ActiveSelf)
        {
            return false;
        }
        panel.closePause();
        return true;
    }

    /// <summary>The header's restart button, over plain play: the question whether to restart.</summary>
    private static bool AskRestart()
    {
        var board = Board;
        if (!board.btn.ActiveInHierarchy || board.held is not null || Current != OpenPanel.None)
        {
            return false;
        }
        board.btn.Find("restartButton")!.GetComponent<restartCtr>()!.onRestartClick();
        return true;
    }

    /// <summary>The pause panel's new game.</summary>
    private static bool NewGame()
    {
        if (Current != OpenPanel.Pause)
        {
            return false;
        }
        Board.paushGame.ReStart();
        return true;
    }

    /// <summary>The share button of the header, in plain play, or of the game-over screen.</summary>
    private static bool Share()
    {
        var board = Board;
        var panel = Current;
        if (!(panel == OpenPanel.GameOver || (panel == OpenPanel.None && board.btn.ActiveInHierarchy && board.held is null)))
        {
            return false;
        }
        board.runGame.GetComponent<RunGameCtr>()!.OnBtShare();
        return true;
    }

    /// <summary>The music switched, as the pause panel's switch does it (from the keys too).</summary>
    private static bool SetMusic(bool on)
    {
        Board.paushGame.openBg(on);
        FollowSwitch("card/music", on);
        return true;
    }

    /// <summary>The sound effects switched: the switch clicks first, the key after (switched off, it is silent).</summary>
    private static bool SetEffects(bool on, bool bySwitch)
    {
        if (bySwitch)
        {
            Board.paushGame.changeVoice(on);
            return true;
        }
        var sound = AudioPlayCtr.instance;
        if (on)
        {
            sound.openVoice();
        }
        else
        {
            sound.closeVoice();
        }
        FollowSwitch("card/voice", on);
        sound.playClickVoice();
        return true;
    }

    private static bool SetMotion(bool reduced)
    {
        var keys = KeyboardCtr.instance;
        if (keys.Engine.GetService<MotionSetting>() is not { } motion)
        {
            return false;
        }
        if (motion.Reduced != reduced)
        {
            motion.Toggle();
        }
        keys.ShowMotion(motion.Reduced);
        return true;
    }

    private static bool ShowKeys(bool shown)
    {
        var keys = KeyboardCtr.instance;
        if (keys.KeysPanelShown == shown)
        {
            return false;
        }
        if (shown)
        {
            keys.ShowKeys();
        }
        else
        {
            keys.CloseKeys();
        }
        return true;
    }

    // The pause panel's switch shows the setting just changed (once the panel has made its switches).
    private static void FollowSwitch(string path, bool on) =>
        Board.paushGame.GameObject.Find(path)?.GetComponent<SwitchButCtr>()?.setIsOn(on);
}
