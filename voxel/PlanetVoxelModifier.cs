using System.Collections;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace OrbolithCom;

/// <summary>
/// A thrown voxel body that breaks where it hits: on its first contact it carves its own chunks at the contact
/// point and glides on along its flight, and when its pooled object is enabled again it rebuilds every chunk it
/// changed and re-arms. The twin of <see cref="BasicVoxelModifier"/> for a body's own chunks (the children of this
/// object). World frame. Main thread (contact, physics steps, routine); the carving is meshed by the chunks' jobs.
/// </summary>
public sealed class PlanetVoxelModifier : Component
{
    const float GlideStep = 0.01f;

    /// <summary>Camera whose forward ray ModifyChunks casts.</summary>
    public Camera? cam;
    public Shape shape = Shape.Sphere;
    [AuthoredRange(0, 256)] public float shapeSize = 8;
    public OperationType operationType = OperationType.Difference;
    [NotAuthored] public Orbolith? vb;
    [NotAuthored] public bool collisionProcessed;
    /// <summary>The shot carrying this body; found on the object when unset.</summary>
    [NotAuthored] public IThrownBody? wt;
    [NotAuthored] public Vector3 start;
    [NotAuthored] public Vector3 end;
    [NotAuthored] public float p;
    [NotAuthored] public bool destroy;

    /// <summary>Chunks of thrown bodies changed by their destruction, in order, with repetitions.</summary>
    public static readonly ChunkList modifiedChunks = new();

    protected override void OnStart()
    {
        vb = GetComponent<Orbolith>();
        modifiedChunks.Clear();
    }

    protected override void OnEnable() => Reset();

    /// <summary>Rebuilds every chunk of this body that a destruction changed, and re-arms the contact.</summary>
    public void Reset()
    {
        UpdateVoxel(transform.position, OperationType.RestoreFull, shape, shapeSize, false);
        collisionProcessed = false;
        destroy = false;
        // Every life glides again from its own contact.
        p = 0;
    }

    protected override void OnContact(Contact contact)
    {
        if (collisionProcessed || contact.contactCount == 0) return;
        HandleContact(contact.contacts[0].point);
    }

    /// <summary>The contact step, apart from the engine callback so that it can be driven directly.</summary>
    public void HandleContact(Vector3 point)
    {
        if (collisionProcessed) return;
        wt ??= GetComponent<IThrownBody>()
            ?? throw new InvalidOperationException($"PlanetVoxelModifier on '{name}' needs a shot (IThrownBody) on the same object");
        collisionProcessed = true;
        StartRoutine(DestroyPlanet(point, wt.DestructionDelay));
    }

    public IEnumerator DestroyPlanet(Vector3 start, float delay)
    {
        wt ??= GetComponent<IThrownBody>()!;
        float elapsed = 0, step = delay;
        this.start = start;
        end = start + wt.FlightDirection * shapeSize;
        destroy = true;
        while (elapsed < delay)
        {
            float t = Math.Clamp(elapsed / delay, 0, 1);
            UpdateVoxel(start + (end - start) * t, operationType, shape, shapeSize, false);
            yield return Wait.Seconds(step);
            elapsed += step;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!destroy || p >= 1 || CarvePending()) return;
        transform.position = start + (end - start) * Math.Clamp(p, 0, 1);
        p += GlideStep;
    }

    // A chunk places a carve against its body's position when it applies it (in its frame callback); the body holds
    // still until then, or a contact delivered between physics steps would have the carve land where the body
    // glided to, inside it.
    bool CarvePending()
    {
        var body = transform;
        for (int i = 0; i < body.childCount; i++)
            if (body.GetChild(i).sceneObject.GetComponent<Chunk>() is { modificationQueue.Count: > 0 }) return true;
        return false;
    }

    /// <summary>Changes this body's own chunks at a world point; restoring operations reach the chunks it changed. finish has no effect.</summary>
    public void UpdateVoxel(Vector3 hitPos, OperationType operationType, Shape shapeType, float shapeSize, bool finish)
    {
        var p0 = new Vector3(MathF.Ceiling(hitPos.X), MathF.Ceiling(hitPos.Y), MathF.Ceiling(hitPos.Z));
        bool restoring = operationType is OperationType.Restore or OperationType.RestoreFull;
        var body = transform;
        for (int i = 0; i < body.childCount; i++)
        {
            var child = body.GetChild(i);
            var chunk = child.sceneObject.GetComponent<Chunk>();
            if (chunk is null) continue;
            var parent = child.parent ?? body;
            var centre = parent.InverseTransformPoint(p0) + body.position;
            if (restoring)
            {
                if (modifiedChunks.Contains(chunk)) chunk.ModifyChunk(shapeType, centre, shapeSize, operationType);
                continue;
            }
            modifiedChunks.Add(chunk);
            chunk.ModifyChunk(shapeType, centre, shapeSize, operationType);
        }
    }

    /// <summary>Carves with this body's own settings where the camera looks at the ground.</summary>
    public void ModifyChunks()
    {
        if (cam is null || cam.isDestroyed) return;
        var eye = cam.transform;
        if (Physics.Raycast(eye.position, eye.forward, out var hit) && hit.collider.CompareTag("Ground"))
            UpdateVoxel(hit.point, operationType, shape, shapeSize, false);
    }
}
