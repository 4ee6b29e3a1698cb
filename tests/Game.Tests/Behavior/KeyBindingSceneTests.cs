/*
 * Plays the rocky planet and works the key page of the settings screen as a player would, with
 * clicks on named buttons and key taps from a scripted input source. OpenKeys has to come before
 * Rebind, which clicks a row's button on that page. The outcome is read from the row's text, the
 * saved settings and what a key then does in play. The helpers run a few frames after each click
 * or tap, so that the input has been handled before anything is asserted.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Kestrune;

namespace Game.Tests.Behavior;

/// <summary>The rocky planet with the settings screen's key bindings worked by scripted clicks and key taps.</summary>
public sealed class KeyBindingSceneTests : IDisposable
{
    readonly PlanetPlay _play = new();
    ScriptedInputSource _input => _play.Input;

    public KeyBindingSceneTests() => _play.Frames(5);

    public void Dispose() => _play.Dispose();

    SettingsScreen Screen => GameManager.gm!.uiManager!.settingsScreen!;

    void Tap(KeyCode key)
    {
        _input.PressKey(key);
        _input.ReleaseKey(key);
        _play.Frames(3);
    }

    void OpenKeys()
    {
        GameManager.gm!.uiManager!.ShowSettings();
        _play.Frames(2);
        _input.Click("SettingsKeysButton");
        _play.Frames(3);
        Assert.True(Screen.IsKeysPageShown);
    }

    /// <summary>
    /// The click makes the screen wait for a key and the tap supplies it. Capturing is asserted in
    /// between, so a click that missed its row fails here and not later as a wrong binding.
    /// </summary>
    void Rebind(string action, KeyCode key)
    {
        _input.Click(action + "KeyButton");
        _play.Frames(3);
        Assert.Equal(action, Screen.Capturing);
        Tap(key);
    }

    string RowText(string action) => Find<Text>(action + "KeyValue").text;

    /// <summary>
    /// Single throws when no object or more than one carries the name.
    /// </summary>
    static T Find<T>(string name) where T : Component =>
        Component.FindObjectsOfType<T>().Single(c => c.sceneObject.name == name);

    [Fact]
    public void ARebound_WeaponKey_PicksTheWeapon_TheOldKeyNoLonger_AndTheChoiceIsSaved()
    {
        OpenKeys();
        Rebind(GameKeys.Weapon(0), KeyCode.N);
        Assert.Null(Screen.Capturing);
        Assert.Equal("N", RowText(GameKeys.Weapon(0)));
        Assert.True(Screen.IsShown);
        Assert.Equal("N", SettingsStore.Current.Saved.keys.entries[GameKeys.Weapon(0)]);
        Assert.Equal(KeyMap.Empty.With(GameKeys.Weapon(0), KeyCode.N), new SettingsStore(SettingsStore.Current.FilePath).Load().keys);

        GameManager.gm!.uiManager!.HideSettings();
        // Index 2 is picked first so that a dead 1 key shows: the index stays 2, where a working
        // key would make it 0. Keypad 2 still picks index 1, as only the first weapon was rebound.
        Tap(KeyCode.Alpha3);
        Assert.Equal(2, Stats.Get("weapons.index"));
        Tap(KeyCode.Alpha1);
        Assert.Equal(2, Stats.Get("weapons.index"));
        Tap(KeyCode.N);
        Assert.Equal(0, Stats.Get("weapons.index"));
        Tap(KeyCode.Keypad2);
        Assert.Equal(1, Stats.Get("weapons.index"));
    }

    [Fact]
    public void TheKeyTakenByARebinding_DoesNotAlsoWorkItsOldAction_AndEscCancelsWithoutClosing()
    {
        OpenKeys();
        Rebind(GameKeys.Overlay, KeyCode.M);
        Rebind(GameKeys.Help, KeyCode.T);
        // M and T are the default mute and slow-motion keys, so the taps that bound them would
        // have muted or slowed the game had they also reached play.
        Assert.False(GameManager.IsMuted());
        Assert.Equal(0, Stats.Get("game.slowMotion"));
        _input.Click(GameKeys.Help + "KeyButton");
        _play.Frames(3);
        Tap(KeyCode.Escape);
        Assert.Null(Screen.Capturing);
        Assert.True(Screen.IsKeysPageShown);
        Assert.Equal("T  !", RowText(GameKeys.Help));
    }

    [Fact]
    public void AKeyOnTwoActions_MarksBothRows_AndResetKeysPutsEveryKeyBack()
    {
        OpenKeys();
        Rebind(GameKeys.Mute, KeyCode.T);
        Assert.Equal([GameKeys.Mute, GameKeys.SlowMotion], GameKeys.Conflicts());
        Assert.Equal(("T  !", "T  !", "H"), (RowText(GameKeys.Mute), RowText(GameKeys.SlowMotion), RowText(GameKeys.Help)));
        Assert.Equal("Keys marked ! work two actions", Find<Text>("KeysHint").text);

        _input.Click("ResetKeysButton");
        _play.Frames(3);
        Assert.Empty(GameKeys.Conflicts());
        Assert.Equal(("M", "T"), (RowText(GameKeys.Mute), RowText(GameKeys.SlowMotion)));
        Assert.Equal(KeyMap.Empty, SettingsStore.Current.Saved.keys);
    }
}
