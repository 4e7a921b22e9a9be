using Tessaroo.Board;
using Tessaroo.Cells;
using Tessaroo.Commands;
using Tessaroo.Design;
using Tessaroo.Pieces;
using Tessaroo.Platform;
using Tessaroo.Platform.Headless;
using Tessaroo.Runtime;
using Tessaroo.Settings;

namespace Tessaroo.Bench.Soak;

/// <summary>One rule found broken: the seed and the game and move to replay it.</summary>
public sealed record SoakBreak(int Seed, int Game, int Move, string What)
{
    public override string ToString() =>
        $"BROKEN seed {Seed} game {Game} move {Move}: {What} (replay: soak --seed {Seed} --replay {Game})";
}

/// <summary>What the soak did, summed over its games.</summary>
public sealed class SoakCounts
{
    public int Games;
    public int TutorialGames;
    public long Commands;
    public long Frames;
    public long Drops;
    public long Placed;
    public long Clears;
    public long LinesCleared;
    public long Bombs;
    public long Cancels;
    public int Revives;
    public int Boosters;
    public int Chests;
    public int Pauses;
    public int Prompts;
    public int TopScore;
    public int Restarts;

    public override string ToString() =>
        $"{Games} games ({TutorialGames} with the tutorial), {Commands} commands, {Frames} frames; {Drops} drops, " +
        $"{Placed} placed, {Clears} clears ({LinesCleared} lines), {Bombs} bombs, {Cancels} cancels; " +
        $"{Revives} revives, {Boosters} boosters, {Chests} chests, {Pauses} pauses, {Prompts} panels answered, {Restarts} restarts; top score {TopScore}";
}

/// <summary>
/// Whole games played headless through the game commands, with frame lengths from none to five-second stalls,
/// checking after every command what must always hold. Every game starts from its own seed, so any one of
/// them can be replayed alone, move by move.
/// </summary>
public sealed class SoakGames
{
    private const int MaxCommandsPerGame = 4000;
    private const float RestBudgetSeconds = 20f;

    private readonly int seed;
    private readonly TextWriter? trace;
    private readonly HeadlessHost host;
    private Scene? screen;
    private int designRoots;
    private long lastHeap;
    private int lastCopies;
    private Random rng = new(0);
    private int game;
    private int move;
    private int errorLines;
    private int revives;
    private bool rated;
    private bool skilled;
    private int idleFrames;
    private bool broken;

    public SoakGames(int seed, TextWriter? trace = null)
    {
        this.seed = seed;
        this.trace = trace;
        host = new HeadlessHost(seed: seed);
        GameScreens.Register(host.Engine);
    }

    public SoakCounts Counts { get; } = new();

    public List<SoakBreak> Breaks { get; } = [];

    /// <summary>Raised for every broken rule as it is found.</summary>
    public event Action<SoakBreak>? Broken;

    private GameHelp Board => GameHelp.instance;

    private PreSquare Tray => PreSquare.instance;

    /// <summary>Plays game number <paramref name="index"/> of this seed from its start to the first move of the next game.</summary>
    public void Play(int index)
    {
        game = index;
        move = 0;
        revives = 0;
        rated = false;
        // Every tenth game is played well, so that long games with high scores and every piece type are reached.
        skilled = index % 10 == 5;
        idleFrames = 0;
        broken = false;
        rng = new Random(Mix(seed, index, 1));
        var tutorial = index % 25 == 7;
        Counts.Games++;
        Counts.TutorialGames += tutorial ? 1 : 0;
        try
        {
            StartFresh(tutorial);
            PlayToTheEnd();
            Counts.Chests += host.Prefs.GetInt(PrefKeys.guidanceRefresh) + host.Prefs.GetInt(PrefKeys.guidanceBack)
                + host.Prefs.GetInt(PrefKeys.guidanceBomb);
        }
        catch (Exception e)
        {
            Break($"exception: {e.GetType().Name}: {e.Message} {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
        }
        ForgetOldGames();
    }

    // A seed of its own for each game and each use, the same in every run (string hashes and HashCode are not).
    private static int Mix(int seed, int game, int use)
    {
        var x = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)game * 0xBF58476D1CE4E5B9UL ^ (ulong)use * 0x94D049BB133111EBUL;
        x ^= x >> 31;
        x *= 0xD6E8FEB86659FD93UL;
        x ^= x >> 32;
        return (int)(x & 0x7FFFFFFF);
    }

    private void StartFresh(bool tutorial)
    {
        var prefs = host.Prefs;
        prefs.SetInt(PrefKeys.isFirst, 1);
        prefs.SetInt(PrefKeys.isGuidance, tutorial ? 0 : 1);
        // Now and then a game with the daily rating prompt on its way.
        prefs.SetInt(PrefKeys.isScore, game % 10 == 3 ? 0 : 1);
        prefs.SetString(PrefKeys.TodayShowScore, "");
        prefs.SetInt(PrefKeys.audioPlay, 2);
        prefs.SetInt(PrefKeys.playBgVC, 1);
        prefs.SetInt(PrefKeys.guidanceRefresh, 0);
        prefs.SetInt(PrefKeys.guidanceBack, 0);
        prefs.SetInt(PrefKeys.guidanceBomb, 0);
        host.Engine.Services.Random = new SeededRandom(Mix(seed, game, 2));
        // What the host records of earlier games is the soak's own memory, not the game's.
        host.Audio.Plays.Clear();
        // The real-time clock of the host starts again with every game too: the daily prompt's delay reads it.
        host.Clock.SecondsSinceStartup = 0;
        host.Log.InfoLines.Clear();
        errorLines = host.Log.ErrorLines.Count;
        host.Load(GameHelp.MainScene);
        if (screen is null)
        {
            screen = host.Engine.Scene;
            designRoots = screen!.Roots.Count;
        }
        Expect(host.Engine.Scene == screen, "a new game built the screen anew instead of using it again");
        Frame(1f / 60f);
        CheckCleanStart(tutorial ? 1 : 3);
    }

    private void PlayToTheEnd()
    {
        while (!broken && move < MaxCommandsPerGame)
        {
            Settle();
            if (broken)
            {
                return;
            }
            var panel = GameCommands.Current;
            Counts.TopScore = Math.Max(Counts.TopScore, Board.souce);
            if (skilled && panel == OpenPanel.None && move > MaxCommandsPerGame - 500 && !Board.isGuidance)
            {
                Restart();
                return;
            }
            switch (panel)
            {
                case OpenPanel.Chest:
                    Break("the chest is still open after the rest budget: the game cannot go on");
                    return;
                case OpenPanel.Rating:
                case OpenPanel.Pause:
                case OpenPanel.RestartConfirm:
                    Counts.Prompts++;
                    Command($"answer {panel} close", () => GameCommands.Apply(GameCommand.Answer(GameCommands.Current, PanelAnswer.Close)));
                    break;
                case OpenPanel.Revive:
                    AnswerRevive();
                    break;
                case OpenPanel.GameOver when !rated && rng.Next(5) == 0:
                    rated = true;
                    Command("tap rate", () => { Board.showScore(); return true; });
                    break;
                case OpenPanel.GameOver:
                    PlayAgain();
                    return;
                default:
                    Turn();
                    break;
            }
        }
        if (!broken)
        {
            Break($"no end of the game after {move} commands");
        }
    }

    private void AnswerRevive()
    {
        if (revives < 2 && rng.Next(3) != 0)
        {
            revives++;
            Counts.Revives++;
            Command("answer revive", () => GameCommands.Apply(GameCommand.Answer(GameCommands.Current, PanelAnswer.Default)));
            Expect(Tray.list.Count == 1 && Tray.list[0].type == 2, $"revive left {Tray.list.Count} pieces in the tray, not one single square");
        }
        else
        {
            Command("answer no thanks", () => GameCommands.Apply(GameCommand.Answer(GameCommands.Current, PanelAnswer.Close)));
            Expect(GameCommands.Current == OpenPanel.GameOver, $"no thanks led to {GameCommands.Current}, not the game-over screen");
        }
    }

    // Play again, then the new game must start clean; the soak's next game starts from its own seed.
    private void PlayAgain()
    {
        var loads = host.Engine.LoadCount;
        Command("answer play again", () => GameCommands.Apply(GameCommand.Answer(GameCommands.Current, PanelAnswer.Default)));
        Frame(1f / 60f);
        Frame(1f / 60f);
        Expect(host.Engine.LoadCount == loads + 1, "play again did not start a new game");
        CheckCleanStart(3);
    }

    // A long game ends by the restart button and its confirmation; the new game must start clean.
    private void Restart()
    {
        var loads = host.Engine.LoadCount;
        Counts.Restarts++;
        Command("tap restart", () => { Board.gameRestart(); return true; });
        Command("answer restart", () => GameCommands.Apply(GameCommand.Answer(GameCommands.Current, PanelAnswer.Default)));
        Frame(1f / 60f);
        Frame(1f / 60f);
        Expect(host.Engine.LoadCount == loads + 1, "restart did not start a new game");
        CheckCleanStart(3);
    }

    private void Turn()
    {
        var roll = rng.Next(100);
        if (roll < 2 && !Board.isGuidance)
        {
            Counts.Pauses++;
            Command("pause", () =>
            {
                GameCommands.Apply(Board.paushGame.GameObject.ActiveSelf ? GameCommand.Resume : GameCommand.Pause);
                return true;
            });
            return;
        }
        if (roll < 3 && !Board.isGuidance)
        {
            Command("tap restart", () => { Board.gameRestart(); return true; });
            return;
        }
        if (roll < 14 && !Board.isGuidance && TryBooster())
        {
            return;
        }
        var plan = Choose();
        if (plan is null)
        {
            // Nothing can be picked up and no panel is open: the game must end or go on by itself soon.
            Frame(1f / 60f);
            if (++idleFrames > 600)
            {
                Break($"nothing can be picked up and nothing is offered: {PoolReport()}");
            }
            return;
        }
        idleFrames = 0;
        var (slot, row, column) = plan.Value;
        if (roll < 24)
        {
            CancelledTry(slot);
            return;
        }
        Drop(slot, row, column, wander: rng.Next(3));
    }

    private bool TryBooster()
    {
        var start = rng.Next(3);
        for (var i = 0; i < 3; i++)
        {
            var booster = (Booster)((start + i) % 3);
            if (!GameCommands.CanPress(booster) || (booster == Booster.Undo && !Board.canBack))
            {
                continue;
            }
            Counts.Boosters++;
            var before = Tray.list.Count;
            var record = Board.backCtr;
            var boardBefore = BoardRules.Count(GameView.Occupancy(Board));
            Command($"press {booster}", () => GameCommands.Apply(GameCommand.Press(booster)));
            switch (booster)
            {
                case Booster.Undo:
                    Expect(Tray.list.Count == (before == 3 ? 1 : before + 1), $"undo with {before} pieces left {Tray.list.Count}");
                    var squares = record is null ? 0 : record.filled.Cast<bool>().Count(f => f);
                    Settle();
                    Expect(BoardRules.Count(GameView.Occupancy(Board)) == boardBefore - squares, "undo did not take back exactly the placed squares");
                    break;
                case Booster.Refresh:
                    Frame(1f / 60f);
                    Expect(Tray.list.Count == 3, $"a refresh dealt {Tray.list.Count} pieces");
                    break;
                case Booster.Bomb:
                    Expect(Tray.list.Count == before && Tray.list.Any(p => p.type < 0), "the bomb booster made no bomb");
                    break;
            }
            return true;
        }
        return false;
    }

    // The pieces that can be picked up, by slot, with every cell they fit at: the best clear most of the time.
    private (int Slot, int Row, int Column)? Choose()
    {
        var board = GameView.Occupancy(Board);
        var rows = BoardRules.Rows(board);
        var best = new List<(int, int, int)>();
        var all = new List<(int, int, int)>();
        var bestCells = -1;
        for (var slot = 0; slot < Tray.list.Count; slot++)
        {
            var piece = Tray.list[slot];
            if (!piece.canSet || piece.GameObject.Parent != Tray.GameObject)
            {
                continue;
            }
            var shape = GameView.Shape(piece);
            var shapeRows = BoardRules.Rows(shape);
            for (var r = 0; r < BoardRules.Size; r++)
            {
                for (var c = 0; c < BoardRules.Size; c++)
                {
                    var outcome = BoardRules.Evaluate(rows, shapeRows, r, c);
                    if (!outcome.Fits)
                    {
                        continue;
                    }
                    all.Add((slot, r, c));
                    var rank = skilled ? outcome.CellsCleared * 1000 + Contacts(board, shape, r, c) : outcome.CellsCleared;
                    if (rank > bestCells)
                    {
                        bestCells = rank;
                        best.Clear();
                    }
                    if (rank == bestCells)
                    {
                        best.Add((slot, r, c));
                    }
                }
            }
        }
        if (all.Count == 0)
        {
            return null;
        }
        var from = skilled || rng.Next(100) < 70 || Board.isGuidance ? best : all;
        return from[rng.Next(from.Count)];
    }

    // How many sides of the shape's squares would touch a taken cell or the board's edge: snug drops leave room.
    private static int Contacts(bool[,] board, bool[,] shape, int row, int column)
    {
        var n = 0;
        for (var i = 0; i < shape.GetLength(0); i++)
        {
            for (var j = 0; j < shape.GetLength(1); j++)
            {
                if (!shape[i, j])
                {
                    continue;
                }
                foreach (var (dr, dc) in Sides)
                {
                    int r = row + i + dr, c = column + j + dc;
                    var inShape = r - row >= 0 && r - row < shape.GetLength(0) && c - column >= 0 && c - column < shape.GetLength(1) && shape[r - row, c - column];
                    if (!inShape && (r < 0 || r >= BoardRules.Size || c < 0 || c >= BoardRules.Size || board[r, c]))
                    {
                        n++;
                    }
                }
            }
        }
        return n;
    }

    private static readonly (int, int)[] Sides = [(-1, 0), (1, 0), (0, -1), (0, 1)];

    private void CancelledTry(int slot)
    {
        var boardBefore = GameView.Occupancy(Board);
        var score = Board.souce;
        var pieces = Tray.list.Count;
        Counts.Cancels++;
        Command($"select {slot}", () => GameCommands.Apply(GameCommand.Select(slot)));
        Frames(rng.Next(4));
        var (r, c) = (rng.Next(9), rng.Next(9));
        Command($"aim {r},{c}", () => GameCommands.Apply(GameCommand.Aim(r, c)));
        Command("cancel", () => GameCommands.Apply(GameCommand.Cancel));
        Expect(Board.held is null && Board.shadowCtr is null && NoPrediction(), "a cancel left a piece in hand or a preview");
        Expect(Same(boardBefore, GameView.Occupancy(Board)) && Board.souce == score && Tray.list.Count == pieces,
            "a cancel changed the board, the score or the tray");
    }

    private void Drop(int slot, int row, int column, int wander)
    {
        var piece = Tray.list[slot];
        var shape = GameView.Shape(piece);
        var bomb = piece.type < 0;
        var tutorial = Board.isGuidance;
        // A quarter of the drops are the mouse's: pointer events routed to the piece, the lift, the drag.
        var byMouse = rng.Next(4) == 0;
        if (byMouse)
        {
            // A person presses where the piece is drawn: after a frame's layout, and not when a panel came up.
            Frame(NextFrameLength());
            if (GameCommands.Current != OpenPanel.None || !piece.canSet)
            {
                return;
            }
            var at = piece.GameObject.Position;
            Command($"press on slot {slot} (type {piece.type})", () => { host.Pointer.Press(at.X, at.Y); Frame(NextFrameLength()); return Board.held == piece; });
            if (Board.held != piece)
            {
                Break($"a press on the resting piece of slot {slot} did not take it");
                return;
            }
        }
        else
        {
            Command($"select {slot} (type {piece.type})", () => GameCommands.Apply(GameCommand.Select(slot)));
        }
        var pooled = Pooled();
        Frames(rng.Next(4));
        for (var i = 0; i < wander; i++)
        {
            var (r, c) = (rng.Next(9), rng.Next(9));
            if (byMouse)
            {
                MouseCarry(piece, Board.CellCentre(r, c), $"{r},{c}");
            }
            else
            {
                Command($"aim {r},{c}", () => GameCommands.Apply(GameCommand.Aim(r, c)));
            }
            Frames(rng.Next(2));
        }
        // Sometimes the last aim is off by a cell, so some drops are refused.
        if (rng.Next(10) == 0)
        {
            row = Math.Clamp(row + rng.Next(-1, 2), 0, 8);
            column = Math.Clamp(column + rng.Next(-1, 2), 0, 8);
        }
        var before = GameView.Occupancy(Board);
        if (byMouse)
        {
            var (dx, dy) = rng.Next(3) == 0 ? (rng.Next(-50, 51), rng.Next(-50, 51)) : (0, 0);
            MouseCarry(piece, Board.CellCentre(row, column) + new System.Numerics.Vector3(dx, dy, 0), $"{row},{column} by {dx},{dy}");
            // A pointer that never moved past the drag threshold makes a tap: the piece goes back.
            (row, column) = piece.isDrag ? GameCommands.AimedCell ?? (-1, -1) : (-1, -1);
        }
        else if (rng.Next(5) == 0)
        {
            // Carried near the cell rather than onto it: the game snaps it, or finds it between two cells.
            var (dx, dy) = (rng.Next(-50, 51), rng.Next(-50, 51));
            var near = Board.CellCentre(row, column) + new System.Numerics.Vector3(dx, dy, 0);
            Command($"carry near {row},{column} by {dx},{dy}", () => GameCommands.Apply(GameCommand.Carry(near.X, near.Y)));
            (row, column) = GameCommands.AimedCell ?? (-1, -1);
        }
        else
        {
            Command($"aim {row},{column}", () => GameCommands.Apply(GameCommand.Aim(row, column)));
            // A held piece waits where it was aimed, whatever the tray does meanwhile.
            Frames(rng.Next(3));
            Expect(GameCommands.AimedCell == (row, column), $"the piece aimed at {row},{column} moved to {GameCommands.AimedCell} by itself");
        }
        // The pools held ready at the pick-up what the carry and the preview take: they made nothing.
        Expect(Pooled() == pooled, $"a drag made pooled copies: {pooled} at the pick-up, {Pooled()} before the drop");
        // Frames went by since the board was read: a blast may have ended meanwhile.
        before = GameView.Occupancy(Board);
        var expected = row < 0 ? DropOutcome.Refused : BoardRules.Evaluate(before, shape, row, column);
        var score = Board.souce;
        var pieces = Tray.list.Count;
        var placed = false;
        var duringBlast = Board.isBomb;
        Counts.Drops++;
        if (byMouse)
        {
            var shown = piece.GameObject.ShowGeneration;
            Command("release", () => { host.Pointer.Release(); Frame(NextFrameLength()); return true; });
            placed = piece.GameObject.ShowGeneration != shown || piece.GameObject.Parent != Tray.GameObject;
        }
        else
        {
            Command("drop", () => placed = GameCommands.Apply(GameCommand.Drop));
        }
        Expect(Board.held is null && Board.shadowCtr is null, "a drop left a piece in hand or its preview");
        Expect(Tray.list.Count <= 3, $"the tray holds {Tray.list.Count} pieces");
        if (duringBlast)
        {
            Expect(!placed && Board.souce == score && Tray.list.Count == pieces, "a drop while a bomb goes off was taken");
            return;
        }
        if (!placed)
        {
            Expect(!expected.Fits || tutorial, $"a drop that fits at {row},{column} was refused");
            Expect(Same(before, GameView.Occupancy(Board)) && Board.souce == score && Tray.list.Count == pieces,
                "a refused drop changed the board, the score or the tray");
            return;
        }
        Counts.Placed++;
        if (bomb)
        {
            Counts.Bombs++;
            Expect(Board.souce == score, "a bomb scored");
            switch (rng.Next(6))
            {
                case 0:
                    // A booster tapped while the bomb goes off.
                    Frames(rng.Next(3));
                    TryBooster();
                    break;
                case 1:
                    // The next piece taken and dropped while the bomb goes off (or just after).
                    if (Choose() is { } next)
                    {
                        Drop(next.Slot, next.Row, next.Column, wander: rng.Next(2));
                    }
                    Settle();
                    return;
            }
            Settle();
            var blasted = BoardRules.AfterBlast(before, row, column);
            Expect(Same(blasted, GameView.Occupancy(Board)), $"the blast at {row},{column} did not empty exactly its row and column");
            return;
        }
        Expect(expected.Fits, $"a drop at {row},{column} was placed where the rules say it does not fit");
        Expect(Board.souce - score == expected.Score, $"the score rose by {Board.souce - score}, the rules say {expected.Score}");
        if (expected.CellsCleared > 0)
        {
            Counts.Clears++;
            Counts.LinesCleared += expected.LinesCleared;
        }
        if (tutorial)
        {
            // A tutorial step clears the lines but never lays the piece's own squares.
            var clearedOnly = BoardRules.After(before, new bool[1, 1], expected with { Row = 0, Column = 0 });
            Expect(Same(clearedOnly, GameView.Occupancy(Board)), "the tutorial step left other cells than its cleared lines");
            if (rng.Next(2) == 0)
            {
                HoldThroughTheNextStep(piece);
            }
            return;
        }
        Expect(Same(BoardRules.After(before, shape, expected), GameView.Occupancy(Board)), $"the board after the drop at {row},{column} is not what the rules say");
        var expectPieces = pieces == 1 ? 3 : pieces - 1;
        Expect(Tray.list.Count == expectPieces, $"after a placement the tray holds {Tray.list.Count}, not {expectPieces}");
    }

    // Moves the pointer so that the held piece's top-left square comes to this point, once its lift is over.
    private void MouseCarry(SquareCtr piece, System.Numerics.Vector3 anchorAt, string where)
    {
        for (var i = 0; i < 100 && piece.needUp; i++)
        {
            Frame(NextFrameLength());
        }
        Command($"move the pointer to {where}", () =>
        {
            var anchor = piece.map[0, 0].GameObject.Position;
            var to = host.Engine.Pointer.Position + (anchorAt - anchor);
            host.Pointer.MoveTo(to.X, to.Y);
            Frame(NextFrameLength());
            return Board.held == piece;
        });
    }

    // The done tutorial piece stays on the screen for a moment: taken again and held while the next board comes.
    private void HoldThroughTheNextStep(SquareCtr piece)
    {
        Command("pick up the done tutorial piece", () => GameCommands.PickUp(piece, piece.GameObject.Position, followsPointer: false));
        Command("aim 0,0", () => GameCommands.Apply(GameCommand.Aim(0, 0)));
        Settle();
        Expect(Board.held is null && Board.shadowCtr is null && NoPrediction(), "a piece held across the tutorial's next step is still in hand");
    }

    private void Command(string what, Func<bool> command)
    {
        move++;
        Counts.Commands++;
        var done = command();
        trace?.WriteLine($"move {move}: {what} -> {(done ? "done" : "refused")}; score {Board.souce}, tray {Tray.list.Count}, panel {GameCommands.Current}");
        CheckAlways();
    }

    // The frame lengths a real machine gives: none, 60 and 30 a second, half-second hitches and rare 5 s stalls.
    private float NextFrameLength()
    {
        var roll = rng.Next(200);
        return roll switch
        {
            < 20 => 0f,
            < 120 => 1f / 60f,
            < 170 => 1f / 30f,
            < 198 => 0.5f,
            _ => 5f,
        };
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Frame(NextFrameLength());
        }
    }

    private void Frame(float dt)
    {
        host.Step(dt);
        Counts.Frames++;
        if (host.Log.ErrorLines.Count > errorLines)
        {
            Break("error line: " + host.Log.ErrorLines[^1]);
            errorLines = host.Log.ErrorLines.Count;
        }
    }

    // Steps until every effect has ended and only the board and the tray hold pooled objects.
    private void Settle()
    {
        // At least one frame: the tray lays its row out again at the end of a frame.
        var spent = 0f;
        Frame(NextFrameLength());
        while (!AtRest())
        {
            if (spent > RestBudgetSeconds)
            {
                Break($"not at rest after {RestBudgetSeconds} s: {PoolReport()}");
                return;
            }
            var dt = NextFrameLength();
            Frame(dt);
            spent += Math.Max(dt, 1f / 60f);
        }
        CheckAlways();
        CheckSlots();
    }

    // Once the slide-in has ended, every piece rests on a slot of the tray's row (the row of one, two or three
    // laid out), each on its own.
    private void CheckSlots()
    {
        if (Tray.needMoveLeft || Board.held is not null)
        {
            return;
        }
        var row = Tray.GameObject.GetComponent<RowLayout>()!;
        var taken = new List<float>();
        foreach (var kid in Tray.GameObject.Children)
        {
            if (!kid.ActiveSelf)
            {
                continue;
            }
            var centre = kid.GetComponent<ILayoutAnchor>()?.LayoutCentre ?? System.Numerics.Vector2.Zero;
            var x = kid.LocalPosition.X + centre.X * kid.LocalScale.X;
            var y = kid.LocalPosition.Y + centre.Y * kid.LocalScale.Y;
            var onSlot = MathF.Abs(y - row.RowY) < 0.5f && MathF.Abs(x / (row.Spacing / 2) - MathF.Round(x / (row.Spacing / 2))) < 0.01f
                && MathF.Abs(x) <= row.Spacing + 0.5f;
            if (!onSlot || taken.Any(t => MathF.Abs(t - x) < 1))
            {
                Break($"a tray piece rests at {x:F1}, {y:F1}, not on a slot of its own");
                return;
            }
            taken.Add(x);
        }
    }

    private bool AtRest()
    {
        var panel = GameCommands.Current;
        if (Board.isBomb || panel == OpenPanel.Chest || Tray.needCreateSquare || Board.needGuidance)
        {
            return false;
        }
        var (cells, pieces, previews) = InUse();
        var (wantCells, wantPieces) = OnBoardAndTray();
        return cells == wantCells && pieces == wantPieces && previews == 0;
    }

    private string PoolReport()
    {
        var (cells, pieces, previews) = InUse();
        var (wantCells, wantPieces) = OnBoardAndTray();
        return $"cells in use {cells} (board and tray {wantCells}), pieces {pieces} (tray {wantPieces}), previews {previews}, " +
            $"bomb {Board.isBomb}, panel {GameCommands.Current}";
    }

    // Objects the pools have handed out: cells with their visuals (one each), pieces, previews.
    private static (int Cells, int Pieces, int Previews) InUse()
    {
        var pools = PoolManager.Instance;
        int cells = 0, visuals = 0, pieces = 0, previews = 0;
        foreach (var template in pools.Templates)
        {
            var used = pools.PoolOf(template)!.CountUsedItems;
            switch (template.Name)
            {
                case "block":
                    cells += used;
                    break;
                case "square":
                    pieces += used;
                    break;
                case "shadow":
                    previews += used;
                    break;
                default:
                    visuals += used;
                    break;
            }
        }
        // A cell without its visual, or a visual without its cell, shows as a mismatch of the two.
        return (cells == visuals ? cells : -Math.Abs(cells - visuals), pieces, previews);
    }

    private (int Cells, int Pieces) OnBoardAndTray()
    {
        var cells = BoardRules.Count(GameView.Occupancy(Board));
        foreach (var piece in Tray.list)
        {
            cells += piece.map.Length;
        }
        return (cells, Tray.list.Count);
    }

    // What holds after every command: no error line, the map agrees with the cells drawn, at most three pieces.
    private void CheckAlways()
    {
        if (host.Log.ErrorLines.Count > errorLines)
        {
            Break("error line: " + host.Log.ErrorLines[^1]);
            errorLines = host.Log.ErrorLines.Count;
        }
        var board = Board;
        for (var r = 0; r < BoardRules.Size; r++)
        {
            for (var c = 0; c < BoardRules.Size; c++)
            {
                var cell = board.map[r, c];
                if ((cell is not null) != board.IsOccupied(r, c))
                {
                    Break(cell is null ? $"board cell {r},{c} is taken but not shown" : $"board cell {r},{c} is shown but free");
                }
                if (cell is null)
                {
                    continue;
                }
                if (!cell.isBlock || !cell.GameObject.ActiveSelf || cell.GameObject.Parent != board.GameObject)
                {
                    Break($"board cell {r},{c} is in the map but not drawn on the board");
                }
                else if (cell.GameObject.Position != board.CellCentre(r, c))
                {
                    Break($"board cell {r},{c} is drawn at {cell.GameObject.Position}, not on its cell");
                }
                else if (cell.blcok is null && !board.isBomb)
                {
                    Break($"board cell {r},{c} has no picture");
                }
            }
        }
        foreach (var child in board.GameObject.Children)
        {
            if (child.ActiveSelf && child.GetComponent<BlockCtr>() is { } drawn && !InGrids(board, drawn) && !drawn.ceil
                && drawn.twinkleTime == 0 && !drawn.smokeGo.ActiveSelf && !drawn.bombGO.ActiveSelf)
            {
                Break($"a cell is drawn on the board at {drawn.GameObject.Position} but is in no grid");
                break;
            }
        }
        if (Tray.list.Count > 3)
        {
            Break($"the tray holds {Tray.list.Count} pieces");
        }
        CheckPoolSizes("the game goes on");
        CheckModelShown(board);
    }

    // The tray's pieces and the chest show the model's.
    private void CheckModelShown(GameHelp board)
    {
        var tray = board.Model.Tray;
        var same = tray.Count == Tray.list.Count;
        for (var i = 0; same && i < tray.Count; i++)
        {
            same = tray[i].Type == Tray.list[i].type && tray[i].Colour == Tray.list[i].blockType && tray[i].CanSet == Tray.list[i].canSet;
        }
        if (!same)
        {
            Break("the tray's pieces are not the model's");
        }
        if (board.Model.ChestOpen != board.chestCtr.GameObject.ActiveSelf)
        {
            Break(board.Model.ChestOpen ? "the chest is open but not shown" : "the chest is shown but shut");
        }
    }

    private static bool InGrids(GameHelp board, BlockCtr cell)
    {
        for (var r = 0; r < BoardRules.Size; r++)
        {
            for (var c = 0; c < BoardRules.Size; c++)
            {
                if (board.map[r, c] == cell)
                {
                    return true;
                }
            }
        }
        foreach (var entry in board.mapCut)
        {
            if (entry == cell)
            {
                return true;
            }
        }
        return false;
    }

    private void CheckCleanStart(int pieces)
    {
        var board = Board;
        Expect(BoardRules.Count(GameView.Occupancy(board)) == 0 || board.isGuidance, "a new game starts with cells on the board");
        Expect(board.souce == 0 && board.playsetNum == 0 && !board.canBack && board.held is null && board.shadowCtr is null && NoPrediction(),
            "a new game starts with a score, a count, an undo, a held piece or a preview");
        Expect(Tray.list.Count == pieces, $"a new game starts with {Tray.list.Count} pieces, not {pieces}");
        Expect(GameCommands.Current is OpenPanel.None or OpenPanel.Revive, $"a new game starts under {GameCommands.Current}");
        var (cells, inTray, previews) = InUse();
        var (wantCells, wantPieces) = OnBoardAndTray();
        Expect(cells == wantCells && inTray == wantPieces && previews == 0, $"a new game starts with spare pooled objects in use: {PoolReport()}");
        CheckPoolSizes("a new game starts");
    }

    private static int Pooled()
    {
        var pools = PoolManager.Instance;
        return pools.Templates.Sum(t => pools.PoolOf(t)!.Count);
    }

    private const int BoardCells = BoardRules.Size * BoardRules.Size;

    // The most copies a pool of the template can hold: what a game can have in use at once, and what the board
    // holds ready beside it for one drag. It does not grow with the games played, so a pool that leaks shows.
    private static int MostPooled(string template) => template switch
    {
        "square" => 3,
        "shadow" => 1 + 1,
        // A cell, or the visual it shows: in use, the board's, those of cleared lines still fading, the predicted
        // ones and the boxes of the tray and the preview; held ready, a preview's box and a prediction of every cell.
        _ => (3 * BoardCells) + (4 * ShapeCatalogue.LargestBox) + ShapeCatalogue.LargestBox + BoardCells,
    };

    private void CheckPoolSizes(string when)
    {
        var pools = PoolManager.Instance;
        foreach (var template in pools.Templates)
        {
            var count = pools.PoolOf(template)!.Count;
            if (count > MostPooled(template.Name))
            {
                Break($"{when} with {count} pooled copies of {template.Name}, more than a game can use ({MostPooled(template.Name)})");
                return;
            }
        }
    }

    // The most one more pooled copy may hold (a cell with its glow, blast and smoke is the largest), and what
    // the heap may vary by between two collections.
    private const long CopyBytes = 8 * 1024;
    private const long HeapSlack = 16 * 1024;

    // Nothing a game makes outlives it: the screen used again holds only its design's objects and the pools'
    // copies, and from one check to the next the heap after a collection grows by no more than the copies the
    // pools added (anything kept from every game would grow it with the number of games).
    private void ForgetOldGames()
    {
        if (game % 200 != 199 || screen is null)
        {
            return;
        }
        var pools = PoolManager.Instance;
        var copies = new HashSet<GameObject>();
        foreach (var template in pools.Templates)
        {
            var pool = pools.PoolOf(template)!;
            for (var i = 0; i < pool.Count; i++)
            {
                copies.Add(pool.ItemAt(i));
            }
        }
        var loose = screen.Roots.Count(r => !copies.Contains(r)) - designRoots;
        Expect(loose == 0, $"{loose} objects made during games stay at the top of the screen");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heap = GC.GetTotalMemory(true);
        if (lastHeap > 0)
        {
            var allowed = lastHeap + (copies.Count - lastCopies) * CopyBytes + HeapSlack;
            Expect(heap <= allowed, $"the heap grew from {lastHeap / 1024} KiB to {heap / 1024} KiB over 200 games, with {copies.Count - lastCopies} more pooled copies");
        }
        lastHeap = heap;
        lastCopies = copies.Count;
    }

    private bool NoPrediction()
    {
        foreach (var cell in Board.mapCut)
        {
            if (cell is not null)
            {
                return false;
            }
        }
        return true;
    }

    private static bool Same(bool[,] a, bool[,] b)
    {
        for (var r = 0; r < BoardRules.Size; r++)
        {
            for (var c = 0; c < BoardRules.Size; c++)
            {
                if (a[r, c] != b[r, c])
                {
                    return false;
                }
            }
        }
        return true;
    }

    private void Expect(bool holds, string what)
    {
        if (!holds)
        {
            Break(what);
        }
    }

    private void Break(string what)
    {
        var found = new SoakBreak(seed, game, move, what);
        Breaks.Add(found);
        trace?.WriteLine(found);
        Broken?.Invoke(found);
        broken = true;
    }
}
