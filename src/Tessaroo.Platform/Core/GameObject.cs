using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessaroo.Platform;

/// <summary>
/// A screen object: a node of the screen's tree with a transform, an active flag and components.
/// Positions are in design units of the 1080 x 1920 portrait screen, origin bottom left, y upward.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool onTop;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        ActiveInHierarchy = true;
    }

    public string Name { get; set; }
    public Scene Scene { get; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    // The lists themselves, for the engine's walks of every frame (no interface calls).
    internal List<GameObject> ChildList => children;
    internal List<Component> ComponentList => components;

    /// <summary>The first of the object's pictures, as <c>GetComponent&lt;Image&gt;()</c> finds it, without the search (read every frame).</summary>
    public Image? FirstImage { get; private set; }

    /// <summary>The first of the object's texts, as <c>GetComponent&lt;Text&gt;()</c> finds it.</summary>
    public Text? FirstText { get; private set; }

    /// <summary>The first of the object's group opacities, as <c>GetComponent&lt;GroupOpacity&gt;()</c> finds it.</summary>
    public GroupOpacity? FirstGroupOpacity { get; private set; }

    /// <summary>
    /// The first of the object's hit areas, as <c>GetComponent&lt;HitArea&gt;()</c> finds it: a press tests every
    /// drawn object, and the runtime's first type test of each kind of component against it would fill its cast
    /// table on the frame's thread.
    /// </summary>
    public HitArea? FirstHitArea { get; private set; }

    /// <summary>Whether the object carries a <see cref="StaticLayer"/>.</summary>
    public bool HasStaticLayer { get; private set; }

    /// <summary>Bumped each time the object stops being shown, so that a gesture can tell it was released.</summary>
    public int ShowGeneration { get; private set; }

    /// <summary>
    /// Drawn, and found by the pointer, after everything else under its top-level object, with its subtree
    /// (a piece being held passes over the buttons). Its place in the tree, and so the order of frame steps, stays.
    /// </summary>
    public bool OnTop
    {
        get => onTop;
        set
        {
            if (onTop != value)
            {
                onTop = value;
                Scene.TreeChanged();
            }
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    public Vector3 LocalPosition { get => localPosition; set => Set(ref localPosition, value); }
    public Quaternion LocalRotation { get => localRotation; set => Set(ref localRotation, value); }
    public Vector3 LocalScale { get => localScale; set => Set(ref localScale, value); }

    /// <summary>A transform's part set: only a new value is a change the screen's <see cref="Scene.VisualVersion"/> counts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Set<T>(ref T field, T value) where T : unmanaged
    {
        if (!Bits.Same(field, value))
        {
            field = value;
            Scene.VisualChanged();
        }
    }

    /// <summary>Scale of the object in the world: the product of the local scales up the tree.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    // Most of the screen is unrotated; the identity shortcuts below give the same results, only sooner.
    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return localRotation;
            }
            var parentRotation = Parent.Rotation;
            return localRotation.IsIdentity ? parentRotation : parentRotation * localRotation;
        }
        set => LocalRotation = LocalRotationFor(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = LocalPositionFor(value);
    }

    private Quaternion LocalRotationFor(Quaternion world)
    {
        var parentRotation = Parent?.Rotation ?? Quaternion.Identity;
        return parentRotation.IsIdentity ? world : Quaternion.Inverse(parentRotation) * world;
    }

    private Vector3 LocalPositionFor(Vector3 world) => Parent is null ? world : Parent.InverseTransformPoint(world);

    /// <summary>A local point of this object in world units.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = localScale * local;
        var p = (localRotation.IsIdentity ? scaled : Vector3.Transform(scaled, localRotation)) + localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    /// <summary>A world point in this object's local units.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        var offset = p - localPosition;
        var unrotated = localRotation.IsIdentity ? offset : Vector3.Transform(offset, Quaternion.Inverse(localRotation));
        return new Vector3(SafeDiv(unrotated.X, localScale.X), SafeDiv(unrotated.Y, localScale.Y), SafeDiv(unrotated.Z, localScale.Z));
    }

    private static float SafeDiv(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: the top level of the screen), at the end of its children.
    /// With <paramref name="keepWorld"/> the world position, rotation and scale stay; otherwise the local ones do.
    /// </summary>
    public void SetParent(GameObject? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new ArgumentException($"{Name} cannot be moved below itself", nameof(parent));
            }
        }
        // The world transform is only needed when it is kept; pooled squares move often without it.
        var worldPos = keepWorld ? Position : default;
        var worldRot = keepWorld ? Rotation : default;
        var worldScale = keepWorld ? LossyScale : default;

        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            RemoveFrom(Parent.children, this);
            Parent.ChildrenChanged();
        }

        Parent = parent;
        Scene.TreeChanged();
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent.children.Add(this);
            parent.ChildrenChanged();
        }

        // The move itself changed the tree's version: the transform's fields are set as they are.
        if (keepWorld)
        {
            localPosition = LocalPositionFor(worldPos);
            localRotation = LocalRotationFor(worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        RefreshActive();
    }

    /// <summary>
    /// Removes an object from a list that holds it once, searching from the end (the latest added go first)
    /// by identity, so that moving squares in and out of a full board stays cheap.
    /// </summary>
    internal static void RemoveFrom(List<GameObject> list, GameObject go)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], go))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Makes room for <paramref name="count"/> children, so that taking them in later allocates nothing.</summary>
    public void MakeRoomForChildren(int count) => children.EnsureCapacity(count);

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        activeSelf = value;
        Scene.TreeChanged();
        RefreshActive();
        Parent?.ChildrenChanged();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.GameObject = this;
        components.Add(component);
        KeepFirst(component);
        // A picture, a text or an opacity added shows at once; anything else costs one frame's fingerprint.
        Scene.VisualChanged();
        if (ActiveInHierarchy && Scene.IsAwake)
        {
            WakeAndEnable(component);
        }
        return component;
    }

    private void KeepFirst(Component component)
    {
        switch (component)
        {
            case Image image:
                FirstImage ??= image;
                break;
            case Text text:
                FirstText ??= text;
                break;
            case GroupOpacity group:
                FirstGroupOpacity ??= group;
                break;
            case HitArea area:
                FirstHitArea ??= area;
                break;
            case StaticLayer:
                HasStaticLayer = true;
                break;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        // The kinds kept as they are added are not searched for.
        if (typeof(T) == typeof(Image))
        {
            return Unsafe.As<T>(FirstImage);
        }
        if (typeof(T) == typeof(Text))
        {
            return Unsafe.As<T>(FirstText);
        }
        if (typeof(T) == typeof(GroupOpacity))
        {
            return Unsafe.As<T>(FirstGroupOpacity);
        }
        if (typeof(T) == typeof(HitArea))
        {
            return Unsafe.As<T>(FirstHitArea);
        }
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>A descendant by a path of child names ("on/btn"), or null. Makes nothing: a player finds its tracks at every start.</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            GameObject? next = null;
            foreach (var child in current.children)
            {
                if (part.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Called when the set or the shown state of the children changes (layouts listen).</summary>
    internal event Action? ChildrenChangedEvent;

    private void ChildrenChanged() => ChildrenChangedEvent?.Invoke();

    internal void RefreshActive()
    {
        var should = activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (should == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = should;
        if (!should)
        {
            ShowGeneration++;
        }
        if (Scene.IsAwake)
        {
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (should)
                {
                    WakeAndEnable(c);
                }
                else if (c.EnabledNotified)
                {
                    c.EnabledNotified = false;
                    c.OnDisable();
                }
                if (ActiveInHierarchy != should)
                {
                    // A handler flipped the object back; that nested refresh has dealt with the rest.
                    return;
                }
            }
        }
        else if (should)
        {
            // Shown while a copy is being built: a woken component here may be due, though none is woken now.
            Scene.StartsPending = true;
        }
        if (children.Count == 0)
        {
            return;
        }
        // A handler may move children away (or add some) while we walk them: walk a copy.
        var kids = Scene.RentList();
        kids.AddRange(CollectionsMarshal.AsSpan(children));
        for (var i = 0; i < kids.Count && ActiveInHierarchy == should; i++)
        {
            kids[i].RefreshActive();
        }
        Scene.ReturnList(kids);
    }

    internal void WakeAndEnable(Component c)
    {
        // Woken, enabled or shown, a component not yet started may be due to start.
        if (!c.Started)
        {
            Scene.StartsPending = true;
        }
        if (!c.Woken)
        {
            c.Woken = true;
            c.Awake();
        }
        // Awake may have hidden the object or disabled the component.
        if (!c.EnabledNotified && c.Enabled && ActiveInHierarchy)
        {
            c.EnabledNotified = true;
            c.OnEnable();
        }
    }

    internal void RefreshComponentEnabled(Component c)
    {
        Scene.TreeChanged();
        if (!ActiveInHierarchy)
        {
            return;
        }
        if (!Scene.IsAwake)
        {
            // Enabled while a copy is being built: it may be due to start, though it is not woken now.
            Scene.StartsPending = true;
            return;
        }
        if (c.Enabled)
        {
            WakeAndEnable(c);
        }
        else if (c.EnabledNotified)
        {
            c.EnabledNotified = false;
            c.OnDisable();
        }
    }

    /// <summary>
    /// Wakes this object and its shown descendants in tree order (screen load, a finished template copy).
    /// The tree is listed first, so an awake step that moves objects around skips none of them.
    /// </summary>
    internal void WakeTree()
    {
        if (!ActiveInHierarchy)
        {
            return;
        }
        var shown = Scene.RentList();
        Scene.CollectShown(this, shown);
        foreach (var go in shown)
        {
            for (var i = 0; i < go.components.Count && go.ActiveInHierarchy; i++)
            {
                go.WakeAndEnable(go.components[i]);
            }
        }
        Scene.ReturnList(shown);
    }

    /// <summary>What the object was when its screen or its copy was built; a screen used again puts it back.</summary>
    private AsBuilt? built;

    private sealed class AsBuilt(GameObject go)
    {
        public readonly string Name = go.Name;
        public readonly GameObject? Parent = go.Parent;
        public readonly GameObject[] Children = [.. go.children];
        public readonly bool[] Enabled = [.. go.components.Select(c => c.Enabled)];
        public readonly bool Active = go.activeSelf;
        public readonly bool OnTop = go.onTop;
        public readonly Vector3 Position = go.localPosition;
        public readonly Quaternion Rotation = go.localRotation;
        public readonly Vector3 Scale = go.localScale;
        public readonly int ShowGeneration = go.ShowGeneration;
    }

    /// <summary>Remembers this object and its subtree as built (a screen loaded, a copy made).</summary>
    internal void KeepAsBuilt()
    {
        built = new AsBuilt(this);
        for (var i = 0; i < components.Count; i++)
        {
            components[i].Built();
        }
        for (var i = 0; i < children.Count; i++)
        {
            children[i].KeepAsBuilt();
        }
    }

    /// <summary>Throws, naming the object, where the subtree as it stands holds what a renewal cannot put back.</summary>
    internal void CheckRenewable()
    {
        var record = built ?? throw NotBuilt();
        if (record.Enabled.Length != components.Count)
        {
            throw new InvalidOperationException($"{Name} was given components after it was built: its screen cannot be used again.");
        }
        for (var i = 0; i < children.Count; i++)
        {
            children[i].CheckRenewable();
        }
    }

    /// <summary>Every component of the subtree back to the start of its lifecycle, each having put back what it changed.</summary>
    internal void RenewComponents()
    {
        var record = built!;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].RestartLifecycle(record.Enabled[i]);
        }
        for (var i = 0; i < record.Children.Length; i++)
        {
            record.Children[i].RenewComponents();
        }
    }

    /// <summary>
    /// The subtree back to its built names, places, flags and transforms, without a handler: what is under it now
    /// but was not built there (a copy taken from a pool) goes back with its own copy. A copy goes back
    /// <paramref name="spare"/>: hidden and at the top level, where its pool keeps it until it hands it out again.
    /// </summary>
    internal void PutBackAsBuilt(bool spare = false)
    {
        var record = built ?? throw NotBuilt();
        Name = record.Name;
        Parent = spare ? null : record.Parent;
        children.Clear();
        children.AddRange(record.Children);
        activeSelf = record.Active && !spare;
        onTop = record.OnTop;
        localPosition = record.Position;
        localRotation = record.Rotation;
        localScale = record.Scale;
        ShowGeneration = record.ShowGeneration;
        ActiveInHierarchy = activeSelf && (Parent?.ActiveInHierarchy ?? true);
        for (var i = 0; i < children.Count; i++)
        {
            children[i].PutBackAsBuilt();
        }
    }

    private InvalidOperationException NotBuilt() =>
        new($"{Name} was made after its screen was loaded, outside a template's copy: its screen cannot be used again.");

    public override string ToString() => Name;
}
