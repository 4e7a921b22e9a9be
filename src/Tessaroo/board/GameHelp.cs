using System.Numerics;
using Tessaroo.Boosters;
using Tessaroo.Cells;
using Tessaroo.Design;
using Tessaroo.Model;
using Tessaroo.Pieces;
using Tessaroo.Platform;
using Tessaroo.Screens;

namespace Tessaroo.Board;

/// <summary>
/// The board and the game's flow. It owns the game's model (<see cref="Model"/>, plain data) and applies the
/// board's rules (<see cref="Commands.BoardRules"/>) to it; this object is the board on the screen that shows
/// the model: its position is the board origin, and every board cell, predicted cell and the drop preview are
/// its children. The class is split over several files by concern (grid, preview, placement, bomb and undo,
/// tutorial, game flow).
/// </summary>
public sealed partial class GameHelp : Component
{
    public const int MAX_ROWS = 9;
    public const int MAX_COLUMNS = 9;
    public const int OFF_BOARD = -99;

    /// <summary>The board of the screen running on this thread.</summary>
    public static GameHelp instance => Scene.Running.Get<GameHelp>();

    /// <summary>The game as plain data: what the board and the rest of the screen show.</summary>
    public GameModel Model { get; } = new();

    // Grid and layout: the cells that show the model's board, and those over lines about to clear.
    public readonly CellViews map = new();
    public readonly BlockCtr?[,] mapCut = new BlockCtr?[MAX_ROWS, MAX_COLUMNS];
    public int cell = Layout.PiecePitch;
    public float sy;
    public int width = (int)DesignScreen.Width;
    public int height = (int)DesignScreen.Height;
    public Template block = null!;
    public Template shadow = null!;
    public ShadowCtr? shadowCtr;

    // Game state, as the model holds it: bombX is the bomb's row, bombY its column.
    public int souce { get => Model.Score; set => Model.Score = value; }
    public int playsetNum { get => Model.Placements; set => Model.Placements = value; }
    public bool canBack { get => Model.CanUndo; set => Model.CanUndo = value; }
    public BackRecord? backCtr { get => Model.Undo; set => Model.Undo = value; }
    public bool isBomb { get => Model.Blasting; set => Model.Blasting = value; }
    public int bombX { get => Model.BombRow; set => Model.BombRow = value; }
    public int bombY { get => Model.BombColumn; set => Model.BombColumn = value; }

    /// <summary>The piece in hand, if any: a press, a selection and the keys all take it from here.</summary>
    public SquareCtr? held;

    /// <summary>The input lock: true while a piece is held.</summary>
    public bool isMove => held is not null;

    // Tutorial: whether it runs and its step, as the model holds them.
    public bool isGuidance { get => Model.Tutorial; set => Model.Tutorial = value; }
    public int guidanceFlag { get => Model.TutorialStep; set => Model.TutorialStep = value; }
    public bool needGuidance;
    public float needGuidanceTime;
    public GameObject hand = null!;
    public bool handShow;
    public Vector3 handPoint;
    public float handOffY;
    public bool handMoveFlag;
    public GameObject guidance = null!;
    public TutorialGuide guide = null!;

    // Screens and controls of the screen design.
    public GameObject btn = null!;
    public GameObject runGame = null!;
    public GameObject gameOver = null!;
    public TextAdd textSouce = null!;
    public PraiseCtr praise = null!;
    public ClearBurst burst = null!;

    /// <summary>Where a tutorial step's piece waits for the next board: over the cells, under the praise it earned.</summary>
    public GameObject guidanceDrop = null!;
    public ChestCtr chestCtr = null!;
    public BackSquare backSquareCtr = null!;
    public PanelReviveCtr _PanelReviveCtr = null!;
    public PauseGameCtr paushGame = null!;
    public PauseWarnCtr paushWarn = null!;
    public UserRatint userRating = null!;
    public UserRatint runRating = null!;

    // Sounds.
    public SoundClip placeBlock = null!;
    public SoundClip normalEffect = null!;
    public SoundClip greatEffect = null!;
    public SoundClip coolEffect = null!;
    public SoundClip unbelievableEffect = null!;
    public SoundClip singleLine = null!;
    public SoundClip doubleLine = null!;
    public SoundClip multiLine = null!;
    public SoundClip gameOverClip = null!;

    protected override void Awake() => Scene.Register(this);

    protected override void Renew()
    {
        Model.StartAfresh();
        map.Clear();
        Array.Clear(mapCut);
        cell = Layout.PiecePitch;
        sy = 0;
        shadowCtr = null;
        held = null;
        needGuidance = false;
        needGuidanceTime = 0;
        handShow = false;
        handPoint = default;
        handOffY = 0;
        handMoveFlag = false;
        pools = null;
        predicted = Commands.DropOutcome.Refused;
        dragsReadyAt = -1;
    }

    public int GetSouce() => souce;
}
