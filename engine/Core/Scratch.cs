namespace Engine;

/// <summary>
/// Lists borrowed for the length of one call and handed back, so walks that run many times a frame (activation,
/// messages) make no garbage. Nested calls borrow lists of their own. Per thread.
/// </summary>
static class Scratch<T>
{
    [ThreadStatic] static Stack<List<T>>? _free;

    public static List<T> Rent() => _free is { Count: > 0 } free ? free.Pop() : new List<T>();

    public static void Return(List<T> list)
    {
        list.Clear();
        (_free ??= new Stack<List<T>>()).Push(list);
    }

    /// <summary>A borrowed copy of the list as it stands, to walk while callbacks change the original.</summary>
    public static List<T> Copy(List<T> source)
    {
        var copy = Rent();
        copy.AddRange(source);
        return copy;
    }
}

/// <summary>
/// An object and its descendants, parents first, like <see cref="SceneObject.SelfAndDescendants"/> but without
/// allocating: children are taken when their parent is visited, so callbacks may re-parent objects during the walk.
/// </summary>
internal struct HierarchyWalk : IDisposable
{
    readonly SceneObject _root;
    List<SceneObject>? _pending;
    SceneObject? _current;

    public HierarchyWalk(SceneObject root) => _root = root;

    public readonly HierarchyWalk GetEnumerator() => this;

    public readonly SceneObject Current => _current!;

    public bool MoveNext()
    {
        if (_pending is null)
        {
            _pending = Scratch<SceneObject>.Rent();
            _pending.Add(_root);
        }
        else if (_current is not null)
        {
            var children = _current.transform.children;
            for (int i = children.Count - 1; i >= 0; i--) _pending.Add(children[i].sceneObject);
        }
        if (_pending.Count == 0)
        {
            _current = null;
            return false;
        }
        _current = _pending[^1];
        _pending.RemoveAt(_pending.Count - 1);
        return true;
    }

    public void Dispose()
    {
        if (_pending is not null) Scratch<SceneObject>.Return(_pending);
        _pending = null;
        _current = null;
    }
}
