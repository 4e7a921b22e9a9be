namespace Tessaroo.Desktop.Loop;

/// <summary>
/// The repeat of one held key, on the loop's own clock: the same pace on every system, and no burst of
/// repeats after a stalled frame.
/// </summary>
internal struct KeyRepeat
{
    /// <summary>Hold this long before the first repeat.</summary>
    public const double Delay = 0.3;

    /// <summary>Then one step this often: the board's width in three quarters of a second.</summary>
    public const double Interval = 1.0 / 12;

    private double next;
    private bool held;

    /// <summary>Whether the key was down at the last look, so that its repeat may come due.</summary>
    public readonly bool Held => held;

    /// <summary>The key went down now.</summary>
    public void Pressed(double now)
    {
        held = true;
        next = now + Delay;
    }

    /// <summary>Whether a repeat is due now, given whether the key is still down; at most one a frame.</summary>
    public bool Due(double now, bool down)
    {
        if (!down || !held)
        {
            held = false;
            return false;
        }
        if (now < next)
        {
            return false;
        }
        // After a long frame the next repeat is counted from now, not caught up step by step.
        next = next + Interval > now ? next + Interval : now + Interval;
        return true;
    }
}
