namespace Engine.UI;

// Widgets with an animation component: progress bars, radial fills, spinners.
public static partial class UiFactory
{
    /// <summary>A horizontal bar over a backing rectangle, filled by the returned <see cref="ProgressFill"/>; label optional.</summary>
    public static ProgressFill CreateProgressBar(string name, Transform parent, Rect rect, Color fillColor, Color backColor,
                                                 bool withLabel = true)
    {
        var back = CreateImage(name, parent, rect, backColor);
        back.raycastTarget = false;
        var fill = CreateImage("Fill", back.transform, default, fillColor);
        fill.rectLayout!.Stretch();
        fill.fill = ImageFill.Horizontal;
        fill.raycastTarget = false;
        return AddFill(back.sceneObject, fill, withLabel, Math.Max(8, (int)(rect.height * 0.8f)));
    }

    /// <summary>A pie that fills clockwise from the top over a backing disc, with a centred percentage label.</summary>
    public static ProgressFill CreateRadialFill(string name, Transform parent, Rect rect, Color fillColor, Color backColor,
                                                bool withLabel = true)
    {
        var back = CreateImage(name, parent, rect, backColor);
        back.fill = ImageFill.Radial;
        back.raycastTarget = false;
        var fill = CreateImage("Fill", back.transform, default, fillColor);
        fill.rectLayout!.Stretch();
        fill.fill = ImageFill.Radial;
        fill.raycastTarget = false;
        return AddFill(back.sceneObject, fill, withLabel, Math.Max(8, (int)(rect.height * 0.28f)));
    }

    static ProgressFill AddFill(SceneObject owner, Image fill, bool withLabel, int fontSize)
    {
        var progress = owner.AddComponent<ProgressFill>();
        progress.image = fill;
        if (withLabel)
        {
            var label = CreateStretched("Percent", owner.transform).sceneObject.AddComponent<Text>();
            Configure(label, ProgressFill.PercentText(0), fontSize, TextAnchor.MiddleCenter, Color.white);
            label.raycastTarget = false;
            progress.label = label;
        }
        fill.fillAmount = 0;
        return progress;
    }
}
