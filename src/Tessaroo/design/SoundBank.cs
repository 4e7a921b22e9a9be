using Tessaroo.Platform;

namespace Tessaroo.Design;

/// <summary>The clip handles the screen design hands to controllers: every clip the game plays, each once.</summary>
public static class SoundBank
{
    // First, so that it exists when the handles below are made and add themselves.
    private static readonly List<SoundClip> all = [];

    public static readonly SoundClip Click = Add(Clips.Click);
    public static readonly SoundClip PickUp = Add(Clips.PickUp);
    public static readonly SoundClip Place = Add(Clips.Place);
    public static readonly SoundClip PraiseNormal = Add(Clips.PraiseNormal);
    public static readonly SoundClip PraiseGreat = Add(Clips.PraiseGreat);
    public static readonly SoundClip PraiseCool = Add(Clips.PraiseCool);
    public static readonly SoundClip PraiseUnbelievable = Add(Clips.PraiseUnbelievable);
    public static readonly SoundClip LineSingle = Add(Clips.LineSingle);
    public static readonly SoundClip LineDouble = Add(Clips.LineDouble);
    public static readonly SoundClip LineMulti = Add(Clips.LineMulti);
    public static readonly SoundClip Bomb = Add(Clips.Bomb);
    public static readonly SoundClip GameOver = Add(Clips.GameOver);
    public static readonly SoundClip NewBest = Add(Clips.NewBest);
    public static readonly SoundClip Music = Add(Clips.Music);

    /// <summary>Every handle above, in the order declared: what the synthesizer has to make.</summary>
    public static IReadOnlyList<SoundClip> All => all;

    private static SoundClip Add(string name)
    {
        var clip = new SoundClip(name);
        all.Add(clip);
        return clip;
    }
}
