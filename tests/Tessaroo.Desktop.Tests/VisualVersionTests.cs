using System.Numerics;
using Tessaroo.Board;
using Tessaroo.Commands;
using Tessaroo.Design;
using Tessaroo.Desktop.Rendering;
using Tessaroo.Desktop.Window;
using Tessaroo.Pieces;
using Tessaroo.Platform;
using Tessaroo.Platform.Headless;
using Tessaroo.Play;

namespace Tessaroo.Desktop.Tests;

/// <summary>
/// The window takes a frame's fingerprint only when the screen's visual version moved since the last one: every
/// change the fingerprint reads must move it, or a change would never reach the screen.
/// </summary>
[Collection(HeadlessGame.Name)]
public class VisualVersionTests
{
    private readonly HeadlessHost host = new(seed: 5);
    private readonly Letterbox box = Letterbox.Fit(540, 960);
    private Scene? scene;
    private int version;
    private ulong fingerprint;
    private int frames;

    /// <summary>Frames whose version stood, each of which the check compared with a whole new fingerprint.</summary>
    private int stood;

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            host.RunFrames(1);
            frames++;
            var now = host.Engine.Scene!;
            var whole = FrameSignature.Measure(now, box, []).Whole;
            if (now == scene && now.VisualVersion == version)
            {
                Assert.True(whole == fingerprint, $"frame {frames}: the fingerprint changed while the visual version stood at {version}");
                stood++;
            }
            (scene, version, fingerprint) = (now, now.VisualVersion, whole);
        }
    }

    private bool Until(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Frames(1);
        }
        return condition();
    }

    private GameHelp Board => host.Engine.Scene!.Get<GameHelp>();

    [Fact]
    public void Whenever_the_version_stands_through_the_tutorial_play_drags_panels_and_new_games_the_fingerprint_stands_too()
    {
        var autoplay = new AutoplaySwitch { On = true };
        host.Engine.SetService(autoplay);
        GameScreens.Register(host.Engine);
        host.Load(GameHelp.MainScene);

        // The tutorial's hand and outlines, then a long game with clears, the chest and its boosters.
        Assert.True(Until(() => !Board.isGuidance && host.Engine.LoadCount > 1, 3000));
        Frames(6000);
        // The revive offer, a revive, then the game-over screen and a new game.
        Board.GameOver();
        Assert.True(Until(() => !Board._PanelReviveCtr.GameObject.ActiveSelf, 600));
        var loads = host.Engine.LoadCount;
        Board.GameOver();
        Assert.True(Until(() => host.Engine.LoadCount > loads, 1200));
        Frames(300);

        // A player's drag: a piece taken, carried slowly round the board with the preview following, let go.
        autoplay.On = false;
        Frames(120);
        var piece = host.Engine.Scene!.Get<PreSquare>().list[^1].GameObject.Position;
        host.Pointer.Press(piece.X, piece.Y);
        Frames(5);
        for (var i = 0; i <= 120; i++)
        {
            var angle = i * MathF.Tau / 120;
            var at = Board.CellCentre(4, 4) + (new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * 250);
            host.Pointer.MoveTo(at.X, at.Y);
            Frames(i % 10 == 0 ? 8 : 1);
        }
        host.Pointer.Release();
        Frames(120);
        // The pause panel opened and closed.
        GameCommands.Apply(new GameCommand(CommandKind.Pause));
        Frames(120);
        GameCommands.Apply(new GameCommand(CommandKind.Resume));
        Frames(300);

        // The check compared most frames: idle ones stand, and most of play changes something.
        Assert.True(stood > frames / 20, $"the version stood in {stood} of {frames} frames");
    }
}
