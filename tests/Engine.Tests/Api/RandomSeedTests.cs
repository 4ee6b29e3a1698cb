/*
 * Checks that random generators follow the run seed, so that a run can be repeated. Tests set the
 * seed, draw numbers or emit particles, and compare the results for equal and different seeds.
 */
using Engine.Rendering;

namespace Engine.Tests.Api;

public class RandomSeedTests : IDisposable
{
    /// <summary>
    /// The run seed is static and would leak into other tests. xUnit disposes the class after each
    /// test, which puts the seed back to 0.
    /// </summary>
    public void Dispose() => RandomSeed.Set(0);

    static double[] Draws(int runSeed)
    {
        // Setting the seed restarts the sequence, so the same three calls in the same order give
        // the same numbers again.
        RandomSeed.Set(runSeed);
        return [RandomSeed.Create().NextDouble(), RandomSeed.Create().NextDouble(), RandomSeed.Create(17).NextDouble()];
    }

    [Fact]
    public void Generators_RepeatForOneSeed_AndDifferForAnother()
    {
        Assert.Equal(Draws(5), Draws(5));
        var other = Draws(6);
        Assert.All(Draws(5).Zip(other), pair => Assert.NotEqual(pair.First, pair.Second));
    }

    [Fact]
    public void AuthoredSeed_IsKeptUnderRunSeed0_AndMixedWithAnyOther()
    {
        RandomSeed.Set(0);
        // Under run seed 0 an authored seed passes through unchanged, so 17 acts exactly like new
        // Random(17).
        Assert.Equal(17, RandomSeed.For(17));
        Assert.Equal(new Random(17).Next(), RandomSeed.Create(17).Next());
        RandomSeed.Set(3);
        Assert.NotEqual(17, RandomSeed.For(17));
    }

    [Fact]
    public void ParticleSystem_WithoutASeedOfItsOwn_EmitsAlikeForOneRunSeed_AndDifferentlyForAnother()
    {
        Vector3[] Emit(int runSeed)
        {
            RandomSeed.Set(runSeed);
            // A new world per call keeps particles of an earlier run out of the comparison; only
            // the seed differs.
            using var world = new TestWorld(1f / 60);
            var particles = world.Add("Sparks", typeof(ParticleSystem)).GetComponent<ParticleSystem>()!;
            particles.Emit(20);
            world.Step(3);
            return particles.GetParticles().ToArray().Select(p => p.position).ToArray();
        }
        var one = Emit(1);
        Assert.Equal(20, one.Length);
        Assert.Equal(one, Emit(1));
        Assert.NotEqual(one, Emit(2));
    }
}
