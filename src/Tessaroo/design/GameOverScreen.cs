using Tessaroo.Board;
using Tessaroo.Platform;
using Tessaroo.Screens;
using static Tessaroo.Design.Widgets;

namespace Tessaroo.Design;

/// <summary>The game-over screen: the score, the best with its trophy, the rival table and the way back in.</summary>
internal static class GameOverScreen
{
    public static GameObject Build(Scene s, GameHelp board, RunGameCtr runGame)
    {
        var screen = Obj(s, "gameOver", null, 0, 0);
        Group(screen);
        Picture(s, "background", screen, Layout.Centre.X, Layout.Centre.Y, Sprites.Background, Layout.Width, Layout.Height)
            .GameObject.AddComponent<StaticLayer>();
        var content = Obj(s, "content", screen, 540, 0);
        screen.AddComponent<PanelIntro>().card = content;
        var ctr = screen.AddComponent<GameOverCtr>();

        Label(s, "title", content, 0, 1760, "Game Over", 96, TextColours.SoftWhite);
        var scoreLabel = Label(s, "scoreLabel", content, 0, 1620, "SCORE", 44, TextColours.Muted).GameObject;
        ctr.socre = Label(s, "socre", content, 0, 1510, "0", 150, Color4.White);
        var best = Obj(s, "best", content, 0, 1370);
        // The shine of a new best: a glow behind the number and a glint across it, clear until it plays.
        Picture(s, "shine", best, 100, 0, Sprites.ChestGlow, 420, 240, Color4.White.WithAlpha(0));
        Picture(s, "trophy", best, -150, 0, Sprites.Trophy, 80, 80);
        Label(s, "bestLabel", best, -95, 0, "BEST", 44, TextColours.Muted, TextAlign.Left);
        ctr.maxSocre = Label(s, "maxSocre", best, 30, 0, "0", 60, TextColours.Gold, TextAlign.Left);
        Picture(s, "streak", best, -220, 0, Sprites.White, 16, 96, Color4.White.WithAlpha(0)).GameObject.LocalRotation =
            System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -0.35f);
        var shine = best.AddComponent<Animator>();
        shine.Clip = Effects.BestShine;
        shine.Enabled = false;
        var newBest = NewBest(s, screen, content, scoreLabel, shine);

        var table = Picture(s, "leaderboard", content, 0, 1000, Sprites.Panel, 860, 560).GameObject;
        Label(s, "tableTitle", table, 0, 210, "Top players", 52, TextColours.SoftWhite);
        (ctr.one_name, ctr.one_score) = Row(s, table, 1, 80, Sprites.Medal1);
        (ctr.two_name, ctr.two_score) = Row(s, table, 2, -50, Sprites.Medal2);
        (ctr.three_name, ctr.three_score) = Row(s, table, 3, -180, Sprites.Medal3);

        var retry = TapButton(s, "retry", content, 0, 560, Sprites.ButtonGreen, 600, 150, null);
        retry.AddComponent<BtnRetry>();
        Picture(s, "icon", retry, -200, 4, Sprites.IconRetry, 70, 70);
        Label(s, "label", retry, 30, 4, "Play again", 62);
        IconButton(s, "share", content, -150, 360, 130, Sprites.IconShare, Issue(Commands.GameCommand.Share));
        var rate = TapButton(s, "rate", content, 150, 360, Sprites.RoundButton, 130, 130, Issue(Commands.GameCommand.AskRating));
        Picture(s, "icon", rate, 0, 0, Sprites.StarCheck, 76, 76);
        // Icons alone leave a first-time player guessing.
        Label(s, "shareLabel", content, -150, 255, "Share", 38, TextColours.Muted);
        Label(s, "rateLabel", content, 150, 255, "Rate", 38, TextColours.Muted);
        // Last, so it falls over everything on the screen.
        newBest.confetti = Confetti(s, screen);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>The ribbon that takes the score label's place when the game beat the best it started from.</summary>
    private static NewBestCtr NewBest(Scene s, GameObject screen, GameObject content, GameObject scoreLabel, Animator shine)
    {
        var ribbon = Picture(s, "newBest", content, 0, 1625, Sprites.Ribbon, 520, 121).GameObject;
        Label(s, "label", ribbon, 0, 12, "New best!", 54, Color4.White);
        ribbon.AddComponent<Animator>().Clip = Effects.RibbonIn;
        ribbon.SetActive(false);
        var ctr = screen.AddComponent<NewBestCtr>();
        ctr.ribbon = ribbon;
        ctr.scoreLabel = scoreLabel;
        ctr.shine = shine;
        ctr.newBestClip = SoundBank.NewBest;
        return ctr;
    }

    private static ConfettiCtr Confetti(Scene s, GameObject screen)
    {
        const int pieces = 90;
        var layer = Obj(s, "confetti", screen, 0, 0);
        var confetti = layer.AddComponent<ConfettiCtr>();
        confetti.colours =
        [
            Color4.FromHex(0xFFC93C), Color4.FromHex(0x62CCFF), Color4.FromHex(0xFF6B8A), Color4.FromHex(0x7CF2A0),
            Color4.FromHex(0xC996FF), Color4.FromHex(0xFFFFFF),
        ];
        confetti.pieces = new GameObject[pieces];
        for (var i = 0; i < pieces; i++)
        {
            var piece = Picture(s, "piece" + i, layer, 0, 0, Sprites.Confetti, 18 + (i % 3 * 4), 30 + (i % 4 * 4)).GameObject;
            piece.SetActive(false);
            confetti.pieces[i] = piece;
        }
        return confetti;
    }

    private static (Text Name, Text Score) Row(Scene s, GameObject table, int place, float y, string medal)
    {
        var row = Picture(s, "row" + place, table, 0, y, Sprites.LeaderRow, 780, 110).GameObject;
        Picture(s, "medal", row, -330, 0, medal, 76, 76);
        var name = Label(s, "name", row, -270, 0, "", 50, TextColours.SoftWhite, TextAlign.Left);
        var score = Label(s, "score", row, 350, 0, "", 50, TextColours.Gold, TextAlign.Right);
        return (name, score);
    }
}
