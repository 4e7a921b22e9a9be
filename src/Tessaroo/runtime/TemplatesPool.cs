using System.Runtime.CompilerServices;

namespace Tessaroo.Runtime;

/// <summary>
/// A pool of items of one kind. Hands out free items round robin from the slot after the cursor, and grows by
/// one item when every slot is in use, or to what it is asked to hold ready. Never shrinks.
/// </summary>
public sealed class TemplatesPool<T> where T : class
{
    private readonly List<TemplatesState<T>> list;
    private readonly Dictionary<T, TemplatesState<T>> lookup;
    private readonly Func<T> factoryFunc;
    private int lastIndex;

    public TemplatesPool(Func<T> factoryFunc, int initialSize)
    {
        this.factoryFunc = factoryFunc;
        list = new List<TemplatesState<T>>(initialSize);
        lookup = new Dictionary<T, TemplatesState<T>>(initialSize, IdentityComparer<T>.Instance);
        Warm(initialSize);
    }

    public int Count => list.Count;
    public int CountUsedItems => lookup.Count;
    public int LastIndex => lastIndex;

    /// <summary>The item in slot <paramref name="index"/>, in creation order.</summary>
    public T ItemAt(int index) => list[index].Item;

    public void Warm(int capacity)
    {
        for (var i = 0; i < capacity; i++)
        {
            CreateContainer();
        }
    }

    /// <summary>
    /// Makes items until at least <paramref name="free"/> are not handed out, with room in the pool's tables for
    /// all of them: what is reserved is then handed out without making anything.
    /// </summary>
    public void Reserve(int free)
    {
        while (Count - CountUsedItems < free)
        {
            CreateContainer();
        }
        lookup.EnsureCapacity(Count);
    }

    public TemplatesState<T> CreateContainer()
    {
        var slot = new TemplatesState<T>(factoryFunc());
        list.Add(slot);
        return slot;
    }

    public T GetItem()
    {
        TemplatesState<T>? slot = null;
        var probes = 0;
        while (slot is null)
        {
            if (probes >= Count)
            {
                slot = CreateContainer();
                break;
            }
            lastIndex++;
            if (lastIndex > Count - 1)
            {
                lastIndex = 0;
            }
            if (list[lastIndex].Used)
            {
                probes++;
            }
            else
            {
                slot = list[lastIndex];
            }
        }
        slot.Consume();
        lookup.Add(slot.Item, slot);
        return slot.Item;
    }

    public void ReleaseItem(T item)
    {
        if (lookup.Remove(item, out var slot))
        {
            slot.Release();
        }
    }
}

/// <summary>
/// Compares by object identity. The shared comparer over <c>object</c> reaches a typed map only through
/// a variant interface cast on every lookup, which the pool pays several times per square.
/// </summary>
public sealed class IdentityComparer<T> : IEqualityComparer<T> where T : class
{
    public static readonly IdentityComparer<T> Instance = new();

    public bool Equals(T? x, T? y) => ReferenceEquals(x, y);

    public int GetHashCode(T obj) => RuntimeHelpers.GetHashCode(obj);
}
