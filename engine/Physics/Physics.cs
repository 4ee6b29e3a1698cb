/*
 * Keeps the global physics settings and forwards spatial queries to the PhysicsWorld of the active
 * scene. A query first validates its arguments, and a cast also normalises its direction; then the
 * trigger option is resolved against the global setting and the world does the search. Bad
 * arguments therefore throw even when there is no world, while valid ones then give false or an
 * empty array. The layer matrix is also read by CollisionFilter on Jitter's worker threads during
 * a step, so changes to it belong between steps.
 */
namespace Engine.Physics;

/// <summary>
/// Process-wide physics settings (gravity, the layer collision matrix) and queries against the active scene's
/// physics world: ray casts, shape casts and overlap tests. Main thread.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Bit 2 is the layer that LayerMask names "Ignore Raycast" by default.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Every bit except bit 2: ~4 is -5, so negative layers masks are normal here.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    /// <summary>
    /// One row per layer, one bit per partner layer. The matrix is kept symmetric because lookups
    /// read a single row: ignoring layers 3 and 8 sets bit 8 of row 3 and bit 3 of row 8.
    /// </summary>
    static readonly uint[] IgnoredPairs = new uint[32];

    /// <summary>Acceleration of every body that uses gravity, in units per second squared.</summary>
    public static Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether queries report trigger colliders when they do not say.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>Stops (or restores) contacts and trigger reports between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // Both layers are checked before either row is written, so a bad argument leaves the
        // matrix unchanged. The check also matters for the shifts: C# masks the shift count, so 1u
        // << 32 would silently address layer 0.
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            // With equal layers both statements touch the same diagonal bit, which stops a layer
            // from colliding with itself.
            IgnoredPairs[layer1] |= 1u << layer2;
            IgnoredPairs[layer2] |= 1u << layer1;
        }
        else
        {
            IgnoredPairs[layer1] &= ~(1u << layer2);
            IgnoredPairs[layer2] &= ~(1u << layer1);
        }
    }

    /// <summary>
    /// The unsigned casts turn negative layers into huge values, so one comparison covers both ends
    /// of the range. A layer outside 0–31 counts as not ignored instead of throwing.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && (IgnoredPairs[layer1] & (1u << layer2)) != 0;

    /// <summary>Restores the default settings (tests and scene tooling).</summary>
    public static void ResetSettings()
    {
        // Clearing every row lets all layer pairs touch again; names given through
        // LayerMask.SetLayerName are not affected.
        Array.Clear(IgnoredPairs);
        gravity = new Vector3(0, -9.81f, 0);
        queriesHitTriggers = true;
    }

    static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(name, $"layer {layer} is outside 0–31");
    }

    /// <summary>
    /// Looked up on every query, never cached, so queries follow a change of active scene. Callers
    /// must handle null.
    /// </summary>
    static PhysicsWorld? ActiveWorld => SceneRunner.Current?.ActiveScene.FindSystem<PhysicsWorld>();

    // ---- ray casts ----

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The closest hit along the ray within <paramref name="maxDistance"/>; colliders around the origin are skipped.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The world receives a unit direction, so maxDistance does not scale with the length of
        // the caller's vector: (0, 0, 5) becomes (0, 0, 1).
        var dir = CheckCast(origin, direction, maxDistance);
        // Assigned up front because the && below skips the world call, and its out argument, when
        // there is no world.
        hit = default;
        var world = ActiveWorld;
        return world is not null && world.Raycast(origin, dir, maxDistance, layerMask, HitsTriggers(triggers), out hit);
    }

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first, one hit each.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var dir = CheckCast(origin, direction, maxDistance);
        // A missing world gives an empty array, so callers can loop over the result without a null
        // check.
        return ActiveWorld?.RaycastAll(origin, dir, maxDistance, layerMask, HitsTriggers(triggers)) ?? [];
    }

    // ---- shape casts ----

    /// <summary>Sweeps a sphere along the direction; the hit point is on the collider that stops it.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var dir = CheckCast(origin, direction, maxDistance);
        CheckRadius(radius);
        hit = default;
        var world = ActiveWorld;
        return world is not null && world.SphereCast(origin, radius, dir, maxDistance, layerMask, HitsTriggers(triggers), out hit);
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Sweeps the capsule whose cap centres are <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var dir = CheckCast(point1, direction, maxDistance);
        // CheckCast covers only the first cap centre, so the second needs its own test.
        CheckPoint(point2, nameof(point2));
        CheckRadius(radius);
        hit = default;
        var world = ActiveWorld;
        return world is not null && world.CapsuleCast(point1, point2, radius, dir, maxDistance, layerMask, HitsTriggers(triggers), out hit);
    }

    // ---- overlaps ----

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CheckPoint(position, nameof(position));
        CheckRadius(radius);
        // One collider settles the answer, hence firstOnly. Without a world the length is null,
        // and null > 0 is false.
        return ActiveWorld?.OverlapSphere(position, radius, layerMask, HitsTriggers(triggers), firstOnly: true).Length > 0;
    }

    /// <summary>Every collider touching or inside the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The default mask here is AllLayers, whereas CheckSphere defaults to
        // DefaultRaycastLayers, so with default arguments only this method considers layer 2.
        CheckPoint(position, nameof(position));
        CheckRadius(radius);
        return ActiveWorld?.OverlapSphere(position, radius, layerMask, HitsTriggers(triggers), firstOnly: false) ?? [];
    }

    /// <summary>
    /// UseGlobal, like any undefined value, falls to the last arm and reads the setting at the time
    /// of the call.
    /// </summary>
    static bool HitsTriggers(QueryTriggerInteraction t) => t switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => queriesHitTriggers,
    };

    static Vector3 CheckCast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        CheckPoint(origin, nameof(origin));
        // One NaN or infinite component makes the sum non-finite, so a single test covers all
        // three. The squared limit 1e-20 rejects lengths below 1e-10, which have no dependable
        // direction to normalise.
        if (!float.IsFinite(direction.X + direction.Y + direction.Z) || direction.LengthSquared() < 1e-20f)
            throw new ArgumentException($"cast direction {direction} is zero or not finite", nameof(direction));
        // NaN needs its own test because NaN < 0 is false. Zero and positive infinity, the
        // default, both pass.
        if (float.IsNaN(maxDistance) || maxDistance < 0)
            throw new ArgumentOutOfRangeException(nameof(maxDistance), $"maximum distance {maxDistance} must be 0 or more");
        return Vector3.Normalize(direction);
    }

    static void CheckPoint(Vector3 p, string name)
    {
        if (!float.IsFinite(p.X + p.Y + p.Z)) throw new ArgumentException($"point {p} is not finite", name);
    }

    static void CheckRadius(float radius)
    {
        // Written as a negated >= so that NaN is rejected along with negative radii; a radius of
        // zero is allowed.
        if (!(radius >= 0) || float.IsInfinity(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), $"radius {radius} must be 0 or more and finite");
    }
}
