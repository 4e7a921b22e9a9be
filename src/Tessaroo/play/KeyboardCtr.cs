using System.Numerics;
using Tessaroo.Board;
using Tessaroo.Commands;
using Tessaroo.Design;
using Tessaroo.Pieces;
using Tessaroo.Platform;
using Tessaroo.Screens;
using Tessaroo.Settings;

namespace Tessaroo.Play;

/// <summary>
/// Play with the keys: pick a tray piece (1, 2, 3, Tab, Shift+Tab), step it over the board a cell at a time
/// (arrows), drop it (Enter, Space), put it back, close a panel or pause (Esc); the boosters (R, Z or Ctrl+Z,
/// B), music (M), sound (S) and less motion (E), and a panel of the keys (F1, H). Everything goes through the game commands, so
/// the preview, the prediction and the drop are the mouse's. A ring shows the chosen piece's place in the tray
/// and another the cells it is aimed at.
/// </summary>
public sealed class KeyboardCtr : Component
{
    /// <summary>The keys of the screen running on this thread.</summary>
    public static KeyboardCtr instance => Scene.Running.Get<KeyboardCtr>();

    public FocusRing trayRing = null!;
    public FocusRing boardRing = null!;
    public GameObject keysPanel = null!;

    /// <summary>Says which way the less-motion key just switched.</summary>
    public Notice motionNotice = null!;
    public Text motionText = null!;
    public Text motionShadow = null!;

    /// <summary>Room left round a tray piece inside its ring.</summary>
    private const float TrayMargin = 22f;

    private SquareCtr? piece;
    private int slot;
    private int aimRow = -1;
    private int aimColumn = -1;

    /// <summary>The cell the held piece's top-left corner is aimed at.</summary>
    public (int Row, int Column) Aim => (aimRow, aimColumn);

    public bool Holds => piece is not null && GameCommands.Held == piece;

    public bool KeysPanelShown => keysPanel.ActiveSelf;

    protected override void Awake() => Scene.Register(this);

    protected override void Renew()
    {
        piece = null;
        slot = 0;
        aimRow = -1;
        aimColumn = -1;
    }

    /// <summary>One key, as the desktop read it.</summary>
    public void Press(KeyPress press)
    {
        var (key, mods) = (press.Key, press.Modifiers);
        if (key == Key.None)
        {
            return;
        }
        AutoplayCtr.instance?.TakeOver();
        // A piece in hand that the keys did not pick up is the mouse's: the keys keep out of its way.
        if (GameHelp.instance.isMove && !Holds)
        {
            return;
        }
        if (!Holds)
        {
            piece = null;
        }
        if ((mods & (KeyModifiers.Control | KeyModifiers.Alt)) != 0 && !(key == Key.Z && mods == KeyModifiers.Control))
        {
            return;
        }
        if (key == Key.M)
        {
            GameCommands.Apply(GameCommand.Music(!BgAudioCtr.instance.isOpen()));
            return;
        }
        if (key == Key.S)
        {
            GameCommands.Apply(GameCommand.Effects(AudioPlayCtr.instance.audioTag() <= 1));
            return;
        }
        if (key == Key.E)
        {
            if (Engine.GetService<MotionSetting>() is { } motion)
            {
                GameCommands.Apply(GameCommand.Motion(!motion.Reduced));
            }
            return;
        }
        if (KeysPanelShown)
        {
            if (key is Key.Escape or Key.F1 or Key.H or Key.Enter or Key.Space)
            {
                GameCommands.Apply(GameCommand.Keys(false));
            }
            return;
        }
        switch (key)
        {
            case Key.F1 or Key.H:
                GameCommands.Apply(GameCommand.Keys(true));
                return;
            case Key.Escape:
                Escape();
                return;
            case Key.Enter or Key.Space:
                Confirm();
                return;
        }
        if (GameCommands.Current != OpenPanel.None)
        {
            return;
        }
        switch (key)
        {
            case Key.Digit1:
                Select(0);
                break;
            case Key.Digit2:
                Select(1);
                break;
            case Key.Digit3:
                Select(2);
                break;
            case Key.Tab:
                Cycle((mods & KeyModifiers.Shift) != 0 ? -1 : 1);
                break;
            case Key.Up:
                Step(-1, 0);
                break;
            case Key.Down:
                Step(1, 0);
                break;
            case Key.Left:
                Step(0, -1);
                break;
            case Key.Right:
                Step(0, 1);
                break;
            case Key.R:
                Boost(Booster.Refresh);
                break;
            case Key.Z:
                Boost(Booster.Undo);
                break;
            case Key.B:
                Boost(Booster.Bomb);
                break;
        }
    }

    private void Escape()
    {
        if (Holds)
        {
            Cancel();
        }
        else if (GameCommands.Current is var panel and not OpenPanel.None)
        {
            GameCommands.Apply(GameCommand.Answer(panel, PanelAnswer.Close));
        }
        else
        {
            GameKeys.Pause(Engine);
        }
    }

    private void Confirm()
    {
        var panel = GameCommands.Current;
        if (panel == OpenPanel.Rating)
        {
            // Rating opens the store page outside the game: never from a drop key pressed as the prompt comes up.
            return;
        }
        if (panel != OpenPanel.None)
        {
            GameCommands.Apply(GameCommand.Answer(panel, PanelAnswer.Default));
        }
        else if (Holds && GameHelp.instance.checkMap(aimColumn, aimRow, piece!.map))
        {
            // Only where it fits: a refused drop would send the piece home and lose the aim.
            piece = null;
            GameCommands.Apply(GameCommand.Drop);
        }
    }

    /// <summary>Takes the piece of a tray slot in hand and aims it where the last one was aimed.</summary>
    private bool Select(int index)
    {
        var list = PreSquare.instance.list;
        if (index < 0 || index >= list.Count || !list[index].canSet)
        {
            return false;
        }
        if (Holds)
        {
            if (index == slot)
            {
                return true;
            }
            Cancel();
        }
        if (!GameCommands.Apply(GameCommand.Select(index)))
        {
            return false;
        }
        piece = list[index];
        slot = index;
        var (rows, cols) = Box(piece);
        if (aimRow < 0)
        {
            aimRow = (GameHelp.MAX_ROWS - rows) / 2;
            aimColumn = (GameHelp.MAX_COLUMNS - cols) / 2;
        }
        AimAt(aimRow, aimColumn);
        return true;
    }

    /// <summary>Tab: the next slot whose piece can be taken, round the tray.</summary>
    private void Cycle(int direction)
    {
        var count = PreSquare.instance.list.Count;
        if (count == 0)
        {
            return;
        }
        var from = Holds ? slot : direction > 0 ? -1 : count;
        for (var i = 1; i <= count; i++)
        {
            var next = ((from + direction * i) % count + count) % count;
            if (next == slot && Holds)
            {
                return;
            }
            if (Select(next))
            {
                return;
            }
        }
    }

    private void Step(int rows, int columns)
    {
        if (Holds)
        {
            AimAt(aimRow + rows, aimColumn + columns);
        }
    }

    /// <summary>Aims at the cell, kept so the whole of the piece's box stays on the board.</summary>
    private void AimAt(int row, int column)
    {
        var (rows, cols) = Box(piece!);
        aimRow = Math.Clamp(row, 0, GameHelp.MAX_ROWS - rows);
        aimColumn = Math.Clamp(column, 0, GameHelp.MAX_COLUMNS - cols);
        GameCommands.Apply(GameCommand.Aim(aimRow, aimColumn));
        PlaceRings();
    }

    private void Cancel()
    {
        piece = null;
        GameCommands.Apply(GameCommand.Cancel);
        PlaceRings();
    }

    private void Boost(Booster booster)
    {
        if (Holds)
        {
            Cancel();
        }
        GameCommands.Apply(GameCommand.Press(booster));
    }

    /// <summary>Says which way less motion was just switched.</summary>
    public void ShowMotion(bool reduced)
    {
        motionText.Value = motionShadow.Value = reduced ? LessMotion : FullMotion;
        motionNotice.Show();
        AudioPlayCtr.instance.playClickVoice();
    }

    public const string LessMotion = "Less motion on";
    public const string FullMotion = "Less motion off";

    public void ShowKeys()
    {
        keysPanel.SetActive(true);
        AudioPlayCtr.instance.playClickVoice();
    }

    public void CloseKeys()
    {
        keysPanel.SetActive(false);
        AudioPlayCtr.instance.playClickVoice();
    }

    protected override void Update()
    {
        if (piece is not null && !Holds)
        {
            piece = null;
        }
        if (Holds)
        {
            // The tray may still be sliding in under a piece taken early: keep it on its cell.
            var anchor = piece!.map[0, 0].GameObject.Position;
            if (Vector3.DistanceSquared(anchor, GameHelp.instance.CellCentre(aimRow, aimColumn)) > 0.01f)
            {
                GameCommands.Aim(aimRow, aimColumn);
            }
        }
        PlaceRings();
    }

    private void PlaceRings()
    {
        if (!Holds)
        {
            trayRing.Hide();
            boardRing.Hide();
            return;
        }
        var board = GameHelp.instance;
        var (rows, cols) = Box(piece!);
        var first = board.CellCentre(aimRow, aimColumn);
        var last = board.CellCentre(aimRow + rows - 1, aimColumn + cols - 1);
        var pitch = Layout.CellSpacing * board.sy;
        var gap = (Layout.CellSpacing - Layout.CellSize) * board.sy;
        var fits = board.checkMap(aimColumn, aimRow, piece!.map);
        boardRing.Show((first + last) / 2, new Vector2(cols * pitch - gap, rows * pitch - gap), fits ? Color4.White : FocusRing.Refused);

        var tray = PreSquare.instance;
        var count = tray.list.Count;
        var home = tray.GameObject.Position + new Vector3((slot - (count - 1) / 2f) * Layout.TraySlot, 0, 0);
        trayRing.Show(home, piece!.RestSize + new Vector2(2 * TrayMargin), Color4.White);
    }

    private static (int Rows, int Columns) Box(SquareCtr p) => (p.map.GetLength(0), p.map.GetLength(1));
}
