/*
 * Checks that presses shorter than a frame are neither lost nor merged, on a planet played at 20
 * frames a second. Taps press and release with no frame between, so the game can learn of them
 * only from what the input source has queued, and the tests then read the stats.
 */
using Engine;
using Engine.Input;
using Kestrune;

namespace Game.Tests.Behavior;

/// <summary>
/// The rocky planet at 20 frames a second, as on a slow machine, with presses that begin and end between two
/// frames (a touchpad tap, a quick key): every one of them counts.
/// </summary>
public sealed class QuickPressSceneTests : IDisposable
{
    readonly PlanetPlay _play = new(frame: 1f / 20);
    ScriptedInputSource _input => _play.Input;

    public QuickPressSceneTests() => Frames(10);

    public void Dispose() => _play.Dispose();

    void Frames(int n) => _play.Frames(n);

    static Vector2 Centre => PlanetPlay.Centre;

    void Tap(KeyCode key)
    {
        _input.PressKey(key);
        _input.ReleaseKey(key);
    }

    [Fact]
    public void TenZeroLengthClicksOnThePlanet_FireTenShots()
    {
        double before = Stats.Get("weapons.accepted");
        for (int click = 0; click < 10; click++)
        {
            _input.PressPointer(Centre);
            _input.ReleasePointer();
            // Half a second passes between clicks. The total must then be exactly ten, so a lost
            // click fails the test just as a doubled one does.
            Frames(10);
        }
        Assert.Equal(10, Stats.Get("weapons.accepted") - before);
        Assert.Equal(0, _play.Runner.ExceptionCount);
    }

    [Theory]
    [InlineData(KeyCode.Alpha5, 4)]
    [InlineData(KeyCode.Alpha2, 1)]
    [InlineData(KeyCode.Keypad3, 2)]
    public void AWeaponKeyTappedWithinAFrame_ChangesTheWeapon(KeyCode key, int weapon)
    {
        Tap(key);
        Frames(2);
        Assert.Equal(weapon, Stats.Get("weapons.index"));
    }

    [Fact]
    public void TTappedWithinAFrame_TogglesSlowMotion_AndTwiceInOneFrameTogglesBackAndForth()
    {
        Tap(KeyCode.T);
        Frames(2);
        Assert.Equal(1, Stats.Get("game.slowMotion"));
        // Slow motion is on at this point. The two taps switch it off and on again in separate
        // frames, so the stat shows 0 first and 1 a frame later instead of cancelling out.
        Tap(KeyCode.T);
        Tap(KeyCode.T);
        Frames(2);
        Assert.Equal(0, Stats.Get("game.slowMotion"));
        Frames(1);
        Assert.Equal(1, Stats.Get("game.slowMotion"));
    }

    [Fact]
    public void TwoWeaponKeysInOneFrame_ChangeTheWeaponTwice_InTheOrderPressed()
    {
        var seen = new List<double>();
        Tap(KeyCode.Alpha3);
        Tap(KeyCode.Alpha5);
        // Sampling every frame shows one change at a time: index 2 from key 3, then 4 from key 5,
        // and a third frame in which nothing repeats.
        for (int i = 0; i < 3; i++)
        {
            Frames(1);
            seen.Add(Stats.Get("weapons.index"));
        }
        Assert.Equal([2, 4, 4], seen);
    }
}
