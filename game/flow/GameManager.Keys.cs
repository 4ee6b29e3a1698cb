using Engine;
using Engine.Input;

namespace Kestrune;

// Desktop habits on top of the widgets: Esc opens and closes the pause menu (or closes the planet list), the
// number keys pick weapons, M mutes, F3 shows the frame-rate overlay, H or F1 the help panel.
public partial class GameManager : IReadsKeys
{
    public IEnumerable<KeyCode> KeysRead =>
    [
        KeyCode.Escape, KeyCode.M, KeyCode.F3, KeyCode.H, KeyCode.F1,
        .. Enumerable.Range(0, Math.Min(9, _weaponManager?.Weapons.Count ?? 0)).SelectMany(i => new[] { KeyCode.Alpha1 + i, KeyCode.Keypad1 + i }),
    ];

    void ReadKeys()
    {
        // An interstitial on screen owns the input until it is closed.
        if (Kits.Ads.AdSdk.IsBlockingPointer) return;
        if (Input.GetKeyDown(KeyCode.Escape)) Escape();
        if (Input.GetKeyDown(KeyCode.M)) MuteToggle();
        if (Input.GetKeyDown(KeyCode.F3)) ToggleFrameRate();
        if (Input.GetKeyDown(KeyCode.H) || Input.GetKeyDown(KeyCode.F1)) ToggleHelp();
        ReadWeaponKeys();
    }

    void Escape()
    {
        if (HasUI && uiManager!.IsHelpShown) uiManager.HideHelp();
        else if (HasUI && uiManager!.IsPlanetListShown) CancelChange();
        else if (isPause) Continue();
        else Pause();
    }

    void ReadWeaponKeys()
    {
        if (_weaponManager is null) return;
        int count = Math.Min(9, _weaponManager.Weapons.Count);
        for (int i = 0; i < count; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i) || Input.GetKeyDown(KeyCode.Keypad1 + i)) ChangeWeapon(i);
    }

    static void ToggleFrameRate()
    {
        if (FindObjectOfType<FPSDisplay>() is { } overlay) overlay.showDebug = !overlay.showDebug;
    }

    void ToggleHelp()
    {
        if (HasUI) uiManager!.ToggleHelp();
    }
}
