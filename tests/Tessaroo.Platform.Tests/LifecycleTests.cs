namespace Tessaroo.Platform.Tests;

public class LifecycleTests
{
    [Fact]
    public void Objects_shown_at_load_all_wake_before_any_start_and_start_before_their_first_frame_step()
    {
        var rig = new Rig();
        rig.Load(s =>
        {
            var a = s.CreateObject("a");
            a.AddComponent(new Probe(rig, "a"));
            s.CreateObject("b", a).AddComponent(new Probe(rig, "b"));
            var hidden = s.CreateObject("hidden");
            hidden.AddComponent(new Probe(rig, "hidden"));
            hidden.SetActive(false);
            s.CreateObject("c").AddComponent(new Probe(rig, "c"));
        });

        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable"], rig.Take());

        rig.Step();
        Assert.Equal(["a.Start", "b.Start", "c.Start", "a.Update", "b.Update", "c.Update"], rig.Take());
        rig.Step();
        Assert.Equal(["a.Update", "b.Update", "c.Update"], rig.Take());
    }

    [Fact]
    public void An_object_hidden_at_load_wakes_when_first_shown_and_starts_in_the_next_frame_before_its_frame_step()
    {
        var rig = new Rig();
        GameObject panel = null!;
        var showNow = false;
        rig.Load(s =>
        {
            var shower = s.CreateObject("shower");
            shower.AddComponent(new Probe(rig, "shower")).OnUpdate = () =>
            {
                if (showNow)
                {
                    panel.SetActive(true);
                    showNow = false;
                }
            };
            panel = s.CreateObject("panel");
            panel.AddComponent(new Probe(rig, "panel"));
            s.CreateObject("button", panel).AddComponent(new Probe(rig, "button"));
            panel.SetActive(false);
        });
        rig.Step();
        rig.Step();
        rig.Take();

        showNow = true;
        rig.Step();
        Assert.Equal(["shower.Update", "panel.Awake", "panel.OnEnable", "button.Awake", "button.OnEnable"], rig.Take());
        rig.Step();
        Assert.Equal(["panel.Start", "button.Start", "shower.Update", "panel.Update", "button.Update"], rig.Take());

        // Hiding and showing again neither wakes nor starts anything a second time.
        panel.SetActive(false);
        panel.SetActive(true);
        rig.Step();
        Assert.Equal(["panel.OnDisable", "button.OnDisable", "panel.OnEnable", "button.OnEnable", "shower.Update", "panel.Update", "button.Update"], rig.Take());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_added_during_a_frame_wakes_at_once_if_shown_and_starts_in_the_next_frame(bool onShownObject)
    {
        var rig = new Rig();
        GameObject host = null!;
        var add = false;
        rig.Load(s =>
        {
            s.CreateObject("adder").AddComponent(new Probe(rig, "adder")).OnUpdate = () =>
            {
                if (add)
                {
                    host.AddComponent(new Probe(rig, "added"));
                    add = false;
                }
            };
            host = s.CreateObject("host");
            host.SetActive(onShownObject);
        });
        rig.Step();
        rig.Take();

        add = true;
        rig.Step();
        Assert.Equal(onShownObject ? ["adder.Update", "added.Awake", "added.OnEnable"] : ["adder.Update"], rig.Take());

        if (!onShownObject)
        {
            host.SetActive(true);
            Assert.Equal(["added.Awake", "added.OnEnable"], rig.Take());
        }
        rig.Step();
        Assert.Equal(["added.Start", "adder.Update", "added.Update"], rig.Take());
    }

    [Fact]
    public void A_component_disabled_at_load_wakes_but_starts_only_once_enabled()
    {
        var rig = new Rig();
        Probe probe = null!;
        rig.Load(s =>
        {
            probe = s.CreateObject("o").AddComponent(new Probe(rig, "p"));
            probe.Enabled = false;
        });
        rig.Step();
        Assert.Equal(["p.Awake"], rig.Take());

        probe.Enabled = true;
        Assert.Equal(["p.OnEnable"], rig.Take());
        rig.Step();
        probe.Enabled = false;
        rig.Step();
        probe.Enabled = true;
        rig.Step();
        Assert.Equal(["p.Start", "p.Update", "p.OnDisable", "p.OnEnable", "p.Update"], rig.Take());
    }

    [Fact]
    public void An_awake_step_that_moves_top_level_objects_at_load_leaves_none_asleep()
    {
        var rig = new Rig();
        GameObject first = null!;
        GameObject holder = null!;
        rig.Load(s =>
        {
            first = s.CreateObject("first");
            first.AddComponent(new Probe(rig, "first"));
            // The second object's awake tucks the first below a holder, shifting the top-level list.
            s.CreateObject("second").AddComponent(new Probe(rig, "second")).OnAwake = () => first.SetParent(holder);
            s.CreateObject("third").AddComponent(new Probe(rig, "third"));
            holder = s.CreateObject("holder");
        });

        Assert.Equal(["first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable", "third.Awake", "third.OnEnable"], rig.Take());
        rig.Step();
        Assert.Contains("third.Update", rig.Take());
    }

    [Fact]
    public void Hiding_a_parent_reaches_every_child_even_when_one_leaves_the_parent_as_it_is_disabled()
    {
        var rig = new Rig();
        GameObject parent = null!;
        GameObject pool = null!;
        var kids = new GameObject[3];
        rig.Load(s =>
        {
            pool = s.CreateObject("pool");
            pool.SetActive(false);
            parent = s.CreateObject("parent");
            for (var i = 0; i < kids.Length; i++)
            {
                kids[i] = s.CreateObject($"k{i}", parent);
                kids[i].AddComponent(new Probe(rig, $"k{i}"));
            }
            // As a pool does: a released object goes under the pool's hidden root.
            kids[0].GetComponent<Probe>()!.OnDisabled = () => kids[0].SetParent(pool);
        });
        rig.Take();

        parent.SetActive(false);

        Assert.Equal(["k0.OnDisable", "k1.OnDisable", "k2.OnDisable"], rig.Take());
        Assert.All(kids, k => Assert.False(k.ActiveInHierarchy));
    }

    [Fact]
    public void Each_frame_steps_the_tree_as_it_stands_after_any_change_between_or_during_frames()
    {
        var rig = new Rig();
        GameObject a = null!, b = null!, c = null!, shelf = null!;
        Probe bProbe = null!;
        Action? duringFrame = null;
        rig.Load(s =>
        {
            s.CreateObject("changer").AddComponent(new Probe(rig, "changer")).OnUpdate = () =>
            {
                duringFrame?.Invoke();
                duringFrame = null;
            };
            a = s.CreateObject("a");
            a.AddComponent(new Probe(rig, "a"));
            b = s.CreateObject("b");
            bProbe = b.AddComponent(new Probe(rig, "b"));
            c = s.CreateObject("c");
            c.AddComponent(new Probe(rig, "c"));
            shelf = s.CreateObject("shelf");
            shelf.SetActive(false);
        });
        rig.Step();
        rig.Take();

        string[] Frame()
        {
            rig.Step();
            return [.. rig.Take().Where(line => line.EndsWith(".Update", StringComparison.Ordinal) && line != "changer.Update")];
        }

        Assert.Equal(["a.Update", "b.Update", "c.Update"], Frame());
        b.SetActive(false);
        Assert.Equal(["a.Update", "c.Update"], Frame());
        b.SetActive(true);
        Assert.Equal(["a.Update", "b.Update", "c.Update"], Frame());
        bProbe.Enabled = false;
        Assert.Equal(["a.Update", "c.Update"], Frame());
        bProbe.Enabled = true;
        Assert.Equal(["a.Update", "b.Update", "c.Update"], Frame());
        bProbe.Enabled = false;
        c.SetActive(false);
        Assert.Equal(["a.Update"], Frame());
        bProbe.Enabled = true;
        Assert.Equal(["a.Update", "b.Update"], Frame());
        c.SetActive(true);
        Assert.Equal(["a.Update", "b.Update", "c.Update"], Frame());
        a.SetParent(c);
        Assert.Equal(["b.Update", "c.Update", "a.Update"], Frame());
        a.SetParent(b);
        Assert.Equal(["b.Update", "a.Update", "c.Update"], Frame());
        a.SetParent(shelf);
        Assert.Equal(["b.Update", "c.Update"], Frame());
        a.SetParent(null);
        Assert.Equal(["b.Update", "c.Update", "a.Update"], Frame());
        // Raised to be drawn on top, an object keeps its place in the steps.
        b.OnTop = true;
        Assert.Equal(["b.Update", "c.Update", "a.Update"], Frame());

        // Hidden by an earlier frame step, an object is not stepped later in that frame; shown by one, it is
        // stepped from the next frame on.
        duringFrame = () => c.SetActive(false);
        Assert.Equal(["b.Update", "a.Update"], Frame());
        Assert.Equal(["b.Update", "a.Update"], Frame());
        duringFrame = () => c.SetActive(true);
        Assert.Equal(["b.Update", "a.Update"], Frame());
        Assert.Equal(["b.Update", "c.Update", "a.Update"], Frame());
        var late = rig.Scene.CreateObject("late");
        late.AddComponent(new Probe(rig, "late"));
        Assert.Equal(["b.Update", "c.Update", "a.Update", "late.Update"], Frame());
    }

    [Fact]
    public void The_drawing_order_listed_again_follows_every_change_of_the_tree()
    {
        var rig = new Rig();
        GameObject top = null!, a = null!, b = null!, shelf = null!;
        rig.Load(s =>
        {
            top = s.CreateObject("top");
            a = s.CreateObject("a", top);
            b = s.CreateObject("b", top);
            s.CreateObject("b1", b);
            shelf = s.CreateObject("shelf");
            shelf.SetActive(false);
        });
        var drawn = new List<GameObject>();
        string[] Listed()
        {
            rig.Scene.ListDrawn(drawn);
            var fresh = new List<GameObject>();
            rig.Scene.VisitDrawn(fresh);
            Assert.Equal(fresh, drawn);
            return [.. drawn.Select(go => go.Name)];
        }

        Assert.Equal(["top", "a", "b", "b1"], Listed());
        Assert.Equal(["top", "a", "b", "b1"], Listed());
        a.OnTop = true;
        Assert.Equal(["top", "b", "b1", "a"], Listed());
        a.OnTop = false;
        b.SetActive(false);
        Assert.Equal(["top", "a"], Listed());
        b.SetActive(true);
        b.SetParent(shelf);
        Assert.Equal(["top", "a"], Listed());
        shelf.SetActive(true);
        Assert.Equal(["top", "a", "shelf", "b", "b1"], Listed());
        rig.Scene.CreateObject("c", a);
        Assert.Equal(["top", "a", "c", "shelf", "b", "b1"], Listed());
        rig.Scene.CreateObject("d");
        Assert.Equal(["top", "a", "c", "shelf", "b", "b1", "d"], Listed());

        // Another screen's objects in the same list are listed anew.
        var other = new Rig();
        other.Load(s => s.CreateObject("other"));
        other.Scene.ListDrawn(drawn);
        Assert.Equal(["top", "a", "c", "shelf", "b", "b1", "d"], Listed());
    }
}
