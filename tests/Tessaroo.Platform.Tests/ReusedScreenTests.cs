using System.Numerics;

namespace Tessaroo.Platform.Tests;

public class ReusedScreenTests
{
    /// <summary>Notes its renewal and its wake, and counts what it did in between.</summary>
    private sealed class Counter(Rig rig, string tag) : Component
    {
        public int Count;

        protected override void Renew()
        {
            rig.Note($"{tag}.Renew {Count}");
            Count = 0;
        }

        protected override void Awake() => rig.Note($"{tag}.Awake");

        protected override void OnEnable() => rig.Note($"{tag}.OnEnable");

        protected override void Start() => rig.Note($"{tag}.Start");

        protected override void Update() => Count++;
    }

    private static (Rig Rig, GameObject A, GameObject B, GameObject Hidden, Template Copy) Screen()
    {
        var rig = new Rig();
        GameObject a = null!, b = null!, hidden = null!;
        var copy = new Template("copy", s =>
        {
            var go = s.CreateObject("copy");
            s.CreateObject("inside", go).LocalPosition = new Vector3(1, 2, 0);
            return go;
        });
        rig.Engine.RegisterScreen(Rig.ScreenName, s =>
        {
            a = s.CreateObject("a");
            a.AddComponent(new Counter(rig, "a"));
            a.AddComponent<Image>().Sprite = "built";
            b = s.CreateObject("b", a);
            b.LocalPosition = new Vector3(5, 6, 0);
            b.AddComponent(new Counter(rig, "b"));
            hidden = s.CreateObject("hidden", a);
            hidden.AddComponent(new Counter(rig, "hidden"));
            hidden.SetActive(false);
        }, reused: true);
        rig.Host.Load(Rig.ScreenName);
        return (rig, a, b, hidden, copy);
    }

    [Fact]
    public void A_screen_loaded_again_is_put_back_as_built_and_its_lifecycle_runs_again_as_at_a_load()
    {
        var (rig, a, b, hidden, template) = Screen();
        var scene = rig.Scene;
        rig.Step();
        rig.Step();
        // Play changes it: moved, hidden, raised, given a new place, its picture, a copy taken and kept under it.
        hidden.SetActive(true);
        b.SetParent(null);
        b.LocalPosition = new Vector3(50, 60, 0);
        b.LocalScale = new Vector3(2);
        b.OnTop = true;
        a.GetComponent<Image>()!.Sprite = "changed";
        var copy = scene.Instantiate(template);
        copy.SetParent(a);
        copy.Find("inside")!.LocalPosition = Vector3.Zero;
        var called = false;
        scene.Scheduler.Invoke("late", () => called = true, 0.1f);
        rig.Step();
        rig.Take();

        rig.Host.Load(Rig.ScreenName);

        Assert.Same(scene, rig.Scene);
        Assert.Equal(["a.Renew 3", "b.Renew 3", "hidden.Renew 1", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], rig.Take());
        Assert.Equal([a], scene.Roots.Take(1));
        Assert.Equal([b, hidden], a.Children);
        Assert.Equal((new Vector3(5, 6, 0), Vector3.One, false), (b.LocalPosition, b.LocalScale, b.OnTop));
        Assert.False(hidden.ActiveSelf);
        Assert.Equal("built", a.GetComponent<Image>()!.Sprite);
        // The copy waits hidden at the top level, as built inside, for whoever keeps it to hand it out again.
        Assert.Null(copy.Parent);
        Assert.False(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 0), copy.Find("inside")!.LocalPosition);
        Assert.Contains(copy, scene.Roots);

        rig.Step();
        Assert.Equal(["a.Start", "b.Start"], rig.Take());
        hidden.SetActive(true);
        Assert.Equal(["hidden.Awake", "hidden.OnEnable"], rig.Take());
        rig.Step(1);
        Assert.False(called);
    }

    [Theory]
    [InlineData(true, "a was given components after it was built")]
    [InlineData(false, "late was made after its screen was loaded")]
    public void A_screen_given_what_it_was_not_built_with_is_not_used_again_and_the_error_says_which_object(bool component, string said)
    {
        var (rig, a, b, _, _) = Screen();
        if (component)
        {
            a.AddComponent<Image>();
        }
        else
        {
            rig.Scene.CreateObject("late", b);
        }
        b.LocalPosition = Vector3.Zero;

        var loads = rig.Engine.LoadCount;
        var error = Assert.Throws<InvalidOperationException>(() => rig.Host.Load(Rig.ScreenName));
        Assert.Contains(said, error.Message);
        // Nothing was put back before the refusal, and no load counted.
        Assert.Equal(Vector3.Zero, b.LocalPosition);
        Assert.Equal(loads, rig.Engine.LoadCount);
    }
}
