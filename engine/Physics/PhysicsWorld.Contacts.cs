using System.Buffers;
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A contact point counts as touching within this gap; closer points are predicted ones.</summary>
    public const float ContactOffset = 0.02f;

    const int ApartSteps = 5;

    // Pairs reported as touching, with the last step their arbiter was seen: the report repeats only after the
    // pair has been apart for a few steps, so rebuilt meshes, resting bodies and the small hop that the solver's
    // penetration recovery gives a landing body do not report again.
    readonly Dictionary<(int, int), int> _touching = new();
    readonly HashSet<Arbiter> _visitedArbiters = new();
    readonly List<(Collider Receiver, Contact Contact)> _contactEvents = new();
    HashSet<(Collider, Collider)> _triggersInside = new();
    // The pairs inside this step, swapped with the last step's set after each dispatch.
    HashSet<(Collider, Collider)> _triggersNow = new();
    readonly List<(Collider, Collider)> _entered = new();
    readonly List<(Collider, Collider)> _exited = new();
    // Touching mesh contacts seen by the collision filter this step, keyed by mesh collider and Jitter shape.
    readonly Dictionary<(Collider Mesh, ulong Shape), MeshTouch> _meshTouches = new();
    // Touches kept for the next step: a body resting on a chunk is seen every step, and only its first touch is
    // reported (with a copy of its points).
    readonly Stack<MeshTouch> _spareTouches = new();
    readonly List<(int, int)> _gone = new();

    sealed class MeshTouch
    {
        public readonly List<ContactPoint> OnMesh = new(4);
        public readonly List<ContactPoint> OnShape = new(4);
    }

    /// <summary>Called by the collision filter, possibly from worker threads, for each touching mesh contact.</summary>
    internal void RecordMeshTouch(MeshCollider mesh, ulong shapeId, Vector3 onMesh, Vector3 onShape, Vector3 normal, float gap)
    {
        lock (_meshTouches)
        {
            if (!_meshTouches.TryGetValue((mesh, shapeId), out var touch))
                _meshTouches[(mesh, shapeId)] = touch = _spareTouches.Count > 0 ? _spareTouches.Pop() : new MeshTouch();
            if (touch.OnMesh.Count >= 4) return;
            touch.OnMesh.Add(new ContactPoint(onMesh, normal, gap));
            touch.OnShape.Add(new ContactPoint(onShape, -normal, gap));
        }
    }

    void DispatchContacts()
    {
        _visitedArbiters.Clear();
        _contactEvents.Clear();
        foreach (var rb in _rigidbodies)
            foreach (var arbiter in rb.Body!.Contacts)
                if (_visitedArbiters.Add(arbiter)) Inspect(arbiter);
        foreach (var ((mesh, shapeId), touch) in _meshTouches)
        {
            InspectMeshTouch(mesh, shapeId, touch);
            touch.OnMesh.Clear();
            touch.OnShape.Clear();
            _spareTouches.Push(touch);
        }
        _meshTouches.Clear();
        ExpireTouching();
        // The arbiters and touches above come in hash order; callbacks go out in the colliders' order.
        _contactEvents.Sort(ByColliders);
        foreach (var (receiver, contact) in _contactEvents) Deliver(receiver, contact, static (c, contact) => c.OnContact(contact), "OnContact");
    }

    void Inspect(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var c1 = ColliderOf(data.Key.Key1);
        var c2 = ColliderOf(data.Key.Key2);
        if (c1 is null || c2 is null) return;
        if (c1.Body != arbiter.Body1) (c1, c2) = (c2, c1);
        var key = PairKey(c1, c2);
        if (_touching.ContainsKey(key)) { _touching[key] = StepNumber; return; }
        // Mesh contacts are judged from what the filter saw, not from the arbiter's aging points.
        if (c1 is MeshCollider || c2 is MeshCollider) return;
        _pointsOnBody1.Clear();
        _pointsOnBody2.Clear();
        CollectPoints(ref data, arbiter, _pointsOnBody1, _pointsOnBody2);
        if (_pointsOnBody1.Count == 0) return;
        _touching[key] = StepNumber;
        AddEvents(c1, c2, _pointsOnBody1, _pointsOnBody2);
    }

    readonly List<ContactPoint> _pointsOnBody1 = new(4);
    readonly List<ContactPoint> _pointsOnBody2 = new(4);

    /// <summary>Reports a touch that is new.</summary>
    void InspectMeshTouch(Collider mesh, ulong shapeId, MeshTouch touch)
    {
        var other = ColliderOf(shapeId);
        if (other is null || other.World != this || mesh.World != this) return;
        var key = PairKey(mesh, other);
        bool known = _touching.ContainsKey(key);
        _touching[key] = StepNumber;
        if (known) return;
        touch.OnMesh.Sort(BySeparation);
        touch.OnShape.Sort(BySeparation);
        AddEvents(mesh, other, touch.OnMesh, touch.OnShape);
    }

    static readonly Comparison<(Collider Receiver, Contact Contact)> ByColliders = static (x, y) =>
        x.Receiver.PairId != y.Receiver.PairId ? x.Receiver.PairId.CompareTo(y.Receiver.PairId)
            : x.Contact.otherCollider.PairId.CompareTo(y.Contact.otherCollider.PairId);

    static readonly Comparison<(Collider, Collider)> ByPair = static (x, y) =>
        x.Item1.PairId != y.Item1.PairId ? x.Item1.PairId.CompareTo(y.Item1.PairId) : x.Item2.PairId.CompareTo(y.Item2.PairId);

    static readonly Comparison<ContactPoint> BySeparation = static (x, y) => x.separation.CompareTo(y.separation);

    static (int, int) PairKey(Collider a, Collider b) => a.PairId < b.PairId ? (a.PairId, b.PairId) : (b.PairId, a.PairId);

    // Each side gets the points on the surface it touched, with normals pointing back at itself. A contact keeps
    // its own copy of the points: receivers may hold on to it, and the lists are reused.
    void AddEvents(Collider c1, Collider c2, List<ContactPoint> onBody1, List<ContactPoint> onBody2)
    {
        var v1 = c1.attachedRigidbody?.VelocityBeforeStep ?? Vector3.Zero;
        var v2 = c2.attachedRigidbody?.VelocityBeforeStep ?? Vector3.Zero;
        _contactEvents.Add((c2, new Contact(c2, c1, onBody1.ToArray(), v2 - v1)));
        _contactEvents.Add((c1, new Contact(c1, c2, onBody2.ToArray(), v1 - v2)));
    }

    static void CollectPoints(ref ContactData data, Arbiter arbiter, List<ContactPoint> onBody1, List<ContactPoint> onBody2)
    {
        var p1 = arbiter.Body1.Position.ToV();
        var p2 = arbiter.Body2.Position.ToV();
        for (int i = 0; i < 4; i++)
        {
            // Bits 0–3: valid now; bits 4–7: used by the last solve (the point may have broken since).
            if ((data.UsageMask & (0x11u << i)) == 0) continue;
            ref var c = ref PointAt(ref data, i);
            var n = c.Normal.ToV();
            var a = p1 + c.RelativePosition1.ToV();
            var b = p2 + c.RelativePosition2.ToV();
            float gap = Vector3.Dot(b - a, n);
            if (gap > ContactOffset) continue;
            onBody1.Add(new ContactPoint(a, n, gap));
            onBody2.Add(new ContactPoint(b, -n, gap));
        }
        onBody1.Sort(BySeparation);
        onBody2.Sort(BySeparation);
    }

    static ref ContactData.Contact PointAt(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    void ExpireTouching()
    {
        _gone.Clear();
        foreach (var (key, step) in _touching)
            if (step < StepNumber - ApartSteps) _gone.Add(key);
        foreach (var key in _gone) _touching.Remove(key);
    }

    void DispatchTriggers()
    {
        if (_filter.TriggerPairs.Count == 0 && _triggersInside.Count == 0) return;
        var now = _triggersNow;
        now.Clear();
        now.UnionWith(_filter.TriggerPairs);
        _filter.TriggerPairs.Clear();
        // Sleeping bodies are not paired by the broad phase; they stay inside what they were inside.
        foreach (var pair in _triggersInside)
            if (!now.Contains(pair) && IsResting(pair)) now.Add(pair);
        _entered.Clear();
        _exited.Clear();
        foreach (var pair in now)
            if (!_triggersInside.Contains(pair)) _entered.Add(pair);
        foreach (var pair in _triggersInside)
            if (!now.Contains(pair)) _exited.Add(pair);
        _entered.Sort(ByPair);
        _exited.Sort(ByPair);
        // Settled before the callbacks run: they may deactivate objects, which edits the set.
        _triggersNow = _triggersInside;
        _triggersInside = now;
        foreach (var pair in _entered) DeliverBoth(pair, "OnTriggerEnter", static (c, other) => c.OnTriggerEnter(other));
        foreach (var pair in _exited) DeliverBoth(pair, "OnTriggerExit", static (c, other) => c.OnTriggerExit(other));
    }

    static bool IsResting((Collider, Collider) pair)
    {
        var a = pair.Item1.Body;
        var b = pair.Item2.Body;
        if (pair.Item1.World is null || pair.Item2.World is null || a is null || b is null) return false;
        return !a.IsActive && !b.IsActive;
    }

    static void DeliverBoth((Collider, Collider) pair, string name, Action<Component, Collider> call)
    {
        var (a, b) = pair;
        Deliver(a, b, call, name);
        Deliver(b, a, call, name);
    }

    /// <summary>Calls the components of the collider's object, and of its rigid body's object when that is another.</summary>
    static void Deliver<TArg>(Collider receiver, TArg arg, Action<Component, TArg> call, string name)
    {
        if (receiver.isDestroyed || receiver.sceneObject.isDestroyed) return;
        DeliverTo(receiver.sceneObject, arg, call, name);
        var rbObject = receiver.attachedRigidbody?.sceneObject;
        if (rbObject is not null && rbObject != receiver.sceneObject) DeliverTo(rbObject, arg, call, name);
    }

    static void DeliverTo<TArg>(SceneObject obj, TArg arg, Action<Component, TArg> call, string name)
    {
        // A snapshot: a callback may add or remove components.
        var list = obj.components;
        var snapshot = ArrayPool<Component>.Shared.Rent(list.Count);
        int count = list.Count;
        for (int i = 0; i < count; i++) snapshot[i] = list[i];
        try
        {
            for (int i = 0; i < count; i++)
                if (snapshot[i].isActiveAndEnabled) SceneRunner.Lifecycle.Invoke(snapshot[i], name, arg, call);
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    /// <summary>Drops a removed collider from the contact and trigger records without callbacks.</summary>
    void ForgetPairs(Collider c)
    {
        // Runs for every collider that leaves (pooled shots many times a second): no closures, borrowed lists.
        RemovePairsWith(_triggersInside, c);
        lock (_filter.TriggerPairs) RemovePairsWith(_filter.TriggerPairs, c);
        var gone = Scratch<(int, int)>.Rent();
        foreach (var key in _touching.Keys)
            if (key.Item1 == c.PairId || key.Item2 == c.PairId) gone.Add(key);
        foreach (var key in gone) _touching.Remove(key);
        Scratch<(int, int)>.Return(gone);
    }

    static void RemovePairsWith(HashSet<(Collider, Collider)> pairs, Collider c)
    {
        if (pairs.Count == 0) return;
        var gone = Scratch<(Collider, Collider)>.Rent();
        foreach (var pair in pairs)
            if (pair.Item1 == c || pair.Item2 == c) gone.Add(pair);
        foreach (var pair in gone) pairs.Remove(pair);
        Scratch<(Collider, Collider)>.Return(gone);
    }
}
