using System.Numerics;
using Tessaroo.Desktop.Rendering;
using Tessaroo.Desktop.Window;
using Tessaroo.Platform;
using Tessaroo.Platform.Headless;

namespace Tessaroo.Desktop.Tests;

/// <summary>
/// The window skips drawing a frame whose fingerprint equals the last drawn one, so every change a player could
/// see must change it, and the screen's visual version too (a frame whose version stands is not fingerprinted
/// again); and the cached background must not be painted again for changes above it.
/// </summary>
[Collection(HeadlessGame.Name)]
public class FrameSignatureTests
{
    public sealed class Fixture
    {
        public Fixture()
        {
            var host = new HeadlessHost();
            host.Engine.RegisterScreen("s", s =>
            {
                var bg = s.CreateObject("bg");
                bg.AddComponent<StaticLayer>();
                bg.AddComponent<Image>().Sprite = "background";
                Panel = s.CreateObject("panel");
                Group = Panel.AddComponent<GroupOpacity>();
                Group.Alpha = 0.8f;
                Piece = s.CreateObject("piece", Panel);
                Picture = Piece.AddComponent<Image>();
                Picture.Sprite = "cell1";
                Label = s.CreateObject("label", Panel).AddComponent<Text>();
                Label.Value = "0";
            });
            host.Load("s");
            Scene = host.Engine.Scene!;
        }

        public Scene Scene { get; }
        public GameObject Panel { get; private set; } = null!;
        public GroupOpacity Group { get; private set; } = null!;
        public GameObject Piece { get; private set; } = null!;
        public Image Picture { get; private set; } = null!;
        public Text Label { get; private set; } = null!;

        public (ulong Whole, ulong Static, int StaticEnd) Measure(int width = 540, int height = 960) =>
            FrameSignature.Measure(Scene, Letterbox.Fit(width, height), []);
    }

    public static TheoryData<string, Action<Fixture>> VisibleChanges => new()
    {
        { "moved", f => f.Piece.Position += new Vector3(1, 0, 0) },
        { "scaled", f => f.Piece.LocalScale = new Vector3(0.9f) },
        { "turned", f => f.Piece.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f) },
        { "turned in the world", f => f.Piece.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f) },
        { "other picture", f => f.Picture.Sprite = "cell2" },
        { "resized", f => f.Picture.Size = new Vector2(90, 100) },
        { "faded", f => f.Picture.Opacity = 0.5f },
        { "picture off", f => f.Picture.Enabled = false },
        { "group faded", f => f.Group.Alpha = 0.4f },
        { "group off", f => f.Group.Enabled = false },
        { "hidden", f => f.Piece.SetActive(false) },
        { "new text", f => f.Label.Value = "10" },
        { "new number", f => f.Label.SetNumber(10) },
        { "text recoloured", f => f.Label.Color = new Color4(1, 0, 0, 1) },
        { "text larger", f => f.Label.FontSize = 70 },
        { "text aligned", f => f.Label.Align = TextAlign.Left },
        { "picture given to the panel", f => f.Panel.AddComponent(new Image { Sprite = "cell1" }) },
        { "parent moved", f => f.Panel.Position += new Vector3(0, 3, 0) },
        { "parent scaled", f => f.Panel.LocalScale = new Vector3(1.1f) },
        { "moved under another parent", f => f.Piece.SetParent(null) },
        { "raised over the label", f => f.Piece.OnTop = true },
    };

    [Theory]
    [MemberData(nameof(VisibleChanges))]
    public void Every_visible_change_changes_the_frame_but_not_the_background_below_it(string what, Action<Fixture> change)
    {
        var f = new Fixture();
        var before = f.Measure();
        var version = f.Scene.VisualVersion;
        change(f);
        var after = f.Measure();
        Assert.True(before.Whole != after.Whole, what);
        Assert.True(f.Scene.VisualVersion != version, $"{what}: the visual version stood");
        Assert.Equal(before.Static, after.Static);
        Assert.Equal(1, after.StaticEnd);
    }

    [Fact]
    public void A_raised_object_is_drawn_after_the_rest_of_its_top_level_object()
    {
        var f = new Fixture();
        f.Piece.OnTop = true;
        var drawn = new List<GameObject>();
        FrameSignature.Measure(f.Scene, Letterbox.Fit(540, 960), drawn);
        Assert.Equal(["bg", "panel", "label", "piece"], drawn.Select(o => o.Name));
    }

    [Fact]
    public void An_untouched_screen_gives_the_same_frame_and_a_resized_window_another()
    {
        var f = new Fixture();
        Assert.Equal(f.Measure(), f.Measure());
        Assert.NotEqual(f.Measure().Whole, f.Measure(600, 960).Whole);
        // The cached background too: its pixels were drawn for the other size.
        Assert.NotEqual(f.Measure().Static, f.Measure(1080, 1920).Static);
    }
}
