using System.Numerics;
using Tessaroo.Board;
using Tessaroo.Commands;
using Tessaroo.Design;
using Tessaroo.Pieces;
using Tessaroo.Platform;
using Tessaroo.Platform.Headless;
using Tessaroo.Settings;

namespace Tessaroo.Tests;

/// <summary>
/// The game on the headless host: "MainScene" loaded with a fresh store and a seeded random generator,
/// frames stepped at 60 per second, gestures driven through the pointer. Its engine runs on the test's thread,
/// so the game's controllers (<c>GameHelp.instance</c>, ...) are this game's, and tests run side by side.
/// </summary>
public sealed class GameHarness
{
    public GameHarness(bool tutorialDone = true, int seed = 7, Action<IPreferenceStore>? prefs = null, IPreferenceStore? store = null, double realTimeAtStart = 0, Action<Engine>? services = null)
    {
        Host = new HeadlessHost(store, seed);
        // The clock moves by one frame before the first frame's start steps read it.
        Host.Clock.SecondsSinceStartup = Math.Max(0, realTimeAtStart - Host.FrameSeconds);
        if (tutorialDone)
        {
            Host.Prefs.SetInt(PrefKeys.isFirst, 1);
            Host.Prefs.SetInt(PrefKeys.audioPlay, 2);
            Host.Prefs.SetInt(PrefKeys.playBgVC, 1);
            Host.Prefs.SetInt(PrefKeys.isGuidance, 1);
            // No daily prompt in the way unless a test asks for it.
            Host.Prefs.SetInt(PrefKeys.isScore, 1);
        }
        prefs?.Invoke(Host.Prefs);
        services?.Invoke(Host.Engine);
        GameScreens.Register(Host.Engine);
        Host.Load(GameHelp.MainScene);
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }
    public GameHelp Board => Host.Engine.Scene!.Get<GameHelp>();
    public PreSquare Tray => Host.Engine.Scene!.Get<PreSquare>();
    public IPreferenceStore Prefs => Host.Prefs;

    public void RunFrames(int n) => Host.RunFrames(n);

    /// <summary>Lets the tray's slide-in finish so pieces rest in their slots.</summary>
    public void Settle() => Host.RunFrames(40);

    /// <summary>Replaces the tray with pieces of the given types (colour 1), laid out in their slots.</summary>
    public List<SquareCtr> GiveTray(params int[] types)
    {
        Tray.createGuidance(2);
        foreach (var type in types)
        {
            Tray.BackSquare(new BackRecord(type, 1, new bool[1, 1], 0, 0));
        }
        Host.RunFrames(1);
        Board.checkList(Tray.list);
        return Tray.list.ToList();
    }

    /// <summary>Fills board cells directly, as a finished game state would have them.</summary>
    public void Fill(int row, int column, int colour = 0)
    {
        Board.FillCell(row, column, colour);
    }

    /// <summary>Where the pointer must be so that the piece's top-left square lands on the cell's centre.</summary>
    public Vector2 PointerFor(SquareCtr piece, int row, int column)
    {
        var anchor = piece.map[0, 0].GameObject.Position;
        var pointer = Host.Engine.Pointer.Position;
        var target = Board.CellCentre(row, column);
        return new Vector2(pointer.X + target.X - anchor.X, pointer.Y + target.Y - anchor.Y);
    }

    /// <summary>Takes the piece of a tray slot in hand, aims it at the cell and drops it, through the game's commands.</summary>
    public bool PlayAt(int slot, int row, int column)
    {
        var placed = GameCommands.Apply(GameCommand.Select(slot)) && GameCommands.Apply(GameCommand.Aim(row, column))
            && GameCommands.Apply(GameCommand.Drop);
        Host.RunFrames(1);
        return placed;
    }

    /// <summary>
    /// Presses the piece where it rests, waits for the lift, drags so that its top-left square sits on the
    /// cell, and lets go: as a player does it.
    /// </summary>
    public void DragPieceTo(SquareCtr piece, int row, int column)
    {
        var start = piece.GameObject.Position;
        Host.Pointer.Press(start.X, start.Y);
        Host.RunFrames(8);
        var from = new Vector2(start.X, start.Y);
        for (var i = 1; i <= 5; i++)
        {
            var target = PointerFor(piece, row, column);
            var p = Vector2.Lerp(from, target, i / 5f);
            Host.Pointer.MoveTo(p.X, p.Y);
            Host.RunFrames(1);
        }
        var exact = PointerFor(piece, row, column);
        Host.Pointer.MoveTo(exact.X, exact.Y);
        Host.RunFrames(1);
        Host.Pointer.Release();
        Host.RunFrames(1);
    }
}
