using Engine;
using Engine.Jobs;
using Engine.Physics;
using Engine.Rendering;
using Engine.Saves;

namespace OrbolithCom;

/// <summary>
/// A piece cut off a voxel body, flying on its own: chunks of the body's own kind (meshed, textured and lit like
/// the planet, the planet's centre kept for the material) as children, a rigid body whose mass follows its solid
/// samples, convex hulls over blocks of its samples as colliders, and an island search of its own so that it can
/// be carved and split again. It stays hidden until the body it left shows the break, so that nothing is drawn
/// twice. Its state is its samples, its pose and its velocity. Main thread.
/// </summary>
public sealed class Fragment : Component
{
    /// <summary>Mass of one solid sample.</summary>
    public const float MassPerSample = 0.05f;
    /// <summary>Seconds a new piece passes through what it touches, to leave the break it sits in.</summary>
    public const float SeparationSeconds = 1;

    /// <summary>The planet's centre in this body's frame (for the material's core glow).</summary>
    [NotAuthored] public Vector3 centreLocal;
    [NotAuthored] public SceneObject? chunkTemplate;
    [NotAuthored] public Shape planetShape = Shape.Sphere;
    [NotAuthored] public bool useJobs = true;
    List<(Chunk chunk, int version)> _reveal = new();
    float _separateAt;

    /// <summary>Solid samples the piece holds.</summary>
    public int SampleCount { get; private set; }

    /// <summary>Game time the piece was cut off.</summary>
    public float BornAt { get; private set; }

    /// <summary>True once the piece shows.</summary>
    public bool Revealed { get; private set; }

    public Rigidbody? Body { get; private set; }

    public IslandDetector? Detector { get; private set; }

    public IReadOnlyList<Chunk> Chunks => _chunks;

    readonly List<Chunk> _chunks = new();

    /// <summary>
    /// Builds the piece for one island of a cut, in the cut body's place, awake and hidden until the body shows the
    /// break. <paramref name="sourceCentre"/> is the planet's centre in the source body's frame. A
    /// <paramref name="plan"/> worked out ahead (on a worker) for this island spares the main thread that work; one
    /// whose hulls are weighed lets the piece join the scene at once.
    /// </summary>
    public static Fragment Create(IslandCut cut, Island island, Transform source, Vector3 sourceCentre,
        SceneObject chunkTemplate, Shape planetShape, bool useJobs, bool activate = true, FragmentPlan? plan = null)
    {
        ArgumentNullException.ThrowIfNull(cut);
        ArgumentNullException.ThrowIfNull(island);
        plan ??= FragmentPlan.Make(cut, island);
        var scene = source.sceneObject.scene ?? SceneRunner.Current?.ActiveScene
            ?? throw new InvalidOperationException("a fragment needs a scene to fly in");
        var fragment = Assemble(scene, source.sceneObject.layer, source.TransformPoint(plan.Centroid), source.rotation, source.lossyScale,
            sourceCentre - plan.Centroid, chunkTemplate, planetShape, useJobs, plan.GridChunks, plan.ChunkSize, plan.GridOrigin,
            plan.Fields, plan.SampleCount, plan.HullPoints, plan.Hulls, cut.Source.airDensity, cut.Source.minSamples);
        fragment._reveal = new List<(Chunk, int)>(cut.Reveal);
        if (activate || fragment.HullsReady) fragment.Activate();
        return fragment;
    }

    // The piece's object, chunks (one per filled slot of its n³ grid of s-cell chunks from origin), body, hulls over
    // the given points (weighed on the workers unless they come weighed) and island search; inactive until Activate.
    static Fragment Assemble(Scene scene, int layer, Vector3 position, Quaternion rotation, Vector3 scale, Vector3 centreLocal,
        SceneObject chunkTemplate, Shape planetShape, bool useJobs, int n, int s, Vector3 origin,
        IEnumerable<(int slot, float[] field)> fields, int sampleCount, List<Vector3[]> hullPoints,
        PointCloudCollider.Prepared[]? weighed, float airDensity, int minSamples)
    {
        var obj = new SceneObject("Fragment") { tag = "Ground", layer = layer };
        obj.SetActive(false);
        obj.transform.position = position;
        obj.transform.rotation = rotation;
        obj.transform.localScale = scale;
        scene.AddRoot(obj);
        var fragment = obj.AddComponent<Fragment>();
        fragment.centreLocal = centreLocal;
        fragment.chunkTemplate = chunkTemplate;
        fragment.planetShape = planetShape;
        fragment.useJobs = useJobs;
        fragment.SampleCount = sampleCount;
        fragment.BornAt = Time.time;
        fragment._separateAt = Time.time + SeparationSeconds;
        var properties = new DensityProperties { borderSize = 1, shape = planetShape, scale = 1 };
        foreach (var (slot, field) in fields)
        {
            int i = slot / (n * n), j = slot / n % n, k = slot % n;
            var chunkPos = origin + new Vector3(i, j, k) * s;
            var chunkObj = SceneObject.Instantiate(chunkTemplate, obj.transform);
            chunkObj.name = $"FragmentChunk_{i}_{j}_{k}";
            chunkObj.transform.localPosition = chunkPos;
            chunkObj.transform.localRotation = Quaternion.Identity;
            chunkObj.layer = obj.layer;
            var chunk = chunkObj.GetComponent<Chunk>()
                ?? throw new InvalidOperationException($"the chunk template '{chunkTemplate.name}' has no Chunk component");
            // The piece's own hulls take its contacts: a mesh collider is for bodies that do not move.
            if (chunkObj.GetComponent<MeshCollider>() is { } meshCollider) meshCollider.enabled = false;
            chunk.meshCollider = null;
            if (chunkObj.GetComponent<MeshRenderer>() is { } renderer) renderer.enabled = false;
            chunk.chunkSize = s;
            chunk.chunkPos = chunkPos;
            chunk.SetPlanetShape(planetShape);
            chunk.SetCentre(fragment.centreLocal);
            chunk.CreateChunk(Isosurface.FromSamples(s, chunkPos, properties, useJobs, field), s);
            fragment._chunks.Add(chunk);
        }

        var body = obj.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = sampleCount * MassPerSample;
        body.detectCollisions = false;
        // A piece moves a fraction of its size a step: it cannot tunnel, and sweeping tens of them packed together
        // cost milliseconds a step.
        body.continuousCollision = false;
        fragment.Body = body;
        // Weighing the hulls is most of a piece's cost: the workers do it while the piece is put together.
        var work = new HullWork(hullPoints, weighed);
        fragment._hullWork = work;
        if (weighed is null) fragment._hullJob = new HullJob { work = work }.Schedule(work.Hulls.Count, 1);
        var detector = obj.AddComponent<IslandDetector>();
        detector.listForRepair = false;
        detector.minSamples = minSamples;
        detector.airDensity = airDensity;
        detector.gridOrigin = origin;
        detector.gridChunks = n;
        detector.hulledSamples = sampleCount;
        detector.Searched += fragment.Reshape;
        fragment.Detector = detector;
        return fragment;
    }

    JobHandle _hullJob;
    HullWork? _hullWork;

    /// <summary>True once the piece is in the scene; a piece made with activate false waits for its hulls.</summary>
    public bool Active => _hullWork is null;

    bool HullsReady => _hullWork is null || _hullJob.IsCompleted && _hullWork.Weighed;

    /// <summary>Puts the piece into the scene once its hulls are weighed; true when it is in.</summary>
    public bool TryActivate()
    {
        if (_hullWork is null) return true;
        if (!_hullJob.IsCompleted) return false;
        Activate();
        return true;
    }

    void Activate()
    {
        if (_hullWork is not { } work) return;
        _hullJob.Complete();
        _hullWork = null;
        foreach (var hull in work.Results) AddHull(hull!);
        sceneObject.SetActive(true);
    }

    void AddHull(PointCloudCollider.Prepared hull)
    {
        // Given its hull before it joins the object: a live piece's new collider is placed once, with the weighed shape.
        var collider = new PointCloudCollider { friction = 0.6f, bounciness = 0.1f };
        collider.Use(hull);
        sceneObject.AddComponent(collider);
    }

    /// <summary>The hulls of one piece, weighed one per work item (or already weighed). Worker threads.</summary>
    sealed class HullWork(List<Vector3[]> hulls, PointCloudCollider.Prepared[]? weighed = null)
    {
        public List<Vector3[]> Hulls { get; } = hulls;
        public PointCloudCollider.Prepared?[] Results { get; } = weighed ?? new PointCloudCollider.Prepared?[hulls.Count];

        public bool Weighed { get; } = weighed is not null;

        public void Run(int i) => Results[i] = PointCloudCollider.Prepare(Hulls[i]);
    }

    struct HullJob : IJobParallelFor
    {
        public HullWork work;

        public void Execute(int index) => work.Run(index);
    }

    /// <summary>Lets the piece pass through what it touches for the given seconds from now (pieces of a body breaking
    /// up whole start packed together).</summary>
    public void SeparateFor(float seconds) => _separateAt = Time.time + seconds;

    /// <summary>Sets the piece moving: linear velocity and angular velocity (radians per second), world frame.</summary>
    public void Launch(Vector3 velocity, Vector3 angularVelocity)
    {
        if (Body is null) return;
        Body.velocity = velocity;
        Body.angularVelocity = angularVelocity;
    }

    /// <summary>The velocity of the piece's material at a world point (its spin included).</summary>
    public Vector3 VelocityAt(Vector3 point) =>
        Body is null ? Vector3.Zero : Body.velocity + Vector3.Cross(Body.angularVelocity, point - Body.position);

    protected override void OnDestroy()
    {
        // A piece recycled before it was put in: its hulls' job still runs.
        _hullJob.Complete();
    }

    protected override void OnLateFrame()
    {
        if (!Revealed && ReadyToShow())
        {
            Revealed = true;
            foreach (var c in _chunks)
                if (IsAlive(c) && c.GetComponent<MeshRenderer>() is { } r) r.enabled = true;
        }
        if (Body is not null && !Body.detectCollisions && Time.time >= _separateAt) Body.detectCollisions = true;
    }

    bool ReadyToShow()
    {
        foreach (var (chunk, version) in _reveal)
            if (IsAlive(chunk) && chunk.sceneObject.activeInHierarchy && chunk.MeshVersion < version) return false;
        foreach (var c in _chunks)
            if (IsAlive(c) && !c.HasMesh) return false;
        return true;
    }

    /// <summary>The solid samples the piece holds now, in its own frame.</summary>
    public List<Vector3> SolidSamples()
    {
        var result = new List<Vector3>();
        if (Detector?.Map is not { } map) return SamplesFromChunks();
        int n = map.ChunkNumber, s = map.ChunkSize, S = s + 1;
        for (int slot = 0; slot < n * n * n; slot++)
        {
            if (Detector.ChunkInSlot(slot) is not { } chunk || chunk.isosurface?.densityField is not { } field) continue;
            int i = slot / (n * n), j = slot / n % n, k = slot % n;
            var f = field.AsSpan();
            int ex = i == n - 1 ? S : s, ey = j == n - 1 ? S : s, ez = k == n - 1 ? S : s;
            for (int x = 0; x < ex; x++)
                for (int y = 0; y < ey; y++)
                    for (int z = 0; z < ez; z++)
                        if (f[(x * S + y) * S + z] < 0) result.Add(chunk.chunkPos + new Vector3(x, y, z));
        }
        return result;
    }

    // Before the piece's first search: every chunk's samples, the shared borders once.
    List<Vector3> SamplesFromChunks()
    {
        var seen = new HashSet<Vector3>();
        foreach (var chunk in _chunks)
        {
            if (chunk.isosurface?.densityField is not { } field) continue;
            int S = chunk.chunkSize + 1;
            var f = field.AsSpan();
            for (int i = 0; i < f.Length; i++)
                if (f[i] < 0) seen.Add(chunk.chunkPos + CoordinateConversion.Expand(i, S).ToVector3());
        }
        return seen.ToList();
    }

    // After a search of its own: the piece follows what is left of it (mass, and hulls weighed by the search's
    // worker), and goes when nothing is.
    void Reshape(IslandDetector detector)
    {
        if (detector.LastBodySamples == SampleCount) return;
        SampleCount = (int)detector.LastBodySamples;
        detector.hulledSamples = SampleCount;
        if (SampleCount == 0)
        {
            Destroy(sceneObject);
            return;
        }
        if (Body is not null) Body.mass = SampleCount * MassPerSample;
        foreach (var old in sceneObject.GetComponents<PointCloudCollider>()) Destroy(old);
        foreach (var hull in detector.LastBodyHulls!) AddHull(hull);
    }

    /// <summary>
    /// A piece as a save keeps it: its grid (n³ chunks of s cells from the origin, in its own frame), each chunk's
    /// samples as they are, its pose and motion, and what its island search and collisions go by.
    /// </summary>
    public sealed record SavedState(int GridChunks, int ChunkSize, Vector3 GridOrigin, Vector3 CentreLocal, float AirDensity,
        int MinSamples, Vector3 Position, Quaternion Rotation, Vector3 Scale, Vector3 Velocity, Vector3 AngularVelocity,
        int CollisionGroup, float SeparationLeft, (int slot, float[] field)[] Fields);

    /// <summary>Writes the piece's state (its chunks' jobs are finished first). Main thread.</summary>
    public void WriteState(SaveWriter w)
    {
        int n = Detector?.gridChunks ?? 1;
        var origin = Detector?.gridOrigin ?? Vector3.Zero;
        int s = _chunks.Count > 0 ? _chunks[0].chunkSize : 2;
        w.WriteInt(n);
        w.WriteInt(s);
        w.WriteVector(origin);
        w.WriteVector(centreLocal);
        w.WriteFloat(Detector?.airDensity ?? 0);
        w.WriteInt(Detector?.minSamples ?? 0);
        w.WriteVector(transform.position);
        var r = transform.rotation;
        w.WriteFloat(r.X);
        w.WriteFloat(r.Y);
        w.WriteFloat(r.Z);
        w.WriteFloat(r.W);
        w.WriteVector(transform.localScale);
        w.WriteVector(Body?.velocity ?? Vector3.Zero);
        w.WriteVector(Body?.angularVelocity ?? Vector3.Zero);
        w.WriteInt(Body?.collisionGroup ?? 0);
        w.WriteFloat(Body is { detectCollisions: false } ? MathF.Max(0, _separateAt - Time.time) : 0);
        int countAt = w.ReserveInt(), count = 0;
        foreach (var chunk in _chunks)
        {
            if (!IsAlive(chunk) || chunk.isosurface?.densityField is not { } field) continue;
            chunk.CompleteJobs();
            var slot = (chunk.chunkPos - origin) / s;
            w.WriteInt(((int)MathF.Round(slot.X) * n + (int)MathF.Round(slot.Y)) * n + (int)MathF.Round(slot.Z));
            w.WritePlanes(field.AsSpan());
            count++;
        }
        w.PatchInt(countAt, count);
    }

    /// <summary>Reads a state <see cref="WriteState"/> wrote; a damaged one is a <see cref="SaveFileException"/>. Any thread.</summary>
    public static SavedState ReadState(SaveReader r)
    {
        int n = r.ReadCount(4096, "chunks per side of a fragment");
        int s = r.ReadCount(64, "cells per fragment chunk");
        if (n < 1 || s < 2) throw new SaveFileException($"a fragment has {n} chunks per side of {s} cells");
        var origin = r.ReadVector();
        var centre = r.ReadVector();
        float air = r.ReadFloat();
        int minSamples = r.ReadCount(1 << 24, "samples a fragment piece needs");
        var position = r.ReadVector();
        var rotation = new Quaternion(r.ReadFloat(), r.ReadFloat(), r.ReadFloat(), r.ReadFloat());
        var scale = r.ReadVector();
        var velocity = r.ReadVector();
        var spin = r.ReadVector();
        int group = r.ReadInt();
        float separation = r.ReadFloat();
        int S = s + 1, sampleBytes = 4 * S * S * S;
        long slots = (long)n * n * n;
        var fields = new (int, float[])[r.ReadCount((int)Math.Min(slots, int.MaxValue), "fragment chunks", sampleBytes + 4)];
        for (int i = 0; i < fields.Length; i++)
        {
            int slot = r.ReadInt();
            if (slot < 0 || slot >= slots) throw new SaveFileException($"a fragment chunk is in slot {slot} of {slots}");
            var field = new float[S * S * S];
            r.ReadPlanes(field);
            fields[i] = (slot, field);
        }
        return new SavedState(n, s, origin, centre, air, minSamples, position, rotation, scale, velocity, spin, group,
            float.IsFinite(separation) ? Math.Clamp(separation, 0, SeparationSeconds * 10) : 0, fields);
    }

    /// <summary>Rebuilds a saved piece in the scene, moving as it was. Main thread.</summary>
    public static Fragment Restore(SavedState state, Scene scene, int layer, SceneObject chunkTemplate, Shape planetShape, bool useJobs)
    {
        ArgumentNullException.ThrowIfNull(state);
        int S = state.ChunkSize + 1;
        var positions = new HashSet<Vector3>();
        foreach (var (slot, field) in state.Fields)
        {
            int n = state.GridChunks;
            var chunkPos = state.GridOrigin + new Vector3(slot / (n * n), slot / n % n, slot % n) * state.ChunkSize;
            for (int i = 0; i < field.Length; i++)
                if (field[i] < 0) positions.Add(chunkPos + CoordinateConversion.Expand(i, S).ToVector3());
        }
        var fragment = Assemble(scene, layer, state.Position, state.Rotation, state.Scale, state.CentreLocal, chunkTemplate,
            planetShape, useJobs, state.GridChunks, state.ChunkSize, state.GridOrigin, state.Fields, positions.Count,
            FragmentHull.Blocks(positions.ToList(), state.GridOrigin), null, state.AirDensity, state.MinSamples);
        fragment.Activate();
        fragment.Launch(state.Velocity, state.AngularVelocity);
        if (fragment.Body is not null) fragment.Body.collisionGroup = state.CollisionGroup;
        fragment.SeparateFor(state.SeparationLeft);
        return fragment;
    }
}
