using Tessaroo.Platform;
using Tessaroo.Runtime;
using Tessaroo.Settings;

namespace Tessaroo.Board;

/// <summary>
/// Keeps the game in progress in the saved game, so a player continues where they were: it lays out the
/// game the last run left when the program starts, and writes the game again whenever what would be laid
/// out changes (a placement, a clear, a bomb, an undo, a refresh, a revive, the chest opening or handing
/// over). Its frame step comes last, after everything that can change the game in the frame. The tutorial is never kept; a game that is over is
/// removed, so the next start begins afresh. Without a saved game on the engine it only remembers the best
/// score the game started from.
/// </summary>
public sealed class GameKeeper : Component
{
    public static GameKeeper instance = null!;

    /// <summary>The best score stored before this game began: beating it is a new best.</summary>
    public int bestBefore;

    private SavedGame? file;
    private GameSnapshot? left;
    private ulong saved;
    private bool finished;

    protected override void Awake()
    {
        instance = this;
        bestBefore = Engine.Prefs.GetInt(PrefKeys.maxSocre);
        file = Engine.GetService<SavedGame>();
        // Read at the program's first screen only: a new game within the run starts afresh.
        left = file?.TakeAtStart();
    }

    /// <summary>
    /// Whether the last run left a game to lay out. Only a game after the tutorial is ever kept, so a kept game
    /// shows the tutorial done even when the settings say otherwise (lost, or damaged and kept aside).
    /// </summary>
    public bool HoldsGame => left is not null;

    /// <summary>
    /// Lays out the game the last run left instead of a new deal; false when there is none. A best score the
    /// settings lost comes back from the one the game began with.
    /// </summary>
    public bool Resume()
    {
        if (left is not { } snapshot)
        {
            return false;
        }
        left = null;
        bestBefore = snapshot.BestBefore;
        if (Engine.Prefs.GetInt(PrefKeys.maxSocre) < bestBefore)
        {
            Engine.Prefs.SetInt(PrefKeys.maxSocre, bestBefore);
        }
        snapshot.LayOut(GameHelp.instance);
        return true;
    }

    protected override void Update()
    {
        var board = GameHelp.instance;
        if (file is null || board.isGuidance || finished)
        {
            return;
        }
        if (board.gameOver.ActiveSelf)
        {
            finished = true;
            file.Discard();
            return;
        }
        // Mid-blast the board holds the bomb itself, and a tray being dealt is empty: neither is a game to lay out.
        if (board.isBomb || Pieces.PreSquare.instance.list.Count == 0)
        {
            return;
        }
        var now = Fingerprint(board);
        if (now != saved)
        {
            saved = now;
            file.Save(board, bestBefore);
        }
    }

    /// <summary>The window is closing: the game as it stands (the shown score too), on the disk before the program ends.</summary>
    public static void SaveOnClose(Engine engine)
    {
        var keeper = engine.Scene is { IsLoaded: true } ? instance : null;
        if (keeper is null || keeper.Scene != engine.Scene || keeper.file is null)
        {
            return;
        }
        keeper.saved = 0;
        keeper.Update();
        keeper.file.Flush();
    }

    /// <summary>Everything the saved game holds but the shown score, which moves every frame while it counts.</summary>
    private static ulong Fingerprint(GameHelp board)
    {
        var h = new Fnv();
        h.Add(board.souce);
        h.Add(board.playsetNum);
        h.Add(board.canBack && board.backCtr is not null ? board.backCtr.GetHashCode() : 0);
        for (var r = 0; r < GameHelp.MAX_ROWS; r++)
        {
            for (var c = 0; c < GameHelp.MAX_COLUMNS; c++)
            {
                h.Add(board.IsOccupied(r, c) ? board.Model.Board.ColourAt(r, c) + 1 : -1);
            }
        }
        var tray = Pieces.PreSquare.instance.list;
        for (var i = 0; i < tray.Count; i++)
        {
            h.Add(tray[i].type);
            h.Add(tray[i].blockType);
        }
        var chest = board.chestCtr;
        h.Add(chest.toRefresh.canClickNum);
        h.Add(chest.toBack.canClickNum);
        h.Add(chest.toBomb.canClickNum);
        h.Add(chest.GameObject.ActiveSelf ? chest.state : -1);
        return h.Value;
    }

    private struct Fnv()
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(int v) => Value = (Value ^ (uint)v) * 1099511628211UL;
    }
}
