using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace Kestrune;

/// <summary>
/// The weapon bar: before the first frame it makes one button per catalogue weapon from its button template (a
/// glyph, the weapon's label and its number key) and sizes itself to fit them. A weapon's glyph is the picture
/// "WeaponIcons/" + label when content has one, else a coloured disc with the label's initial. Each frame a dark
/// fill over every button drains as the weapon's fire rate allows the next shot. Canvas units. Main thread.
/// </summary>
public class WeaponBar : Component
{
    public const string IconFolder = "WeaponIcons/";

    public SceneObject? buttonTemplate;
    public UIManager? uiManager;
    public GameManager? gameManager;
    [AuthoredRange(1, 4096)] public float cellWidth = 118;
    public float spacing = 12;
    /// <summary>Glyph colours by weapon index, repeating.</summary>
    public Color[] glyphColors =
    [
        new(0.96f, 0.62f, 0.2f, 1), new(0.35f, 0.85f, 1f, 1), new(1f, 0.85f, 0.3f, 1), new(0.55f, 0.95f, 0.45f, 1),
        new(1f, 0.45f, 0.35f, 1), new(0.75f, 0.55f, 1f, 1), new(0.95f, 0.5f, 0.85f, 1), new(0.6f, 0.8f, 0.75f, 1),
    ];

    WeaponManager? _weaponManager;
    readonly List<Image> _reloadFills = new();
    // The glyphs' disc: this bar's own, released with it, so no texture outlives the scene that drew it.
    Texture2D? _disc;

    public void Construct(WeaponManager weaponManager) => _weaponManager = weaponManager;

    protected override void OnStart()
    {
        if (_weaponManager is null || !SceneObject.IsAlive(buttonTemplate)) return;
        var weapons = _weaponManager.Weapons;
        var images = new Image[weapons.Count];
        for (int i = 0; i < weapons.Count; i++) images[i] = AddButton(i, weapons[i].settings.label);
        Destroy(buttonTemplate);
        FitWidth(weapons.Count);
        if (IsAlive(uiManager))
        {
            uiManager!.weaponButtons = images;
            uiManager.HighlightWeapon(_weaponManager.GetWeapontType());
        }
    }

    Image AddButton(int index, string label)
    {
        var button = Instantiate(buttonTemplate!, transform);
        button.name = "Weapon " + (label.Length > 0 ? label : (index + 1).ToString(CultureInfo.InvariantCulture));
        button.SetActive(true);
        SetText(button, "Label", label);
        SetText(button, "Key", index < 9 ? (index + 1).ToString(CultureInfo.InvariantCulture) : "");
        ShowGlyph(button, index, label);
        if (button.transform.Find("Reload")?.sceneObject.GetComponent<Image>() is { } fill) _reloadFills.Add(fill);
        if (button.GetComponent<Button>() is { } b) b.onClick.AddListener(() => PickWeapon(index));
        return button.GetComponent<Image>() ?? throw new InvalidOperationException($"weapon button template '{buttonTemplate!.name}' has no Image");
    }

    void PickWeapon(int index)
    {
        var manager = IsAlive(gameManager) ? gameManager : GameManager.gm;
        manager?.ChangeWeapon(index);
    }

    void ShowGlyph(SceneObject button, int index, string label)
    {
        var glyph = button.transform.Find("Glyph")?.sceneObject.GetComponent<Image>();
        if (glyph is null) return;
        var picture = label.Length > 0 ? Resources.Load<Texture2D>(IconFolder + label) : null;
        if (picture is not null)
        {
            glyph.sprite = picture;
            glyph.color = Color.white;
            SetText(button, "Initial", "");
            return;
        }
        glyph.sprite = _disc ??= MakeDisc(64);
        glyph.color = glyphColors.Length > 0 ? glyphColors[index % glyphColors.Length] : Color.white;
        SetText(button, "Initial", label.Length > 0 ? label[..1].ToUpperInvariant() : "?");
    }

    static void SetText(SceneObject button, string child, string text)
    {
        if (button.transform.Find(child)?.sceneObject.GetComponent<Text>() is { } t) t.text = text;
    }

    void FitWidth(int count)
    {
        if (GetComponent<RectLayout>() is not { } rect) return;
        var grid = GetComponent<GridLayout>();
        float pad = grid is null ? 0 : grid.padding.horizontal;
        if (grid is not null) grid.constraintCount = Math.Max(1, count);
        rect.sizeDelta = new Vector2(pad + count * cellWidth + Math.Max(0, count - 1) * spacing, rect.sizeDelta.Y);
    }

    // A long catalogue on a narrow (portrait) screen: the whole bar shrinks to fit the canvas, margin kept.
    protected override void OnLateFrame()
    {
        if (GetComponent<RectLayout>() is not { canvas: { } canvas } rect) return;
        float room = canvas.canvasRect.width - 2 * ScreenMargin;
        float fit = rect.sizeDelta.X > room ? room / rect.sizeDelta.X : 1;
        if (transform.localScale.X != fit) transform.localScale = new Vector3(fit, fit, 1);
    }

    const float ScreenMargin = 20;

    // The dark cover of a button shrinks from full to nothing over the weapon's fire interval (real time).
    protected override void OnFrame()
    {
        if (_weaponManager is null) return;
        float now = Time.realtimeSinceStartup;
        var weapons = _weaponManager.Weapons;
        for (int i = 0; i < _reloadFills.Count && i < weapons.Count; i++)
        {
            float interval = weapons[i].settings.fireFrequency;
            float left = 0;
            if (interval > 0 && _weaponManager.poolTime.TryGetValue(i, out float last))
                left = Maths.Clamp01(1 - (now - last) / interval);
            var fill = _reloadFills[i];
            if (fill.GetComponent<ProgressFill>() is { } progress) progress.value = left;
            else fill.fillAmount = left;
            fill.enabled = left > 0;
        }
    }

    protected override void OnDestroy()
    {
        _disc?.Release();
        _disc = null;
    }

    // A white disc with a soft rim, tinted per weapon.
    static Texture2D MakeDisc(int size)
    {
        var tex = new Texture2D(size, size) { name = "WeaponGlyphDisc" };
        float r = size / 2f - 1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - size / 2f) * (x + 0.5f - size / 2f) + (y + 0.5f - size / 2f) * (y + 0.5f - size / 2f));
                float a = Maths.Clamp01(r - d);
                float shade = 0.8f + 0.2f * (1 - d / r);
                tex.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        tex.Apply();
        return tex;
    }
}
