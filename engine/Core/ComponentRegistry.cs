namespace Engine;

/// <summary>
/// The enabled components of one kind in one scene, in the order they were enabled. The lifecycle keeps it: a
/// component is listed as it is enabled and moves with its object to another scene. Main thread.
/// </summary>
public sealed class ComponentRegistry<T> : IReadOnlyList<T>, IComponentRegistry where T : Component
{
    readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    /// <summary>A struct enumerator, so that a per-frame walk allocates nothing.</summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _items.GetEnumerator();

    internal void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    internal void Remove(T item) => _items.Remove(item);

    void IComponentRegistry.Add(Component c) => Add((T)c);
    void IComponentRegistry.Remove(Component c) => Remove((T)c);
}

/// <summary>A registry of a kind not known at compile time, for the lifecycle.</summary>
interface IComponentRegistry
{
    void Add(Component c);
    void Remove(Component c);
}
