using System.Globalization;
using Engine;
using Engine.UI;
using Kits.Gestures;

namespace Kestrune;

/// <summary>
/// The planet list: one button per scene of the build, made from the scene names ("Planet_Rocky_Terra": kind,
/// category, name) before the first frame, showing only the planets of the selected tab and marking the planet
/// being played. A finger on a button selects that planet through the live game manager. A scene whose name does
/// not fit gets one warning and no button. Lays itself out for landscape or portrait. Main thread.
/// </summary>
public partial class PlanetList : Component
{
    public PlanetCategory[] categories = [];
    public PlanetCategory? currentCategory;
    public SceneObject? buttonTemplate;
    public GridLayout? gridLayoutGroup;
    public VerticalLayout? verticalLayoutGroup;
    public int prevOrientation = -1;
    public bool scheduleRefresh;
    public int refreshCnt;

    /// <summary>Buttons made by the list generation.</summary>
    public int ButtonCount { get; private set; }

    protected override void OnStart()
    {
        Stats.PublishFor(this, "catalogue.buttons", () => IsAlive(this) ? ButtonCount : 0);
        Stats.PublishFor(this, "catalogue.visible", () => IsAlive(this) ? VisibleButtons() : 0);
        GenerateList(currentCategory);
    }

    public void GenerateList(PlanetCategory? selectedCategory)
    {
        string active = SceneManager.GetActiveScene().name;
        if (selectedCategory is null) selectedCategory = SelectActiveScenesCategory(active);
        var scenes = SceneManager.SceneNames;
        for (int i = 0; i < scenes.Count; i++) AddButton(scenes[i], active, selectedCategory);
        if (SceneObject.IsAlive(buttonTemplate)) Destroy(buttonTemplate);
        RefreshUI();
        scheduleRefresh = true;
    }

    // The active scene's own tab, or the first tab when its name names none (a scene outside the catalogue).
    PlanetCategory? SelectActiveScenesCategory(string activeScene)
    {
        var parts = SplitSceneNameOnParts(activeScene);
        string category = parts.GetValueOrDefault(Key(SceneNameParts.Category), "");
        if (!categories.Any(c => IsAlive(c) && c.name == category))
        {
            if (categories.Length == 0) return null;
            category = categories[0].name;
        }
        SetCategory(category);
        return GetCategoryByName(category);
    }

    void AddButton(string scene, string activeScene, PlanetCategory? selected)
    {
        var parts = SplitSceneNameOnParts(scene);
        if (WhyLeftOut(parts) is { } reason)
        {
            Log.Warning($"scene '{scene}' is left out of the planet list: {reason}");
            return;
        }
        if (!SceneObject.IsAlive(buttonTemplate)) throw new InvalidOperationException($"planet list '{sceneObject.name}' has no button template");
        string type = parts[Key(SceneNameParts.SceneType)], category = parts[Key(SceneNameParts.Category)], name = parts[Key(SceneNameParts.Name)];
        var button = Instantiate(buttonTemplate!, transform);
        button.name = Display(category) + " " + Display(name);
        button.SetActive(type == "planet" && selected is not null && selected.name == category);
        button.GetComponent<FingerDownOnUi>()?.onFingerDown.AddListener(() => GameManager.gm?.SelectPlanet(scene));
        ButtonCount++;
        if (button.GetComponent<PlanetIcon>() is not { } icon) return;
        if (IsAlive(icon.text)) icon.text!.text = Display(name);
        icon.sceneName = scene;
        icon.category = GetCategoryByName(category);
        if (IsAlive(icon.image)) icon.image!.sprite = GlobalCache.gg?.GetSpriteCache(scene);
        if (scene == activeScene) icon.SetActive();
    }

    // Why a name cannot make a button, or null when it can.
    string? WhyLeftOut(Dictionary<string, string> parts)
    {
        if (parts.Count < 3) return "its name needs three parts, kind_category_name";
        string category = parts[Key(SceneNameParts.Category)];
        if (category.Length == 0 || parts[Key(SceneNameParts.Name)].Length == 0 || parts[Key(SceneNameParts.SceneType)].Length == 0)
            return "a part of its name is empty";
        if (!categories.Any(c => IsAlive(c) && c.name == category)) return $"no tab shows category '{category}'";
        return null;
    }

    /// <summary>Splits at "_" (empty parts kept) into lower-case parts under their position's key.</summary>
    public static Dictionary<string, string> SplitSceneNameOnParts(string sceneName)
    {
        var parts = sceneName.Split('_');
        var map = new Dictionary<string, string>();
        for (int i = 0; i < parts.Length; i++) map[KeyAt(i)] = parts[i].ToLowerInvariant();
        return map;
    }

    static string KeyAt(int position) =>
        position <= (int)SceneNameParts.Name ? ((SceneNameParts)position).ToString() : position.ToString(CultureInfo.InvariantCulture);

    static string Key(SceneNameParts part) => part.ToString();

    /// <summary>The display form of a name part: its first character in upper case.</summary>
    public static string Display(string part) =>
        part.Length == 0 ? part : char.ToUpperInvariant(part[0]) + part[1..];

    public PlanetCategory GetCategoryByName(string categoryName) =>
        categories.FirstOrDefault(c => IsAlive(c) && c.name == categoryName)
        ?? throw new InvalidOperationException("Category '" + categoryName + "' wasn't found");

    public void SetCategory(string category)
    {
        if (IsAlive(currentCategory) && IsAlive(currentCategory!.image)) currentCategory.image!.color = Color.white;
        currentCategory = GetCategoryByName(category);
        currentCategory.SetActive(true);
    }

    /// <summary>A tab was pressed.</summary>
    public void SelectCategory(string category)
    {
        if (IsAlive(currentCategory) && currentCategory!.name == category) return;
        ToggleCategoryList(false);
        SetCategory(category);
        ToggleCategoryList(true);
    }

    public void ToggleCategoryList(bool setActive)
    {
        foreach (var child in transform.children)
            if (child.sceneObject.GetComponent<PlanetIcon>() is { category: { } c } && c == currentCategory)
                child.sceneObject.SetActive(setActive);
    }

    public void EnableList() => ToggleCategoryList(true);

    public void DisableList() => ToggleCategoryList(false);

    public void FindActiveIcon()
    {
        string active = SceneManager.GetActiveScene().name;
        foreach (var child in transform.children)
        {
            if (child.sceneObject.GetComponent<PlanetIcon>() is not { } icon) continue;
            if (icon.sceneName == active) icon.SetActive();
            else icon.SetInActive();
            // A list opened before the icons were in (from the pause menu) picks them up when shown again.
            if (IsAlive(icon.image) && icon.image!.sprite is null) icon.image.sprite = GlobalCache.gg?.GetSpriteCache(icon.sceneName);
        }
    }

    int VisibleButtons() => transform.children.Count(c => c.sceneObject.activeSelf && c.sceneObject.GetComponent<PlanetIcon>() is not null);
}
