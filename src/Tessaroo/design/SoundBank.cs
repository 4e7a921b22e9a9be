using Tessaroo.Platform;

namespace Tessaroo.Design;

/// <summary>The clip handles the screen design hands to controllers.</summary>
public static class SoundBank
{
    public static readonly SoundClip Click = new(Clips.Click);
    public static readonly SoundClip PickUp = new(Clips.PickUp);
    public static readonly SoundClip Place = new(Clips.Place);
    public static readonly SoundClip PraiseNormal = new(Clips.PraiseNormal);
    public static readonly SoundClip PraiseGreat = new(Clips.PraiseGreat);
    public static readonly SoundClip PraiseCool = new(Clips.PraiseCool);
    public static readonly SoundClip PraiseUnbelievable = new(Clips.PraiseUnbelievable);
    public static readonly SoundClip LineSingle = new(Clips.LineSingle);
    public static readonly SoundClip LineDouble = new(Clips.LineDouble);
    public static readonly SoundClip LineMulti = new(Clips.LineMulti);
    public static readonly SoundClip Bomb = new(Clips.Bomb);
    public static readonly SoundClip GameOver = new(Clips.GameOver);
    public static readonly SoundClip Music = new(Clips.Music);
}
