/*
 * Tests the small components that make up a shot's look, each on objects built for one test in an
 * EffectScene. The ring tests read the generated mesh back vertex by vertex; the others move a
 * camera or a shot, step a frame, and check how the component reacted. Stepping matters, since
 * following the camera, hiding and destruction are checked only after a frame has run. Several
 * tests also cover pooled shots, which are switched off and on again rather than made anew.
 */
using Engine;
using Engine.Rendering;

namespace Effects.Tests;

/// <summary>The pieces of the shots' looks: the glowing ring mesh, the ring that faces the camera, the glow that dies out on landing.</summary>
public class ShotLookTests
{
    /// <summary>
    /// Lets the caller set the ring's shape while the object is inactive, so the mesh is built on
    /// activation from those values and not from the defaults.
    /// </summary>
    static RingMesh Ring(EffectScene scene, Action<RingMesh> set)
    {
        var obj = scene.Root("Ring");
        obj.SetActive(false);
        set(obj.AddComponent<RingMesh>());
        obj.AddComponent<MeshFilter>();
        obj.SetActive(true);
        return obj.GetComponent<RingMesh>()!;
    }

    [Fact]
    public void ARing_LiesRoundItsUpAxisBetweenItsRadii_ShowsFromBothSides_AndRunsThroughItsColours()
    {
        using var scene = new EffectScene();
        var ring = Ring(scene, r =>
        {
            // Four bands between radii 2 and 5 put vertices at 2, 2.75, 3.5, 4.25 and 5, so the
            // middle colour at 0.5 falls exactly on a vertex.
            r.innerRadius = 2; r.outerRadius = 5; r.segments = 12; r.bands = 4;
            r.innerColor = Color.white; r.middleColor = new Color(1, 0, 0, 1); r.middle = 0.5f; r.outerColor = new Color(0, 0, 1, 0);
        });
        var mesh = ring.GetComponent<MeshFilter>()!.mesh!;
        var pos = mesh.Positions.ToArray();
        Assert.All(pos, p =>
        {
            Assert.Equal(0, p.Y, 5);
            float r = new Vector2(p.X, p.Z).Length();
            Assert.InRange(r, 2 - 1e-4f, 5 + 1e-4f);
        });
        // Every face is there twice, wound both ways: one copy faces up, the other down.
        var idx = mesh.Indices.ToArray();
        int up = 0, down = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // The cross product of two edges is the face's normal, and the sign of its Y tells the
            // winding; a triangle without area counts for neither side.
            var n = Vector3.Cross(pos[idx[t + 1]] - pos[idx[t]], pos[idx[t + 2]] - pos[idx[t]]);
            if (n.Y > 0) up++; else if (n.Y < 0) down++;
        }
        // 12 segments times 4 bands make 48 quads of two triangles each, so 96 must face up and as
        // many down.
        Assert.Equal(12 * 4 * 2, up);
        Assert.Equal(up, down);
        var colours = mesh.Colors.ToArray();
        // White at the inner edge, red half-way out, see-through blue at the outer edge.
        Color At(float radius)
        {
            // Any vertex at the radius will do, as the colour depends only on the radius when the
            // ring has no arms; a radius without vertices throws.
            for (int i = 0; i < pos.Length; i++)
                if (MathF.Abs(new Vector2(pos[i].X, pos[i].Z).Length() - radius) < 1e-3f) return colours[i];
            throw new Xunit.Sdk.XunitException($"no vertex at radius {radius}");
        }
        Assert.Equal((1f, 1f, 1f), (At(2).r, At(2).g, At(2).b));
        Assert.Equal((1f, 0f, 0f), (At(3.5f).r, At(3.5f).g, At(3.5f).b));
        Assert.Equal((0f, 0f, 1f, 0f), (At(5).r, At(5).g, At(5).b, At(5).a));
    }

    [Fact]
    public void ARingsArms_DarkenItBetweenThem_AndItsMeshGoesWithIt()
    {
        using var scene = new EffectScene();
        // With three arms, 36 segments give 12 to each arm and its gap, enough for vertices at
        // full brightness and at full dark; a contrast of 1 lets the gaps reach 0.
        var ring = Ring(scene, r => { r.innerRadius = 1; r.outerRadius = 2; r.segments = 36; r.bands = 1; r.arms = 3; r.armContrast = 1; r.twist = 0; });
        // The mesh is kept in a variable because it can no longer be reached through the ring once
        // that is destroyed.
        var mesh = ring.GetComponent<MeshFilter>()!.mesh!;
        var brightness = mesh.Colors.ToArray().Select(c => c.r).ToArray();
        Assert.Equal(1, brightness.Max(), 3);
        Assert.Equal(0, brightness.Min(), 3);
        Component.Destroy(ring.sceneObject);
        scene.Frames(1);
        Assert.True(mesh.isReleased);
    }

    [Theory]
    [InlineData(0, 0, -30)]
    [InlineData(40, 25, -10)]
    [InlineData(-20, -60, 35)]
    public void AFacingRing_TurnsItsUpSideToTheCamera_WhereverTheCameraGoes(float x, float y, float z)
    {
        using var scene = new EffectScene();
        var cam = scene.Root("Camera");
        // The tag makes this the main camera, which is how the ring can find it without being
        // given a reference.
        cam.tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(x, y, z);
        cam.transform.LookAt(new Vector3(3, 1, 2));
        var ring = scene.Root("Rim");
        ring.transform.position = new Vector3(3, 1, 2);
        ring.AddComponent<FaceCamera>();
        scene.Frames(1);
        var toCamera = Vector3.Normalize(cam.transform.position - ring.transform.position);
        // The up side is compared because a ring lies round its up axis; above 0.9999 means within
        // about 0.8 degrees of the camera.
        Assert.True(Vector3.Dot(ring.transform.up, toCamera) > 0.9999f, $"up {ring.transform.up} vs {toCamera}");
    }

    [Fact]
    public void AShotsGlow_StopsEmittingWhenTheShotLands_AndPlaysAgainWithTheNextShot()
    {
        using var scene = new EffectScene();
        var shot = scene.Root("Shot");
        var look = scene.Root("Look", shot);
        look.AddComponent<FlightGlow>();
        var trail = scene.Particles(look, "Trail");
        trail.emissionRate = 100;
        trail.startLifetime = 0.5f;
        trail.Play();
        scene.Frames(10);
        Assert.True(trail.isEmitting);
        // 10 frames at 100 particles a second emit about 16, and none is old enough to die yet, so
        // more than 5 is a loose floor.
        int flying = trail.particleCount;
        Assert.True(flying > 5, $"{flying} trail particles in flight");
        // The message goes to the shot, while the glow and its trail sit on a child, so it has to
        // reach them from there.
        shot.SendMessage("WeaponDisable");
        Assert.False(trail.isEmitting);
        // What is in the air dies out where it was, rather than vanishing at once.
        Assert.True(trail.particleCount > 0);
        // Longer than the 0.5 s lifetime, so the count reaches 0 only if nothing new was emitted
        // meanwhile.
        scene.Seconds(0.6f);
        Assert.Equal(0, trail.particleCount);
        trail.playOnAwake = true;
        // Switching the shot off and on stands for the pool handing it out again; the glow must
        // not stay stopped from the last landing.
        shot.SetActive(false);
        shot.SetActive(true);
        Assert.True(trail.isEmitting);
    }

    [Fact]
    public void ABigShotThrownFromUnderTheCamera_HidesItsInsides_UntilTheCameraIsOutOfIt()
    {
        using var scene = new EffectScene();
        var cam = scene.Root("Camera");
        cam.tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var moon = scene.Root("Moon");
        var hide = moon.AddComponent<HideWhenCameraInside>();
        hide.radius = 7;
        var chunk = scene.Root("Chunk", moon).AddComponent<MeshRenderer>();
        var glow = scene.Particles(moon, "Heat");
        // The camera is at the origin, 5 units away and inside the radius of 7.
        moon.transform.position = new Vector3(0, -5, 0);
        scene.Frames(1);
        Assert.True(hide.hidden);
        Assert.False(chunk.enabled);
        Assert.False(glow.enabled);
        // Now the distance is the root of 25 + 36, about 7.8, which is outside 7.
        moon.transform.position = new Vector3(0, -5, 6);
        scene.Frames(1);
        Assert.False(hide.hidden);
        Assert.True(chunk.enabled);
        Assert.True(glow.enabled);
        // Put away while hidden (the pooled shot ends), it shows whole when it is thrown again.
        moon.transform.position = Vector3.Zero;
        scene.Frames(1);
        // No frame runs between this and the check, so the renderers must be switched back on by
        // the deactivation itself.
        moon.SetActive(false);
        Assert.True(chunk.enabled);
    }
}
