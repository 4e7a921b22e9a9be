namespace Tessaroo.Model;

/// <summary>A piece in the tray: its shape's type (below 0 the bomb), its colour, and whether it fits anywhere.</summary>
public readonly record struct TrayPiece(int Type, int Colour, bool CanSet);

/// <summary>The tray's pieces as plain data, left to right; at most three.</summary>
public sealed class TrayPieces
{
    public const int Capacity = 3;

    private readonly TrayPiece[] pieces = new TrayPiece[Capacity];
    private readonly GameModel game;

    internal TrayPieces(GameModel game) => this.game = game;

    public int Count { get; private set; }

    public TrayPiece this[int index] => index < Count ? pieces[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(int type, int colour)
    {
        pieces[Count++] = new TrayPiece(type, colour, true);
        game.Changed();
    }

    public void RemoveAt(int index)
    {
        Array.Copy(pieces, index + 1, pieces, index, Count - index - 1);
        Count--;
        game.Changed();
    }

    internal void StartAfresh()
    {
        Array.Clear(pieces);
        Count = 0;
    }

    public void Clear()
    {
        Count = 0;
        game.Changed();
    }

    /// <summary>The piece turned into the bomb.</summary>
    public void MakeBomb(int index)
    {
        pieces[index] = new TrayPiece(-1, -1, true);
        game.Changed();
    }

    public void SetCanSet(int index, bool canSet)
    {
        if (pieces[index].CanSet != canSet)
        {
            pieces[index] = pieces[index] with { CanSet = canSet };
            game.Changed();
        }
    }
}
