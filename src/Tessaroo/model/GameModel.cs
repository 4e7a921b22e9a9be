using Tessaroo.Board;
using Tessaroo.Commands;

namespace Tessaroo.Model;

/// <summary>
/// The game as plain data, owned by the board (<see cref="GameHelp.Model"/>) and read by the screen: the
/// board's cells, the score and the score shown, the placements, the tray, the undo record, the boosters'
/// charges, the chest, the bomb going off, the deal and the tutorial's step. The screen's components show it
/// and animate it; they hold none of it. Each change counts in <see cref="Changes"/>, so whoever keeps the
/// game knows when there is something new to keep.
/// </summary>
public sealed class GameModel
{
    private readonly int[] charges = new int[3];
    private int score;
    private int placements;
    private BackRecord? undo;
    private bool canUndo;
    private int chestBooster;
    private bool chestOpen;
    private bool blasting;
    private int bombRow;
    private int bombColumn;
    private bool dealDue;
    private bool tutorial;
    private int tutorialStep;

    public GameModel()
    {
        Board = new BoardCells(this);
        Tray = new TrayPieces(this);
    }

    public BoardCells Board { get; }

    /// <summary>The pieces in the tray, left to right.</summary>
    public TrayPieces Tray { get; }

    /// <summary>The score, 0 to <see cref="BoardRules.MaxScore"/>.</summary>
    public int Score
    {
        get => score;
        set => Set(ref score, value);
    }

    /// <summary>The score on the screen, counting up to <see cref="Score"/>: kept with the game, but its count alone is no change.</summary>
    public int ShownScore { get; set; }

    /// <summary>How many pieces have been placed in this game.</summary>
    public int Placements
    {
        get => placements;
        set => Set(ref placements, value);
    }

    /// <summary>The last placement, which undo takes back; its record is reused, so each taking is a change.</summary>
    public BackRecord? Undo
    {
        get => undo;
        set
        {
            undo = value;
            Changed();
        }
    }

    /// <summary>Whether undo may take back <see cref="Undo"/> now.</summary>
    public bool CanUndo
    {
        get => canUndo;
        set => Set(ref canUndo, value);
    }

    public int Charges(Booster booster) => charges[(int)booster];

    public void SetCharges(Booster booster, int count) => Set(ref charges[(int)booster], count);

    /// <summary>The booster the reward chest introduces (0 refresh, 1 undo, 2 bomb; what it last did once shut).</summary>
    public int ChestBooster
    {
        get => chestBooster;
        set => Set(ref chestBooster, value);
    }

    /// <summary>Whether the chest is open, its booster not yet handed over.</summary>
    public bool ChestOpen
    {
        get => chestOpen;
        set => Set(ref chestOpen, value);
    }

    /// <summary>Whether a bomb is going off, at <see cref="BombRow"/>, <see cref="BombColumn"/>.</summary>
    public bool Blasting
    {
        get => blasting;
        set => Set(ref blasting, value);
    }

    public int BombRow
    {
        get => bombRow;
        set => Set(ref bombRow, value);
    }

    public int BombColumn
    {
        get => bombColumn;
        set => Set(ref bombColumn, value);
    }

    /// <summary>Whether a new deal waits for the next frame (the refresh booster's).</summary>
    public bool DealDue
    {
        get => dealDue;
        set => Set(ref dealDue, value);
    }

    /// <summary>Whether the tutorial runs, and its step (0 and 1 its two boards).</summary>
    public bool Tutorial
    {
        get => tutorial;
        set => Set(ref tutorial, value);
    }

    public int TutorialStep
    {
        get => tutorialStep;
        set => Set(ref tutorialStep, value);
    }

    /// <summary>How many changes the game has seen; it only grows.</summary>
    public long Changes { get; private set; }

    internal void Changed() => Changes++;

    /// <summary>The game as a new model holds it: every value as new, the count of changes too.</summary>
    internal void StartAfresh()
    {
        Array.Clear(charges);
        score = placements = chestBooster = bombRow = bombColumn = tutorialStep = 0;
        undo = null;
        canUndo = chestOpen = blasting = dealDue = tutorial = false;
        ShownScore = 0;
        Board.StartAfresh();
        Tray.StartAfresh();
        Changes = 0;
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Changed();
        }
    }
}
