namespace Tessaroo.Platform.Tests;

/// <summary>What the host tells the engine between frames: the application paused or resumed, and its frame hooks.</summary>
public class HostSignalTests
{
    private sealed class PauseEar(Rig rig, string tag) : Component, IApplicationPauseHandler
    {
        public void OnApplicationPause(bool paused) => rig.Note($"{tag} {(paused ? "paused" : "resumed")} in frame {Time.FrameCount}");

        protected override void Update() => rig.Note($"{tag} update");
    }

    private sealed class Hook(Rig rig) : IFrameHook
    {
        public void BeforeFrame() => rig.Note($"hook at {rig.Engine.Time.GameTime:0.00}");
    }

    [Fact]
    public void Only_a_change_of_pause_reaches_the_shown_components_that_listen_in_tree_order()
    {
        var rig = new Rig();
        rig.Load(s =>
        {
            s.CreateObject("a").AddComponent(new PauseEar(rig, "a"));
            var hidden = s.CreateObject("hidden");
            hidden.AddComponent(new PauseEar(rig, "hidden"));
            hidden.SetActive(false);
            s.CreateObject("b").AddComponent(new PauseEar(rig, "b"));
        });
        rig.Step();
        rig.Take();

        rig.Engine.SetApplicationPaused(true);
        rig.Engine.SetApplicationPaused(true);
        rig.Engine.SetApplicationPaused(false);

        Assert.Equal(["a paused in frame 1", "b paused in frame 1", "a resumed in frame 1", "b resumed in frame 1"], rig.Take());
        Assert.False(rig.Engine.ApplicationPaused);
    }

    [Fact]
    public void Frame_hooks_run_once_a_frame_after_the_clock_and_before_the_frame_steps_across_screen_loads()
    {
        var rig = new Rig();
        rig.Engine.AddFrameHook(new Hook(rig));
        rig.Load(s => s.CreateObject("a").AddComponent(new PauseEar(rig, "a")));
        rig.Step(0.5f);
        rig.Host.Load(Rig.ScreenName);
        rig.Step(0.25f);

        Assert.Equal(["hook at 0.50", "a update", "hook at 0.75", "a update"], rig.Take());
    }
}
