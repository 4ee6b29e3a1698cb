using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Builds common widgets in code. Rectangles are in canvas units, anchored at the parent's top-left (origin
/// top-left, y down). The objects are children of <c>parent</c> and live when the parent does. Main thread.
/// </summary>
public static partial class UiFactory
{
    /// <summary>A canvas root object, not yet in a scene: add it with <see cref="Scene.AddRoot"/>.</summary>
    public static Canvas CreateCanvas(string name, Vector2 referenceResolution, float matchWidthOrHeight = 0.5f, int sortingOrder = 0)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.referenceResolution = referenceResolution;
        canvas.matchWidthOrHeight = matchWidthOrHeight;
        canvas.sortingOrder = sortingOrder;
        obj.AddComponent<RectLayout>().Stretch();
        return canvas;
    }

    public static RectLayout CreateRect(string name, Transform parent, Rect rect)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(name);
        var r = obj.AddComponent<RectLayout>();
        r.SetTopLeftRect(rect.position, rect.size);
        obj.transform.SetParent(parent, worldPositionStays: false);
        return r;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectLayout CreateStretched(string name, Transform parent)
    {
        var r = CreateRect(name, parent, default);
        r.Stretch();
        return r;
    }

    public static Image CreateImage(string name, Transform parent, Rect rect, Color color, Texture2D? sprite = null)
    {
        var image = CreateRect(name, parent, rect).sceneObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    public static Text CreateText(string name, Transform parent, Rect rect, string text, int fontSize = 14,
                                  TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = CreateRect(name, parent, rect).sceneObject.AddComponent<Text>();
        Configure(t, text, fontSize, alignment, color ?? Color.black);
        return t;
    }

    /// <summary>A button: an image of <paramref name="color"/> with a centred label that does not catch the pointer.</summary>
    public static Button CreateButton(string name, Transform parent, Rect rect, string label, Action? onClick = null,
                                      Color? color = null, int fontSize = 14)
    {
        var image = CreateImage(name, parent, rect, color ?? Color.white);
        var button = image.sceneObject.AddComponent<Button>();
        if (label.Length > 0) AddLabel(image.transform, label, fontSize);
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A toggle: a box with a check mark inset by a fifth of its size, shown while on.</summary>
    public static Toggle CreateToggle(string name, Transform parent, Rect rect, bool isOn, Action<bool>? onValueChanged = null,
                                      Color? boxColor = null, Color? checkColor = null)
    {
        var box = CreateImage(name, parent, rect, boxColor ?? Color.white);
        var inset = new Vector2(rect.width, rect.height) * 0.2f;
        var check = CreateImage("Checkmark", box.transform, new Rect(inset.X, inset.Y, rect.width - 2 * inset.X, rect.height - 2 * inset.Y),
                                checkColor ?? Color.black);
        check.raycastTarget = false;
        var toggle = box.sceneObject.AddComponent<Toggle>();
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onValueChanged is not null) toggle.onValueChanged.AddListener(onValueChanged);
        return toggle;
    }

    /// <summary>A grid with a fixed column count; add children with <see cref="CreateRect"/> and friends.</summary>
    public static GridLayout CreateGrid(string name, Transform parent, Rect rect, int columns, Vector2 cellSize, Vector2 spacing = default)
    {
        if (columns < 1) throw new ArgumentOutOfRangeException(nameof(columns), $"grid '{name}' needs at least one column, got {columns}");
        var grid = CreateRect(name, parent, rect).sceneObject.AddComponent<GridLayout>();
        grid.constraintCount = columns;
        grid.cellSize = cellSize;
        grid.spacing = spacing;
        return grid;
    }

    public static VerticalLayout CreateVertical(string name, Transform parent, Rect rect, float spacing = 0)
    {
        var v = CreateRect(name, parent, rect).sceneObject.AddComponent<VerticalLayout>();
        v.spacing = spacing;
        return v;
    }

    static void AddLabel(Transform parent, string label, int fontSize)
    {
        var text = CreateStretched("Text", parent).sceneObject.AddComponent<Text>();
        Configure(text, label, fontSize, TextAnchor.MiddleCenter, Color.black);
        text.raycastTarget = false;
    }

    static void Configure(Text t, string text, int fontSize, TextAnchor alignment, Color color)
    {
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color;
    }
}
