using Engine;
using OrbolithCom;

namespace Voxel.Tests.Behavior;

/// <summary>A thrown voxel body (a moon) breaking on contact, gliding on, and coming back whole when re-enabled.</summary>
public sealed class ThrownBodyTests : IDisposable
{
    /// <summary>
    /// Gives the modifier its flight direction and destruction delay from the same object. The
    /// fields are writable so that a test can change them before the contact.
    /// </summary>
    sealed class TestShot : Component, IThrownBody
    {
        public Vector3 direction = Vector3.UnitZ;
        public float delay = 0.5f;
        public Vector3 FlightDirection => direction;
        public float DestructionDelay => delay;
    }

    readonly PlanetScene _moon;
    readonly PlanetVoxelModifier _modifier;
    readonly TestShot _shot;

    public ThrownBodyTests()
    {
        // The list is static, so entries left by an earlier test would upset the exact counts
        // asserted below.
        PlanetVoxelModifier.modifiedChunks.Clear();
        _moon = new PlanetScene(chunkNumber: 2, chunkSize: 6);
        _shot = _moon.Planet.AddComponent<TestShot>();
        _modifier = _moon.Planet.AddComponent<PlanetVoxelModifier>();
        _modifier.shapeSize = 8;
        _moon.StepUntilIdle();
    }

    public void Dispose() => _moon.Dispose();

    int Triangles => _moon.Chunks.Sum(c => c.TriangleCount);

    static readonly Vector3 Contact = new(0, 0, -6);

    [Fact]
    public void TwoContacts_BreakTheBodyOnce_AtTheContact_AndItGlidesOnAlongItsFlight()
    {
        int whole = Triangles;
        _modifier.HandleContact(Contact);
        // This second contact must be ignored: the list still holds one entry per chunk, and the
        // carve stays at the first point.
        _modifier.HandleContact(Contact + Vector3.UnitX);
        Assert.Equal(_moon.Chunks.Length, PlanetVoxelModifier.modifiedChunks.Count);
        Assert.All(_moon.Chunks, c => Assert.Contains(c.modificationQueue.Concat(c.modificationHistory), m => m.pos == Contact));
        _moon.StepUntilIdle();
        Assert.NotEqual(whole, Triangles);
        // About 100 physics steps of 0.02 s slide the body 8 units along its flight, ending just short of the end.
        _moon.Step(130);
        Assert.InRange(_moon.Planet.transform.position.Z, 1.8f, 2.0f);
        Assert.Equal(_moon.Chunks.Length, PlanetVoxelModifier.modifiedChunks.Count);
    }

    [Fact]
    public void WithoutADelay_NothingIsCarved_ButTheBodyStillGlides()
    {
        // A delay of zero switches the carving off; it does not mean carving at once.
        _shot.delay = 0;
        _modifier.HandleContact(Contact);
        _moon.Step(130);
        Assert.Empty(PlanetVoxelModifier.modifiedChunks);
        Assert.InRange(_moon.Planet.transform.position.Z, 1.8f, 2.0f);
    }

    [Fact]
    public void ReEnabling_RebuildsEveryChangedChunk_AndReArmsTheContact()
    {
        int whole = Triangles;
        _modifier.HandleContact(Contact);
        _moon.StepUntilIdle();
        _moon.Step(40);
        _moon.Planet.SetActive(false);
        // The test moves the body back itself. What re-enabling has to bring back is the whole
        // shape and the cleared contact flags.
        _moon.Planet.transform.position = Vector3.Zero;
        _moon.Planet.SetActive(true);
        Assert.False(_modifier.collisionProcessed || _modifier.destroy);
        _moon.StepUntilIdle();
        Assert.Equal(whole, Triangles);
        _modifier.HandleContact(Contact);
        Assert.True(_modifier.collisionProcessed);
        // Entries of the first contact outlive the re-enabling, so the second contact brings the
        // list to two per chunk.
        Assert.Equal(2 * _moon.Chunks.Length, PlanetVoxelModifier.modifiedChunks.Count);
    }

    int Solid => _moon.Chunks.Sum(c => c.SolidSamples);

    // A contact can come between physics steps (a shot's own check in a frame callback, or driven directly): the
    // body must not glide before its carve is in its chunks, or the carve lands deeper inside and hollows it out.
    [Fact]
    public void ContactDeliveredBetweenPhysicsSteps_IsCarvedWhereItHit_BeforeTheBodyGlides()
    {
        int whole = Solid;
        // The same hit on a body that flies nowhere after it: what the carve must take away, however far it glides.
        _shot.direction = Vector3.Zero;
        _modifier.HandleContact(Contact);
        _moon.StepUntilIdle();
        int expected = Solid;
        // The glide puts the body's centre on the contact point: a carve applied after that lands in its middle.
        Assert.InRange(expected, 1, whole - 1);
        _moon.Planet.SetActive(false);
        _moon.Planet.transform.position = Vector3.Zero;
        _moon.Planet.SetActive(true);
        _moon.StepUntilIdle();
        Assert.Equal(whole, Solid);

        _shot.direction = Vector3.UnitZ;
        _modifier.HandleContact(Contact);
        _moon.StepUntilIdle();
        Assert.True(Solid < whole, $"the hit carved nothing: whole {whole}, still hit {expected}, now {Solid}");
        Assert.Equal(expected, Solid);
        _moon.Step(130);
        Assert.InRange(_moon.Planet.transform.position.Z, 1.8f, 2.0f);
    }
}
