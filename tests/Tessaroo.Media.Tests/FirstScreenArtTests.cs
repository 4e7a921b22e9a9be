/*
 * Runs the main scene on a headless host, gathers the sprite name of each image shown in any of
 * the first 120 frames, and requires every name to be in `SpritePainter.FirstScreen`.
 */
using Tessaroo.Board;
using Tessaroo.Design;
using Tessaroo.Media.Art;
using Tessaroo.Platform;
using Tessaroo.Platform.Headless;
using Tessaroo.Settings;

namespace Tessaroo.Media.Tests;

/// <summary>The pictures painted before the first frame are all that the opening screen shows.</summary>
public sealed class FirstScreenArtTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    [InlineData(true, 3)]
    public void Every_picture_of_the_opening_seconds_is_painted_before_the_first_frame(bool returning, int seed)
    {
        var host = new HeadlessHost(seed: seed);
        // Written before the scene loads, so the game starts with both flags already set;
        // otherwise the host's preferences stay untouched.
        if (returning)
        {
            host.Prefs.SetInt(PrefKeys.isFirst, 1);
            host.Prefs.SetInt(PrefKeys.isGuidance, 1);
        }
        GameScreens.Register(host.Engine);
        host.Load(GameHelp.MainScene);

        var shown = new List<GameObject>();
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        // Two seconds: the tray deals and slides in, the tutorial's hand starts its round.
        for (var frame = 0; frame < 120; frame++)
        {
            // Stepping singly catches a sprite that is visible for just one frame.
            host.RunFrames(1);
            host.Engine.Scene!.VisitShown(shown);
            foreach (var o in shown)
            {
                if (o.GetComponent<Image>() is { } image)
                {
                    seen.Add(image.Sprite);
                }
            }
        }

        // The check runs one way: a `FirstScreen` name that never appears does not fail.
        var late = string.Join(", ", seen.Where(s => !SpritePainter.FirstScreen.Contains(s)));
        Assert.True(late.Length == 0, $"shown in the opening seconds but painted after the first frame: {late}");
        // Without this, a run that showed no images would pass, since `late` would be empty.
        Assert.Contains(Sprites.BoardPanel, seen);
    }
}
