namespace Engine;

/// <summary>
/// Components that receive one kind of per-frame callback, in execution order then registration order.
/// Safe to change while it is being iterated: removals leave holes that are compacted afterwards, and
/// additions made during a pass wait for the next pass.
/// </summary>
sealed class CallbackList
{
    readonly List<Component?> _items = new();
    readonly List<Component> _pending = new();
    int _holes;
    int _iterating;

    public int Count => _items.Count - _holes + _pending.Count;

    public void Add(Component c)
    {
        if (_iterating > 0) _pending.Add(c);
        else Insert(c);
    }

    void Insert(Component c)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1]!.Order > c.Order) i--;
        _items.Insert(i, c);
    }

    public void Remove(Component c)
    {
        if (_pending.Remove(c)) return;
        int i = _items.IndexOf(c);
        if (i < 0) return;
        _items[i] = null;
        _holes++;
        if (_iterating == 0) Settle();
    }

    public void ForEach(Action<Component> call)
    {
        _iterating++;
        try
        {
            int count = _items.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c is not null && c.IsStarted) call(c);
            }
        }
        finally
        {
            if (--_iterating == 0) Settle();
        }
    }

    void Settle()
    {
        if (_holes > 0)
        {
            _items.RemoveAll(x => x is null);
            _holes = 0;
        }
        if (_pending.Count > 0)
        {
            foreach (var c in _pending) Insert(c);
            _pending.Clear();
        }
    }

    public void Clear()
    {
        _items.Clear();
        _pending.Clear();
        _holes = 0;
    }
}
