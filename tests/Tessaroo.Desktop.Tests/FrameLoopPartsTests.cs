/*
 * Tests three pieces of the frame loop by calling them directly. KeyCodes turns window keys into
 * the game's keys, ExitWork runs its steps in the order they were added, and KeyRepeat decides
 * when a held key fires again. KeyRepeat is given the time as an argument, so its test steps
 * through seconds without waiting.
 */
using Raylib_cs;
using Tessaroo.Desktop.Loop;
using Tessaroo.Platform;

namespace Tessaroo.Desktop.Tests;

/// <summary>The parts of the frame loop that need no window: keys as the game's own, the work done at exit.</summary>
public sealed class FrameLoopPartsTests
{
    /// <summary>
    /// Several window keys may share one game key, as Enter and KpEnter do, and a key the game has
    /// no use for gives Key.None.
    /// </summary>
    public static TheoryData<KeyboardKey, Key> KeyTable => new()
    {
        { KeyboardKey.Escape, Key.Escape },
        { KeyboardKey.Enter, Key.Enter },
        { KeyboardKey.KpEnter, Key.Enter },
        { KeyboardKey.Left, Key.Left },
        { KeyboardKey.Down, Key.Down },
        { KeyboardKey.Zero, Key.Digit0 },
        { KeyboardKey.Three, Key.Digit3 },
        { KeyboardKey.Kp7, Key.Digit7 },
        { KeyboardKey.A, Key.A },
        { KeyboardKey.Z, Key.Z },
        { KeyboardKey.F1, Key.F1 },
        { KeyboardKey.F11, Key.F11 },
        { KeyboardKey.LeftShift, Key.None },
        { KeyboardKey.Grave, Key.None },
    };

    [Theory]
    [MemberData(nameof(KeyTable))]
    public void Window_keys_become_the_games_keys(KeyboardKey code, Key key) => Assert.Equal(key, KeyCodes.ToKey(code));

    [Fact]
    public void Every_exit_step_runs_in_order_even_after_one_fails()
    {
        var ran = new List<string>();
        var work = new ExitWork();
        work.Add(() => ran.Add("report"));
        work.Add(() => throw new IOException("disk full"));
        work.Add(() => ran.Add("sound"));

        // The failure surfaces only after the remaining steps have run. Assert.Throws wants
        // exactly IOException, so wrapping it in another exception would fail here.
        var fault = Assert.Throws<IOException>(work.Run);

        Assert.Equal("disk full", fault.Message);
        Assert.Equal(["report", "sound"], ran);
    }

    [Fact]
    public void A_held_key_repeats_after_a_pause_at_a_steady_pace_and_never_in_a_burst()
    {
        var repeat = new KeyRepeat();
        repeat.Pressed(10.0);
        Assert.False(repeat.Due(10.0 + KeyRepeat.Delay - 0.01, down: true));
        // The first repeat comes Delay after the press and the next one Interval later; asking
        // 0.01 seconds after a repeat gives nothing.
        Assert.True(repeat.Due(10.0 + KeyRepeat.Delay, down: true));
        Assert.False(repeat.Due(10.0 + KeyRepeat.Delay + 0.01, down: true));
        Assert.True(repeat.Due(10.0 + KeyRepeat.Delay + KeyRepeat.Interval, down: true));

        // A stalled frame gives one repeat, and the pace goes on from there.
        Assert.True(repeat.Due(20.0, down: true));
        // The next repeat is counted from the late one at 20.0, so the intervals missed during the
        // stall are dropped.
        Assert.False(repeat.Due(20.0 + (KeyRepeat.Interval / 2), down: true));

        // Let go: no repeat until the key goes down again.
        Assert.False(repeat.Due(21.0, down: false));
        // The false at 21.0 ended the hold. Nine seconds later the key reads as down, but without
        // a new call to Pressed nothing is due.
        Assert.False(repeat.Due(30.0, down: true));
    }
}
