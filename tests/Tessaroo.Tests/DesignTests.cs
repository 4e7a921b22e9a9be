using System.Reflection;
using Tessaroo.Board;
using Tessaroo.Design;
using Tessaroo.Media.Art;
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

    /// <summary>A game's screen with one copy of every template pulled into it too.</summary>
    private static (GameHarness Game, List<GameObject> Objects) ScreenWithTemplates()
    {
        var game = new GameHarness();
        var t = new Templates();
        var scene = game.Board.Scene;
        foreach (var template in t.Squares.Append(t.Bomb).Append(t.Block).Append(t.Square).Append(t.Shadow))
        {
            scene.Instantiate(template, active: false);
        }
        return (game, scene.Roots.SelectMany(All).ToList());
    }

    [Fact]
    public void Every_picture_the_screen_uses_is_one_the_painter_makes()
    {
        var (game, objects) = ScreenWithTemplates();
        var sprites = objects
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
    public void Every_sound_handed_to_a_controller_is_one_of_the_bank()
    {
        var (_, objects) = ScreenWithTemplates();
        var handed = objects
            .SelectMany(o => o.Components)
            .SelectMany(c => c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => f.FieldType == typeof(SoundClip))
                .Select(f => (Where: $"{c.GameObject.Name}.{f.Name}", Clip: (SoundClip?)f.GetValue(c))))
            .ToList();
        Assert.NotEmpty(handed);
        Assert.All(handed, h => Assert.True(h.Clip is not null && SoundBank.All.Contains(h.Clip), $"{h.Where} plays '{h.Clip?.Name}', which the bank does not hold"));
        Assert.Equal(SoundBank.All.Count, SoundBank.All.Select(c => c.Name).Distinct().Count());
    }

    /// <summary>
    /// Each layer below the program and the assemblies of ours it names: exactly those, and no Raylib. The painters
    /// and synthesizers take only the names of the game's sprites and clips, constants compiled into them, so
    /// they name none.
    /// </summary>
    public static TheoryData<string, string[]> Layers => new()
    {
        { typeof(Engine).Assembly.GetName().Name!, [] },
        { typeof(GameHelp).Assembly.GetName().Name!, ["Tessaroo.Platform"] },
        { typeof(SpritePainter).Assembly.GetName().Name!, [] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void The_layers_depend_one_way_and_only_the_program_knows_the_window_library(string layer, string[] builtOn)
    {
        var refs = Assembly.Load(layer).GetReferencedAssemblies().Select(r => r.Name!).ToArray();
        Assert.DoesNotContain(refs, r => r.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(builtOn, refs.Where(r => r.StartsWith("Tessaroo", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
    }
}
