/*
 * Pins down how an asteroid belt grows through the manager that Catalogue makes for it. The tests
 * set the belt's fields, call AddAsteroids or AsteroidsSize, and read the same belt back. A
 * missing or destroyed belt must be passed over without a reported failure.
 */
using Engine;
using Kits.Belt;

namespace Game.Tests.Api;

public class AsteroidGrowthTests
{
    /// <summary>
    /// The cap is tested before adding, not after: 2499 + 10 gives 2509, while a belt already at
    /// 2500 or more gains nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 10, 0f, 110)]
    [InlineData(2499, 10, 0f, 2509)]
    [InlineData(2509, 10, 0f, 2509)]
    [InlineData(2500, 1, 0f, 2500)]
    [InlineData(100, 0, 5f, 100)]
    public void AddAsteroids_GrowsUntilTheSoftCap(int count, int amount, float size, int expected)
    {
        using var h = new GameHarness();
        var belt = h.Add("Belt", typeof(AsteroidBelt)).GetComponent<AsteroidBelt>()!;
        belt.asteroidCount = count;
        belt.maxAsteroidRadius = 1;
        // Starts switched off to show that a non-zero amount enables the belt, even at the cap,
        // while an amount of 0 does not.
        belt.enabled = false;
        new Catalogue().Manager(belt).AddAsteroids(amount, size, false);
        Assert.Equal(expected, belt.asteroidCount);
        Assert.Equal(amount != 0, belt.enabled);
        Assert.Equal(1, belt.maxAsteroidRadius);
    }

    /// <summary>
    /// The maximum becomes the larger of the old one and the new size. A bias of 2 drops to 1.34,
    /// while 1 and 0.8978 stay.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, 3f, 5f, 1.34f)]
    [InlineData(1f, 2f, 3f, 3f, 1.34f)]
    [InlineData(1f, 1f, 3f, 3f, 1f)]
    [InlineData(1f, 0.8978f, 0.5f, 1f, 0.8978f)]
    public void AsteroidsSize_OnlyRaisesTheMaximum_AndShrinksABiasAboveOne(float max, float bias, float size, float expectedMax, float expectedBias)
    {
        using var h = new GameHarness();
        var belt = h.Add("Belt", typeof(AsteroidBelt)).GetComponent<AsteroidBelt>()!;
        belt.maxAsteroidRadius = max;
        belt.asteroidRadiusBias = bias;
        new Catalogue().Manager(belt).AsteroidsSize(size);
        Assert.Equal(expectedMax, belt.maxAsteroidRadius, 4);
        Assert.Equal(expectedBias, belt.asteroidRadiusBias, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutALiveBelt_GrowthChangesNothing_AndReportsNoFailure(bool destroyedBelt)
    {
        using var h = new GameHarness();
        var belt = destroyedBelt ? h.Add("Belt", typeof(AsteroidBelt)).GetComponent<AsteroidBelt>() : null;
        // This pattern tests the reference itself, so a destroyed belt still counts as an object
        // whose fields can be compared.
        if (belt is not null)
        {
            SceneObject.Destroy(belt.sceneObject);
            h.Frames(1);
        }
        var before = belt is null ? default : (belt.asteroidCount, belt.maxAsteroidRadius, belt.asteroidRadiusBias);
        // The total keeps running, so it is compared with its earlier value and not with zero.
        long failures = Failures.Total;

        var m = new Catalogue().Manager(belt);
        m.AddAsteroids(10, 3, false);
        m.AsteroidsSize(3);

        Assert.Equal(failures, Failures.Total);
        if (belt is not null) Assert.Equal(before, (belt.asteroidCount, belt.maxAsteroidRadius, belt.asteroidRadiusBias));
    }
}
