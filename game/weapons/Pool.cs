namespace Kestrune;

/// <summary>
/// A pool that only grows: items are made on demand, kept for the pool's life and count as returned once their
/// owner's test says they are idle (for scene objects: inactive). The pool owns the list, not the items.
/// </summary>
public class Pool<T> where T : class
{
    public delegate bool IsActiveCallback(T item);
    public delegate void ActivateCallback(T item);
    public delegate T InstantiateCallback();

    readonly List<T> _pool;

    /// <summary>Whether an item is in use; without it no item is ever reused.</summary>
    public IsActiveCallback? IsActive;

    /// <summary>Prepares an item on every hand-out.</summary>
    public ActivateCallback? Activate;

    /// <summary>Makes a new item; without it the pool cannot grow.</summary>
    public InstantiateCallback? Instantiate;

    public Pool() => _pool = new List<T>();

    /// <summary>Every item ever created, oldest first.</summary>
    public IReadOnlyList<T> Items => _pool;

    /// <summary>The oldest idle item, else a new one; null when none is idle and none can be made.</summary>
    public T? Get()
    {
        if (IsActive is not null)
            foreach (var item in _pool)
                if (!IsActive(item)) return HandOut(item);
        if (Instantiate is null) return null;
        var created = Instantiate();
        _pool.Add(created);
        return HandOut(created);
    }

    public T[] GetActiveItems()
    {
        if (IsActive is null) return [];
        return _pool.Where(item => IsActive(item)).ToArray();
    }

    T HandOut(T item)
    {
        Activate?.Invoke(item);
        return item;
    }
}
