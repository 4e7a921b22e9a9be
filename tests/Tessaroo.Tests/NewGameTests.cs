using Tessaroo.Board;
using Tessaroo.Commands;
using Tessaroo.Design;
using Tessaroo.Pieces;
using Tessaroo.Platform;
using Tessaroo.Platform.Headless;
using Tessaroo.Play;
using Tessaroo.Services;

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

    [Fact]
    public void A_new_game_after_a_played_one_is_the_screen_a_first_load_builds_and_plays_on_alike()
    {
        var played = new GameHarness(store: Store("played"), seed: 11, services: e => Services(e, "played"));
        var acts = PlayToGameOver(played);
        Assert.True(acts.All(a => a.Value > 0), "the game met " + string.Join(", ", acts.Select(a => $"{a.Key} {a.Value}")));

        var seed = 99;
        played.Host.Engine.Services.Random = new SeededRandom(seed);
        Assert.True(GameCommands.Apply(GameCommand.Answer(OpenPanel.GameOver, PanelAnswer.Default)));
        // What a press of the button sounds is the old game's.
        var sounds = played.Host.Audio.Plays.Count;
        var adCalls = ads["played"].Calls.Count;
        var loads = played.Host.Engine.LoadCount;
        var screen = played.Host.Engine.Scene;
        played.RunFrames(1);
        Assert.Equal(loads + 1, played.Host.Engine.LoadCount);
        Assert.Same(screen, played.Host.Engine.Scene);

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
    /// The autoplay plays the game to its end (the chest, a revive and the game-over screen on its way), and in
    /// between a player's acts: the boosters, the pause panel. Returns how often each act took.
    /// </summary>
    private static Dictionary<string, int> PlayToGameOver(GameHarness game)
    {
        var acts = new Dictionary<string, int> { ["bomb"] = 0, ["undo"] = 0, ["refresh"] = 0, ["pause"] = 0, ["keys"] = 0, ["revive"] = 0, ["chest"] = 0 };
        var autoplay = new AutoplaySwitch { On = true };
        game.Host.Engine.SetService(autoplay);
        var last = OpenPanel.None;
        for (var frame = 0; frame < 60 * 60 * 20 && GameCommands.Current != OpenPanel.GameOver; frame++)
        {
            game.RunFrames(1);
            var panel = GameCommands.Current;
            acts["chest"] += panel == OpenPanel.Chest && last != OpenPanel.Chest ? 1 : 0;
            acts["revive"] += panel == OpenPanel.Revive && last != OpenPanel.Revive ? 1 : 0;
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

