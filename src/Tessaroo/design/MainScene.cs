using System.Numerics;
using Tessaroo.Board;
using Tessaroo.Boosters;
using Tessaroo.Pieces;
using Tessaroo.Play;
using Tessaroo.Model;
using Tessaroo.Platform;
using Tessaroo.Runtime;
using Tessaroo.Screens;
using Tessaroo.Services;
using Tessaroo.Settings;
using static Tessaroo.Design.Widgets;

namespace Tessaroo.Design;

/// <summary>Registers the game's one screen with the engine.</summary>
public static class GameScreens
{
    public static void Register(Engine engine)
    {
        // A new game puts this screen back as it was built rather than building it again.
        engine.RegisterScreen(GameHelp.MainScene, MainScene.Build, reused: true);
        // A press is the game's to take or turn down before it becomes a gesture.
        engine.Pointer.PressGate = () => GameKeys.MousePressed(engine);
    }
}

/// <summary>
/// The running-game screen, built in code: every object, template, position, picture and sound, and the
/// references between controllers. Read top to bottom it is the screen from back to front.
/// </summary>
public static class MainScene
{
    public static void Build(Scene s)
    {
        var t = new Templates();

        var cameraObject = Obj(s, "Main Camera", null, Layout.Centre.X, Layout.Centre.Y);
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraAdjust>();

        var systems = Obj(s, "Systems", null, 0, 0);
        systems.AddComponent<PoolManager>();
        systems.AddComponent<InitCtr>();
        var audio = systems.AddComponent<AudioPlayCtr>();
        audio.asOne = Obj(s, "asOne", systems, 0, 0).AddComponent<SoundSource>();
        audio.asOne.SourceName = "effects1";
        audio.asTwo = Obj(s, "asTwo", systems, 0, 0).AddComponent<SoundSource>();
        audio.asTwo.SourceName = "effects2";
        audio.asTwo.Volume = 0.8f;
        audio.clickClip = SoundBank.Click;
        var music = Obj(s, "bgAudio", systems, 0, 0);
        var musicSource = music.AddComponent<SoundSource>();
        musicSource.SourceName = "music";
        musicSource.Loop = true;
        musicSource.Volume = 0.55f;
        music.AddComponent<BgAudioCtr>().bgClip = SoundBank.Music;
        var adManager = systems.AddComponent<AdManager>();
        systems.AddComponent<CrashReportInit>();
        // The autoplay answers the game-over screen too, so it lives beside the running game, not in it.
        systems.AddComponent<AutoplayCtr>();

        Picture(s, "Background", null, Layout.Centre.X, Layout.Centre.Y, Sprites.Background, Layout.Width, Layout.Height)
            .GameObject.AddComponent<StaticLayer>();

        var runGame = Obj(s, "runGame", null, 0, 0);
        var runCtr = runGame.AddComponent<RunGameCtr>();

        // The board panel and its 81 empty slots: static, drawn once behind every cell.
        var panel = Picture(s, "boardPanel", runGame, Layout.BoardMiddle.X, Layout.BoardMiddle.Y, Sprites.BoardPanel, Layout.BoardPanelSize, Layout.BoardPanelSize).GameObject;
        panel.AddComponent<StaticLayer>();
        for (var r = 0; r < GameHelp.MAX_ROWS; r++)
        {
            for (var c = 0; c < GameHelp.MAX_COLUMNS; c++)
            {
                // The board's own cell centres, placed in the panel's space.
                var at = GameHelp.CellCentre(Layout.BoardOrigin.Y, GameHelp.LayoutScale(Layout.BoardOrigin.X), r, c) - Layout.BoardMiddle;
                Picture(s, $"slot{r}{c}", panel, at.X, at.Y, Sprites.Slot, Layout.CellSize, Layout.CellSize);
            }
        }

        var boardObject = Obj(s, "board", runGame, Layout.BoardOrigin.X, Layout.BoardOrigin.Y);
        // Its cells, the cells of lines about to clear over them, and the preview.
        boardObject.MakeRoomForChildren(2 * GameHelp.MAX_ROWS * GameHelp.MAX_COLUMNS + 1);
        var board = boardObject.AddComponent<GameHelp>();
        board.block = t.Block;
        board.shadow = t.Shadow;
        board.placeBlock = SoundBank.Place;
        board.normalEffect = SoundBank.PraiseNormal;
        board.greatEffect = SoundBank.PraiseGreat;
        board.coolEffect = SoundBank.PraiseCool;
        board.unbelievableEffect = SoundBank.PraiseUnbelievable;
        board.singleLine = SoundBank.LineSingle;
        board.doubleLine = SoundBank.LineDouble;
        board.multiLine = SoundBank.LineMulti;
        board.gameOverClip = SoundBank.GameOver;
        board.runGame = runGame;
        // A tutorial step's piece rests here after its drop, under the burst and the praise it earned.
        board.guidanceDrop = Obj(s, "guidanceDrop", runGame, 0, 0);
        board.burst = BurstLayer.Build(s, runGame, boardObject, panel);
        // Over the board's cells, under the header, the tray and every panel.
        board.praise = PraiseLayer.Build(s, runGame);

        // Header: pause at the left, share at the right, the best score with its crown, the score below.
        var header = Obj(s, "header", runGame, 0, 0);
        var best = Obj(s, "best", header, 540, Layout.HeaderY);
        Picture(s, "crown", best, -70, 0, Sprites.Crown, 70, 56);
        var bestText = Label(s, "bestText", best, -20, 0, "0", 54, TextColours.Gold, TextAlign.Left);
        var bestFollower = best.AddComponent<BestScoreLabel>();
        bestFollower.text = bestText;
        var score = Label(s, "score", header, 540, Layout.ScoreY, "0", 120, Color4.White);
        board.textSouce = score.GameObject.AddComponent<TextAdd>();
        board.textSouce.model = board.Model;
        BestPass(s, header);

        // The tray: pieces side by side in three slots, slid in from the right on every deal.
        var trayArea = Obj(s, "trayArea", runGame, 0, Layout.TrayY);
        var trayObject = Obj(s, "tray", trayArea, 540, 0);
        trayObject.AddComponent<LayoutRect>().ParentLeft = 0;
        trayObject.AddComponent<RowLayout>().Spacing = Layout.TraySlot;
        var tray = trayObject.AddComponent<PreSquare>();
        tray.square = t.Square;
        tray.model = board.Model;

        // The controls the tutorial hides: pause, share and the three boosters.
        var btn = Obj(s, "btn", runGame, 0, 0);
        board.btn = btn;
        var pause = IconButton(s, "pauseButton", btn, 95, Layout.HeaderY, 120, Sprites.IconPause, null);
        pause.AddComponent<pauseCtr>();
        var restart = IconButton(s, "restartButton", btn, 235, Layout.HeaderY, 120, Sprites.IconRetry, null);
        restart.AddComponent<restartCtr>();
        IconButton(s, "shareButton", btn, 985, Layout.HeaderY, 120, Sprites.IconShare, Issue(Commands.GameCommand.Share));
        var refresh = Booster<ReplaySquare>(s, btn, "refreshButton", 300, Sprites.IconRefresh, board.Model);
        var undo = Booster<BackSquare>(s, btn, "undoButton", 540, Sprites.IconUndo, board.Model);
        var bomb = Booster<BombSquareCtr>(s, btn, "bombButton", 780, Sprites.IconBomb, board.Model);
        board.backSquareCtr = undo;
        adManager.btnBackCtr = undo;
        adManager.btnRePlaySetCtr = refresh;
        adManager.bombSquareCtr = bomb;

        // Tutorial: the cells to fill, the moving hand with its copy of the piece, and the hint line.
        var guide = TutorialGuide(s, runGame);
        var hand = Picture(s, "hand", runGame, 600, Layout.TrayY - 110, Sprites.Hand, 150, 170).GameObject;
        hand.SetActive(false);
        board.hand = hand;
        guide.hand = hand;
        board.guide = guide;
        var guidance = Obj(s, "guidance", runGame, 0, 0);
        Label(s, "guideTitle", guidance, 540, 230, "Drag the block onto the board", 54, TextColours.SoftWhite);
        Label(s, "guideHint", guidance, 540, 150, "Fill a whole row or column to clear it", 40, TextColours.Hint);
        guidance.SetActive(false);
        board.guidance = guidance;

        // Where the keys stand: over the tray and the board, under every panel.
        var keys = Obj(s, "keyboard", runGame, 0, 0);
        var keyboard = keys.AddComponent<KeyboardCtr>();
        keyboard.trayRing = Ring(s, keys, "trayRing");
        keyboard.boardRing = Ring(s, keys, "boardRing");

        board.chestCtr = Chest(s, runGame, refresh, undo, bomb);
        board.chestCtr.model = board.Model;
        board._PanelReviveCtr = Panels.Revive(s, runGame);
        board.paushGame = Panels.Pause(s, runGame);
        board.paushWarn = Panels.RestartConfirm(s, runGame);

        var gameOver = GameOverScreen.Build(s, board, runCtr);
        board.gameOver = gameOver;
        board.userRating = Panels.Rating(s, null, "userRating");
        // The daily prompt stays above the game-over screen too: it marks the day as shown when it opens.
        board.runRating = Panels.Rating(s, null, "runRating");
        Panels.CopiedNotice(s, runCtr);
        Panels.MotionNotice(s, keyboard);
        keyboard.keysPanel = Panels.Keys(s, keyboard);

        // Last, so its frame step sees everything the frame changed.
        Obj(s, "keeper", null, 0, 0).AddComponent<GameKeeper>();
    }

    /// <summary>"New best!" over the best score, the moment the game passes it: in the header, clear of the board.</summary>
    private static void BestPass(Scene s, GameObject header)
    {
        var notice = Picture(s, "bestPass", header, 540, Layout.HeaderY, Sprites.Ribbon, 440, 103).GameObject;
        Label(s, "label", notice, 0, 9, "New best!", 46, Color4.White);
        var ctr = header.AddComponent<BestPassCtr>();
        ctr.notice = notice;
        ctr.fade = Group(notice);
        ctr.scale = Effects.BestPassScale;
        ctr.opacity = Effects.BestPassOpacity;
        notice.SetActive(false);
    }

    private static TutorialGuide TutorialGuide(Scene s, GameObject parent)
    {
        var go = Obj(s, "tutorialGuide", parent, 0, 0);
        var guide = go.AddComponent<TutorialGuide>();
        guide.sprites = [Sprites.Cell0, Sprites.Cell1, Sprites.Cell2, Sprites.Cell3, Sprites.Cell4, Sprites.Cell5, Sprites.Cell6];
        // Nine: the most cells a step asks for.
        guide.outlines = new Image[9];
        for (var i = 0; i < guide.outlines.Length; i++)
        {
            guide.outlines[i] = Picture(s, "target" + i, go, 0, 0, Sprites.Target, Layout.CellSize, Layout.CellSize);
            guide.outlines[i].GameObject.SetActive(false);
        }
        // Where the copy rides over the hand, it meets the outlined cells as the hand tops its path.
        guide.ghost = Obj(s, "ghost", go, 0, 0);
        guide.carry = new Vector3(-62, 185, 0);
        guide.ghostCells = new Image[9];
        for (var i = 0; i < guide.ghostCells.Length; i++)
        {
            guide.ghostCells[i] = Picture(s, "cell" + i, guide.ghost, 0, 0, Sprites.Cell0, Layout.CellSize, Layout.CellSize);
        }
        guide.ghost.SetActive(false);
        return guide;
    }

    private static FocusRing Ring(Scene s, GameObject parent, string name)
    {
        // The four edges all start at the ring's centre with a length of 100; only their
        // thickness, FocusRing.Line, is final here. Top and bottom take it as height, left and
        // right as width.
        var go = Obj(s, name, parent, 0, 0);
        var ring = go.AddComponent<FocusRing>();
        ring.top = Picture(s, "top", go, 0, 0, Sprites.FocusEdgeAcross, 100, FocusRing.Line);
        ring.bottom = Picture(s, "bottom", go, 0, 0, Sprites.FocusEdgeAcross, 100, FocusRing.Line);
        ring.left = Picture(s, "left", go, 0, 0, Sprites.FocusEdgeUp, FocusRing.Line, 100);
        ring.right = Picture(s, "right", go, 0, 0, Sprites.FocusEdgeUp, FocusRing.Line, 100);
        go.SetActive(false);
        return ring;
    }

    private static T Booster<T>(Scene s, GameObject parent, string name, float x, string icon, GameModel model) where T : BoosterButton, new()
    {
        var go = Obj(s, name, parent, x, Layout.BoosterY);
        go.AddComponent<HitArea>().Size = new Vector2(Layout.BoosterSize, Layout.BoosterSize);
        var button = go.AddComponent<T>();
        button.model = model;
        var on = Picture(s, "imgCan", go, 0, 0, Sprites.BoosterOn, Layout.BoosterSize, Layout.BoosterSize).GameObject;
        Picture(s, "icon", on, 0, 0, icon, 82, 82);
        var off = Picture(s, "imgNo", go, 0, 0, Sprites.BoosterOff, Layout.BoosterSize, Layout.BoosterSize).GameObject;
        Picture(s, "icon", off, 0, 0, icon, 82, 82, Color4.White.WithAlpha(0.45f));
        Picture(s, "lock", off, 46, -46, Sprites.IconLock, 50, 50);
        button.imgCan = on;
        button.imgNo = off;
        go.SetActive(false);
        return button;
    }

    private static ChestCtr Chest(Scene s, GameObject parent, ReplaySquare refresh, BackSquare undo, BombSquareCtr bomb)
    {
        // While the chest opens, board and tray wait under it: dimmed as deeply as under a dialog, so a press that
        // lifts nothing is plainly expected.
        var backdrop = Blocker(s, "btnBg", parent, 0.85f);
        backdrop.SetActive(false);
        var chestObject = Obj(s, "chest", parent, 540, 1050);
        var box = Obj(s, "box", chestObject, 0, 0);
        Picture(s, "glow", box, 0, 60, Sprites.ChestGlow, 520, 520);
        Picture(s, "base", box, 0, -40, Sprites.ChestBase, 300, 200);
        Picture(s, "lid", box, 0, 70, Sprites.ChestLid, 310, 120);
        Label(s, "title", chestObject, 0, 330, "A new booster!", 64, TextColours.Gold);
        chestObject.AddComponent<Animator>().Clip = Effects.ChestOpen;
        var chest = chestObject.AddComponent<ChestCtr>();
        chest.btnBg = backdrop;
        chest.refresh = FlyingIcon(s, parent, "flyRefresh", Sprites.IconRefresh);
        chest.back = FlyingIcon(s, parent, "flyBack", Sprites.IconUndo);
        chest.bomb = FlyingIcon(s, parent, "flyBomb", Sprites.IconBomb);
        chest.toRefresh = refresh;
        chest.toBack = undo;
        chest.toBomb = bomb;
        chestObject.SetActive(false);
        return chest;
    }

    private static GameObject FlyingIcon(Scene s, GameObject parent, string name, string icon)
    {
        // Uses the same picture, size and icon scale as the imgCan face of a booster, so the icon
        // looks like the button it stands for. It starts 80 above the chest's own position.
        var go = Picture(s, name, parent, 540, 1130, Sprites.BoosterOn, Layout.BoosterSize, Layout.BoosterSize).GameObject;
        Picture(s, "icon", go, 0, 0, icon, 82, 82);
        go.SetActive(false);
        return go;
    }
}
