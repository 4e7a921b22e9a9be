using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessaroo.Platform;

/// <summary>
/// One loaded screen: its object tree, its deferred work and its camera. A load of another screen discards
/// all of it at once; only the preference store outlives a screen. A screen registered as used again is put
/// back as it was built when it is loaded again (<see cref="Renew"/>): the same objects, the same screen.
/// </summary>
public sealed class Scene
{
    // Room for the top-level objects a screen gathers as pools release theirs, and for a few raised objects.
    private readonly List<GameObject> roots = new(256);
    private readonly List<GameObject> raised = new(8);
    private readonly Stack<List<GameObject>> spareLists;
    private Component?[] ones = [];
    private bool awake;
    private List<GameObject>? drawnList;
    private int drawnVersion;
    private int drawnCount;
    private int building;

    /// <param name="replacing">The screen this one replaces, whose room for its controllers it takes over.</param>
    internal Scene(Engine engine, string name, Scene? replacing)
    {
        Engine = engine;
        Name = name;
        Scheduler = new Scheduler(this);
        spareLists = engine.SpareLists;
        if (replacing is not null)
        {
            // A replaced screen holds no controllers any more, and a load makes no new room for them.
            ones = replacing.ones;
            replacing.ones = [];
            Array.Clear(ones);
        }
    }

    public Engine Engine { get; }
    public string Name { get; }
    public IReadOnlyList<GameObject> Roots => roots;
    public Scheduler Scheduler { get; }

    /// <summary>The camera the renderer draws through; set by the screen design.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>False once another screen has replaced this one.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>
    /// Bumped by every change that can change which objects are shown and drawn or which components a frame
    /// steps, or in which order: an object made, moved, shown, hidden or raised, a component enabled, disabled
    /// or started (a component added is stepped once started).
    /// </summary>
    public int TreeVersion { get; private set; }

    /// <summary>
    /// Set whenever a component not yet started may have become due to start (woken, enabled, or its object
    /// shown: each goes through <see cref="GameObject.WakeAndEnable"/>); the start phase walks the tree only then.
    /// </summary>
    internal bool StartsPending { get; set; } = true;

    internal void TreeChanged() => TreeVersion++;

    internal bool IsAwake => awake && building == 0;

    /// <summary>Makes a new, shown object at the top level or under <paramref name="parent"/> (local position 0).</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        roots.Add(go);
        TreeChanged();
        if (parent is not null)
        {
            go.SetParent(parent, keepWorld: false);
            go.LocalPosition = Vector3.Zero;
        }
        return go;
    }

    /// <summary>Builds one copy of a template. Its components wake when the copy is complete, if it is shown.</summary>
    public GameObject Instantiate(Template template, bool active = true)
    {
        building++;
        GameObject go;
        try
        {
            go = template.Build(this);
            if (!active)
            {
                go.SetActive(false);
            }
        }
        finally
        {
            building--;
        }
        if (Reused)
        {
            go.KeepAsBuilt();
            copies.Add(go);
        }
        if (IsAwake)
        {
            go.WakeTree();
        }
        return go;
    }

    /// <summary>Finds a shown object by name, or by a path whose first part is such a name ("voice/on/btn").</summary>
    public GameObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        var head = slash < 0 ? nameOrPath : nameOrPath[..slash];
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindShown(roots[i], head);
            if (found is not null)
            {
                return slash < 0 ? found : found.Find(nameOrPath[(slash + 1)..]);
            }
        }
        return null;
    }

    private static GameObject? FindShown(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }
        if (go.Name == name)
        {
            return go;
        }
        for (var i = 0; i < go.Children.Count; i++)
        {
            var found = FindShown(go.Children[i], name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The screen that the engine running on this thread has loaded (<see cref="Engine.Current"/>).</summary>
    public static Scene Running
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Engine.Current.Scene ?? NoScreen();
    }

    private static Scene NoScreen() => throw new InvalidOperationException("The engine running on this thread has loaded no screen yet.");

    /// <summary>
    /// Makes <paramref name="one"/> the screen's one <typeparamref name="T"/>, found again with <see cref="Get{T}"/>
    /// (a controller registers at wake); null forgets it. A second, other one is an error.
    /// </summary>
    public void Register<T>(T? one) where T : Component
    {
        var slot = OneSlot<T>.Index;
        if (slot >= ones.Length)
        {
            Array.Resize(ref ones, Math.Max(slot + 1, ones.Length * 2));
        }
        if (one is not null && ones[slot] is { } held && held != one)
        {
            throw new InvalidOperationException($"The screen {Name} already holds a {typeof(T).Name}.");
        }
        ones[slot] = one;
    }

    /// <summary>The screen's one <typeparamref name="T"/>; an error naming it when the screen has none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Get<T>() where T : Component => Find<T>() ?? NoneOf<T>();

    /// <summary>The screen's one <typeparamref name="T"/>, or null when it has none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? Find<T>() where T : Component
    {
        var slot = OneSlot<T>.Index;
        var all = ones;
        // Only Register<T> writes a T's slot, so what is there is a T.
        return (uint)slot < (uint)all.Length ? Unsafe.As<T?>(all[slot]) : null;
    }

    /// <summary>
    /// A callback to hand to a service that outlives the screen: it runs <paramref name="callback"/> while this
    /// screen is loaded, and does nothing once another has replaced it. A screen used again stays loaded: what it
    /// handed out in one game still reaches it in the next, so hand out the same callback again.
    /// </summary>
    public Action<T> WhileLoaded<T>(Action<T> callback) => value =>
    {
        if (IsLoaded)
        {
            callback(value);
        }
    };

    private T NoneOf<T>() => throw new InvalidOperationException($"The screen {Name} holds no {typeof(T).Name}.");

    internal void AddRoot(GameObject go)
    {
        roots.Add(go);
        TreeChanged();
    }

    internal void RemoveRoot(GameObject go)
    {
        GameObject.RemoveFrom(roots, go);
        TreeChanged();
    }

    /// <summary>Whether the screen is put back as built when it is loaded again, rather than built anew.</summary>
    internal bool Reused { get; private set; }

    // The top-level objects as built, and every copy of a template made since, in the order made.
    private GameObject[] builtRoots = [];
    private readonly List<GameObject> copies = [];

    /// <summary>The screen is built: remember it as it stands, to put it back when it is loaded again.</summary>
    internal void KeepAsBuilt()
    {
        Reused = true;
        builtRoots = [.. roots];
        foreach (var root in builtRoots)
        {
            root.KeepAsBuilt();
        }
    }

    /// <summary>
    /// The screen as it was built, every copy of a template hidden at the top level for its pool, every
    /// component back at the start of its lifecycle; its deferred work dropped. Then woken as at a load.
    /// </summary>
    internal void Renew()
    {
        foreach (var root in roots)
        {
            root.CheckRenewable();
        }
        Scheduler.Clear();
        // Asleep until woken again below: no handler runs while the screen is put back.
        awake = false;
        foreach (var root in builtRoots)
        {
            root.RenewComponents();
        }
        foreach (var copy in copies)
        {
            copy.RenewComponents();
        }
        roots.Clear();
        roots.AddRange(builtRoots);
        roots.AddRange(copies);
        foreach (var root in builtRoots)
        {
            root.PutBackAsBuilt();
        }
        foreach (var copy in copies)
        {
            copy.PutBackAsBuilt(spare: true);
        }
        raised.Clear();
        drawnList = null;
        StartsPending = true;
        TreeChanged();
        Awaken();
    }

    internal void Awaken()
    {
        awake = true;
        // Awake steps may add or move top-level objects: walk the ones there were.
        var were = RentList();
        were.AddRange(roots);
        foreach (var root in were)
        {
            root.WakeTree();
        }
        ReturnList(were);
    }

    /// <summary>A scratch list for walks that run handlers (which may walk again); hand it back when done.</summary>
    internal List<GameObject> RentList() => spareLists.Count > 0 ? spareLists.Pop() : [];

    internal void ReturnList(List<GameObject> list)
    {
        list.Clear();
        spareLists.Push(list);
    }

    /// <summary>Visits shown objects depth first, parents before children, in child order (the drawing order).</summary>
    public void VisitShown(List<GameObject> into)
    {
        into.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], into);
        }
    }

    /// <summary>
    /// Visits shown objects in drawing order: as <see cref="VisitShown"/>, but an object marked
    /// <see cref="GameObject.OnTop"/> comes, with its shown subtree, after the rest of its top-level object.
    /// </summary>
    public void VisitDrawn(List<GameObject> into)
    {
        into.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            raised.Clear();
            CollectBelowRaised(roots[i], into);
            for (var j = 0; j < raised.Count; j++)
            {
                Collect(raised[j], into);
            }
        }
        raised.Clear();
    }

    /// <summary>
    /// Fills <paramref name="into"/> as <see cref="VisitDrawn"/> does, unless the tree is as it was when this same
    /// list was last filled here (the list is then left as it stands: read it, do not change it).
    /// </summary>
    public void ListDrawn(List<GameObject> into)
    {
        if (ReferenceEquals(into, drawnList) && drawnVersion == TreeVersion && drawnCount == into.Count && (into.Count == 0 || into[0].Scene == this))
        {
            return;
        }
        VisitDrawn(into);
        drawnList = into;
        drawnVersion = TreeVersion;
        drawnCount = into.Count;
    }

    private void CollectBelowRaised(GameObject go, List<GameObject> into)
    {
        if (!go.ActiveSelf)
        {
            return;
        }
        if (go.OnTop && go.Parent is not null)
        {
            raised.Add(go);
            return;
        }
        into.Add(go);
        var children = go.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectBelowRaised(children[i], into);
        }
    }

    internal static void CollectShown(GameObject go, List<GameObject> into) => Collect(go, into);

    private static void Collect(GameObject go, List<GameObject> into)
    {
        if (!go.ActiveSelf)
        {
            return;
        }
        into.Add(go);
        var children = go.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], into);
        }
    }
}

/// <summary>Where a screen keeps its one component of a type (<see cref="Scene.Register{T}"/>): a number per type, the same for every screen.</summary>
internal static class OneSlot<T> where T : Component
{
    public static readonly int Index = OneSlots.Next();
}

internal static class OneSlots
{
    private static int count;

    public static int Next() => Interlocked.Increment(ref count) - 1;
}
