using System.Runtime.CompilerServices;

namespace Tessaroo.Runtime;

/// <summary>
/// A pool of items of one kind. Hands out free items round robin from the slot after the cursor, and grows by
/// one item when every slot is in use, or to what it is asked to hold ready. Never shrinks. Emptied for a screen
/// used again (<see cref="ReleaseAll"/>), it hands its items out as a new pool would make them: the first, then one
/// more each time every one in play is in use; it makes a new one only when it has handed out all it kept.
/// </summary>
public sealed class TemplatesPool<T> where T : class
{
    private readonly List<TemplatesState<T>> list;
    private readonly Dictionary<T, TemplatesState<T>> lookup;
    private readonly Func<T> factoryFunc;
    private int lastIndex;

    // The slots in play since the pool was made or emptied: the first ones made.
    private int inPlay;

    public TemplatesPool(Func<T> factoryFunc, int initialSize)
    {
        this.factoryFunc = factoryFunc;
        list = new List<TemplatesState<T>>(initialSize);
        lookup = new Dictionary<T, TemplatesState<T>>(initialSize, IdentityComparer<T>.Instance);
        Warm(initialSize);
    }

    /// <summary>Every item made, those kept from earlier games of a screen used again too.</summary>
    public int Count => list.Count;

    /// <summary>The items in play since the pool was made or emptied: what a new pool would have made by now.</summary>
    public int InPlay => inPlay;
    public int CountUsedItems => lookup.Count;

    /// <summary>The items in play not handed out: what can be taken without making or bringing in another.</summary>
    public int Free => inPlay - lookup.Count;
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
    /// Brings kept items into play, or makes them, until at least <paramref name="free"/> are not handed out, with
    /// room in the pool's tables for all of them: what is reserved is then handed out without making anything.
    /// </summary>
    public void Reserve(int free)
    {
        while (Free < free)
        {
            CreateContainer();
        }
        lookup.EnsureCapacity(inPlay);
    }

    public TemplatesState<T> CreateContainer()
    {
        if (inPlay < list.Count)
        {
            return list[inPlay++];
        }
        inPlay++;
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
            if (probes >= inPlay)
            {
                slot = CreateContainer();
                break;
            }
            lastIndex++;
            if (lastIndex > inPlay - 1)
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

    /// <summary>Every item free, handed out again from the first.</summary>
    public void ReleaseAll()
    {
        foreach (var slot in lookup.Values)
        {
            slot.Release();
        }
        lookup.Clear();
        lastIndex = 0;
        inPlay = 0;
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
