namespace Tessaroo.Platform.Tests;

/// <summary>A controller a screen holds one of: it registers at wake, as the game's controllers do.</summary>
internal sealed class Keeper : Component
{
    protected override void Awake() => Scene.Register(this);
}

internal sealed class Absent : Component;

public class RunningScreenTests
{
    private static Keeper LoadWithKeeper(Rig rig)
    {
        Keeper keeper = null!;
        rig.Load(s => keeper = s.CreateObject("keeper").AddComponent<Keeper>());
        return keeper;
    }

    [Fact]
    public void A_controller_is_found_in_the_screen_that_runs_and_a_new_screen_s_own_replaces_it()
    {
        var rig = new Rig();
        var first = LoadWithKeeper(rig);
        Assert.Same(first, Scene.Running.Get<Keeper>());
        Assert.Null(Scene.Running.Find<Absent>());
        var none = Assert.Throws<InvalidOperationException>(() => Scene.Running.Get<Absent>());
        Assert.Equal($"The screen {Rig.ScreenName} holds no Absent.", none.Message);

        var second = LoadWithKeeper(rig);
        Assert.NotSame(first, second);
        Assert.Same(second, Scene.Running.Get<Keeper>());
        Assert.Same(second, first.Scene.Engine.Scene!.Get<Keeper>());
        Assert.Null(first.Scene.Find<Keeper>());

        // One a screen: another of the same kind waking is an error; forgetting it leaves none.
        var twice = Assert.Throws<InvalidOperationException>(() => rig.Scene.CreateObject("other").AddComponent<Keeper>());
        Assert.Equal($"The screen {Rig.ScreenName} already holds a Keeper.", twice.Message);
        rig.Scene.Register<Keeper>(null);
        Assert.Null(Scene.Running.Find<Keeper>());
    }

    [Fact]
    public async Task Each_thread_finds_the_screen_of_the_engine_it_runs_and_a_thread_that_runs_none_is_told_so()
    {
        using var bothLoaded = new Barrier(2);
        var runs = Enumerable.Range(0, 2).Select(_ => Task.Factory.StartNew(() =>
        {
            var rig = new Rig();
            var own = LoadWithKeeper(rig);
            Assert.True(bothLoaded.SignalAndWait(TimeSpan.FromSeconds(30)));
            rig.Step();
            return (Own: own, Found: Scene.Running.Get<Keeper>());
        }, TaskCreationOptions.LongRunning));

        var found = await Task.WhenAll(runs);

        Assert.All(found, f => Assert.Same(f.Own, f.Found));
        Assert.NotSame(found[0].Own, found[1].Own);

        Exception? alone = null;
        var idle = new Thread(() => alone = Record.Exception(() => Scene.Running));
        idle.Start();
        idle.Join();
        Assert.IsType<InvalidOperationException>(alone);
        Assert.StartsWith("No engine runs on this thread", alone.Message);
    }

    [Fact]
    public async Task An_engine_built_on_a_worker_runs_on_the_thread_that_takes_it_over()
    {
        var (rig, keeper) = await Task.Factory.StartNew(() =>
        {
            var rig = new Rig();
            return (rig, LoadWithKeeper(rig));
        }, TaskCreationOptions.LongRunning);

        Exception? before = null, after = null;
        var taker = new Thread(() =>
        {
            before = Record.Exception(() => Scene.Running);
            rig.Engine.RunOnThisThread();
            after = Record.Exception(() => Assert.Same(keeper, Scene.Running.Get<Keeper>()));
        });
        taker.Start();
        taker.Join();

        Assert.IsType<InvalidOperationException>(before);
        Assert.Null(after);
    }

    [Fact]
    public void A_callback_handed_to_a_service_runs_while_its_screen_is_loaded_and_not_after()
    {
        var rig = new Rig();
        LoadWithKeeper(rig);
        var heard = new List<int>();
        var callback = rig.Scene.WhileLoaded<int>(heard.Add);

        callback(1);
        LoadWithKeeper(rig);
        callback(2);

        Assert.Equal([1], heard);
    }
}
