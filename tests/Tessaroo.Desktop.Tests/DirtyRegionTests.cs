using System.Numerics;
using Tessaroo.Desktop.Rendering;
using Tessaroo.Desktop.Window;
using Tessaroo.Platform;
using Tessaroo.Platform.Headless;

namespace Tessaroo.Desktop.Tests;

/// <summary>
/// A frame in which little moved is drawn only inside the changed rectangles: they must cover every change, and
/// changes far apart must not become one rectangle over everything between them.
/// </summary>
[Collection(HeadlessGame.Name)]
public class DirtyRegionTests
{
    private readonly List<GameObject> pieces = [];
    private readonly Scene scene;

    public DirtyRegionTests()
    {
        var host = new HeadlessHost();
        host.Engine.RegisterScreen("s", s =>
        {
            for (var i = 0; i < 8; i++)
            {
                var go = s.CreateObject($"p{i}");
                var image = go.AddComponent<Image>();
                image.Sprite = "cell1";
                image.Size = new Vector2(80, 80);
                pieces.Add(go);
            }
        });
        host.Load("s");
        scene = host.Engine.Scene!;
    }

    /// <summary>Pieces placed at design points, one frame seen, then moved by <paramref name="by"/>: the rectangles of the second frame.</summary>
    private List<(int X, int Y, int Width, int Height)> Moved(Vector2[] at, Vector2 by)
    {
        var box = Letterbox.Fit(1080, 1920);
        var dirty = new DirtyRegion();
        for (var i = 0; i < pieces.Count; i++)
        {
            pieces[i].SetActive(i < at.Length);
            if (i < at.Length)
            {
                pieces[i].Position = new Vector3(at[i], 0);
            }
        }
        FrameSignature.Measure(scene, box, [], dirty);
        for (var i = 0; i < at.Length; i++)
        {
            pieces[i].Position += new Vector3(by, 0);
        }
        FrameSignature.Measure(scene, box, [], dirty);
        return [.. dirty.Pixels(1080, 1920)];
    }

    private static bool Covers(List<(int X, int Y, int Width, int Height)> rects, Vector2 design) =>
        rects.Any(r => design.X >= r.X && design.X < r.X + r.Width && 1920 - design.Y >= r.Y && 1920 - design.Y < r.Y + r.Height);

    [Fact]
    public void A_frame_like_the_last_changes_nothing_and_what_goes_or_comes_back_after_it_is_seen()
    {
        var box = Letterbox.Fit(1080, 1920);
        var dirty = new DirtyRegion();
        Vector2[] at = [new(200, 300), new(800, 1500)];
        for (var i = 0; i < pieces.Count; i++)
        {
            pieces[i].SetActive(i < at.Length);
            pieces[i].Position = i < at.Length ? new Vector3(at[i], 0) : Vector3.Zero;
        }
        List<(int X, int Y, int Width, int Height)> Frame()
        {
            FrameSignature.Measure(scene, box, [], dirty);
            return [.. dirty.Pixels(1080, 1920)];
        }

        Frame();
        Assert.Empty(Frame());
        pieces[1].SetActive(false);
        var hidden = Frame();
        Assert.True(Covers(hidden, at[1]) && !Covers(hidden, at[0]), $"hiding the second piece: {string.Join(", ", hidden)}");
        Assert.Empty(Frame());
        pieces[1].SetActive(true);
        var shown = Frame();
        Assert.True(Covers(shown, at[1]) && !Covers(shown, at[0]), $"showing it again: {string.Join(", ", shown)}");
        Assert.Empty(Frame());
    }

    [Fact]
    public void Two_changes_far_apart_are_two_rectangles_each_covering_its_change_only()
    {
        var rects = Moved([new(200, 1500), new(900, 300)], new(10, 0));

        Assert.Equal(2, rects.Count);
        Assert.True(Covers(rects, new(200, 1500)) && Covers(rects, new(215, 1500)) && Covers(rects, new(900, 300)));
        Assert.False(Covers(rects, new(540, 900)), "the middle between them is not drawn again");
    }

    [Fact]
    public void Changes_side_by_side_are_one_rectangle()
    {
        var rects = Moved([new(400, 900), new(486, 900), new(572, 900)], new(0, 5));

        var one = Assert.Single(rects);
        Assert.True(Covers([one], new(400, 900)) && Covers([one], new(572, 900)));
    }

    [Fact]
    public void Many_changes_apart_are_at_most_a_few_rectangles_that_cover_them_all_and_never_overlap()
    {
        Vector2[] at = [new(100, 200), new(900, 200), new(100, 1700), new(900, 1700), new(540, 960), new(300, 500), new(700, 1300), new(540, 200)];
        var rects = Moved(at, new(4, 4));

        Assert.InRange(rects.Count, 1, DirtyRegion.MostRects);
        Assert.All(at, p => Assert.True(Covers(rects, p), $"{p} not covered"));
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                Assert.False(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height, $"{a} overlaps {b}");
            }
        }
    }
}
