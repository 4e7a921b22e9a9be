using System.Reflection;
using Tessaroo.Board;
using Tessaroo.Design;
using Tessaroo.Platform;

namespace Tessaroo.Tests;

public class DesignTests
{
    private static IEnumerable<GameObject> All(GameObject go)
    {
        yield return go;
        foreach (var child in go.Children)
        {
            foreach (var d in All(child))
            {
                yield return d;
            }
        }
    }

    [Fact]
    public void Every_picture_the_screen_uses_is_one_the_painter_makes()
    {
        var game = new GameHarness();
        // Pull one copy of every template into the screen too.
        var t = new Templates();
        var scene = game.Board.Scene;
        foreach (var template in t.Squares.Append(t.Bomb).Append(t.Block).Append(t.Square).Append(t.Shadow))
        {
            scene.Instantiate(template, active: false);
        }
        var sprites = scene.Roots.SelectMany(All)
            .SelectMany(o => o.Components.OfType<Image>())
            .Select(i => i.Sprite)
            .Concat(Effects.Explosion.Tracks.SelectMany(k => k.Frames))
            .Concat(game.Board._PanelReviveCtr._Times)
            .Distinct()
            .ToList();
        Assert.NotEmpty(sprites);
        Assert.All(sprites, s => Assert.Contains(s, Sprites.All));
    }

    [Fact]
    public void Every_sound_the_screen_plays_is_one_the_synthesizer_makes()
    {
        var clips = typeof(SoundBank).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => ((SoundClip)f.GetValue(null)!).Name)
            .ToList();
        Assert.Equal(Clips.All.Order(), clips.Order());
    }

    [Fact]
    public void The_layers_depend_one_way_and_only_the_program_knows_the_window_library()
    {
        var platform = typeof(Engine).Assembly;
        var game = typeof(GameHelp).Assembly;
        static string[] Refs(Assembly a) => a.GetReferencedAssemblies().Select(r => r.Name!).ToArray();
        Assert.DoesNotContain(Refs(platform), r => r.StartsWith("Tessaroo", StringComparison.Ordinal) || r.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(Refs(game), r => r.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("Tessaroo.Platform", Refs(game));
    }
}
