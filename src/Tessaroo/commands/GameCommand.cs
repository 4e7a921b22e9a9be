using System.Globalization;

namespace Tessaroo.Commands;

/// <summary>What a player can do; each is one kind of <see cref="GameCommand"/>.</summary>
public enum CommandKind : byte
{
    /// <summary>Take the piece of a tray slot in hand (A: the slot, 0 the leftmost).</summary>
    Select,

    /// <summary>Aim the held piece at a board cell (A: row, B: column; -1, -1: over no cell).</summary>
    Aim,

    /// <summary>Carry the held piece so that its top-left square sits at a point (X, Y: the world point).</summary>
    Carry,

    /// <summary>Let go of the held piece where it is aimed.</summary>
    Drop,

    /// <summary>Put the held piece back in the tray.</summary>
    Cancel,

    /// <summary>Press a booster (A: the <see cref="Commands.Booster"/>).</summary>
    Booster,

    /// <summary>Answer the open panel (A: the <see cref="OpenPanel"/> it answers, B: the <see cref="PanelAnswer"/>).</summary>
    Answer,

    /// <summary>Rate in the rating prompt (A: the stars, 1 to 5).</summary>
    Rate,

    /// <summary>Open the rating prompt from the game-over screen.</summary>
    AskRating,

    /// <summary>Open the pause panel (A: 1 when the window went out of sight, which makes no click).</summary>
    Pause,

    /// <summary>Close the pause panel.</summary>
    Resume,

    /// <summary>The header's restart button: the question whether to restart.</summary>
    Restart,

    /// <summary>The pause panel's new game.</summary>
    NewGame,

    /// <summary>Share the game.</summary>
    Share,

    /// <summary>Music on or off (A: 1 on).</summary>
    Music,

    /// <summary>Sound effects on or off (A: 1 on; B: 1 by the pause panel's switch, which clicks before it switches).</summary>
    Effects,

    /// <summary>Less motion on or off (A: 1 on).</summary>
    Motion,

    /// <summary>The panel of the keys shown or closed (A: 1 shown).</summary>
    Keys,
}

/// <summary>
/// One act of a player as data: what the mouse, the keys, the autoplay, the soak and the tests issue through
/// <see cref="GameCommands.Apply"/>, and what a recording holds, one a line (<see cref="Write"/>,
/// <see cref="TryParse"/>). A and B are the kind's whole numbers, X and Y its point.
/// </summary>
public readonly record struct GameCommand(CommandKind Kind, int A = 0, int B = 0, float X = 0, float Y = 0)
{
    public static GameCommand Select(int slot) => new(CommandKind.Select, slot);

    public static GameCommand Aim(int row, int column) => new(CommandKind.Aim, row, column);

    /// <summary>Aimed at no cell: over the tray, between cells or off the board.</summary>
    public static GameCommand AimAtNoCell => new(CommandKind.Aim, -1, -1);

    public static GameCommand Carry(float x, float y) => new(CommandKind.Carry, X: x, Y: y);

    public static GameCommand Drop => new(CommandKind.Drop);

    public static GameCommand Cancel => new(CommandKind.Cancel);

    public static GameCommand Press(Booster booster) => new(CommandKind.Booster, (int)booster);

    public static GameCommand Answer(OpenPanel panel, PanelAnswer answer) => new(CommandKind.Answer, (int)panel, (int)answer);

    public static GameCommand Rate(int stars) => new(CommandKind.Rate, stars);

    public static GameCommand AskRating => new(CommandKind.AskRating);

    public static GameCommand Pause => new(CommandKind.Pause);

    /// <summary>The pause the window going out of sight (minimised, out of focus) asks for.</summary>
    public static GameCommand PauseOutOfSight => new(CommandKind.Pause, 1);

    public static GameCommand Resume => new(CommandKind.Resume);

    public static GameCommand Restart => new(CommandKind.Restart);

    public static GameCommand NewGame => new(CommandKind.NewGame);

    public static GameCommand Share => new(CommandKind.Share);

    public static GameCommand Music(bool on) => new(CommandKind.Music, on ? 1 : 0);

    public static GameCommand Effects(bool on, bool bySwitch = false) => new(CommandKind.Effects, on ? 1 : 0, bySwitch ? 1 : 0);

    public static GameCommand Motion(bool on) => new(CommandKind.Motion, on ? 1 : 0);

    public static GameCommand Keys(bool shown) => new(CommandKind.Keys, shown ? 1 : 0);

    /// <summary>The words the kinds are written as, in the order of <see cref="CommandKind"/>.</summary>
    private static readonly string[] Words =
        ["select", "aim", "carry", "drop", "cancel", "booster", "answer", "rate", "ask-rating", "pause", "resume",
         "restart", "new-game", "share", "music", "effects", "motion", "keys"];

    /// <summary>How many numbers follow each kind's word, in the order of <see cref="CommandKind"/>.</summary>
    private static readonly byte[] Arity = [1, 2, 2, 0, 0, 1, 2, 1, 0, 1, 0, 0, 0, 0, 1, 2, 1, 1];

    /// <summary>Enough for a word and two numbers of any size.</summary>
    public const int MaxChars = 64;

    /// <summary>Writes the command as its word and numbers ("aim 3 4"), making no garbage; the characters written.</summary>
    public int Write(Span<char> into)
    {
        var word = Words[(int)Kind];
        word.AsSpan().CopyTo(into);
        var n = word.Length;
        if (Kind == CommandKind.Carry)
        {
            n += Number(X, into[n..]);
            return n + Number(Y, into[n..]);
        }
        if (Arity[(int)Kind] > 0)
        {
            n += Number(A, into[n..]);
        }
        if (Arity[(int)Kind] > 1)
        {
            n += Number(B, into[n..]);
        }
        return n;
    }

    private static int Number<T>(T value, Span<char> into) where T : ISpanFormattable
    {
        into[0] = ' ';
        value.TryFormat(into[1..], out var written, default, CultureInfo.InvariantCulture);
        return written + 1;
    }

    /// <summary>The command of a line's words (its word and numbers), or false for anything else.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out GameCommand command)
    {
        command = default;
        Span<Range> parts = stackalloc Range[4];
        var count = text.Split(parts, ' ');
        if (count == 0)
        {
            return false;
        }
        var kind = Array.IndexOf(Words, text[parts[0]].ToString());
        if (kind < 0 || count != 1 + Arity[kind])
        {
            return false;
        }
        if ((CommandKind)kind == CommandKind.Carry)
        {
            var ok = float.TryParse(text[parts[1]], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                & float.TryParse(text[parts[2]], NumberStyles.Float, CultureInfo.InvariantCulture, out var y);
            command = Carry(x, y);
            return ok && float.IsFinite(x) && float.IsFinite(y);
        }
        int a = 0, b = 0;
        if ((count > 1 && !int.TryParse(text[parts[1]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out a))
            || (count > 2 && !int.TryParse(text[parts[2]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out b)))
        {
            return false;
        }
        command = new GameCommand((CommandKind)kind, a, b);
        return true;
    }

    public override string ToString()
    {
        Span<char> text = stackalloc char[MaxChars];
        return new string(text[..Write(text)]);
    }
}
