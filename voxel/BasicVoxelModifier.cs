using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace OrbolithCom;

/// <summary>
/// The one way the game changes a voxel planet: UpdateVoxel queues a modification on every chunk it reaches and
/// lists the changed chunks in <see cref="modifiedChunks"/>, so that restoring operations reach exactly those.
/// Main thread; the work itself happens in the chunks' later frames.
/// </summary>
public sealed class BasicVoxelModifier : Component
{
    /// <summary>Reach factor: a chunk is changed when its box lies closer than this times the shape size.</summary>
    public float modificationCoeficient = 3.5f;
    public SceneObject? voxel;
    /// <summary>Camera whose forward ray ModifyChunks casts.</summary>
    public Camera? cam;
    public Shape shape = Shape.Crater;
    [AuthoredRange(0, 64)] public int shapeSize = 3;
    public OperationType operationType = OperationType.Additive;
    [NotAuthored] public Orbolith? vb;

    /// <summary>Every chunk accepted by a non-restoring modification, in order, with repetitions.</summary>
    public static readonly ChunkList modifiedChunks = new();

    /// <summary>Further voxel bodies (pieces broken off the planet) that carving reaches too; restoring never does,
    /// and their chunks are not listed in <see cref="modifiedChunks"/>.</summary>
    [NotAuthored] public readonly List<Transform> bodies = new();

    /// <summary>World point, radius and game time of the latest carving modification.</summary>
    [NotAuthored] public Vector3 lastHit;
    [NotAuthored] public float lastRadius;
    [NotAuthored] public float lastHitTime = float.NegativeInfinity;

    protected override void OnStart()
    {
        voxel ??= FindObjectOfType<Orbolith>()?.sceneObject;
        vb = voxel?.GetComponent<Orbolith>();
        modifiedChunks.Clear();
    }

    /// <summary>Changes the planet at a world point; shapeSize is the radius in voxel units. finish has no effect.</summary>
    public void UpdateVoxel(Vector3 hitPos, OperationType operationType, Shape shapeType, float shapeSize, bool finish)
    {
        if (voxel is null || voxel.isDestroyed) return;
        var p0 = new Vector3(MathF.Ceiling(hitPos.X), MathF.Ceiling(hitPos.Y), MathF.Ceiling(hitPos.Z));
        var planet = voxel.transform;
        bool single = planet.childCount == 1;
        bool restoring = operationType is OperationType.Restore or OperationType.RestoreFull;
        for (int i = 0; i < planet.childCount; i++)
        {
            var chunk = planet.GetChild(i).sceneObject.GetComponent<Chunk>();
            if (chunk is null) continue;
            // The modification centre in the planet frame: local coordinates plus the planet's world position.
            var p = planet.InverseTransformPoint(p0) + planet.position;
            if (restoring)
            {
                if (modifiedChunks.Contains(chunk)) chunk.ModifyChunk(shapeType, p, shapeSize, operationType);
                continue;
            }
            if (DistanceToBox(chunk, p) < modificationCoeficient * shapeSize || single)
            {
                modifiedChunks.Add(chunk);
                chunk.ModifyChunk(shapeType, p, shapeSize, operationType);
            }
        }
        if (restoring) return;
        lastHit = p0;
        lastRadius = shapeSize;
        lastHitTime = Time.time;
        CarveBodies(p0, operationType, shapeType, shapeSize);
    }

    // The bodies turn and fly, so each chunk's reach is measured in its body's own frame.
    void CarveBodies(Vector3 p0, OperationType operationType, Shape shapeType, float shapeSize)
    {
        foreach (var body in bodies)
        {
            if (body.sceneObject.isDestroyed || !body.sceneObject.activeInHierarchy) continue;
            var local = body.InverseTransformPoint(p0);
            var p = local + body.position;
            for (int i = 0; i < body.childCount; i++)
            {
                var chunk = body.GetChild(i).sceneObject.GetComponent<Chunk>();
                if (chunk is null) continue;
                var q = Vector3.Clamp(local, chunk.chunkPos, chunk.chunkPos + new Vector3(chunk.chunkSize));
                if (Vector3.Distance(q, local) < modificationCoeficient * shapeSize) chunk.ModifyChunk(shapeType, p, shapeSize, operationType);
            }
        }
    }

    /// <summary>Carves with this modifier's own shape, size and operation where the camera looks at the ground.</summary>
    public void ModifyChunks()
    {
        if (cam is null || cam.isDestroyed) return;
        var eye = cam.transform;
        if (Physics.Raycast(eye.position, eye.forward, out var hit) && hit.collider.CompareTag("Ground"))
            UpdateVoxel(hit.point, operationType, shape, shapeSize, false);
    }

    // Measured in the planet frame of p (the chunk's corner plus the planet's world position), so the chunks a
    // change reaches do not depend on how the planet object is scaled or turned.
    float DistanceToBox(Chunk chunk, Vector3 p)
    {
        float s = vb?.chunkSize ?? chunk.chunkSize;
        var min = voxel!.transform.position + chunk.chunkPos;
        var q = Vector3.Clamp(p, min, min + new Vector3(s));
        return Vector3.Distance(q, p);
    }
}
