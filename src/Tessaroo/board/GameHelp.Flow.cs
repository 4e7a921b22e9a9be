using System.Globalization;
using Tessaroo.Pieces;
using Tessaroo.Settings;

namespace Tessaroo.Board;

// The start of a game, the frame step, and the ways a game ends or starts again.
public sealed partial class GameHelp
{
    public const string MainScene = "MainScene";

    protected override void Start()
    {
        var prefs = Engine.Prefs;
        if (prefs.GetInt(PrefKeys.isScore) != 1)
        {
            var delay = (int)(300.0 - Time.RealtimeSinceStartup);
            if (delay < 0)
            {
                delay = 30;
            }
            Scene.Scheduler.Invoke(nameof(showRunScore), showRunScore, delay);
        }
        // The desktop window is sized by the program itself, for every system alike.
        ComputeLayoutScale();
        if (GameKeeper.instance.HoldsGame && prefs.GetInt(PrefKeys.isGuidance) == 0)
        {
            // The saved game is the player's: never replaced by a tutorial it shows they are past.
            prefs.SetInt(PrefKeys.isGuidance, 1);
        }
        isGuidance = prefs.GetInt(PrefKeys.isGuidance) == 0;
        guidance.SetActive(isGuidance);
        if (isGuidance)
        {
            guidanceFlag = 0;
            Guidance();
            handPoint = hand.Position;
            btn.SetActive(false);
            chestCtr.initBtn();
        }
        else
        {
            if (!GameKeeper.instance.Resume())
            {
                PreSquare.instance.createSquare();
            }
            btn.SetActive(true);
            chestCtr.initBtn();
        }
    }

    protected override void Update()
    {
        if (needGuidance && Time.GameTime - needGuidanceTime > 0.5f)
        {
            if (HandOverWaits)
            {
                textSouce.Finish();
            }
            else
            {
                Guidance();
            }
        }
        if (handShow)
        {
            HandStep();
        }
        backSquareCtr.Show(canBack);
        ReadyDrags();
    }

    // The first game loads once the tutorial's score shows in full: a number cut off mid-count would be the
    // tutorial's last sight. At 60 frames a second the count is over within the half second; slower, the count
    // (10 a frame, however long the frame) is finished at once and the game loads on the next frame.
    private bool HandOverWaits => guidanceFlag >= GuidanceGaps.Length && textSouce.Counting;

    private void showRunScore()
    {
        var today = Engine.System.LocalDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (today == Engine.Prefs.GetString(PrefKeys.TodayShowScore))
        {
            return;
        }
        runRating.isReload = false;
        runRating.GameObject.SetActive(true);
        Engine.Prefs.SetString(PrefKeys.TodayShowScore, today);
    }

    public void showScore()
    {
        userRating.isReload = true;
        userRating.GameObject.SetActive(true);
    }

    public void gamePause() => paushGame.GameObject.SetActive(true);

    public void gameRestart() => paushWarn.GameObject.SetActive(true);

    public void GameOver()
    {
        // Placing the last piece can run this twice (the fresh deal's test, then the placement's): the
        // stored values are the same both times and the offer is one panel, restarted.
        AudioPlayCtr.instance.playVoice(1, gameOverClip);
        StoreScores();
        _PanelReviveCtr.ShowRevive();
    }

    public void ShowRevive() => _PanelReviveCtr.ShowRevive();

    public void Revivie()
    {
        PreSquare.instance.replySquareRevive();
        canBack = false;
    }

    public void ShowGameOverAD() => ShowGameOver();

    private void ShowGameOver()
    {
        gameOver.SetActive(true);
        runGame.SetActive(false);
    }

    public void ReplayGame() => GameOverAd();

    public void NewGame() => GameOverAd();

    /// <summary>Starts a new game: the screen is loaded again, which puts it back as it was built.</summary>
    public void GameOverAd() => Engine.LoadScreen(MainScene);
}
