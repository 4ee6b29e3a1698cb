using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.UI;
using Kestrune;

namespace Game.Tests.Behavior;

/// <summary>
/// The rocky planet at 20 frames a second, as on a slow machine, with presses that begin and end between two
/// frames (a touchpad tap, a quick key): every one of them counts.
/// </summary>
public sealed class QuickPressSceneTests : IDisposable
{
    const float Frame = 1f / 20;
    readonly ScriptedInputSource _input = new();
    readonly SceneRunner _runner;
    readonly string _analytics = Path.Combine(Path.GetTempPath(), "kestrune-quick-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public QuickPressSceneTests()
    {
        Log.ConsoleEnabled = false;
        GameManager.ResetProcessState();
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Analytics.AnalyticsSdk.FilePath = _analytics;
        Screen.width = 1280;
        Screen.height = 720;
        _runner = new SceneRunner(new ContentSceneProvider(), fixedFrameTime: Frame);
        _runner.AddModule(new InputModule(_input));
        _runner.AddModule(new AudioModule(AudioOutput.Silent));
        _runner.AddModule(new UiModule());
        _runner.LoadSceneNow("Planet_Rocky_Gaia");
        Frames(10);
    }

    public void Dispose()
    {
        _runner.Dispose();
        GameManager.ResetProcessState();
        Kits.Analytics.AnalyticsSdk.Reset();
        File.Delete(_analytics);
        UiPointer.Clear();
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) _runner.RunFrame(Frame);
    }

    static Vector2 Centre => new(Screen.width / 2f, Screen.height / 2f);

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
            Frames(10);
        }
        Assert.Equal(10, Stats.Get("weapons.accepted") - before);
        Assert.Equal(0, _runner.ExceptionCount);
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
        for (int i = 0; i < 3; i++)
        {
            Frames(1);
            seen.Add(Stats.Get("weapons.index"));
        }
        Assert.Equal([2, 4, 4], seen);
    }
}
