using Tessaroo.Board;
using Tessaroo.Commands;
using Tessaroo.Design;
using Tessaroo.Pieces;
using Tessaroo.Platform;
using Tessaroo.Platform.Headless;
using Tessaroo.Runtime;
using Tessaroo.Play;
using Tessaroo.Services;
using Tessaroo.Settings;

namespace Tessaroo.Tests;

/// <summary>
/// A new game after a played one starts exactly as the game's first screen does, given the same settings, data
/// folder, clocks and generator: the whole screen compared (<see cref="ScreenImage"/>), the sounds it asks for and
/// what it tells the advertising service.
/// </summary>
public sealed class NewGameTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaroo-newgame-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The ways to a new game, each from the moment a player takes it.</summary>
    public enum Way
    {
        // The game played to its end (a revive on the way), then "play again" on the game-over screen.
        PlayAgain,
        // In the middle of a game, just after a large clear (its burst flying, its praise up, the board shaking) and
        // a share (its notice up): the pause panel's "new game".
        FromThePausePanel,
        // The same moment, the restart button and its confirmation.
        RestartConfirmed,
        // The daily rating prompt on its way (a delayed call of the old game), then play again.
        WithTheRatingPromptDue,
        // The tutorial's second board done: the first game starts by itself.
        AfterTheTutorial,
    }

    [Theory]
    [InlineData(Way.PlayAgain)]
    [InlineData(Way.FromThePausePanel)]
    [InlineData(Way.RestartConfirmed)]
    [InlineData(Way.WithTheRatingPromptDue)]
    [InlineData(Way.AfterTheTutorial)]
    public void A_new_game_after_a_played_one_is_the_screen_a_first_load_builds_and_plays_on_alike(Way way)
    {
        var played = new GameHarness(tutorialDone: way != Way.AfterTheTutorial, store: Store("played"), seed: 11,
            prefs: p => p.SetInt(PrefKeys.isScore, way == Way.WithTheRatingPromptDue ? 0 : 1), services: e => Services(e, "played"));
        var seed = 99;
        var loads = played.Host.Engine.LoadCount;
        var screen = played.Host.Engine.Scene;
        StartNewGame(played, way, () => played.Host.Engine.Services.Random = new SeededRandom(seed));
        Assert.True(played.Host.StepUntil(() => played.Host.Engine.LoadCount > loads, 120), "no new game");
        Assert.Same(screen, played.Host.Engine.Scene);
        // What the old game sounded and asked, up to the frame that ended it, is its own.
        var sounds = played.Host.Audio.Plays.Count;
        var adCalls = ads["played"].Calls.Count;

        var fresh = FreshLike(played.Host, seed);
        Same(fresh, played.Host, sounds, "as loaded");
        played.Host.Engine.RunOnThisThread();
        played.RunFrames(1);
        fresh.Engine.RunOnThisThread();
        fresh.RunFrames(1);
        Same(fresh, played.Host, sounds, "the first frame of the new game");
        Assert.Equal(ads["fresh"].Calls, ads["played"].Calls.Skip(adCalls));

        // The same moves on both from there: the pools' copies taken again behave as new ones.
        for (var i = 0; i < 12; i++)
        {
            foreach (var host in new[] { played.Host, fresh })
            {
                host.Engine.RunOnThisThread();
                host.RunFrames(40);
                var drop = AutoplayCtr.instance!.Choose(GameHelp.instance, PreSquare.instance)!.Value;
                Assert.True(GameCommands.Apply(GameCommand.Select(drop.Slot)) && GameCommands.Apply(GameCommand.Aim(drop.Row, drop.Column))
                    && GameCommands.Apply(GameCommand.Drop));
                host.RunFrames(1);
            }
            Same(fresh, played.Host, sounds, $"after drop {i + 1} of the new game");
        }
    }

    /// <summary>Plays the game up to the way's moment and takes it; <paramref name="seeded"/> runs just before.</summary>
    private static void StartNewGame(GameHarness played, Way way, Action seeded)
    {
        switch (way)
        {
            case Way.AfterTheTutorial:
                played.DragPieceTo(played.Tray.list[0], 3, 3);
                played.RunFrames(35);
                seeded();
                played.DragPieceTo(played.Tray.list[0], 3, 4);
                return;
            case Way.FromThePausePanel or Way.RestartConfirmed:
                var acts = Play(played, untilAClear: true);
                Assert.True(acts["chest"] > 0 && acts["keys"] > 0 && acts["pause"] > 0, Met(acts));
                // The shake of a clear of two lines or more, whichever this one was.
                played.Board.burst.shake.Shake();
                Assert.True(played.Board.burst.Flying > 0 && played.Board.praise.slots.Any(slot => slot.root.ActiveSelf), "no clear in the air");
                Assert.True(GameCommands.Apply(GameCommand.Share));
                played.RunFrames(2);
                seeded();
                if (way == Way.FromThePausePanel)
                {
                    Assert.True(GameCommands.Apply(GameCommand.Pause) && GameCommands.Apply(GameCommand.NewGame));
                }
                else
                {
                    Assert.True(GameCommands.Apply(GameCommand.Restart)
                        && GameCommands.Apply(GameCommand.Answer(OpenPanel.RestartConfirm, PanelAnswer.Default)));
                }
                return;
            default:
                acts = Play(played, untilAClear: false);
                Assert.True(way == Way.WithTheRatingPromptDue ? acts["rating"] > 0 : acts.All(a => a.Key == "rating" || a.Value > 0), Met(acts));
                seeded();
                Assert.True(GameCommands.Apply(GameCommand.Answer(OpenPanel.GameOver, PanelAnswer.Default)));
                return;
        }
    }

    private static string Met(Dictionary<string, int> acts) => "the game met " + string.Join(", ", acts.Select(a => $"{a.Key} {a.Value}"));

    private string Data(string host) => Path.Combine(folder, host);

    private PreferenceStore Store(string host) => new(Path.Combine(Directory.CreateDirectory(Data(host)).FullName, "prefs.json"), new MemoryLog());

    // Each host's advertising service, which writes down every call the game makes of it.
    private readonly Dictionary<string, ScriptedAds> ads = [];

    // The program's services, in a data folder of the host's own (the kept game, analytics), and the scripted ads.
    private void Services(Engine engine, string host)
    {
        GameServicesSetup.Register(engine, Data(host), Path.Combine(folder, "no-settings.json"));
        engine.SetService<IAdMediation>(ads[host] = new ScriptedAds());
    }

    /// <summary>
    /// A host of its own with the played one's settings and data folder (a copy), clocks and frame count, its
    /// first screen loaded.
    /// </summary>
    private HeadlessHost FreshLike(HeadlessHost played, int seed)
    {
        Directory.CreateDirectory(Data("fresh"));
        foreach (var file in Directory.GetFiles(Data("played")))
        {
            File.Copy(file, Path.Combine(Data("fresh"), Path.GetFileName(file)));
        }
        var fresh = new HeadlessHost(Store("fresh"), seed);
        Services(fresh.Engine, "fresh");
        // The program has been running: the game it kept was laid out (or not) at its first screen.
        fresh.Engine.GetService<SavedGame>()!.TakeAtStart();
        fresh.Engine.RunOnThisThread();
        // No screen yet: the frames only move the clocks, as the played game's did.
        while (fresh.Engine.Time.FrameCount < played.Engine.Time.FrameCount)
        {
            fresh.Engine.Step(played.FrameSeconds);
        }
        Assert.Equal(played.Engine.Time.GameTime, fresh.Engine.Time.GameTime);
        fresh.Clock.SecondsSinceStartup = played.Clock.SecondsSinceStartup;
        fresh.Engine.SetService(played.Engine.GetService<AutoplaySwitch>()!);
        GameScreens.Register(fresh.Engine);
        fresh.Load(GameHelp.MainScene);
        return fresh;
    }

    private static void Same(HeadlessHost fresh, HeadlessHost played, int soundsBefore, string when)
    {
        var expected = ScreenImage.Of(fresh.Engine.Scene!);
        var actual = ScreenImage.Of(played.Engine.Scene!);
        var difference = ScreenImage.FirstDifference(expected, actual);
        Assert.True(difference is null, $"{when}: {difference}");
        Assert.Equal(fresh.Audio.Plays.Select(p => (p.Source, p.Clip, p.Kind)), played.Audio.Plays.Skip(soundsBefore).Select(p => (p.Source, p.Clip, p.Kind)));
    }

    /// <summary>
    /// The autoplay plays the game to its end (the chest, a revive and the game-over screen on its way), or
    /// <paramref name="untilAClear"/> past its first chest up to a clear, and in between a player's acts: the
    /// boosters, the pause panel, the keys. Returns how often each act took.
    /// </summary>
    private static Dictionary<string, int> Play(GameHarness game, bool untilAClear)
    {
        var acts = new Dictionary<string, int> { ["bomb"] = 0, ["undo"] = 0, ["refresh"] = 0, ["pause"] = 0, ["keys"] = 0, ["revive"] = 0, ["chest"] = 0, ["rating"] = 0 };
        var autoplay = new AutoplaySwitch { On = true };
        game.Host.Engine.SetService(autoplay);
        var last = OpenPanel.None;
        for (var frame = 0; frame < 60 * 60 * 20 && GameCommands.Current != OpenPanel.GameOver; frame++)
        {
            var flying = game.Board.burst.Flying;
            game.RunFrames(1);
            if (untilAClear && acts["chest"] > 0 && acts["keys"] > 0 && game.Board.burst.Flying > flying)
            {
                autoplay.On = false;
                return acts;
            }
            var panel = GameCommands.Current;
            acts["chest"] += panel == OpenPanel.Chest && last != OpenPanel.Chest ? 1 : 0;
            acts["revive"] += panel == OpenPanel.Revive && last != OpenPanel.Revive ? 1 : 0;
            acts["rating"] += panel == OpenPanel.Rating && last != OpenPanel.Rating ? 1 : 0;
            last = panel;
            if (frame % 97 != 0 || panel != OpenPanel.None || game.Board.held is not null || AutoplayCtr.instance?.Target is not null)
            {
                continue;
            }
            var act = (frame / 97) % 5;
            var took = act switch
            {
                0 => GameCommands.Apply(GameCommand.Press(Booster.Bomb)),
                1 => GameCommands.Apply(GameCommand.Press(Booster.Undo)),
                2 => GameCommands.Apply(GameCommand.Press(Booster.Refresh)),
                3 => GameCommands.Apply(GameCommand.Pause) && GameCommands.Apply(GameCommand.Resume),
                _ => AimByKeys(autoplay),
            };
            acts[act switch { 0 => "bomb", 1 => "undo", 2 => "refresh", 3 => "pause", _ => "keys" }] += took ? 1 : 0;
        }
        autoplay.On = false;
        // The game-over screen read for a second, as a player would.
        game.RunFrames(60);
        Assert.Equal(OpenPanel.GameOver, GameCommands.Current);
        return acts;
    }

    // A piece taken by the keys, moved and put back; the key takes over from the autoplay, which is given the game again.
    private static bool AimByKeys(AutoplaySwitch autoplay)
    {
        var keys = KeyboardCtr.instance;
        keys.Press(new KeyPress(Key.Digit1));
        var held = keys.Holds;
        keys.Press(new KeyPress(Key.Right));
        keys.Press(new KeyPress(Key.Escape));
        autoplay.On = true;
        return held;
    }
}

