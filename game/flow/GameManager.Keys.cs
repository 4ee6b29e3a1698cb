using Engine.Input;

namespace Kestrune;

// Until the weapon bar exists, the number keys 1 to 9 pick the weapons of the catalogue.
public partial class GameManager
{
    partial void ReadWeaponKeys()
    {
        if (_weaponManager is null) return;
        int count = Math.Min(9, _weaponManager.Weapons.Count);
        for (int i = 0; i < count; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i) || Input.GetKeyDown(KeyCode.Keypad1 + i)) _weaponManager.Change(i);
    }
}
