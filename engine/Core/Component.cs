using System.Collections;
using Engine.Physics;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls only the callbacks a type overrides, all on the main
/// thread; an exception in one is logged and the loop goes on.
/// </summary>
public abstract class Component
{
    bool _enabled = true;

    public SceneObject sceneObject { get; internal set; } = null!;
    public Transform transform => sceneObject.transform;
    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }

    /// <summary>Disabled components get no per-frame callbacks; their routines keep running.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneRunner.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in its hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && IsLive;

    /// <summary>True once destroyed; a destroyed component must not be used.</summary>
    public bool isDestroyed { get; internal set; }

    // Lifecycle bookkeeping, owned by the runner.
    internal bool IsCreated;
    internal bool IsStarted;
    internal bool IsEnabledCalled;
    internal bool IsLive;
    internal int Order;
    internal int Serial;

    // ---- callbacks ----
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnContact(Contact contact) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- object helpers ----
    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => sceneObject.CompareTag(t);
    public void SendMessage(string method, object? argument = null) => sceneObject.SendMessage(method, argument);

    // ---- routines ----
    public Routine StartRoutine(IEnumerator routine) => SceneRunner.Routines.Start(this, routine);

    /// <summary>Starts the routine method of this component with the given name (no parameters, or one).</summary>
    public Routine StartRoutine(string methodName, object? argument = null) =>
        SceneRunner.Routines.Start(this, RoutineMethods.Invoke(this, methodName, argument));

    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopRoutine(string methodName) => SceneRunner.Routines.StopByName(this, methodName);
    public void StopAllRoutines() => SceneRunner.Routines.StopAll(this);

    // ---- scene helpers, as static shortcuts ----
    public static SceneObject Instantiate(SceneObject original) => SceneObject.Instantiate(original);
    public static SceneObject Instantiate(SceneObject original, Transform? parent) => SceneObject.Instantiate(original, parent);
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SceneObject.Instantiate(original, position, rotation, parent);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        SceneObject.Instantiate(original.sceneObject, position, rotation, parent).GetComponent<T>()!;
    public static void Destroy(SceneObject? obj, float delaySeconds = 0) => SceneObject.Destroy(obj, delaySeconds);
    public static void Destroy(Component? component, float delaySeconds = 0) => SceneObject.Destroy(component, delaySeconds);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => SceneObject.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => SceneObject.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>True for a live, not destroyed component; the null-or-dead check of game code.</summary>
    public static bool IsAlive(Component? c) => c is not null && !c.isDestroyed;
}
