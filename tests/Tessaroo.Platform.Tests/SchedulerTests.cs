using System.Collections;

namespace Tessaroo.Platform.Tests;

public class SchedulerTests
{
    /// <summary>A screen with one object whose frame step notes "o.Update"; the action handed to InFrame runs inside that step once.</summary>
    private static (Rig Rig, Action<Action> InFrame) Screen()
    {
        var rig = new Rig();
        Action? once = null;
        rig.Load(s => s.CreateObject("o").AddComponent(new Probe(rig, "o")).OnUpdate = () =>
        {
            var a = once;
            once = null;
            a?.Invoke();
        });
        rig.Step();
        rig.Take();
        return (rig, a => once = a);
    }

    private static IEnumerator Noting(Rig rig, string name, object? wait, int resumes = 1)
    {
        rig.Note($"{name} runs");
        for (var i = 0; i < resumes; i++)
        {
            yield return wait;
            rig.Note($"{name} resumed");
        }
    }

    [Fact]
    public void Next_frame_and_end_of_frame_routines_resume_in_their_phase()
    {
        var (rig, inFrame) = Screen();
        inFrame(() =>
        {
            rig.Engine.Scene!.Scheduler.StartRoutine(Noting(rig, "next", null));
            rig.Engine.Scene!.Scheduler.StartRoutine(Noting(rig, "eof", Wait.EndOfFrame, resumes: 2));
        });

        rig.Step();
        // Started inside the frame step, both run to their first yield at once; the end-of-frame one
        // resumes after the frame steps of the same frame, and a second end-of-frame wait means the next frame's end.
        Assert.Equal(["o.Update", "next runs", "eof runs", "eof resumed"], rig.Take());
        rig.Step();
        Assert.Equal(["o.Update", "next resumed", "eof resumed"], rig.Take());
    }

    [Theory]
    // Game time crossing 0.5 s: 0.25 then 0.30.
    [InlineData(new[] { 0.25f, 0.30f }, 2)]
    // Landing exactly on it.
    [InlineData(new[] { 0.25f, 0.25f }, 2)]
    [InlineData(new[] { 0.2f, 0.2f, 0.2f }, 3)]
    // One long frame.
    [InlineData(new[] { 2f }, 1)]
    public void A_seconds_wait_resumes_in_the_first_frame_that_reaches_its_time(float[] frames, int resumesInFrame)
    {
        var (rig, _) = Screen();
        rig.Scene.Scheduler.StartRoutine(Noting(rig, "r", Wait.Seconds(0.5f)));
        rig.Take();

        for (var i = 1; i <= frames.Length; i++)
        {
            rig.Step(frames[i - 1]);
            Assert.Equal(i == resumesInFrame, rig.Take().Contains("r resumed"));
        }
    }

    [Fact]
    public void Waits_keep_their_length_late_in_a_long_session()
    {
        var (rig, _) = Screen();
        // Five and a half hours in, a float sum of frame times is off by several percent a frame.
        rig.Step(20000f);
        var startedAt = rig.Engine.Time.GameTime;
        rig.Scene.Scheduler.StartRoutine(Noting(rig, "r", Wait.Seconds(1f)));
        rig.Take();

        var frames = 0;
        while (!rig.Take().Contains("r resumed") && frames < 100)
        {
            rig.Step(1f / 60f);
            frames++;
        }

        Assert.Equal(60, frames);
        Assert.Equal(1f, rig.Engine.Time.GameTime - startedAt, 0.003f);
    }

    [Fact]
    public void A_delayed_call_with_no_delay_runs_in_the_next_frame_not_the_one_that_asked()
    {
        var (rig, inFrame) = Screen();
        inFrame(() => rig.Scene.Scheduler.Invoke("call", () =>
        {
            rig.Note("call");
            // Asked again from inside a delayed call: again the next frame.
            rig.Scene.Scheduler.Invoke("again", () => rig.Note("again"), 0);
        }, 0));

        rig.Step();
        Assert.Equal(["o.Update"], rig.Take());
        rig.Step();
        Assert.Equal(["o.Update", "call"], rig.Take());
        rig.Step();
        Assert.Equal(["o.Update", "again"], rig.Take());
    }

    [Fact]
    public void A_throwing_routine_or_call_is_logged_and_stopped_and_the_others_go_on()
    {
        var (rig, _) = Screen();
        var scheduler = rig.Scene.Scheduler;
        static IEnumerator Failing(Rig rig)
        {
            rig.Note("failing runs");
            yield return null;
            throw new InvalidOperationException("boom");
        }
        scheduler.StartRoutine(Failing(rig));
        scheduler.StartRoutine(Noting(rig, "steady", null, resumes: 3));
        scheduler.Invoke("bad", () => throw new InvalidOperationException("bang"), 0);
        scheduler.Invoke("good", () => rig.Note("good"), 0);

        rig.Step();
        rig.Step();
        rig.Step();

        Assert.Equal(["failing runs", "steady runs", "o.Update", "steady resumed", "good", "o.Update", "steady resumed", "o.Update", "steady resumed"], rig.Take());
        Assert.Equal(2, rig.Host.Log.ErrorLines.Count);
        Assert.Contains(rig.Host.Log.ErrorLines, l => l.Contains("boom", StringComparison.Ordinal));
        Assert.Contains(rig.Host.Log.ErrorLines, l => l.Contains("bad", StringComparison.Ordinal) && l.Contains("bang", StringComparison.Ordinal));
        Assert.Equal(0, scheduler.PendingCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reload_discards_every_routine_and_delayed_call_of_the_old_screen(bool atEndOfFrame)
    {
        var (rig, inFrame) = Screen();
        var old = rig.Scene.Scheduler;
        old.StartRoutine(Noting(rig, "waiting", Wait.Seconds(0.05f)));
        old.StartRoutine(Noting(rig, "next", null));
        old.Invoke("later", () => rig.Note("later"), 0.05f);
        rig.Take();

        if (atEndOfFrame)
        {
            inFrame(() => rig.Engine.LoadScreen(Rig.ScreenName));
        }
        else
        {
            rig.Engine.LoadScreenNow(Rig.ScreenName);
        }
        var loads = rig.Engine.LoadCount;
        if (atEndOfFrame)
        {
            // The frame that asks still runs its own due work; the load comes last.
            rig.Step();
            Assert.Equal(loads + 1, rig.Engine.LoadCount);
            Assert.Contains("next resumed", rig.Take());
        }
        for (var i = 0; i < 10; i++)
        {
            rig.Step();
        }

        Assert.DoesNotContain(rig.Take(), l => l.StartsWith("waiting resumed", StringComparison.Ordinal) || l == "later");
        Assert.NotSame(old, rig.Scene.Scheduler);
        Assert.Equal(0, rig.Scene.Scheduler.PendingCount);
    }

    [Fact]
    public void A_routine_that_reloads_the_screen_stops_the_old_screen_work_due_after_it()
    {
        var (rig, _) = Screen();
        var scheduler = rig.Scene.Scheduler;
        static IEnumerator Reloading(Rig rig)
        {
            yield return null;
            rig.Engine.LoadScreenNow(Rig.ScreenName);
        }
        scheduler.StartRoutine(Reloading(rig));
        scheduler.StartRoutine(Noting(rig, "after", null));
        scheduler.Invoke("call", () => rig.Note("call"), 0);
        rig.Take();

        rig.Step();
        rig.Step();

        Assert.DoesNotContain("after resumed", rig.Journal);
        Assert.DoesNotContain("call", rig.Journal);
    }
}
