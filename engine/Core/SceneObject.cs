using System.Reflection;

namespace Engine;

/// <summary>
/// A named object in a scene: tag, layer, active flag, a transform and ordered components. Objects that belong
/// to no scene (templates) never run callbacks. Main thread.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;

    public SceneObject(string name = "Object")
    {
        this.name = name;
        transform = new Transform(this);
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }
    public bool activeSelf => _activeSelf;
    public bool isDestroyed { get; internal set; }

    /// <summary>The scene this object lives in; null for templates and detached objects.</summary>
    public Scene? scene { get; internal set; }

    /// <summary>
    /// Walks up from this object to the root; a single inactive ancestor is enough for false,
    /// although the flags of the objects below it stay as they were.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (!t.sceneObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>
    /// A null scene fails the pattern, so templates and detached objects are not live whatever
    /// their active flag says.
    /// </summary>
    internal bool IsLive => scene is { isLoaded: true } && !isDestroyed && activeInHierarchy;

    /// <summary>True from the start of the object's destruction, while its components are switched off.</summary>
    internal bool IsBeingDestroyed { get; set; }

    public IReadOnlyList<Component> components => _components;

    public void SetActive(bool value)
    {
        // Setting the value it already has returns early, without a refresh of the hierarchy.
        if (_activeSelf == value) return;
        _activeSelf = value;
        SceneRunner.Lifecycle.Refresh(this);
    }

    public bool CompareTag(string t) => tag == t;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Checked before construction so that a wrong type fails with a clear message. Activator
        // then accepts a non-public parameterless constructor too.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        return AddComponent(c);
    }

    /// <summary>Attaches an already constructed component (one that belongs to no object yet).</summary>
    public Component AddComponent(Component component)
    {
        if (component.sceneObject is not null && component.sceneObject != this)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.sceneObject.name}'");
        // Owner, order and list entry are set before Bring, so the component is fully attached
        // when it comes alive. On an object that is not live it is just stored.
        component.sceneObject = this;
        component.Order = ExecutionOrder.Of(component.GetType());
        _components.Add(component);
        if (IsLive) SceneRunner.Lifecycle.Bring(component);
        return component;
    }

    /// <summary>
    /// Takes the component out of the list and nothing more; ending its life is the caller's part.
    /// </summary>
    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <summary>
    /// The first match in the order of adding wins. T may be an interface, as the constraint asks
    /// just for a reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type) => _components.FirstOrDefault(c => type.IsInstanceOfType(c) && !c.isDestroyed);

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class => _components.Where(c => !c.isDestroyed).OfType<T>().ToArray();

    /// <summary>
    /// Looks at this object first, then goes down each child's branch in turn. Without
    /// includeInactive an inactive object ends the search of its whole branch, since nothing below
    /// it can be active.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The same into a list the caller keeps (cleared first), for paths that run on every activation.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) list.Add(t);
        int children = transform.childCount;
        for (int i = 0; i < children; i++)
            transform.GetChild(i).sceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself, and inactive ancestors count as well.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>This object and every descendant, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        // One explicit stack rather than an iterator per level: activation walks whole pooled hierarchies per shot.
        // Children are taken when their parent is visited, so callbacks may re-parent objects during the walk.
        var pending = new Stack<SceneObject>();
        pending.Push(this);
        while (pending.Count > 0)
        {
            var obj = pending.Pop();
            yield return obj;
            var children = obj.transform.children;
            // Pushed in reverse so that the first child is popped first: with children A and B the
            // order is this object, A, everything under A, then B.
            for (int i = children.Count - 1; i >= 0; i--) pending.Push(children[i].sceneObject);
        }
    }

    // ---- messages ----

    /// <summary>
    /// Calls the public or private instance method of that name on every component of this object and of all its
    /// descendants, active or not. Components without such a method are skipped; a throwing receiver is logged.
    /// </summary>
    public void SendMessage(string method, object? argument = null)
    {
        foreach (var obj in new HierarchyWalk(this))
        {
            // A receiver may add or remove components, so the loop runs over a borrowed copy,
            // which the finally block hands back even when something throws.
            var components = obj.ComponentsCopy();
            try
            {
                foreach (var c in components)
                {
                    // An earlier receiver of the same message may have destroyed this one while it
                    // was still in the copy.
                    if (c.isDestroyed) continue;
                    var (m, takesArgument) = MessageMethods.Find(c.GetType(), method, argument);
                    if (m is null) continue;
                    try { m.Invoke(c, takesArgument ? [argument] : null); }
                    catch (TargetInvocationException e)
                    {
                        // Invoke wraps what the receiver threw; the inner exception is the one
                        // worth reporting.
                        SceneRunner.ReportException(c, method, e.InnerException ?? e);
                    }
                }
            }
            finally { Scratch<Component>.Return(components); }
        }
    }

    /// <summary>A borrowed copy of the components (hand it back to <see cref="Scratch{T}"/>), to walk while callbacks change them.</summary>
    internal List<Component> ComponentsCopy() => Scratch<Component>.Copy(_components);

    /// <summary>
    /// Brings scene and root list in line after the transform got another parent. Under a parent
    /// the object takes that parent's scene; without one it stays in the old scene and becomes the
    /// last of its roots. Moving a root under a parent of the same scene thus just removes it from
    /// the roots. Refresh comes last because the new ancestors can change whether the object is
    /// active.
    /// </summary>
    internal void OnParentChanged(Scene? oldScene)
    {
        var newScene = transform.parent is null ? oldScene : transform.parent.sceneObject.scene;
        oldScene?.RemoveRoot(this);
        if (newScene != oldScene) SceneRunner.Lifecycle.MoveToScene(this, newScene);
        if (transform.parent is null) newScene?.AddRootIfMissing(this);
        SceneRunner.Lifecycle.Refresh(this);
    }

    // ---- static scene helpers ----

    /// <summary>Deep-copies an object with its components and children into the current scene.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Instantiate(original, original.transform.localPosition, original.transform.localRotation, parent, useWorld: false);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(original, position, rotation, parent, useWorld: true);

    /// <summary>Like Instantiate, with <paramref name="prepare"/> run on the copy before any of its components is created.</summary>
    internal static SceneObject InstantiatePrepared(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent,
        Action<SceneObject> prepare) => Instantiate(original, position, rotation, parent, useWorld: true, prepare);

    internal static SceneObject InstantiatePrepared(SceneObject original, Transform? parent, Action<SceneObject> prepare) =>
        Instantiate(original, original.transform.localPosition, original.transform.localRotation, parent, useWorld: false, prepare);

    /// <summary>
    /// All the Instantiate forms end here. With useWorld the pose is in world space; otherwise it
    /// is local and written just when there is a parent, as a root copy made that way was asked to
    /// keep the original's own local pose.
    /// </summary>
    static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent, bool useWorld,
        Action<SceneObject>? prepare = null)
    {
        var clone = ObjectCloner.Clone(original);
        // Every copy gets the suffix, so Find with the original's name does not return it, and a
        // copy of a copy carries the suffix twice.
        clone.name = original.name + "(Clone)";
        // A copy being prepared stays asleep while it is placed, so that nothing of it runs before the preparation.
        bool active = clone.activeSelf;
        if (prepare is not null) clone.SetActive(false);
        var scene = parent?.sceneObject.scene ?? SceneRunner.Current?.ActiveScene;
        if (parent is not null)
        {
            clone.transform.SetParent(parent, worldPositionStays: false);
        }
        if (useWorld) clone.transform.SetPositionAndRotation(position, rotation);
        else if (parent is not null)
        {
            clone.transform.localPosition = position;
            clone.transform.localRotation = rotation;
        }
        // Placed before it joins the scene, because in a loaded scene AddRoot brings its
        // components to life and they should see the final position. With no runner there is no
        // scene, and the copy stays detached.
        if (parent is null) scene?.AddRoot(clone);
        if (prepare is not null)
        {
            prepare(clone);
            // Gives back the flag the copy had: an active one wakes up here, after the
            // preparation, and a copy of an inactive object stays asleep.
            clone.SetActive(active);
        }
        SceneRunner.Current?.RaiseInstantiated(clone);
        return clone;
    }

    /// <summary>
    /// Null and already destroyed objects are ignored. In a scene even a delay of 0 goes through
    /// the runner's queue, which keeps the object out of harm while callbacks walk the lists; the
    /// immediate path takes no notice of the delay.
    /// </summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0)
    {
        if (obj is null || obj.isDestroyed) return;
        if (obj.scene is null || SceneRunner.Current is null) { SceneRunner.Lifecycle.DestroyNow(obj); return; }
        SceneRunner.Current.QueueDestroy(obj, null, delaySeconds);
    }

    /// <summary>
    /// Queues the component together with its object; the runner tells by the component entry that
    /// the object itself is to stay.
    /// </summary>
    public static void Destroy(Component? component, float delaySeconds = 0)
    {
        if (component is null || component.isDestroyed) return;
        if (component.sceneObject.scene is null || SceneRunner.Current is null) { SceneRunner.Lifecycle.DestroyNow(component); return; }
        SceneRunner.Current.QueueDestroy(component.sceneObject, component, delaySeconds);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var runner = SceneRunner.Current ?? throw new InvalidOperationException("no scene runner is running");
        // Works on the root, so calling this with a child keeps its whole hierarchy alive.
        var root = obj.transform.root.sceneObject;
        runner.MoveToPersistent(root);
    }

    /// <summary>
    /// The walk is lazy and stops at the first match. Inactive objects are not found, and the
    /// result is null when nothing matches.
    /// </summary>
    public static SceneObject? Find(string name) => AllLiveObjects(false).FirstOrDefault(o => o.name == name);

    public static SceneObject? FindWithTag(string tag) => AllLiveObjects(false).FirstOrDefault(o => o.tag == tag);

    public static SceneObject[] FindObjectsWithTag(string tag) => AllLiveObjects(false).Where(o => o.tag == tag).ToArray();

    /// <summary>
    /// Tests one component per object and stops at the first hit, whereas FindObjectsOfType below
    /// goes through everything and can list several components of one object.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllLiveObjects(includeInactive))
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        AllLiveObjects(includeInactive).SelectMany(o => o.GetComponents<T>()).ToArray();

    /// <summary>
    /// Yields nothing when no runner is current. The roots are copied per scene because the caller
    /// may add or remove roots between two results. An inactive object is filtered out by itself,
    /// and the walk still goes on through its descendants.
    /// </summary>
    static IEnumerable<SceneObject> AllLiveObjects(bool includeInactive)
    {
        var runner = SceneRunner.Current;
        if (runner is null) yield break;
        foreach (var scene in runner.LoadedScenes)
            foreach (var root in scene.Roots.ToArray())
                foreach (var o in root.SelfAndDescendants())
                    if (!o.isDestroyed && (includeInactive || o.activeInHierarchy)) yield return o;
    }

    public override string ToString() => name;

    public static bool IsAlive(SceneObject? o) => o is not null && !o.isDestroyed;
}
