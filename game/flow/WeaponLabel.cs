using System.Globalization;
using Engine;
using Engine.UI;

namespace Kestrune;

/// <summary>
/// A small label in the top-left corner naming the selected weapon and the keys that pick weapons, shown until a
/// weapon bar takes its place. GUI pixels, origin top-left. Main thread.
/// </summary>
public class WeaponLabel : Component
{
    public float left = 16;
    public float top = 12;
    public int fontSize = 20;
    public Color textColor = new(1, 0.92f, 0.7f, 1);
    WeaponManager? _weaponManager;
    readonly GuiStyle _style = new();
    // The text is rebuilt only when the selection changes, so drawing it allocates nothing.
    int _shownIndex = -1;
    string _shownText = "";

    public void Construct(WeaponManager weaponManager) => _weaponManager = weaponManager;

    /// <summary>What the label reads now.</summary>
    public string Text
    {
        get
        {
            if (_weaponManager is null || _weaponManager.Weapons.Count == 0) return "";
            int i = _weaponManager.GetWeapontType();
            if (i == _shownIndex) return _shownText;
            _shownIndex = i;
            _shownText = Compose(i);
            return _shownText;
        }
    }

    string Compose(int i)
    {
        var weapons = _weaponManager!.Weapons;
        string label = i >= 0 && i < weapons.Count ? weapons[i].settings.label : "?";
        int keys = Math.Min(9, weapons.Count);
        return string.Format(CultureInfo.InvariantCulture, "[{0}] {1}    keys 1-{2}", i + 1, label, keys);
    }

    protected override void OnGui()
    {
        string text = Text;
        if (text.Length == 0) return;
        _style.fontSize = fontSize;
        _style.normal.textColor = textColor;
        _style.alignment = TextAnchor.UpperLeft;
        Gui.Label(new Rect(left, top, 600, fontSize + 8), text, _style);
    }
}
