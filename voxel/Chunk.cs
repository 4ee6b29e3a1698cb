using System.Diagnostics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace OrbolithCom;

/// <summary>
/// One cubic piece of a voxel planet: owns its density field (Isosurface) and mesher, queues the modifications
/// that reach it and applies one per mesh cycle, uploads each finished mesh with its normals and heat colours,
/// and remembers vertex colours between re-meshes. Main thread; its jobs run on the workers.
/// </summary>
public sealed partial class Chunk : Component
{
    /// <summary>Cells per edge.</summary>
    [AuthoredRange(0, 32)] public int chunkSize;
    /// <summary>Position in the planet's local frame.</summary>
    public Vector3 chunkPos;
    [NotAuthored] public bool restored = true;
    public SimulationType simType;
    [NotAuthored] public MeshCollider? meshCollider;
    [NotAuthored] public MeshFilter? meshFilter;
    [NotAuthored] public MeshRenderer? meshRenderer;
    [NotAuthored] public Isosurface? isosurface;
    [NotAuthored] public MeshBuilder? meshBuilder;
    /// <summary>World position when the planet centre was last pushed to the material.</summary>
    [NotAuthored] public Vector3 previousPosition;
    [NotAuthored] public bool waitingForMesh;
    [NotAuthored] public SubMeshDescriptor desc = new(0, 0);
    [NotAuthored] public MeshData? meshData;
    bool _chunkDestroyed;
    bool _chunkCreated;
    bool _alwaysGenerate;
    [NotAuthored] public Queue<ModifyInstance> modificationQueue = new();
    /// <summary>World position of the planet object.</summary>
    [NotAuthored] public Vector3 planetCenter;
    public Shape planetShape = Shape.Sphere;
    /// <summary>The modifications applied, newest on top (native memory: it grows for as long as the chunk is shot).</summary>
    [NotAuthored] public ModificationHistory modificationHistory = new();
    /// <summary>Counts the changes made to the density field; the island search relabels a chunk when it moved on.</summary>
    [NotAuthored] public int fieldStamp;
    /// <summary>While set (an island search reads the field), queued modifications wait.</summary>
    [NotAuthored] public bool fieldHeld;
    /// <summary>The planet centre in the parent's frame, for the material's "_PlanetCenter" (0 on a planet; a
    /// fragment keeps the centre of the planet it came from).</summary>
    [NotAuthored] public Vector3 centreInParent;
    MeshRenderer? _renderer;
    // The planet whose repair starts this chunk shares; none for a chunk placed by other code.
    Orbolith? _world;
    // The change being meshed came from a repair step.
    bool _meshingRepair;
    // Set when the frame's hand-off time ran out as the mesh was ready: it goes first in the next frame.
    bool _handOffOwed;

    protected override void OnEnable()
    {
        meshFilter = GetComponent<MeshFilter>();
        meshRenderer = GetComponent<MeshRenderer>();
        meshCollider = GetComponent<MeshCollider>() is { enabled: true } collider ? collider : null;
        previousPosition = transform.position;
        if (transform.parent is not null) planetCenter = transform.parent.TransformPoint(centreInParent);
        // A chunk built while its object slept (a fragment being put together) shows the mesh it already has.
        if (_mesh is not null && meshFilter is not null && meshFilter.mesh != _mesh) AssignMesh();
    }

    /// <summary>Sets the planet centre in the parent's frame and pushes it to the material.</summary>
    public void SetCentre(Vector3 centreInParent)
    {
        this.centreInParent = centreInParent;
        var parent = transform.parent;
        if (parent is null) return;
        planetCenter = parent.TransformPoint(centreInParent);
        ChunkMaterial()?.SetVector("_PlanetCenter", new Vector4(planetCenter, 0));
    }

    /// <summary>Takes the isosurface and starts the first mesh job.</summary>
    public void CreateChunk(Isosurface isosurface, int chunkSize)
    {
        this.isosurface = isosurface;
        meshBuilder = isosurface.GetMeshBuilder(transform.position, chunkSize);
        meshBuilder.beforeMeshJob = PrepareColliderTree;
        BuildChunk();
    }

    public void BuildChunk()
    {
        if (meshBuilder!.TryGetMeshData(out var data))
        {
            Log.Info("Mesh was ready on the same frame it was requested. Cool.");
            GenerateMesh(data!);
        }
        else waitingForMesh = true;
    }

    /// <summary>Queues a modification (pos in the planet frame); applied in a later frame.</summary>
    public void ModifyChunk(Shape shape, Vector3 pos, float radius, OperationType operationType)
    {
        if (_chunkDestroyed && !IsRepair(operationType) && !_alwaysGenerate) return;
        modificationQueue.Enqueue(new ModifyInstance(shape, pos, radius, operationType));
    }

    /// <summary>Forgets the damage: all green again, history emptied.</summary>
    public void ModificationsClear()
    {
        ResetMeshColors();
        modificationHistory.Clear();
    }

    public bool IsDestroed() => _chunkDestroyed;

    /// <summary>True once the chunk's first mesh has been uploaded.</summary>
    public bool HasMesh => _chunkCreated;

    public MeshRenderer? GetRenderer()
    {
        if (_renderer is null || _renderer.isDestroyed) _renderer = GetComponent<MeshRenderer>();
        return _renderer;
    }

    public void SetPlanetShape(Shape shape)
    {
        planetShape = shape;
        if (shape != Shape.Cube) return;
        var material = ChunkMaterial();
        if (material is null) return;
        material.SetFloat("_IsCube", 1);
        material.SetFloat("_BeginOfCore", material.GetFloat("_NoTexture") == 1 ? 14.3f : 14.5f);
    }

    public void SetPlanetCenter(Vector3 pos) => planetCenter = pos;

    /// <summary>Placement by the world: settings copied from it and the planet centre pushed to the material.</summary>
    internal void InitializeFromWorld(Orbolith world, Vector3 chunkPos)
    {
        var centre = world.transform.position;
        var material = ChunkMaterial();
        material?.SetVector("_PlanetCenter", new Vector4(centre, 0));
        // The shader adds this to the chunk-local vertices: the planet frame, in which neighbouring chunks agree on
        // every shared vertex (the core's depth, the rock's patterns) wherever the planet object moves.
        material?.SetVector("_ChunkPosition", new Vector4(chunkPos, 0));
        _world = world;
        chunkSize = world.chunkSize;
        this.chunkPos = chunkPos;
        planetCenter = centre;
        SetPlanetShape(world.shape);
        simType = world.simulation;
    }

    protected override void OnFrame()
    {
        if (waitingForMesh)
        {
            bool replaying = ReproducibleFrames;
            if (replaying) meshBuilder!.meshingHandle.Complete();
            // A ready mesh waits for the next frame once this frame's hand-offs have had their time.
            if (!replaying && !meshBuilder!.JobRunning && !MeshHandOff.MayTake(_handOffOwed))
            {
                _handOffOwed = true;
                return;
            }
            long start = Stopwatch.GetTimestamp();
            if (meshBuilder!.TryGetMeshData(out var data))
            {
                GenerateMesh(data!);
                MeshHandOff.Spent(start);
                _handOffOwed = false;
            }
            // A failed job was reported; the chunk keeps showing its last mesh and goes on with its queue.
            else if (meshBuilder.MeshFailed) waitingForMesh = false;
        }
        else if (modificationQueue.Count > 0)
        {
            if (!fieldHeld && MayStartNext()) ApplyNextModification();
        }
        else if (simType != SimulationType.None && meshBuilder is not null)
        {
            meshBuilder.ScheduleMeshJob(regenerateDensity: true, null, null);
            waitingForMesh = true;
        }
        else FollowPlanet();
    }

    // A run that must replay the same way every time (headless, tests) lets a frame last until the jobs it started
    // have finished; otherwise the chunk only polls.
    static bool ReproducibleFrames => SceneRunner.Current?.ReplaysExactly ?? false;

    static bool IsRepair(OperationType operation) => operation is OperationType.Restore or OperationType.RestoreFull;

    // A repair step's change waits for one of its planet's repair starts of the frame; anything else starts at once.
    bool MayStartNext() => !IsRepair(modificationQueue.Peek().operationType) || _world is null || _world.TakeRepairStart();

    /// <summary>True while a repair step's change waits in the queue or its mesh is still being made.</summary>
    public bool RepairPending
    {
        get
        {
            if (_meshingRepair && waitingForMesh) return true;
            foreach (var m in modificationQueue)
                if (IsRepair(m.operationType)) return true;
            return false;
        }
    }

    void ApplyNextModification()
    {
        if (!modificationQueue.TryDequeue(out var m) || isosurface is null || meshBuilder is null) return;
        _meshingRepair = IsRepair(m.operationType);
        var parent = transform.parent ?? throw new InvalidOperationException($"chunk '{name}' has no planet object as its parent");
        var handle = isosurface.ScheduleDensityModification(m.shape, m.pos, m.radius, m.operationType, chunkSize,
            parent.position + chunkPos);
        // The centre in chunk-local cells, in the frame the density job samples in: planet frame less this chunk's
        // corner. Every chunk measures its vertices' heat from the same planet point, so shared vertices agree.
        var local = m.pos - (parent.position + chunkPos);
        meshBuilder.ValidateMeshJob(handle, local, m.radius);
        modificationHistory.Push(m);
        fieldStamp++;
        waitingForMesh = true;
    }

    // Keeps the shader's planet centre in step when the planet object moves.
    void FollowPlanet()
    {
        var position = transform.position;
        if (Vector3.DistanceSquared(position, previousPosition) < 1e-10f) return;
        previousPosition = position;
        var parent = transform.parent;
        if (parent is null) return;
        var centre = parent.TransformPoint(centreInParent);
        ChunkMaterial()?.SetVector("_PlanetCenter", new Vector4(centre, 0));
        planetCenter = centre;
    }

    /// <summary>True when no job works on the field: nothing being meshed, no density job running.</summary>
    public bool FieldIdle => !waitingForMesh && (isosurface?.densityHandle.IsCompleted ?? true) && !(meshBuilder?.JobRunning ?? false);

    /// <summary>
    /// Sets the given samples of the field (local indices) to <paramref name="air"/> and meshes the chunk again. Kept
    /// colours stay; the new faces of the break glow as a fresh cut does. The field must be idle.
    /// </summary>
    public void RemoveSamples(ReadOnlySpan<int> samples, float air)
    {
        if (isosurface?.densityField is not { } field || meshBuilder is null) return;
        if (!FieldIdle) throw new InvalidOperationException($"chunk '{name}' is still working on its field; samples can only go from an idle field");
        var f = field.AsSpan();
        foreach (int i in samples) f[i] = MathF.Max(f[i], air);
        fieldStamp++;
        // The planet's integrity counts what is left; the mesh follows the count.
        isosurface.RecountSolid();
        // A heat centre far outside the chunk keeps remembered colours and paints only the new vertices red.
        meshBuilder.ScheduleMeshJob(isosurface.densityHandle, new Vector3(1e6f), 1);
        waitingForMesh = true;
    }

    protected override void OnDestroy()
    {
        // The mesh shows the mesher's buffers: it goes first.
        _mesh?.Release();
        _mesh = null;
        meshBuilder?.Dispose();
        isosurface?.Dispose();
        meshBuilder = null;
        isosurface = null;
        meshData = null;
        modificationHistory.Dispose();
    }
}
