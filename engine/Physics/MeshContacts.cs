using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Makes the contacts between one rigid-body shape and a mesh collider with Jitter's narrow phase, and registers
/// them on the world as one arbiter per (mesh, shape). Near triangles give resting contacts; a body fast enough
/// to cross a large part of itself in one step also sweeps its path and slides along up to five planes, so that
/// the solver sees the surface before the body passes it. Thread-safe on unchanging BVHs.
/// </summary>
internal sealed class MeshContacts
{
    const float Margin = 0.05f;
    const int MaxPoints = 4;
    const int MaxSlides = 5;

    readonly PhysicsWorld _world;

    public MeshContacts(PhysicsWorld world) => _world = world;

    struct Candidate
    {
        public JVector OnMesh, OnShape, Normal;
        public float Depth;
    }

    public void Generate(MeshProxy mesh, RigidBodyShape shape, float dt)
    {
        var body = shape.RigidBody;
        var pos = body.Position;
        var ori = body.Orientation;
        Span<Candidate> found = stackalloc Candidate[MaxPoints];
        int count = NearContacts(mesh.Bvh, shape, pos, ori, found);
        for (int i = 0; i < count; i++)
        {
            Register(mesh, shape, found[i]);
            if (found[i].Depth >= -PhysicsWorld.ContactOffset)
                _world.RecordMeshTouch(mesh.Collider, shape.ShapeId, found[i].OnMesh.ToV(), found[i].OnShape.ToV(), found[i].Normal.ToV(), -found[i].Depth);
        }
        var move = body.Velocity * dt;
        float extent = MeshSweep.Extent(ref shape, ori);
        if (move.LengthSquared() > 0.0625f * extent * extent) SweepAndSlide(mesh, shape, pos, ori, move);
    }

    // Face contacts win over edge and corner contacts: on a smooth surface the inner edges of neighbouring
    // triangles would otherwise tilt the push (and tumble sliding boxes). Only without any face contact, as on a
    // real ridge, do the edges push, along the narrow phase's own normal.
    int NearContacts(TriangleBvh bvh, RigidBodyShape shape, JVector pos, JQuaternion ori, Span<Candidate> found)
    {
        Span<Candidate> edges = stackalloc Candidate[MaxPoints];
        int faceCount = 0, edgeCount = 0;
        // The shape's own box, not its tree box: that one is stretched along the velocity for fast bodies.
        shape.CalculateBoundingBox(ori, pos, out var box);
        var candidates = MeshSweep.Candidates();
        bvh.Query(box.Min.ToV() - new Vector3(Margin), box.Max.ToV() + new Vector3(Margin), candidates);
        float reach = MeshSweep.Extent(ref shape, ori) + Margin;
        var sphere = SphereOf(shape, pos, ori);
        var centre = sphere?.Centre ?? pos.ToV();
        foreach (int i in candidates)
        {
            bvh.GetTriangle(i, out var a, out var b, out var c);
            var face = bvh.FaceNormal(i);
            // Too far from the triangle's plane, or behind it, for the narrow phase to find a contact.
            float height = Vector3.Dot(centre - a, face);
            if (height > reach || height < -reach) continue;
            if (!Touch(shape, sphere, a, b, c, ori, pos, out var onMesh, out var onShape, out var normal, out float depth)) continue;
            if (depth < -Margin) continue;
            float facing = Vector3.Dot(normal.ToV(), face);
            // One-sided surface: a body behind the face is not pushed through to the front.
            if (facing <= 0) continue;
            var candidate = new Candidate { OnMesh = onMesh, OnShape = onShape, Normal = normal, Depth = depth };
            if (facing >= 0.999f) Keep(found, ref faceCount, candidate);
            else Keep(edges, ref edgeCount, candidate);
        }
        if (faceCount > 0) return faceCount;
        edges[..edgeCount].CopyTo(found);
        return edgeCount;
    }

    readonly record struct Sphere(Vector3 Centre, float Radius);

    // Spheres, the usual projectiles, get the exact closed form; other shapes go through Jitter's narrow phase.
    static Sphere? SphereOf(RigidBodyShape shape, JVector pos, JQuaternion ori) => shape switch
    {
        SphereShape s => new Sphere(pos.ToV(), s.Radius),
        TransformedShape { OriginalShape: SphereShape s } t => new Sphere((pos + JVector.Transform(t.Translation, ori)).ToV(), s.Radius),
        _ => null,
    };

    static bool Touch(RigidBodyShape shape, Sphere? sphere, Vector3 a, Vector3 b, Vector3 c, JQuaternion ori, JVector pos,
        out JVector onMesh, out JVector onShape, out JVector normal, out float depth)
    {
        if (sphere is { } s)
        {
            var q = TriangleBvh.ClosestPoint(s.Centre, a, b, c);
            var d = s.Centre - q;
            float distance = d.Length();
            var n = distance > 1e-6f ? d / distance : Vector3.Normalize(Vector3.Cross(b - a, c - a));
            (onMesh, onShape, normal, depth) = (q.ToJ(), (s.Centre - n * s.Radius).ToJ(), n.ToJ(), s.Radius - distance);
            return true;
        }
        var tri = new TriangleSupport(a, b, c, out var centroid);
        var identity = JQuaternion.Identity;
        return NarrowPhase.Collision(tri, shape, identity, ori, centroid, pos, out onMesh, out onShape, out normal, out depth);
    }

    // Keeps the deepest points, skipping near duplicates.
    static void Keep(Span<Candidate> found, ref int count, Candidate c)
    {
        for (int i = 0; i < count; i++)
            if ((found[i].OnMesh - c.OnMesh).LengthSquared() < 1e-4f)
            {
                if (c.Depth > found[i].Depth) found[i] = c;
                return;
            }
        if (count < found.Length) { found[count++] = c; return; }
        int shallowest = 0;
        for (int i = 1; i < count; i++)
            if (found[i].Depth < found[shallowest].Depth) shallowest = i;
        if (c.Depth > found[shallowest].Depth) found[shallowest] = c;
    }

    void SweepAndSlide(MeshProxy mesh, RigidBodyShape shape, JVector pos, JQuaternion ori, JVector move)
    {
        var start = pos;
        var remaining = move;
        for (int k = 0; k < MaxSlides && remaining.LengthSquared() > 1e-8f; k++)
        {
            var hit = MeshSweep.Cast(mesh.Bvh, ref shape, ori, start, remaining, 1f);
            if (!hit.Hit) return;
            // The body's deepest point towards the plane, where the body is now: the gap the solver may close.
            var onShape = DeepestPoint(shape, pos, ori, hit.Normal);
            float depth = JVector.Dot(hit.PointOnMesh - onShape, hit.Normal);
            // A plane met further along the slide may lie above the body's pose now (beyond a crest): skip it.
            if (k > 0 && depth > 0) return;
            Register(mesh, shape, new Candidate { OnMesh = hit.PointOnMesh, OnShape = onShape, Normal = hit.Normal, Depth = depth });
            start += remaining * hit.Lambda + hit.Normal * 1e-3f;
            var rest = remaining * (1 - hit.Lambda);
            remaining = rest - hit.Normal * JVector.Dot(rest, hit.Normal);
        }
    }

    static JVector DeepestPoint(RigidBodyShape shape, JVector pos, JQuaternion ori, JVector normal)
    {
        var down = JVector.ConjugatedTransform(-normal, ori);
        shape.SupportMap(down, out var local);
        return pos + JVector.Transform(local, ori);
    }

    void Register(MeshProxy mesh, RigidBodyShape shape, in Candidate c)
    {
        var p1 = c.OnMesh;
        var p2 = c.OnShape;
        var n = c.Normal;
        _world.World.RegisterContact(mesh.Id, shape.ShapeId, mesh.Body, shape.RigidBody, p1, p2, n);
    }

    public bool Overlaps(MeshProxy mesh, RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        return MeshSweep.Overlaps(mesh.Bvh, ref shape, body.Orientation, body.Position);
    }
}
