using Tessaroo.Commands;

namespace Tessaroo.Model;

/// <summary>
/// The game as plain data, owned by the game and read by the screen: the board's cells, the score and the
/// placements. The screen's components show it and animate it; they hold none of it. Each change counts in
/// <see cref="Changes"/>, so whoever keeps the game knows when there is something new to keep.
/// </summary>
public sealed class GameModel
{
    private int score;
    private int placements;

    public GameModel() => Board = new BoardCells(this);

    public BoardCells Board { get; }

    /// <summary>The score, 0 to <see cref="BoardRules.MaxScore"/>.</summary>
    public int Score
    {
        get => score;
        set => Set(ref score, value);
    }

    /// <summary>How many pieces have been placed in this game.</summary>
    public int Placements
    {
        get => placements;
        set => Set(ref placements, value);
    }

    /// <summary>How many changes the game has seen; it only grows.</summary>
    public long Changes { get; private set; }

    internal void Changed() => Changes++;

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Changed();
        }
    }
}
