/*
 * Turns an animation event's name into a call on the cell in blockCtr, which must be set before
 * the first event arrives.
 */
using Tessaroo.Platform;

namespace Tessaroo.Cells;

/// <summary>Hands the explosion's and the smoke's animation events to their cell.</summary>
public sealed class animaCtr : Component, IAnimationEventReceiver
{
    public BlockCtr blockCtr = null!;

    public void BombEvent() => blockCtr.BombEvent();

    public void SmokeEvent() => blockCtr.SmokeEvent();

    public void BombEndEvent() => blockCtr.BombEndEvent();

    public void OnAnimationEvent(string name)
    {
        // The match is exact and case-sensitive, and an unknown name does nothing. Renaming a
        // method also changes the event name it answers to.
        switch (name)
        {
            case nameof(BombEvent):
                BombEvent();
                break;
            case nameof(SmokeEvent):
                SmokeEvent();
                break;
            case nameof(BombEndEvent):
                BombEndEvent();
                break;
        }
    }
}
