using Jitter2;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// The physics of one scene: a Jitter2 world with the scene's rigid bodies and colliders, stepped by the runner
/// each physics step (sub-stepped so that no Jitter step exceeds 1/60 s), with transform sync, contact and trigger
/// callbacks, and the queries behind <see cref="Physics"/>. Mesh colliders are custom broad-phase proxies whose
/// contacts the collision filter makes. Main thread, except the filter, which Jitter may call from its workers.
/// </summary>
public sealed partial class PhysicsWorld : SceneSystem
{
    /// <summary>Longest single Jitter step; longer physics steps are split.</summary>
    public const float MaxSubstep = 1f / 60f;

    readonly Dictionary<ulong, Collider> _byShape = new();
    readonly List<Collider> _colliders = new();
    readonly List<MeshCollider> _meshes = new();
    readonly List<Rigidbody> _rigidbodies = new();
    readonly CollisionFilter _filter;
    int _nextPairId;
    bool _disposed;

    public PhysicsWorld()
    {
        World = new World();
        _filter = new CollisionFilter(this);
        World.BroadPhaseFilter = _filter;
        // Jitter solves contacts in the order their arbiters were made, which is the order of its broad phase's
        // pair table: hashed with the process's random seed, so a run would not replay in another process. The
        // deterministic mode sorts them by island and by the pair's shape ids, which follow the order of creation.
        World.SolveMode = SolveMode.Deterministic;
        World.Gravity = Physics.gravity.ToJ();
    }

    /// <summary>The Jitter world; exposed for diagnostics and advanced use.</summary>
    public World World { get; }

    /// <summary>Let Jitter spread the solver over worker threads (the collision filter is thread-safe).</summary>
    public bool multiThreaded { get; set; }

    public int colliderCount => _colliders.Count;
    public int rigidbodyCount => _rigidbodies.Count;

    internal Collider? ColliderOf(ulong shapeId) => _byShape.GetValueOrDefault(shapeId);
    internal void MapShape(ulong shapeId, Collider c) => _byShape[shapeId] = c;
    internal void UnmapShape(ulong shapeId) => _byShape.Remove(shapeId);

    internal RigidBody CreateStaticBody(Collider owner, Vector3 position, Quaternion rotation)
    {
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = position.ToJ();
        body.Orientation = rotation.ToJ();
        body.Friction = owner.friction;
        body.Restitution = owner.bounciness;
        body.Tag = owner;
        owner.SyncedPosition = owner.transform.position;
        owner.SyncedRotation = owner.transform.rotation;
        return body;
    }

    internal void RemoveBody(RigidBody body)
    {
        if (!_disposed && body.IsValid) World.Remove(body);
    }

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.World is not null) return;
        c.World = this;
        c.PairId = ++_nextPairId;
        c.attachedRigidbody = FindRigidbody(c);
        _colliders.Add(c);
        if (c is MeshCollider m) _meshes.Add(m);
        AttachGuarded(c);
        c.attachedRigidbody?.UpdateMass();
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        ForgetPairs(c);
        if (!_disposed) c.Detach(this);
        var rb = c.attachedRigidbody;
        _colliders.Remove(c);
        if (c is MeshCollider m) _meshes.Remove(m);
        c.World = null;
        c.attachedRigidbody = null;
        rb?.UpdateMass();
    }

    /// <summary>Re-creates a collider's shape after its size, centre or axis changed.</summary>
    internal void RefreshCollider(Collider c)
    {
        if (c.World != this || _disposed) return;
        c.Detach(this);
        AttachGuarded(c);
        c.attachedRigidbody?.UpdateMass();
    }

    void AttachGuarded(Collider c)
    {
        try { c.Attach(this); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"collider {c.GetType().Name} on '{c.name}' could not join the physics world: {e.Message}");
        }
    }

    // Only registered rigid bodies count: one that is disabled leaves its colliders static.
    static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.sceneObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb.Body is not null ? rb : null;
        }
        return null;
    }

    // ---- rigid bodies ----

    internal void AddRigidbody(Rigidbody rb)
    {
        if (_disposed || rb.World is not null) return;
        var parked = TakeParked(rb);
        var body = parked ?? World.CreateRigidBody();
        body.Position = rb.transform.position.ToJ();
        body.Orientation = rb.transform.rotation.ToJ();
        body.Tag = rb;
        rb.World = this;
        rb.Configure(body);
        parked?.SetActivationState(true);
        rb.SyncedPosition = rb.transform.position;
        rb.SyncedRotation = rb.transform.rotation;
        _rigidbodies.Add(rb);
        // Pooled shots come and go many times a second: borrowed lists, no arrays.
        var colliders = Scratch<Collider>.Rent();
        rb.sceneObject.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
            if (c.World == this && FindRigidbody(c) == rb) RehomeCollider(c, rb);
        Scratch<Collider>.Return(colliders);
        rb.UpdateMass();
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.World != this) return;
        var owned = Scratch<Collider>.Rent();
        foreach (var c in _colliders)
            if (c.attachedRigidbody == rb) owned.Add(c);
        var body = rb.Body;
        foreach (var c in owned) c.Detach(this);
        rb.Release();
        _rigidbodies.Remove(rb);
        if (body is not null) Park(rb, body);
        // The colliders stay where they are, now static (or under a rigid body further up); those leaving with the
        // body (destroyed or switched off with it) are not placed again only to be taken out next.
        foreach (var c in owned)
        {
            ForgetPairs(c);
            c.attachedRigidbody = FindRigidbody(c);
            if (c.sceneObject.IsBeingDestroyed || !c.sceneObject.IsLive) continue;
            AttachGuarded(c);
            c.attachedRigidbody?.UpdateMass();
        }
        Scratch<Collider>.Return(owned);
    }

    // A pooled shot leaves and comes back many times a second: its Jitter body waits in the world, without shapes,
    // static (which also drops its velocities and pending forces) and asleep, until the component is enabled
    // again, instead of a new body for every activation.
    void Park(Rigidbody rb, RigidBody body)
    {
        if (_disposed || !body.IsValid) return;
        if (rb.isDestroyed || rb.sceneObject.IsBeingDestroyed || rb.sceneObject.isDestroyed)
        {
            RemoveBody(body);
            return;
        }
        body.MotionType = MotionType.Static;
        rb.ParkedBody = body;
        rb.ParkedIn = this;
    }

    /// <summary>
    /// The body the rigid body left parked in this world, to be set up as a new one; null when there is none. A body
    /// parked a step ago is not asleep yet, and Jitter would put it to sleep after waking it: it goes, and the
    /// rigid body gets a new one.
    /// </summary>
    RigidBody? TakeParked(Rigidbody rb)
    {
        var body = rb.ParkedBody;
        var parkedIn = rb.ParkedIn;
        rb.ParkedBody = null;
        rb.ParkedIn = null;
        if (body is null) return null;
        if (parkedIn == this && body.IsValid && !body.IsActive) return body;
        parkedIn?.RemoveBody(body);
        return null;
    }

    /// <summary>Removes the body a destroyed rigid body left parked.</summary>
    internal static void DropParked(Rigidbody rb)
    {
        var body = rb.ParkedBody;
        var parkedIn = rb.ParkedIn;
        rb.ParkedBody = null;
        rb.ParkedIn = null;
        if (body is not null) parkedIn?.RemoveBody(body);
    }

    void RehomeCollider(Collider c, Rigidbody rb)
    {
        c.Detach(this);
        ForgetPairs(c);
        c.attachedRigidbody = rb;
        AttachGuarded(c);
    }

    /// <summary>
    /// Hands bodies and colliders whose objects moved to another scene (kept across a scene load, or re-rooted)
    /// over to that scene's world.
    /// </summary>
    internal void MigrateStrays()
    {
        List<Component>? strays = null;
        foreach (var rb in _rigidbodies) if (rb.sceneObject.scene != scene) (strays ??= new()).Add(rb);
        foreach (var c in _colliders) if (c.sceneObject.scene != scene) (strays ??= new()).Add(c);
        if (strays is null) return;
        foreach (var s in strays)
        {
            if (s is Rigidbody rb) RemoveRigidbody(rb);
            else RemoveCollider((Collider)s);
        }
        foreach (var rb in strays.OfType<Rigidbody>())
            if (rb.isActiveAndEnabled && rb.sceneObject.scene is { isLoaded: true } other) other.GetSystem<PhysicsWorld>().AddRigidbody(rb);
        foreach (var c in strays.OfType<Collider>())
            if (c.isActiveAndEnabled && c.sceneObject.scene is { isLoaded: true } other) other.GetSystem<PhysicsWorld>().AddCollider(c);
    }

    public override void Dispose()
    {
        if (_disposed) return;
        MigrateStrays();
        _disposed = true;
        foreach (var rb in _rigidbodies.ToArray()) rb.Release();
        foreach (var c in _colliders.ToArray())
        {
            c.World = null;
            c.attachedRigidbody = null;
            c.OwnBody = null;
            if (c is MeshCollider m) m.Proxy = null;
            if (c is PrimitiveCollider p) p.Shape = null;
        }
        _colliders.Clear();
        _meshes.Clear();
        _rigidbodies.Clear();
        _byShape.Clear();
        World.Dispose();
    }
}
