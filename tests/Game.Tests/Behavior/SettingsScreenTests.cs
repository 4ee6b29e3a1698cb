/*
 * Works the settings screen by mouse, keyboard and gamepad and checks that changes reach the
 * audio, the screen and the saved file. Each helper sends its input and then runs three frames, so
 * the screen has reacted before values are read from its labels or from the stats. Where the
 * screen was opened decides where leaving it leads: back to the pause menu, or back to play.
 */
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.UI;
using Kestrune;

namespace Game.Tests.Behavior;

/// <summary>The settings screen on the rocky planet, worked with clicks, Esc and a gamepad as a player would.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    readonly PlanetPlay _play = new();
    ScriptedInputSource _input => _play.Input;

    public SettingsScreenTests() => Frames(10);

    public void Dispose()
    {
        _play.Dispose();
        // The volumes are static, so a changed or muted sound would otherwise carry over into
        // later tests.
        AudioListener.ResetVolumes();
    }

    void Frames(int n) => _play.Frames(n);

    void Click(string name)
    {
        _input.Click(name);
        Frames(3);
    }

    void Key(KeyCode key)
    {
        _input.PressKey(key);
        _input.ReleaseKey(key);
        Frames(3);
    }

    /// <summary>
    /// Each row's label is named after the row: "MusicVolume" is read from the object
    /// "MusicVolumeValue".
    /// </summary>
    static string ValueOf(string row) => SceneObject.Find(row + "Value")!.GetComponent<Text>()!.text;

    [Fact]
    public void FromThePauseMenu_ChangesGoIntoForceAndTheFile_AndEscGoesBackToTheMenu()
    {
        Key(KeyCode.Escape);
        Click("SettingsButton");
        Assert.Equal((1, 0), (Stats.Get("ui.settings"), Stats.Get("ui.menu")));
        Assert.Equal("100%", ValueOf("MusicVolume"));
        // One click takes off ten percent, so two go from 100% over 90% to 80%.
        Click("MusicVolumeLess");
        Click("MusicVolumeLess");
        Assert.Equal("80%", ValueOf("MusicVolume"));
        Assert.Equal(0.8f, AudioListener.musicVolume, 3);
        Click("SoundSwitch");
        Assert.Equal("off", ValueOf("Sound"));
        Assert.Equal(0, AudioListener.volume);
        // A new store on the same path has to read the file, so this proves the values were
        // written and not just kept in memory.
        var saved = new SettingsStore(SettingsStore.Current.FilePath).Load();
        Assert.Equal((0.8f, true), (saved.musicVolume, saved.muted));
        // Esc closes only the settings: the menu returns and the game stays paused.
        Key(KeyCode.Escape);
        Assert.Equal((0, 1), (Stats.Get("ui.settings"), Stats.Get("ui.menu")));
        Assert.True(GameManager.IsPause());
        Assert.Equal(0, _play.Runner.ExceptionCount);
    }

    [Fact]
    public void FromThePlayScreen_ItPauses_AWindowSizeIsAskedFor_AndBackResumes()
    {
        Click("HudSettingsButton");
        Assert.Equal(1, Stats.Get("ui.settings"));
        Assert.True(GameManager.IsPause());
        Assert.Equal("1280 x 720", ValueOf("WindowSize"));
        Click("WindowSizeMore");
        Assert.Equal("1600 x 900", ValueOf("WindowSize"));
        // The new size is read as a request; this test does not check that the screen itself
        // changed.
        Assert.Equal((1600, 900, false), Screen.TakeResolutionRequest());
        Click("FrameRateCapLess");
        Assert.Equal(30, Screen.frameRateCap);
        // Opened from play rather than from the menu, so going back shows no menu and lifts the
        // pause.
        Click("SettingsBackButton");
        Assert.Equal((0, 0), (Stats.Get("ui.settings"), Stats.Get("ui.menu")));
        Assert.False(GameManager.IsPause());
    }

    [Fact]
    public void AGamepad_MovesTheFocusThroughTheRows_AndPressesTheFocusedOne()
    {
        _input.ConnectGamepad();
        Frames(1);
        Click("HudSettingsButton");
        var pad = SceneObject.FindObjectOfType<GamepadPlay>()!;
        // The focus is read only after a further frame with the screen open; it begins on the
        // first volume button.
        Frames(1);
        Assert.Equal("MasterVolumeLess", pad.Focused?.sceneObject.name);
        _input.PressGamepadButton(GamepadButton.DpadRight);
        Frames(1);
        _input.ReleaseGamepadButton(GamepadButton.DpadRight);
        Frames(1);
        Assert.Equal("MasterVolumeMore", pad.Focused?.sceneObject.name);
        _input.PressGamepadButton(GamepadButton.DpadLeft);
        Frames(1);
        _input.ReleaseGamepadButton(GamepadButton.DpadLeft);
        // Left has already moved the focus back in the frame before, so South presses the "less"
        // button, and 90% instead of 100% confirms which one it was.
        _input.PressGamepadButton(GamepadButton.South);
        Frames(1);
        _input.ReleaseGamepadButton(GamepadButton.South);
        Frames(1);
        Assert.Equal("90%", ValueOf("MasterVolume"));
        _input.PressGamepadButton(GamepadButton.East);
        Frames(2);
        Assert.Equal(0, Stats.Get("ui.settings"));
    }
}
