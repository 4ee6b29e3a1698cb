using Kestrune;
using OrbolithCom;

namespace Game.Tests.Behavior;

/// <summary>The planet's repair steps over game time, how it forgets damage, and the core-glow ramp.</summary>
public class PlanetRepairTests
{
    /// <summary>
    /// Step n is due at about 5n seconds: the 25 gentle ones end near 125 s and the 6 full ones
    /// near 155 s. The case at 200 s shows that nothing follows.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 0, 0)]
    [InlineData(5.1f, 1, 0)]
    [InlineData(24.9f, 4, 0)]
    [InlineData(127f, 25, 0)]
    [InlineData(132f, 25, 1)]
    [InlineData(158f, 25, 6)]
    [InlineData(200f, 25, 6)]
    // Steps come at the first physics step five seconds after the last; the sum of 0.02 s steps drifts a little late.
    public void Damage_GetsAStepEveryFiveSeconds_GentleFirstThenSixFullResets(float seconds, int gentle, int full)
    {
        using var h = new GameHarness();
        var p = new PlanetRig(h);
        p.Damage();
        h.Seconds(seconds);
        Assert.Equal((gentle, full), (p.Queued(OperationType.Restore), p.Queued(OperationType.RestoreFull)));
        Assert.Equal(gentle + full, p.Planet.RepairSteps);
    }

    [Fact]
    public void ASecondCraterDuringRepair_MakesTheNextTwentyFiveStepsGentleAgain()
    {
        using var h = new GameHarness();
        var p = new PlanetRig(h);
        p.Damage();
        h.Seconds(132);
        Assert.Equal(1, p.Queued(OperationType.RestoreFull));
        // Empties the queue so that the counts below include only steps issued after the new
        // damage.
        p.Chunks[0].modificationQueue.Clear();
        // Listing a chunk again stands for a new crater; the list accepts duplicates, and its
        // growth must restart the gentle phase.
        BasicVoxelModifier.modifiedChunks.Add(p.Chunks[0]);
        h.Seconds(127);
        Assert.Equal((25, 0), (p.Queued(OperationType.Restore), p.Queued(OperationType.RestoreFull)));
        h.Seconds(6);
        Assert.Equal(1, p.Queued(OperationType.RestoreFull));
    }

    [Theory]
    [InlineData("not restorable")]
    [InlineData("switched off")]
    [InlineData("paused")]
    public void NoStepIsIssued_WhileRepairIsOffOrTheGameIsPaused(string condition)
    {
        using var h = new GameHarness();
        var p = new PlanetRig(h);
        p.Damage();
        if (condition == "not restorable") p.Planet.restorable = false;
        if (condition == "switched off") p.Planet.DisableRestoring();
        if (condition == "paused") GameManager.SetPause(true);
        h.Seconds(30);
        Assert.Equal(0, p.Planet.RepairSteps);
        // IsRestorable must be false when repair is off; for the paused case the condition makes
        // this check pass whatever it returns.
        Assert.False(p.Planet.IsRestorable() && condition != "paused");
    }

    [Fact]
    public void AnUntouchedPlanet_IssuesNothing_AndCountsAsRestored()
    {
        using var h = new GameHarness();
        var p = new PlanetRig(h);
        h.Seconds(12);
        Assert.Equal(0, p.Planet.RepairSteps);
        // A restoreCount of -1 means that no repair is in progress.
        Assert.Equal(-1, p.Planet.restoreCount);
    }

    [Fact]
    public void DamageWithinReachOfTheBase_CountsAsRestoredAtOnce_AndStaysListed()
    {
        using var h = new GameHarness();
        var p = new PlanetRig(h);
        p.Damage();
        // The flags are set before the first step is due, so the planet finds nothing to repair,
        // yet the chunks remain in the list.
        foreach (var c in p.Chunks) c.restored = true;
        h.Seconds(12);
        Assert.Equal(0, p.Planet.RepairSteps);
        Assert.Equal(p.Chunks.Count, BasicVoxelModifier.modifiedChunks.Count);
    }

    [Fact]
    public void ChunksBackAfterAStep_AreForgotten()
    {
        using var h = new GameHarness();
        var p = new PlanetRig(h);
        p.Damage();
        // Adds a second entry for a chunk that Damage has already listed, which makes three
        // entries for two chunks.
        BasicVoxelModifier.modifiedChunks.Add(p.Chunks[0]);
        h.Seconds(5.1f);
        Assert.Equal(1, p.Planet.RepairSteps);
        p.Chunks[0].modificationHistory.Push(new Chunk.ModifyInstance(Shape.Crater, Vector3.Zero, 4, OperationType.Additive));
        p.Chunks[0].restored = true;
        h.Frames(2);
        // One restored chunk is not enough: the list is kept whole until the other is back too,
        // then emptied along with the history.
        Assert.Equal(3, BasicVoxelModifier.modifiedChunks.Count);
        p.Chunks[1].restored = true;
        h.Frames(2);
        Assert.Empty(BasicVoxelModifier.modifiedChunks);
        Assert.Empty(p.Chunks[0].modificationHistory);
        Assert.Equal(-1, p.Planet.restoreCount);
        // Two more steps would fall due in this time, so an unchanged count shows that repair has
        // ended.
        h.Seconds(10);
        Assert.Equal(1, p.Planet.RepairSteps);
    }

    [Theory]
    [InlineData(1, 14.5f)]
    [InlineData(11, 15.95f)]
    [InlineData(21, 17.4f)]
    [InlineData(25, 17.4f)]
    public void CoreGlow_RampsEveryChunkTowardsOnePointTwoTimesItsStart_AndStopsThere(int calls, float expected)
    {
        using var h = new GameHarness();
        var p = new PlanetRig(h, chunks: 3);
        var untouched = p.Chunks[2];
        BasicVoxelModifier.modifiedChunks.Add(p.Chunks[0]);
        BasicVoxelModifier.modifiedChunks.Add(p.Chunks[1]);
        for (int i = 0; i < calls; i++) p.Planet.EnableDestroyEffect();
        Assert.True(p.Planet.destroyEffect);
        Assert.Equal(expected, Core(p.Chunks[0]), 3);
        Assert.Equal(expected, Core(p.Chunks[1]), 3);
        // The chunk no shot reached glows the same: the core runs on across chunk borders.
        Assert.Equal(expected, Core(untouched), 3);
    }

    /// <summary>The rocky planet at 64 chunks: a repair step there reaches more chunks than start in one frame.</summary>
    internal static void Large(Orbolith world)
    {
        world.chunkNumber = 4;
        world.radius = world.chunkSize * 2;
    }

    /// <summary>
    /// Craters towards the eight corners, so that damage reaches chunks all over the planet; or, one sided, only
    /// towards the four corners of low x (the chunks that start a step first), with every other chunk listed as
    /// changed though still within reach of its base field.
    /// </summary>
    internal static void CarveAllOver(SavedPlanet s, bool oneSided = false)
    {
        s.Frames(5);
        var terraformer = Engine.Component.FindObjectOfType<BasicVoxelModifier>()!;
        var world = Engine.Component.FindObjectOfType<Orbolith>()!;
        for (int corner = 0; corner < 8; corner++)
        {
            var direction = Vector3.Normalize(new Vector3((corner & 1) * 2 - 1, (corner & 2) - 1, (corner & 4) / 2 - 1));
            if (oneSided && direction.X > 0) continue;
            terraformer.UpdateVoxel(world.transform.position + direction * (world.radius * 0.8f), OperationType.Additive, Shape.Crater, 3, false);
        }
        if (oneSided)
            foreach (var chunk in s.Chunks)
                if (!BasicVoxelModifier.modifiedChunks.Contains(chunk)) BasicVoxelModifier.modifiedChunks.Add(chunk);
        s.Settle();
    }

    // A chunk that started a modification pushed it onto its history.
    static bool StartedRepair(Chunk c, int historyBefore) => c.modificationHistory.Count > historyBefore
        && c.modificationHistory.Peek().operationType is OperationType.Restore or OperationType.RestoreFull;

    [Theory]
    [InlineData(false)]
    // The chunks still to grow back all start early in each step, the others after them: the damage must not be
    // forgotten before those have taken the step in.
    [InlineData(true)]
    public void ARepairStepOnALargePlanet_StartsOverSeveralFrames_AndThePlanetGrowsBackAsIfEachStepStartedAtOnce(bool oneSided)
    {
        (PlanetSaveTests.Fingerprint print, int steps, int mostStartsInAFrame, int framesOfFirstStep) Repair(int startsPerFrame)
        {
            using var s = new SavedPlanet(world: w => { Large(w); w.RepairStartsPerFrame = startsPerFrame; });
            CarveAllOver(s, oneSided);
            var chunks = s.Chunks;
            Assert.True(BasicVoxelModifier.modifiedChunks.Distinct().Count() > 27, "the damage reaches more chunks than the default planet has");
            int most = 0, firstStepFrames = 0;
            // Long enough for the gentle steps and the full resets: by then every chunk is back and forgotten.
            for (int frame = 0; frame < 60 * 150; frame++)
            {
                var before = chunks.Select(c => c.modificationHistory.Count).ToArray();
                s.Frames(1);
                int started = chunks.Where((c, i) => StartedRepair(c, before[i])).Count();
                most = Math.Max(most, started);
                if (started > 0 && s.Planet.RepairSteps == 1) firstStepFrames++;
            }
            Assert.Equal(-1, s.Planet.restoreCount);
            Assert.Empty(BasicVoxelModifier.modifiedChunks);
            Assert.All(chunks, c => Assert.Empty(c.modificationHistory));
            return (PlanetSaveTests.Take(s), s.Planet.RepairSteps, most, firstStepFrames);
        }

        // Eight a frame spread each step over eight frames or so, with the damaged chunks among the first to start.
        var atOnce = Repair(int.MaxValue);
        var spread = Repair(8);
        Assert.Equal(1, atOnce.framesOfFirstStep);
        Assert.True(atOnce.mostStartsInAFrame > 27);
        Assert.Equal(8, spread.mostStartsInAFrame);
        Assert.InRange(spread.framesOfFirstStep, 4, 9);
        Assert.Equal(atOnce.steps, spread.steps);
        PlanetSaveTests.AssertSame(atOnce.print, spread.print);
    }

    static float Core(Chunk c) => c.GetRenderer()!.material!.GetFloat("_BeginOfCore");
}
