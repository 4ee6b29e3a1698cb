/*
 * Cuts a planet apart and checks the pieces that come off. The constructor adds the island
 * detector and lets the planet settle; a test then turns a plane of samples to air with CutPlane
 * and steps the scene until it settles again. When the detector raises Cut, OnCut records it and
 * builds a fragment per island, whose own detector reports to the same handler. Tests compare
 * these lists with the samples that Solid reads from the chunks. The last test asks the detector
 * for a partition directly instead of carving.
 */
using Engine;
using OrbolithCom;

namespace Voxel.Tests.Behavior;

/// <summary>
/// The default planet (27 chunks of 16 cells, radius 24) cut by a plane of air one sample thick: what lies beyond
/// the plane leaves as a fragment, and fragments are carved and split the same way.
/// </summary>
public sealed class BreakUpTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the scene and both lists start
    /// fresh. Fragments are listed in the order they broke off, which the tests rely on when they
    /// index the list.
    /// </summary>
    readonly PlanetScene _scene = new();
    readonly List<Fragment> _fragments = new();
    readonly List<IslandCut> _cuts = new();
    readonly IslandDetector _detector;
    const int N = 49;
    static readonly Vector3 Origin = new(-24);

    public BreakUpTests()
    {
        _detector = _scene.Planet.AddComponent<IslandDetector>();
        _detector.Cut += OnCut;
        _scene.StepUntilSettled();
    }

    public void Dispose() => _scene.Dispose();

    void OnCut(IslandCut cut)
    {
        _cuts.Add(cut);
        var source = cut.Source.transform;
        // The planet has no Fragment component and uses zero; a fragment that is cut again hands
        // on its own centre.
        var centre = cut.Source.GetComponent<Fragment>()?.centreLocal ?? Vector3.Zero;
        foreach (var island in cut.Split.Islands)
        {
            var f = Fragment.Create(cut, island, source, centre, _scene.ChunkTemplate, Shape.Sphere, useJobs: true);
            // Without this, a fragment that splits would have no handler here to build its second
            // piece.
            f.Detector!.Cut += OnCut;
            _fragments.Add(f);
        }
    }

    // Every solid sample of the chunks under a body, by its world position (shared borders once).
    static HashSet<Vector3> Solid(Transform body, Func<Vector3, bool>? where = null)
    {
        var set = new HashSet<Vector3>();
        foreach (var chunk in body.sceneObject.GetComponentsInChildren<Chunk>(includeInactive: true))
        {
            // The search also returns chunks deeper in the hierarchy, so only direct children of
            // the body are counted. A chunk without a density field adds nothing.
            if (chunk.transform.parent != body || chunk.isosurface?.densityField is not { } field) continue;
            int S = chunk.chunkSize + 1;
            var f = field.AsSpan();
            for (int i = 0; i < f.Length; i++)
            {
                // Solid means strictly below zero; written this way round, the test skips NaN
                // samples as well as zero.
                if (!(f[i] < 0)) continue;
                var p = chunk.transform.TransformPoint(CoordinateConversion.Expand(i, S).ToVector3());
                // The set compares positions exactly, so the rounding noise of different
                // transforms has to go before samples from two bodies, or from two chunks sharing
                // a border, can match.
                p = new Vector3(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3));
                if (where is null || where(p)) set.Add(p);
            }
        }
        return set;
    }

    // Air on the plane y = height of a body's chunks, except the samples kept (body frame).
    static void CutPlane(Transform body, float height, params Vector3[] keep)
    {
        foreach (var chunk in body.sceneObject.GetComponentsInChildren<Chunk>())
        {
            if (chunk.transform.parent != body) continue;
            int S = chunk.chunkSize + 1;
            var samples = new List<int>();
            for (int i = 0; i < S * S * S; i++)
            {
                // Adding chunkPos gives the position in the body's frame, so the cut follows the
                // body wherever it has moved or turned. A sample on a border is held by more than
                // one chunk, and each chunk removes its own copy.
                var local = chunk.chunkPos + CoordinateConversion.Expand(i, S).ToVector3();
                if (MathF.Abs(local.Y - height) < 0.01f && !keep.Any(k => Vector3.Distance(k, local) < 0.01f)) samples.Add(i);
            }
            if (samples.Count > 0) chunk.RemoveSamples(samples.ToArray(), 60);
        }
    }

    [Fact]
    public void PlaneCut_TheCapFliesAsOneFragment_HoldingExactlyItsSamples_AndNothingOfItStaysInThePlanet()
    {
        // Taken before the cut, while the cap still belongs to the planet. The limit of 12.5
        // leaves out the layer at 12, which becomes air and so belongs to neither side.
        var cap = Solid(_scene.Planet.transform, p => p.Y > 12.5f);
        CutPlane(_scene.Planet.transform, 12);
        _scene.StepUntilSettled();

        var cut = Assert.Single(_cuts);
        Assert.Single(cut.Split.Islands);
        Assert.Empty(cut.Split.Specks);
        // The search's worker planned the piece and weighed its hulls.
        var plan = Assert.Single(Assert.IsAssignableFrom<IReadOnlyList<FragmentPlan>>(cut.Plans));
        Assert.Equal(cut.Split.Islands[0].Count, plan.SampleCount);
        Assert.Equal(plan.HullPoints.Count, plan.Hulls?.Length);
        var fragment = Assert.Single(_fragments);
        Assert.True(fragment.Revealed);
        Assert.Equal(cap.Count, fragment.SampleCount);
        // These are world positions, so the fragment must hold the right samples and also still
        // stand where they were in the planet.
        Assert.Equal(cap, Solid(fragment.transform));
        // The limit of 11.5 takes in the cut layer itself, which must be air now.
        Assert.Empty(Solid(_scene.Planet.transform, p => p.Y > 11.5f));
        Assert.Equal(fragment.SampleCount * Fragment.MassPerSample, fragment.Body!.mass, 3);
        Assert.False(fragment.Body.continuousCollision);
        Assert.True(fragment.Chunks.Sum(c => c.TriangleCount) > 0);
        Assert.All(fragment.Chunks, c => Assert.Null(c.meshCollider));
    }

    [Fact]
    public void PlaneCutLeavingOneSolidSample_SplitsNothing()
    {
        var before = Solid(_scene.Planet.transform).Count;
        // The kept sample joins the solid at y = 11 to the solid at y = 13, so the cap is still
        // connected and is no island.
        CutPlane(_scene.Planet.transform, 12, new Vector3(0, 12, 0));
        _scene.StepUntilSettled();
        Assert.Empty(_cuts);
        Assert.Empty(_fragments);
        // Shows that the plane was really carved; otherwise the empty lists above would prove
        // nothing.
        Assert.True(Solid(_scene.Planet.transform).Count < before);
    }

    [Fact]
    public void PiecesOfDifferentSize_WeighWhatTheyHold()
    {
        CutPlane(_scene.Planet.transform, 18);
        // Settling between the cuts fixes the order: the cap above 18 comes first, the larger one
        // below -14 second.
        _scene.StepUntilSettled();
        CutPlane(_scene.Planet.transform, -14);
        _scene.StepUntilSettled();
        Assert.Equal(2, _fragments.Count);
        var (small, big) = (_fragments[0], _fragments[1]);
        // Makes sure the sizes differ clearly, so that a mass that ignored the sample count would
        // fail the ratio below.
        Assert.True(big.SampleCount > 2 * small.SampleCount);
        Assert.Equal((double)big.SampleCount / small.SampleCount, big.Body!.mass / small.Body!.mass, 3);
    }

    [Fact]
    public void FragmentCutAgain_SplitsAgain_TheSmallerPartLeavesIt()
    {
        CutPlane(_scene.Planet.transform, 12);
        _scene.StepUntilSettled();
        var first = Assert.Single(_fragments);
        int whole = first.SampleCount;
        // Through the cap's middle, across its frame: the cap's local x = 4 plane (the cap's centroid is near x = 0).
        var samples = first.SolidSamples();
        // Measured from the piece's lowest x, so the plane falls on a layer of samples whatever
        // the fragment's frame is. It leaves at most six layers on the low side.
        float x = samples.Min(p => p.X) + 6;
        foreach (var chunk in first.Chunks)
        {
            int S = chunk.chunkSize + 1;
            var hit = Enumerable.Range(0, S * S * S)
                .Where(i => MathF.Abs(chunk.chunkPos.X + CoordinateConversion.Expand(i, S).x - x) < 0.01f).ToArray();
            if (hit.Length > 0) chunk.RemoveSamples(hit, 60);
        }
        _scene.StepUntilSettled();
        Assert.Equal(2, _fragments.Count);
        var second = _fragments[1];
        // The existing fragment keeps the larger part and its place in the list; the smaller part
        // becomes a new one.
        Assert.True(second.SampleCount < first.SampleCount);
        // Less than the whole, since the samples on the plane are gone from both parts.
        Assert.True(first.SampleCount + second.SampleCount < whole);
        Assert.Equal(first.SampleCount * Fragment.MassPerSample, first.Body!.mass, 3);
        // Its hulls now wrap what is left of it: every hull point on the cube of one of its samples, together
        // reaching half a sample beyond them all round.
        var left = first.SolidSamples();
        var points = first.sceneObject.GetComponents<Engine.Physics.PointCloudCollider>().SelectMany(h => h.points).ToList();
        // The distance is the largest difference along an axis, so a cube corner at (0.5, 0.5,
        // 0.5) from its sample counts as 0.5. The extra 0.001 allows for rounding.
        Assert.All(points, p => Assert.Contains(left, q => Vector3.Abs(p - q) is var d && MathF.Max(d.X, MathF.Max(d.Y, d.Z)) < 0.501f));
        Assert.True(Vector3.Distance(left.Aggregate(Vector3.Min) - new Vector3(0.5f), points.Aggregate(Vector3.Min)) < 1e-4f);
        Assert.True(Vector3.Distance(left.Aggregate(Vector3.Max) + new Vector3(0.5f), points.Aggregate(Vector3.Max)) < 1e-4f);
    }

    [Fact]
    public void BreakUpPlannedOnTheWorkers_GivesThePiecesPlannedOnTheMainThread_ReadyToFlyAtOnce()
    {
        var seeds = new[] { new Vector3(-12, 0, 0), new Vector3(12, 0, 0), new Vector3(0, 14, 3), new Vector3(0, -14, -3) };
        // Splits the planet around the given seeds without any carving, one island for each seed.
        var cut = _detector.Partition(seeds);
        Assert.Equal(seeds.Length, cut.Split.Islands.Count);
        var plans = Assert.IsAssignableFrom<IReadOnlyList<FragmentPlan>>(cut.Plans);
        Assert.Equal(cut.Split.Islands.Count, plans.Count);
        for (int i = 0; i < plans.Count; i++)
        {
            // The same plan made on this thread, as the measure for the one that came with the
            // cut.
            var direct = FragmentPlan.Make(cut, cut.Split.Islands[i]);
            Assert.Equal(direct.Centroid, plans[i].Centroid);
            Assert.Equal(direct.GridOrigin, plans[i].GridOrigin);
            // Has to be checked before the fields: Zip stops at the shorter list, so a missing
            // field would pass unnoticed there.
            Assert.Equal(direct.Fields.Select(f => f.slot), plans[i].Fields.Select(f => f.slot));
            Assert.All(direct.Fields.Zip(plans[i].Fields), pair => Assert.Equal(pair.First.field, pair.Second.field));
            Assert.Equal(direct.HullPoints.SelectMany(h => h), plans[i].HullPoints.SelectMany(h => h));
            Assert.Equal(plans[i].HullPoints.Count, plans[i].Hulls?.Length);
        }
        // The piece is created with activate set to false and the finished plan handed in; it must
        // be active, with a collider for each hull, as soon as Create returns, with no step in
        // between.
        var piece = Fragment.Create(cut, cut.Split.Islands[0], _scene.Planet.transform, Vector3.Zero, _scene.ChunkTemplate,
            Shape.Sphere, useJobs: true, activate: false, plans[0]);
        Assert.True(piece.Active);
        Assert.Equal(plans[0].HullPoints.Count, piece.sceneObject.GetComponents<Engine.Physics.PointCloudCollider>().Length);
        Assert.Equal(cut.Split.Islands[0].Count, piece.SampleCount);
    }
}
