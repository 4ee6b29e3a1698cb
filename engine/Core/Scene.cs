namespace Engine;

/// <summary>
/// A set of root objects with their callback lists and per-scene systems (physics world, container, …).
/// Built detached, then loaded by the runner, which creates its components. Main thread.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();
    readonly List<SceneSystem> _systems = new();
    readonly Dictionary<Type, IComponentRegistry> _registries = new();

    internal readonly CallbackList FrameCallbacks = new();
    internal readonly CallbackList PhysicsCallbacks = new();
    internal readonly CallbackList LateCallbacks = new();
    internal readonly CallbackList GuiCallbacks = new();
    internal readonly List<Component> PendingStarts = new();

    public Scene(string name, int buildIndex = -1)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }

    /// <summary>True while the scene runs: its objects get callbacks.</summary>
    public bool isLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyList<SceneSystem> Systems => _systems;

    /// <summary>Adds a root object (and its hierarchy) to the scene; in a loaded scene its components start living.</summary>
    public void AddRoot(SceneObject obj)
    {
        if (obj.transform.parent is not null) obj.transform.SetParent(null);
        var old = obj.scene;
        if (old is not null && old != this) old.RemoveRoot(obj);
        SceneRunner.Lifecycle.MoveToScene(obj, this);
        AddRootIfMissing(obj);
        SceneRunner.Lifecycle.Refresh(obj);
    }

    internal void AddRootIfMissing(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// <summary>Every object of the scene, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects() => _roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    public int ObjectCount => AllObjects().Count(o => !o.isDestroyed);

    /// <summary>The enabled components of that registered kind (renderers, cameras, lights, canvases) in this scene.</summary>
    public ComponentRegistry<T> Enabled<T>() where T : Component => (ComponentRegistry<T>)Registry(typeof(T));

    /// <summary>True once a component of that registered kind was enabled in this scene.</summary>
    public bool HasRegistry<T>() where T : Component => _registries.ContainsKey(typeof(T));

    internal IComponentRegistry? ExistingRegistry(Type listed) => _registries.GetValueOrDefault(listed);

    internal IComponentRegistry Registry(Type listed)
    {
        if (_registries.TryGetValue(listed, out var found)) return found;
        var registry = (IComponentRegistry)Activator.CreateInstance(typeof(ComponentRegistry<>).MakeGenericType(listed))!;
        _registries.Add(listed, registry);
        return registry;
    }

    /// <summary>The scene's system of that type, created on first use.</summary>
    public T GetSystem<T>() where T : SceneSystem, new()
    {
        var found = FindSystem<T>();
        if (found is not null) return found;
        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? FindSystem<T>() where T : SceneSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public void AddSystem(SceneSystem system)
    {
        system.scene = this;
        int i = _systems.Count;
        while (i > 0 && _systems[i - 1].Order > system.Order) i--;
        _systems.Insert(i, system);
        system.OnAttach();
    }

    internal void DisposeSystems()
    {
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            try { _systems[i].Dispose(); }
            catch (Exception e) { Failures.Report($"Dispose of {_systems[i].GetType().Name} of scene '{name}'", e); }
        }
        _systems.Clear();
    }

    public override string ToString() => name;
}
