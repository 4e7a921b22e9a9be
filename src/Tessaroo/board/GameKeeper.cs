using Tessaroo.Platform;
using Tessaroo.Runtime;
using Tessaroo.Settings;

namespace Tessaroo.Board;

/// <summary>
/// Keeps the game in progress in the saved game, so a player continues where they were: it lays out the
/// game the last run left when the program starts, and writes the game's model again in a frame that changed
/// it (a placement, a clear, a bomb, an undo, a refresh, a revive, the chest opening or handing over: every
/// change counts in <see cref="Model.GameModel.Changes"/>; the score's count on the screen alone is none).
/// Its frame step comes last, after everything that can change the game in the frame. The tutorial is never
/// kept; a game that is over is removed, so the next start begins afresh. Without a saved game on the engine
/// it only remembers the best score the game started from.
/// </summary>
public sealed class GameKeeper : Component
{
    /// <summary>The keeper of the screen running on this thread.</summary>
    public static GameKeeper instance => Scene.Running.Get<GameKeeper>();

    /// <summary>The best score stored before this game began: beating it is a new best.</summary>
    public int bestBefore;

    private SavedGame? file;
    private GameSnapshot? left;
    private long saved = -1;
    private bool finished;

    protected override void Renew()
    {
        bestBefore = 0;
        file = null;
        left = null;
        saved = -1;
        finished = false;
    }

    protected override void Awake()
    {
        Scene.Register(this);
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
        if (board.isBomb || board.Model.Tray.Count == 0)
        {
            return;
        }
        if (board.Model.Changes != saved)
        {
            saved = board.Model.Changes;
            file.Save(board.Model, bestBefore);
        }
    }

    /// <summary>The window is closing: the game as it stands (the shown score too), on the disk before the program ends.</summary>
    public static void SaveOnClose(Engine engine)
    {
        var keeper = engine.Scene?.Find<GameKeeper>();
        if (keeper?.file is null)
        {
            return;
        }
        keeper.saved = -1;
        keeper.Update();
        keeper.file.Flush();
    }
}
