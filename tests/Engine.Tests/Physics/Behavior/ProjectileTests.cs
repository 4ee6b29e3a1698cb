/*
 * Fires volleys of fast spheres at a rolling terrain mesh and checks that each one's first contact
 * lies on the surface and that none ends below it. AddBall supplies the sphere with a
 * ContactRecorder, and SurfaceY gives the reference height by ray. Failures are collected over the
 * four volleys and reported together, so one run shows how many shots went wrong.
 */
using Engine.Physics;

namespace Engine.Tests.Physics.Behavior;

public class ProjectileTests
{
    const int Shots = 200;
    const int Volley = 50;

    [Theory]
    [InlineData(40f, false)]
    [InlineData(250f, false)]
    [InlineData(250f, true)]
    public void FastSphere_AtTerrainMesh_ReportsFirstContactOnTheSurface_AndNeverPassesThrough(float speed, bool multiThreaded)
    {
        using var scene = new PhysicsScene();
        scene.World.multiThreaded = multiThreaded;
        const int projectiles = 8;
        LayerMask.SetLayerName(projectiles, "Projectile");
        // The balls of a volley ignore each other, which leaves the ground as the thing to hit.
        Engine.Physics.Physics.IgnoreLayerCollision(projectiles, projectiles);
        var ground = scene.AddMesh(TestMeshes.Terrain());
        // 45 × 45 quads make 4050 triangles.
        Assert.InRange(ground.triangleCount, 4000, 4100);
        var rng = new Random(7);
        var failures = new List<string>();
        for (int volley = 0; volley < Shots / Volley; volley++)
        {
            var shots = new List<(Rigidbody Body, ContactRecorder Rec, Vector3 Target)>();
            for (int k = 0; k < Volley; k++)
            {
                // Targets stay within 18 of the centre, well inside the terrain's half-width of
                // 22.5.
                var target = new Vector3(rng.NextSingle() * 36 - 18, 0, rng.NextSingle() * 36 - 18);
                var from = target + new Vector3(rng.NextSingle() * 20 - 10, 25 + rng.NextSingle() * 10, rng.NextSingle() * 20 - 10);
                var (_, body, rec) = scene.AddBall(from, layer: projectiles);
                body.useGravity = false;
                // At 250 a sphere covers about 4.2 units per frame, over eight times its radius,
                // so it could jump the surface between two frames.
                body.velocity = Vector3.Normalize(target - from) * speed;
                shots.Add((body, rec, target));
            }
            // The longest path is about 38 units: some 9 frames at 250 and 57 at 40.
            scene.Run(speed > 100 ? 20 : 90);
            foreach (var (body, rec, target) in shots)
            {
                if (rec.first is not { } contact) { failures.Add($"no contact, ended at {body.transform.position}"); continue; }
                var point = contact.GetContact(0).point;
                float surface = SurfaceY(point);
                if (MathF.Abs(point.Y - surface) > 0.05f) failures.Add($"contact point {point} is {point.Y - surface} off the surface");
                if (contact.otherCollider != ground) failures.Add("contact with something else than the ground");
                var end = body.transform.position;
                // Near or past the rim a ray could miss the mesh, so there 1 stands in as a pass.
                // Elsewhere a resting sphere's centre is about 0.5 up.
                float centre = MathF.Abs(end.X) < 22 && MathF.Abs(end.Z) < 22 ? end.Y - SurfaceY(end) : 1;
                if (centre < 0.3f) failures.Add($"sphere sank through: centre {centre} above the surface");
                SceneObject.Destroy(body.sceneObject);
            }
            scene.Run(1);
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {Shots} shots failed: {string.Join("; ", failures.Take(5))}");
    }

    static float SurfaceY(Vector3 p)
    {
        // The mask leaves out the projectile layer, so a sphere above the point cannot be taken
        // for ground.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(p.X, 50, p.Z), -Vector3.UnitY, out var hit, 100, LayerMask.GetMask("Default")));
        return hit.point.Y;
    }
}
