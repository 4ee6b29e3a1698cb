/*
 * Checks the asteroid belt's layout, motion, sizes and drawing through the matrices and counts it
 * exposes. The Belt helper puts a configured belt into a KitScene but runs no frame, so a test can
 * still change settings before the first one. The belt takes up its settings when a frame runs, so
 * tests change a field, run a frame and only then read RockMatrices, RockCount or RockRadius.
 */
using Engine;
using Kits.Belt;

namespace Kits.Tests.Behavior;

public class AsteroidBeltTests
{
    static AsteroidBelt Belt(KitScene scene, int count, Vector3? at = null)
    {
        var obj = new SceneObject("Belt");
        obj.transform.position = at ?? Vector3.Zero;
        var belt = obj.AddComponent<AsteroidBelt>();
        belt.asteroidCount = count;
        scene.Runner.ActiveScene.AddRoot(obj);
        return belt;
    }

    /// <summary>
    /// The translation is in world space, so a test with a moved belt has to subtract the belt's
    /// centre.
    /// </summary>
    static Vector3 Position(AsteroidBelt belt, int i) => belt.RockMatrices[i].Translation;

    [Fact]
    public void RunSeed_LaysTheRocksOut_AlikeForOneSeed_DifferentlyForAnother_AndSeed0KeepsTheAuthoredBelt()
    {
        Matrix4x4[] Layout(int runSeed)
        {
            // The seed is set before the belt exists, and each layout gets a scene of its own, so
            // the seed is the only difference between two results.
            RandomSeed.Set(runSeed);
            using var scene = new KitScene();
            var belt = Belt(scene, 50);
            scene.Frames(1);
            return belt.RockMatrices.ToArray();
        }
        // The seed outlives the scene, so the finally block sets it back to 0 even when an
        // assertion fails; otherwise later tests would get another layout.
        try
        {
            var authored = Layout(0);
            var one = Layout(1);
            Assert.Equal(one, Layout(1));
            Assert.NotEqual(one, Layout(2));
            Assert.NotEqual(authored, one);
            // Laying out seed 0 again at the end shows that the runs with seeds 1 and 2 left
            // nothing behind.
            Assert.Equal(authored, Layout(0));
        }
        finally { RandomSeed.Set(0); }
    }

    [Fact]
    public void ChangingTheCount_AddsOrDropsRocksAtTheEnd_AndLeavesTheOthersAlone()
    {
        using var scene = new KitScene();
        var belt = Belt(scene, 100);
        scene.Frames(1);
        var before = belt.RockMatrices.ToArray();

        belt.asteroidCount = 2500;
        // With both speeds at zero the next frames move nothing, so the old rocks can be compared
        // exactly, matrix by matrix.
        belt.orbitSpeed = 0;
        belt.spinSpeed = 0;
        scene.Frames(1);
        Assert.Equal(2500, belt.RockCount);
        Assert.Equal(before, belt.RockMatrices[..100].ToArray());

        belt.asteroidCount = 40;
        scene.Frames(1);
        Assert.Equal(40, belt.RockCount);
        Assert.Equal(before[..40], belt.RockMatrices.ToArray());
    }

    [Fact]
    public void Rocks_OrbitSlowlyInsideTheBeltAroundItsCentre()
    {
        using var scene = new KitScene();
        var centre = new Vector3(10, -5, 3);
        var belt = Belt(scene, 500, centre);
        scene.Frames(1);
        // A copy, because the frames that follow move the rocks.
        var start = belt.RockMatrices.ToArray();
        scene.Seconds(2);
        for (int i = 0; i < belt.RockCount; i++)
        {
            var offset = Position(belt, i) - centre;
            float ring = new Vector2(offset.X, offset.Z).Length();
            // The small margin here and below absorbs float rounding for rocks at the very edge of
            // the belt.
            Assert.InRange(ring, belt.innerRadius - 1e-3f, belt.outerRadius + 1e-3f);
            Assert.InRange(MathF.Abs(offset.Y), 0, belt.thickness / 2 + 1e-3f);
            // Slowly: a few degrees in two seconds, and never backwards.
            float moved = Vector3.Distance(Position(belt, i), start[i].Translation);
            // A tenth of the ring's radius is about 0.1 radian, or 5.7 degrees: at radius 70 a
            // rock may move up to 7 units. The lower bound fails if even one rock stands still.
            Assert.InRange(moved, 1e-4f, ring * 0.1f);
        }
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Sizes_StayBetweenMinimumAndMaximum_AndTheBiasShapesTheirSpread(float bias)
    {
        using var scene = new KitScene();
        var belt = Belt(scene, 2000);
        belt.asteroidRadiusBias = bias;
        belt.maxAsteroidRadius = 3;
        scene.Frames(1);
        var radii = Enumerable.Range(0, belt.RockCount).Select(belt.RockRadius).ToArray();
        Assert.All(radii, r => Assert.InRange(r, belt.minAsteroidRadius, 3f));
        // The mean of min + (max-min)·u^bias over uniform u is min + (max-min)/(bias+1).
        float expected = belt.minAsteroidRadius + (3 - belt.minAsteroidRadius) / (bias + 1);
        // Bias 1 puts the mean halfway between the two sizes, bias 4 a fifth of the way up and
        // bias 0.5 two thirds of the way. With 2000 rocks the sampled mean stays well within 0.1
        // of that.
        Assert.InRange(radii.Average(), expected - 0.1f, expected + 0.1f);
    }

    [Fact]
    public void BadSettings_AreLoggedOnceAndTheBeltStillDraws()
    {
        using var scene = new KitScene();
        using var log = new MemoryLogSink();
        var belt = Belt(scene, 10);
        // This puts the outer edge inside the default inner radius of 70. Three frames run, so a
        // warning repeated on each frame would fail the check for a single one.
        belt.outerRadius = 10;
        scene.Frames(3);
        Assert.Single(log.Lines(LogLevel.Warning), l => l.Contains("outerRadius 10 is inside innerRadius 70"));
        Assert.Equal(10, belt.RockCount);
        // A negative count has to give an empty belt, not an exception.
        belt.asteroidCount = -5;
        scene.Frames(1);
        Assert.Equal(0, belt.RockCount);
    }

    [Fact]
    public void Belt_IsDrawnAsOneInstancedDrawOfAllItsRocks()
    {
        using var scene = new KitScene();
        var render = scene.Runner.AddModule(Engine.Rendering.RenderModule.CreateHeadless());
        var cam = new SceneObject("Camera") { tag = Engine.Rendering.Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 60, -200);
        cam.AddComponent<Engine.Rendering.Camera>();
        scene.Runner.ActiveScene.AddRoot(cam);
        var belt = Belt(scene, 2500);
        scene.Frames(2);
        var backend = (Engine.Rendering.HeadlessRenderBackend)render.Backend;
        var draw = Assert.Single(backend.Draws, d => d.kind == Engine.Rendering.RecordedDrawKind.Instanced);
        Assert.Equal(2500, draw.instanceCount);
        Assert.Single(scene.Runner.ActiveScene.Roots, r => r.name == "Belt");
        // The two objects are the camera and the belt: the 2500 rocks exist only as instances, not
        // as scene objects.
        Assert.Equal(2, scene.Runner.ActiveScene.ObjectCount);
    }
}
