using System.Numerics;

namespace Tessaroo.Platform.Tests;

public class AnimatorTests
{
    private sealed class Receiver(Rig rig) : Component, IAnimationEventReceiver
    {
        public Action<string>? OnEvent { get; set; }

        public void OnAnimationEvent(string name)
        {
            rig.Note($"{name}@{GameObject.GetComponent<Animator>()!.PlayTime:0.##}");
            OnEvent?.Invoke(name);
        }
    }

    private static AnimationClip Clip(bool loop, params (float Time, string Name)[] events) =>
        new("clip", 1f, loop,
            [new AnimationTrack("", AnimatedProperty.Position, [new Keyframe(0, Vector3.Zero), new Keyframe(1, new Vector3(100, 0, 0))])],
            [.. events.Select(e => new AnimationEvent(e.Time, e.Name))]);

    private static (Rig Rig, Animator Animator, Receiver Receiver) Play(AnimationClip clip)
    {
        var rig = new Rig();
        Animator animator = null!;
        Receiver receiver = null!;
        rig.Load(s =>
        {
            var go = s.CreateObject("animated");
            animator = go.AddComponent<Animator>();
            animator.Clip = clip;
            receiver = go.AddComponent(new Receiver(rig));
        });
        return (rig, animator, receiver);
    }

    public static TheoryData<bool, float[], string> EventCases => new()
    {
        // Frames that step over the event times fire each once, in the frame that passes it.
        { false, [0.3f, 0.3f, 0.3f, 0.3f], "start@0.3 mid@0.6 end@1.2" },
        // Frames that land exactly on them fire them once, not again in the next frame.
        { false, [0.5f, 0.5f, 0.5f], "start@0.5 mid@0.5 end@1" },
        // One long frame over all of them fires them all, in time order.
        { false, [3f], "start@3 mid@3 end@3" },
        // A looping clip fires them on every pass, also the one at 0 when a frame ends on the pass boundary.
        { true, [0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f], "start@0.25 mid@0.5 end@1 start@1 mid@1.5" },
        { true, [0.7f, 0.7f, 0.7f], "start@0.7 mid@0.7 end@1.4 start@1.4 mid@2.1 end@2.1 start@2.1" },
        // A frame spanning several passes fires each pass's events.
        { true, [2.2f], "start@2.2 mid@2.2 end@2.2 start@2.2 mid@2.2 end@2.2 start@2.2" },
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void Events_fire_exactly_once_per_pass_whatever_the_frames(bool loop, float[] frames, string expected)
    {
        // Declared out of order on purpose: they fire in time order.
        var (rig, _, _) = Play(Clip(loop, (0.5f, "mid"), (0f, "start"), (1f, "end")));

        foreach (var dt in frames)
        {
            rig.Step(dt);
        }

        Assert.Equal(expected, string.Join(' ', rig.Take()));
    }

    [Fact]
    public void A_handler_that_hides_the_object_ends_the_pass()
    {
        var (rig, animator, receiver) = Play(Clip(false, (0.2f, "a"), (0.4f, "b"), (0.6f, "c")));
        receiver.OnEvent = name =>
        {
            if (name == "b")
            {
                animator.GameObject.SetActive(false);
            }
        };

        rig.Step(1f);

        Assert.Equal(["a@1", "b@1"], rig.Take());
    }

    [Fact]
    public void Normalized_time_grows_past_one_and_switching_the_player_off_keeps_the_pose()
    {
        var (rig, animator, _) = Play(Clip(false));
        var go = animator.GameObject;

        rig.Step(0.5f);
        Assert.Equal(50f, go.LocalPosition.X, 3);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);

        animator.Enabled = false;
        rig.Step(0.5f);
        rig.Step(0.5f);
        Assert.Equal(50f, go.LocalPosition.X, 3);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);

        // Switched on again it plays from the start; a clip that does not loop runs on past its end.
        animator.Enabled = true;
        Assert.Equal(0f, go.LocalPosition.X);
        rig.Step(1f);
        rig.Step(0.75f);
        Assert.Equal(1.75f, animator.NormalizedTime, 3);
        Assert.Equal(100f, go.LocalPosition.X, 3);
    }

    [Fact]
    public void A_clip_set_on_a_running_player_plays_from_its_start()
    {
        var (rig, animator, _) = Play(Clip(false));
        rig.Step(0.5f);
        var other = new AnimationClip("other", 2f, false,
            [new AnimationTrack("", AnimatedProperty.Scale, [new Keyframe(0, new Vector3(3)), new Keyframe(2, new Vector3(5))])], []);

        animator.Clip = other;
        Assert.Equal(new Vector3(3), animator.GameObject.LocalScale);
        rig.Step(1f);

        Assert.Equal(0.5f, animator.NormalizedTime, 3);
        Assert.Equal(4f, animator.GameObject.LocalScale.X, 3);
    }
}
