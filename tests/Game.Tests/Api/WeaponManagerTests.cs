/*
 * Tests the weapon manager: firing limits, instance pooling, weapon changes and impact effects.
 * Each test builds a manager from a catalogue, whose optional delegates configure the weapons by
 * position, and then reads the manager's pools, shot count or recorded analytics events. The
 * harness comes first in each test, because firing depends on its clock and scene.
 */
using Engine;
using Kestrune;

namespace Game.Tests.Api;

public class WeaponManagerTests
{
    [Fact]
    public void Construction_PreparesOneImpactEffectOfWeaponFour()
    {
        using var h = new GameHarness();
        var m = new Catalogue().Manager();
        Assert.Equal(["collision4"], m.poolVfx.Keys);
        Assert.Equal(1, m.VfxInstanceCount);
    }

    [Fact]
    public void Shoot_First_IsAcceptedWithOneActiveInstance()
    {
        using var h = new GameHarness();
        // Even a long interval of 10 s must not hold back a weapon's first shot.
        var m = new Catalogue(s => s.fireFrequency = 10).Manager();
        m.Shoot();
        var instance = Assert.Single(m.pool[0].Items);
        Assert.True(instance.sceneObject.activeSelf);
        Assert.Equal(0, instance.weaponIndex);
        Assert.Equal(1, m.AcceptedShots);
    }

    [Theory]
    [InlineData(0.5f, 0.25f, false)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 0.75f, true)]
    [InlineData(0f, 0f, true)]
    public void Shoot_AgainAfterRealSeconds_FollowsFireFrequency(float frequency, float after, bool accepted)
    {
        using var h = new GameHarness();
        var m = new Catalogue(s => s.fireFrequency = frequency).Manager();
        // The last shot is moved into the past instead of running frames, which hits the limit
        // exactly: with a frequency of 0.5 s, 0.25 s is refused and 0.5 s accepted.
        m.poolTime[0] = Time.realtimeSinceStartup - after;
        float before = m.poolTime[0];
        m.Shoot();
        Assert.Equal(accepted ? 1 : 0, m.AcceptedShots);
        // An accepted shot stamps the current real time, while a refused one leaves the stamp
        // alone, so repeated attempts do not prolong the wait.
        Assert.Equal(accepted ? Time.realtimeSinceStartup : before, m.poolTime[0]);
    }

    [Fact]
    public void FireRate_CountsPausedTime_AndIsKeptPerWeaponAcrossChanges()
    {
        using var h = new GameHarness();
        var m = new Catalogue(s => s.fireFrequency = 0.5f, s => s.fireFrequency = 0.5f).Manager();
        m.Shoot();
        // Weapon 1 has its own time stamp, so its shot is accepted at once although weapon 0 has
        // just fired.
        m.Change(1);
        m.Shoot();
        m.Change(0);
        // Six frames are 0.1 s, below weapon 0's 0.5 s, so the count stays at 2.
        h.Frames(6);
        m.Shoot();
        Assert.Equal(2, m.AcceptedShots);
        GameManager.SetPause(true);
        // Thirty more frames bring the wait to 0.6 s. They pass while the game is paused, so the
        // limit must use real and not scaled time.
        h.Frames(30);
        m.Shoot();
        Assert.Equal(3, m.AcceptedShots);
    }

    [Fact]
    public void Shoot_WhileInstancesFly_AppendsThenReusesOldestIdle()
    {
        using var h = new GameHarness();
        var m = new Catalogue().Manager();
        m.Shoot();
        m.Shoot();
        var items = m.pool[0].Items;
        Assert.Equal(2, items.Count);
        // Deactivating an instance is what makes it idle. The later one is released first to show
        // that list order decides which is reused.
        items[1].sceneObject.SetActive(false);
        items[0].sceneObject.SetActive(false);
        m.Shoot();
        Assert.Equal(2, items.Count);
        Assert.True(items[0].sceneObject.activeSelf);
        Assert.False(items[1].sceneObject.activeSelf);
    }

    [Fact]
    public void ContinuousWeapon_KeepsOneInstance_StopShootDisablesIt()
    {
        using var h = new GameHarness();
        var m = new Catalogue(s => s.disableSwipe = true).Manager();
        m.Shoot();
        // For a continuous weapon the second shot reuses the instance that is still active, where
        // a projectile weapon would append another.
        m.Shoot();
        var only = Assert.Single(m.pool[0].Items);
        m.StopShoot();
        Assert.False(only.sceneObject.activeSelf);
        m.Shoot();
        Assert.Same(only, Assert.Single(m.pool[0].Items));
        Assert.True(only.sceneObject.activeSelf);
    }

    [Fact]
    public void StopShoot_OnProjectileWeapon_DoesNothing()
    {
        using var h = new GameHarness();
        var m = new Catalogue().Manager();
        m.Shoot();
        // The projectile is already on its way, so releasing the trigger must not remove it.
        m.StopShoot();
        Assert.True(m.pool[0].Items[0].sceneObject.activeSelf);
    }

    [Theory]
    [InlineData("Laser BEAM", "button:weapon_change_laser beam")]
    [InlineData("", "button:weapon_change_")]
    public void Change_ReportsLowerCasedLabel_EvenWhenUnchanged(string label, string expected)
    {
        using var h = new GameHarness();
        var c = new Catalogue(s => s.label = label);
        var m = c.Manager();
        m.Change(0);
        // Selecting the current weapon again still sends an event, hence two equal entries.
        m.Change(0);
        Assert.Equal([expected, expected], c.Analytics.Events);
        Assert.Equal(0, m.GetWeapontType());
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Change_ToAnIndexOutsideTheCatalogue_IsRefused_AndShootingGoesOnWithTheSelectedWeapon(int index)
    {
        using var h = new GameHarness();
        // The nulls leave weapons 0 and 1 at their defaults, so that the delegate configures
        // weapon 2. The catalogue still holds five weapons, as the message below shows.
        var c = new Catalogue(null!, null!, s => s.fireFrequency = 0);
        var m = c.Manager();
        m.Change(2);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => m.Change(index));
        Assert.Contains($"no weapon {index} in a catalogue of 5", e.Message);
        // The index is checked before anything changes: the selection stays at 2, and no event is
        // sent for the refused weapon.
        Assert.Equal(2, m.GetWeapontType());
        m.Shoot();
        Assert.Equal(1, m.AcceptedShots);
        Assert.Equal(["button:weapon_change_w2"], c.Analytics.Events);
    }

    [Fact]
    public void GetVfx_WhileFirstIsActive_HandsOutSecondInstanceOfOnePool()
    {
        using var h = new GameHarness();
        var m = new Catalogue(null!, null!, s => s.instantiateCollisionFx = true).Manager();
        var first = m.GetVfx("collision", 2)!;
        // An active effect counts as busy, so the next request must append to the pool. Its key
        // joins name and weapon index: "collision2".
        first.sceneObject.SetActive(true);
        var second = m.GetVfx("collision", 2)!;
        Assert.NotSame(first, second);
        Assert.Equal(2, m.poolVfx["collision2"].Items.Count);
    }
}
