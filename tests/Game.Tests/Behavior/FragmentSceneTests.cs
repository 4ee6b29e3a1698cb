/*
 * Cuts pieces off a planet by clearing whole planes of samples, then follows both halves: the
 * flying Fragment held by FragmentField and the chunks left under the planet. CutPlane queues the
 * removal and calls Settle, which runs frames until meshing and island detection are idle; only
 * then is the new piece in the field's list. The tests read pieces from that list, compare them
 * with PlanetSolidAbove and the Stats counters, and rely on the constructor having settled the
 * planet first.
 */
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Kestrune;
using OrbolithCom;
using Tests.Shared;

namespace Game.Tests.Behavior;

/// <summary>
/// The rocky planet scene played headless with pieces cut off its chunks by planes of air one sample thick (what a
/// laser groove ends in): the pieces fly, are capped, carved by the player's weapons, and are not grown back.
/// </summary>
public sealed class FragmentSceneTests : IDisposable
{
    readonly PlayedScene _played;
    readonly SceneRunner _runner;
    readonly FragmentField _field;
    readonly SceneObject _planet;

    public FragmentSceneTests()
    {
        // The analytics settings are static and outlive a test, so they are reset and pointed at a
        // uniquely named file before the scene is built.
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Analytics.AnalyticsSdk.FilePath = Path.Combine(Path.GetTempPath(), "kestrune-fragments-" + Guid.NewGuid().ToString("N") + ".jsonl");
        _played = SceneRunnerBuilder.Headless(1f / 60).Screen(1280, 720).Scenes(new ContentSceneProvider())
            .Input(new ScriptedInputSource()).SilentAudio().Ui().Build();
        _runner = _played.Runner;
        _runner.LoadSceneNow("Planet_Rocky_Gaia");
        Settle();
        _field = Component.FindObjectOfType<FragmentField>()!;
        _planet = SceneObject.Find("Planet")!;
    }

    public void Dispose()
    {
        // The scene goes down before its analytics file is deleted, and the path is read before
        // Reset.
        _played.Dispose();
        File.Delete(Kits.Analytics.AnalyticsSdk.FilePath);
        Kits.Analytics.AnalyticsSdk.Reset();
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) _runner.RunFrame(1f / 60);
    }

    void Settle()
    {
        // A frame runs before the first check, so work queued just before the call gets picked up.
        // Idle means no chunk waits for a mesh or holds queued changes and no detector is busy.
        // The limit of 600 frames is ten seconds of game time.
        for (int i = 0; i < 600; i++)
        {
            Frames(1);
            if (Component.FindObjectsOfType<Chunk>().All(c => !c.waitingForMesh && c.modificationQueue.Count == 0)
                && Component.FindObjectsOfType<IslandDetector>().All(d => !d.Busy)) return;
        }
        throw new TimeoutException("the planet was still busy after 600 frames");
    }

    // Air on the plane where the given axis of the planet frame equals at.
    void CutPlane(int axis, float at)
    {
        foreach (var chunk in _planet.GetComponentsInChildren<Chunk>())
        {
            // A chunk holds one sample more per edge than it has cells, so a plane on a chunk
            // border belongs to both neighbours. The loop clears it in each; left solid in one, it
            // would still join the two sides.
            int S = chunk.chunkSize + 1;
            var samples = Enumerable.Range(0, S * S * S).Where(i =>
            {
                var p = chunk.chunkPos + CoordinateConversion.Expand(i, S).ToVector3();
                // Samples sit a whole unit apart along an axis, so this tolerance absorbs rounding
                // and still picks a single layer.
                return MathF.Abs((axis == 0 ? p.X : axis == 1 ? p.Y : p.Z) - at) < 0.01f;
            }).ToArray();
            if (samples.Length > 0) chunk.RemoveSamples(samples, 60);
        }
        Settle();
    }

    /// <summary>
    /// Counts samples with negative density, which are the solid ones. Those on a shared border
    /// count once for each chunk holding them, so the result suits a test for zero or a rough
    /// comparison, not an exact volume.
    /// </summary>
    int PlanetSolidAbove(float y) => _planet.GetComponentsInChildren<Chunk>().Sum(chunk =>
    {
        int S = chunk.chunkSize + 1;
        var f = chunk.isosurface!.densityField!.AsSpan();
        int n = 0;
        for (int i = 0; i < f.Length; i++)
            if (f[i] < 0 && chunk.chunkPos.Y + CoordinateConversion.Expand(i, S).y > y) n++;
        return n;
    });

    [Fact]
    public void CutOffCap_FliesAwayTurning_AndTheReportCountsIt()
    {
        CutPlane(1, 14);
        var piece = Assert.Single(_field.Fragments);
        var (start, turn) = (piece.transform.position, piece.transform.rotation);
        Frames(120);
        Assert.True(Vector3.Distance(piece.transform.position, start) > 4, $"moved {Vector3.Distance(piece.transform.position, start)}");
        Assert.True(piece.transform.position.Y > start.Y, "the cap flies off upwards, away from the planet");
        // The absolute dot product of two rotations is the cosine of half the angle between them,
        // so below 0.99 means a turn of more than about 16 degrees. Abs is needed because a
        // quaternion and its negative are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(piece.transform.rotation, turn)) < 0.99f, $"the cap turns as it flies: spin {piece.Body!.angularVelocity}, moved {Vector3.Distance(piece.transform.position, start)}, scale {Time.timeScale}");
        Assert.Equal((1.0, 1.0, (double)piece.SampleCount),
            (Stats.Get("fragments.alive"), Stats.Get("fragments.split"), Stats.Get("fragments.voxels")));
        // The cut cleared y = 14 and the cap above it now belongs to the piece, so the planet's
        // own chunks hold nothing solid there.
        Assert.Equal(0, PlanetSolidAbove(13.5f));
        Assert.Equal(0, _runner.ExceptionCount);
    }

    [Fact]
    public void TheCap_RecyclesTheOldestPiece()
    {
        _field.maxFragments = 3;
        var made = new List<Fragment>();
        foreach (var (axis, at) in new[] { (1, 18f), (1, -18f), (0, 18f), (0, -18f), (2, 18f) })
        {
            CutPlane(axis, at);
            // Relies on the field appending new pieces at the end of its list.
            made.Add(_field.Fragments[^1]);
        }
        Frames(2);
        // With room for three, the fourth and fifth cuts push out the first and second pieces. The
        // rest keep their order, and the split counter still says five.
        Assert.Equal(made.Skip(2), _field.Fragments);
        Assert.All(made.Take(2), f => Assert.True(f.sceneObject.isDestroyed));
        Assert.Equal((3.0, 5.0), (Stats.Get("fragments.alive"), Stats.Get("fragments.split")));
    }

    [Fact]
    public void APieceShotAt_IsCarved_ByThePlayersWeaponPath()
    {
        CutPlane(1, 14);
        var piece = Assert.Single(_field.Fragments);
        Frames(60);
        int before = piece.SampleCount;
        var terraformer = Component.FindObjectOfType<BasicVoxelModifier>()!;
        // A crater on the piece's outer surface, where a shot from above lands.
        var top = piece.SolidSamples().Select(piece.transform.TransformPoint).MaxBy(p => p.Y);
        // The modifier works in world space, which is why top went through TransformPoint: the
        // piece has moved and turned for 60 frames since the cut.
        terraformer.UpdateVoxel(top, OperationType.Additive, Shape.Crater, 3, true);
        Settle();
        Assert.Contains(piece.transform, terraformer.bodies);
        Assert.True(piece.SampleCount < before, $"{piece.SampleCount} of {before} samples left");
        // Mass has to follow the sample count, or a carved piece would go on moving with the
        // weight of the whole one.
        Assert.Equal(piece.SampleCount * Fragment.MassPerSample, piece.Body!.mass, 3);
    }

    [Fact]
    public void SelfRepair_RegrowsThePlanet_NotThePieceThatLeft()
    {
        // Far beyond what the piece can cover in this test, so distance does not remove it before
        // the final checks.
        _field.leaveDistance = 1e4f;
        CutPlane(1, 14);
        var piece = Assert.Single(_field.Fragments);
        int held = piece.SampleCount;
        // Repair steps every 5 game seconds; the cut region comes back after a few, as a deep crater does.
        for (int i = 0; i < 60 * 45 && PlanetSolidAbove(14.5f) == 0; i += 60) Frames(60);
        // The loop looks once a second and stops at the first solid it sees above 14.5, so the
        // regrowth is asked for only half the piece's samples.
        Assert.True(PlanetSolidAbove(14.5f) > held / 2, "the planet grew its cap back");
        Assert.False(piece.sceneObject.isDestroyed);
        Assert.Equal(held, piece.SampleCount);
        Assert.True(Vector3.Distance(piece.transform.position, _planet.transform.position) > 30, "the piece flew on");
        Assert.Equal(0, _runner.ExceptionCount);
    }
}
