namespace Tessaroo.Runtime;

/// <summary>One slot of a pool: the item, made once, and whether it is handed out.</summary>
public sealed class TemplatesState<T>(T item)
{
    public T Item { get; } = item;
    public bool Used { get; private set; }

    public void Consume() => Used = true;

    public void Release() => Used = false;
}
