using Engine;
using Engine.Input;

namespace Kestrune;

// Desktop habits on top of the widgets: Esc opens and closes the pause menu (or closes the planet list), the
// number keys pick weapons, M mutes, F3 shows the frame-rate overlay, H or F1 the help panel (the player may
// rebind all but Esc: GameKeys).
public partial class GameManager : IReadsKeys
{
    public IEnumerable<KeyCode> KeysRead =>
    [
        KeyCode.Escape, .. GameKeys.KeysOf(GameKeys.Mute), .. GameKeys.KeysOf(GameKeys.Overlay), .. GameKeys.KeysOf(GameKeys.Help),
        .. Enumerable.Range(0, Math.Min(9, _weaponManager?.Weapons.Count ?? 0)).SelectMany(i => GameKeys.KeysOf(GameKeys.Weapon(i))),
    ];

    void ReadKeys()
    {
        // An interstitial on screen owns the input until it is closed; Esc closes it once its close button shows.
        if (Kits.Ads.AdSdk.IsBlockingPointer)
        {
            if (Input.GetKeyDown(KeyCode.Escape)) Kits.Ads.InterstitialOverlay.Current?.CloseByKey();
            return;
        }
        // The settings screen waiting for a key to rebind takes that key (Esc too) for itself.
        if (HasUI && uiManager!.IsSettingsShown && uiManager.settingsScreen!.TakesKeys) return;
        if (Input.GetKeyDown(KeyCode.Escape)) Escape();
        if (GameKeys.Pressed(GameKeys.Mute)) MuteToggle();
        if (GameKeys.Pressed(GameKeys.Overlay)) ToggleFrameRate();
        if (GameKeys.Pressed(GameKeys.Help)) ToggleHelp();
        ReadWeaponKeys();
    }

    /// <summary>What Esc (or a gamepad's back button) does: closes the panel on top, else pauses or resumes.</summary>
    public void Escape()
    {
        if (HasUI && uiManager!.IsSettingsShown) uiManager.HideSettings();
        else if (HasUI && uiManager!.IsHelpShown) uiManager.HideHelp();
        else if (HasUI && uiManager!.IsPlanetListShown) CancelChange();
        else if (isPause) Continue();
        else Pause();
    }

    void ReadWeaponKeys()
    {
        if (_weaponManager is null) return;
        int count = Math.Min(9, _weaponManager.Weapons.Count);
        for (int i = 0; i < count; i++)
            if (GameKeys.Pressed(GameKeys.Weapon(i))) ChangeWeapon(i);
    }

    /// <summary>The next (+1) or previous (−1) weapon of the catalogue, wrapping round: a gamepad's bumpers.</summary>
    public void StepWeapon(int step)
    {
        if (_weaponManager is not { Weapons.Count: > 0 } weapons) return;
        int count = weapons.Weapons.Count;
        ChangeWeapon(((weapons.GetWeapontType() + step) % count + count) % count);
    }

    // Remembered in the settings, which show or hide the overlay.
    static void ToggleFrameRate()
    {
        bool shown = FindObjectOfType<FPSDisplay>() is { showDebug: true };
        SettingsStore.Current.Set(s => s with { frameRateOverlay = !shown });
    }

    void ToggleHelp()
    {
        if (HasUI) uiManager!.ToggleHelp();
    }
}
