using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tessaroo.Platform;
using Tessaroo.Play;
using Tessaroo.Runtime;
using Tessaroo.Services;
using Tessaroo.Settings;

namespace Tessaroo.Tests;

/// <summary>
/// The whole of a loaded screen written out as lines of text, so that two screens can be compared: every
/// object in tree order (shown and hidden) with its name, active flag, transform and order on top, every
/// component's fields read by reflection (the engine's own flags included), what they hold followed all the
/// way down, and the screen's pending routines and delayed calls (due times from now). A reference to an
/// object or a component of the tree is written as its place in the tree, so the same screen built twice
/// reads the same. The engine, the screen itself and the host's services are named, not followed.
/// Spare copies a pool keeps hidden at the top level are left out: they are the pools' reserve, not the screen;
/// of the pools only how many copies of each template are in use is written. So is what a wake makes once and
/// refills (<see cref="MadeOnceAttribute"/>): a buffer, a lookup, whose content is written before it is read.
/// </summary>
public static class ScreenImage
{
    public static List<string> Of(Scene scene)
    {
        var writer = new Writer(scene);
        writer.WriteTree();
        writer.Line("scheduler", writer.Value(scene.Scheduler, "scheduler", 0));
        return writer.Lines;
    }

    /// <summary>Null when both are the same; else the first line that differs, with its neighbours, in one line.</summary>
    public static string? FirstDifference(List<string> expected, List<string> actual)
    {
        var n = Math.Min(expected.Count, actual.Count);
        for (var i = 0; i < n; i++)
        {
            if (expected[i] != actual[i])
            {
                return $"line {i}: expected «{expected[i]}» but found «{actual[i]}» (before it: «{(i > 0 ? expected[i - 1] : "")}»)";
            }
        }
        return expected.Count == actual.Count ? null
            : $"expected {expected.Count} lines, found {actual.Count}; first extra: «{(expected.Count > n ? expected[n] : actual[n])}»";
    }

    /// <summary>Every difference, one a line, for a report.</summary>
    public static IEnumerable<string> Differences(List<string> expected, List<string> actual)
    {
        var gone = expected.Except(actual).Select(l => "- " + l);
        var added = actual.Except(expected).Select(l => "+ " + l);
        return gone.Concat(added);
    }

    private sealed class Writer(Scene scene)
    {
        private const int Deepest = 12;
        private readonly Dictionary<object, string> places = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<object> written = new(ReferenceEqualityComparer.Instance);
        private readonly List<GameObject> order = [];

        public List<string> Lines { get; } = [];

        public void Line(string at, string text) => Lines.Add($"{at} = {text}");

        public void WriteTree()
        {
            var spares = Spares(scene);
            var roots = scene.Roots.Where(r => r.ActiveSelf || !spares.Contains(r)).ToList();
            for (var i = 0; i < roots.Count; i++)
            {
                Place(roots[i], $"{i}:{roots[i].Name}");
            }
            foreach (var go in order)
            {
                var at = places[go];
                Line(at, $"active {go.ActiveSelf} shown {go.ActiveInHierarchy} onTop {go.OnTop} children {go.Children.Count} " +
                    $"pos {V(go.LocalPosition)} rot {Q(go.LocalRotation)} scale {V(go.LocalScale)}");
                for (var c = 0; c < go.Components.Count; c++)
                {
                    var comp = go.Components[c];
                    var compAt = places[comp];
                    written.Add(comp);
                    Line(compAt, comp.GetType().Name);
                    WriteFields(comp, compAt, 1);
                    if (comp is PoolManager pools)
                    {
                        WritePools(pools, compAt);
                    }
                }
            }
        }

        private static HashSet<GameObject> Spares(Scene scene)
        {
            var spares = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
            if (scene.Find<PoolManager>() is { } pools)
            {
                foreach (var template in pools.Templates)
                {
                    var pool = pools.PoolOf(template)!;
                    for (var i = 0; i < pool.Count; i++)
                    {
                        spares.Add(pool.ItemAt(i));
                    }
                }
            }
            return spares;
        }

        private void WritePools(PoolManager pools, string at)
        {
            foreach (var template in pools.Templates.OrderBy(t => t.Name, StringComparer.Ordinal))
            {
                var used = pools.PoolOf(template)!.CountUsedItems;
                if (used > 0)
                {
                    Line($"{at}.{template.Name}", $"{used} in use");
                }
            }
        }

        private void Place(GameObject go, string at)
        {
            places[go] = at;
            order.Add(go);
            for (var c = 0; c < go.Components.Count; c++)
            {
                places[go.Components[c]] = $"{at}#{c}{go.Components[c].GetType().Name}";
            }
            for (var i = 0; i < go.Children.Count; i++)
            {
                Place(go.Children[i], $"{at}/{i}:{go.Children[i].Name}");
            }
        }

        private void WriteFields(object o, string at, int depth)
        {
            for (var t = o.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.Name == "<GameObject>k__BackingField" || f.IsDefined(typeof(MadeOnceAttribute)))
                    {
                        continue;
                    }
                    Line($"{at}.{f.Name}", Value(f.GetValue(o), $"{at}.{f.Name}", depth));
                }
            }
        }

        public string Value(object? v, string at, int depth)
        {
            switch (v)
            {
                case null:
                    return "null";
                case string s:
                    return $"\"{s}\"";
                case float f:
                    return f.ToString("R", CultureInfo.InvariantCulture);
                case double d:
                    return d.ToString("R", CultureInfo.InvariantCulture);
                case IFormattable when v.GetType().IsPrimitive || v.GetType().IsEnum:
                    return Convert.ToString(v, CultureInfo.InvariantCulture)!;
                case bool b:
                    return b ? "true" : "false";
                case Vector2 v2:
                    return $"({F(v2.X)}, {F(v2.Y)})";
                case Vector3 v3:
                    return V(v3);
                case Quaternion q:
                    return Q(q);
                case GameObject or Component:
                    return places.TryGetValue(v, out var place) ? "→ " + place : $"→ outside the tree: {v}";
                case Engine or Scene or FrameTime or IPreferenceStore or ILog or IAudioBackend or IRandomSource or ISystemServices or IRealClock:
                    return $"<{v.GetType().Name}>";
                case SavedGame or MotionSetting or GameConfig or AutoplaySwitch:
                    return $"<{v.GetType().Name}>";
                case Template tpl:
                    return $"template {tpl.Name}";
                case Delegate del:
                    return Delegate(del, at, depth);
                case Type type:
                    return $"type {type.Name}";
            }
            var kind = v.GetType();
            if (kind.GetInterfaces().Any(i => i.Namespace == typeof(IAnalytics).Namespace))
            {
                // A service of the host's, the same for every screen it loads.
                return $"<{kind.Name}>";
            }
            if (kind.IsValueType && kind.IsGenericType && kind.Name.StartsWith("KeyValuePair", StringComparison.Ordinal))
            {
                Line(at + ".key", Value(kind.GetProperty("Key")!.GetValue(v), at + ".key", depth + 1));
                Line(at + ".value", Value(kind.GetProperty("Value")!.GetValue(v), at + ".value", depth + 1));
                return "pair";
            }
            if (kind.IsValueType)
            {
                WriteFields(v, at, depth + 1);
                return kind.Name;
            }
            if (places.TryGetValue(v, out var seen))
            {
                return "same as " + seen;
            }
            places[v] = at;
            if (depth > Deepest)
            {
                return $"{kind.Name} (deeper than {Deepest})";
            }
            if (v is Array array)
            {
                var i = 0;
                foreach (var item in array)
                {
                    Line($"{at}[{i}]", Value(item, $"{at}[{i}]", depth + 1));
                    i++;
                }
                return $"{kind.Name} of {array.Length}";
            }
            if (v is IEnumerable items && kind.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) == true)
            {
                var i = 0;
                foreach (var item in items)
                {
                    Line($"{at}[{i}]", Value(item, $"{at}[{i}]", depth + 1));
                    i++;
                }
                return $"{Plain(kind)} of {i}";
            }
            WriteFields(v, at, depth + 1);
            return Plain(kind);
        }

        private string Delegate(Delegate del, string at, int depth)
        {
            var target = del.Target;
            var targetText = target is null ? "static" : Value(target, at + ".target", depth + 1);
            return $"calls {del.Method.Name} on {targetText}";
        }

        // A closure's class name carries a number the compiler gave it: the same in both screens.
        private static string Plain(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute)) ? "closure " + t.Name : t.Name;

        private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

        private static string V(Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";

        private static string Q(Quaternion q) => $"({F(q.X)}, {F(q.Y)}, {F(q.Z)}, {F(q.W)})";
    }
}
