using Tessaroo.Board;
using Tessaroo.Commands;
using Tessaroo.Pieces;
using Tessaroo.Platform;

namespace Tessaroo.Play;

/// <summary>Whether the game plays itself; kept by the engine, so it lasts from one game to the next.</summary>
public sealed class AutoplaySwitch
{
    public bool On { get; set; }
}

/// <summary>
/// The game playing itself, visibly and at a person's pace: it looks at the tray for a moment, takes the piece
/// the chooser picked, carries it along a gentle eased curve to its cell (the preview and the prediction follow
/// on the way), holds it there a beat, drops it, and goes on. It answers the panels as a player would: one
/// revive a game, then no thanks; play again; not now to the rating prompt; it waits out the chest. Any key or
/// mouse press takes over for good. It draws no random numbers of its own, so a seed replays the same game.
/// </summary>
public sealed class AutoplayCtr : Component
{
    /// <summary>The autoplay of the screen running on this thread, if it has one.</summary>
    public static AutoplayCtr? instance => Scene.Running.Find<AutoplayCtr>();

    /// <summary>The look at the tray before taking a piece.</summary>
    public const float ThinkSeconds = 0.45f;

    /// <summary>The beat over the cell before letting go.</summary>
    public const float HoverSeconds = 0.15f;

    /// <summary>How long a panel is read before it is answered.</summary>
    public const float ReadSeconds = 0.9f;

    /// <summary>How often a busy board (a deal sliding in, a blast) is looked at again.</summary>
    private const float RecheckSeconds = 0.1f;

    [MadeOnce]
    private readonly DropChooser chooser = new();
    private readonly int[]?[] shapes = new int[]?[3];

    private Phase phase;
    private float wait = ThinkSeconds;
    private OpenPanel reading;
    private GlidePath path;
    private SquareCtr? piece;
    private bool revived;

    private enum Phase
    {
        Looking,
        Lifting,
        Carrying,
        Hovering,
    }

    public bool On => Engine.GetService<AutoplaySwitch>() is { On: true };

    /// <summary>The drop being carried out, while a piece is on its way.</summary>
    public ChosenDrop? Target { get; private set; }

    protected override void Awake() => Scene.Register(this);

    protected override void Renew()
    {
        Array.Clear(shapes);
        phase = Phase.Looking;
        wait = ThinkSeconds;
        reading = OpenPanel.None;
        path = default;
        piece = null;
        revived = false;
        Target = null;
    }

    /// <summary>The player acts: the autoplay puts its piece back and stops.</summary>
    public void TakeOver()
    {
        var setting = Engine.GetService<AutoplaySwitch>();
        if (setting is not { On: true })
        {
            return;
        }
        setting.On = false;
        if (piece is not null && GameCommands.Held == piece)
        {
            GameCommands.Apply(GameCommand.Cancel);
        }
        piece = null;
        Target = null;
        phase = Phase.Looking;
    }

    protected override void Update()
    {
        if (!On)
        {
            return;
        }
        var dt = Time.DeltaTime;
        switch (phase)
        {
            case Phase.Lifting:
                Lift();
                break;
            case Phase.Carrying:
                Carry(dt);
                break;
            case Phase.Hovering:
                wait -= dt;
                if (wait <= 0)
                {
                    LetGo();
                }
                break;
            default:
                wait -= dt;
                if (wait <= 0)
                {
                    Look();
                }
                break;
        }
    }

    // The piece rises and grows in the hand first, as under a finger; the carry starts from where it is then.
    private void Lift()
    {
        if (piece is null || GameCommands.Held != piece)
        {
            Rest(ThinkSeconds);
            return;
        }
        if (!piece.needUp)
        {
            var board = GameHelp.instance;
            path = new GlidePath(piece.map[0, 0].GameObject.Position, board.CellCentre(Target!.Value.Row, Target.Value.Column));
            phase = Phase.Carrying;
        }
    }

    private void Carry(float dt)
    {
        if (piece is null || GameCommands.Held != piece)
        {
            Rest(ThinkSeconds);
            return;
        }
        GameCommands.CarryAnchorTo(path.Advance(dt));
        GameCommands.NoteAim();
        if (path.Done)
        {
            phase = Phase.Hovering;
            wait = HoverSeconds;
        }
    }

    private void LetGo()
    {
        if (piece is not null && GameCommands.Held == piece)
        {
            GameCommands.Apply(GameCommand.Drop);
        }
        Rest(ThinkSeconds);
    }

    private void Rest(float seconds)
    {
        piece = null;
        Target = null;
        phase = Phase.Looking;
        wait = seconds;
    }

    private void Look()
    {
        var keys = KeyboardCtr.instance;
        if (keys is not null && keys.KeysPanelShown)
        {
            GameCommands.Apply(GameCommand.Keys(false));
        }
        var panel = GameCommands.Current;
        if (panel != OpenPanel.None)
        {
            Answer(panel);
            return;
        }
        reading = OpenPanel.None;
        var board = GameHelp.instance;
        var tray = PreSquare.instance;
        if (GameCommands.Held is not null || board.isBomb || board.needGuidance || tray.needCreateSquare || tray.needMoveLeft)
        {
            wait = RecheckSeconds;
            return;
        }
        var drop = Choose(board, tray);
        if (drop is not { } d || !GameCommands.Apply(GameCommand.Select(d.Slot)))
        {
            // Nothing fits: the end of the game is on its way.
            wait = RecheckSeconds;
            return;
        }
        piece = tray.list[d.Slot];
        Target = d;
        phase = Phase.Lifting;
    }

    private void Answer(OpenPanel panel)
    {
        if (reading != panel)
        {
            // A person reads a panel before answering it.
            reading = panel;
            wait = ReadSeconds;
            return;
        }
        reading = OpenPanel.None;
        wait = ThinkSeconds;
        switch (panel)
        {
            case OpenPanel.Revive:
                GameCommands.Apply(GameCommand.Answer(panel, revived ? PanelAnswer.Close : PanelAnswer.Default));
                revived = true;
                break;
            case OpenPanel.GameOver:
                GameCommands.Apply(GameCommand.Answer(panel, PanelAnswer.Default));
                break;
            case OpenPanel.Chest:
                // The chest opens and flies its booster home by itself.
                wait = RecheckSeconds;
                break;
            default:
                // The rating prompt: not now. A pause or a restart question: carry on playing.
                GameCommands.Apply(GameCommand.Answer(panel, PanelAnswer.Close));
                break;
        }
    }

    /// <summary>The drop the autoplay would make now, over the board as it stands.</summary>
    public ChosenDrop? Choose(GameHelp board, PreSquare tray)
    {
        var bombSlot = -1;
        var count = Math.Min(tray.list.Count, shapes.Length);
        for (var i = 0; i < shapes.Length; i++)
        {
            shapes[i] = null;
            if (i >= count || !tray.list[i].canSet)
            {
                continue;
            }
            var p = tray.list[i];
            if (p.type < 0)
            {
                bombSlot = i;
                continue;
            }
            shapes[i] = p.shape;
        }
        return chooser.Choose(board.Model.Board.Rows, shapes.AsSpan(0, count), bombSlot);
    }
}
