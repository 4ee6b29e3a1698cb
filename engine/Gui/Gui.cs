using Engine.Rendering;
using Engine.UI;

namespace Engine;

/// <summary>
/// Immediate GUI for <c>OnGui</c> callbacks: every call draws at once through <see cref="UiPainter.Current"/>.
/// Rectangles are screen pixels with the origin at the top-left, y down. Main thread, during the GUI pass.
/// </summary>
public static class Gui
{
    /// <summary>Tint of everything drawn next (textures and text); reset to white every frame.</summary>
    public static Color color { get; set; } = Color.white;

    /// <summary>The style of labels drawn without one.</summary>
    public static GuiStyle labelStyle { get; } = new() { wordWrap = true };

    public static void Label(Rect rect, string text) => Label(rect, text, labelStyle);

    public static void Label(Rect rect, string text, GuiStyle? style)
    {
        style ??= labelStyle;
        var painter = UiPainter.Current;
        if (style.normal.background is { } bg) painter.DrawTexture(rect, bg, color);
        if (string.IsNullOrEmpty(text)) return;
        painter.DrawText(rect, text, Math.Max(1, style.fontSize), style.normal.textColor * color, style.alignment, style.wordWrap);
    }

    /// <summary>Stretches the texture over the rectangle, tinted by <see cref="color"/>.</summary>
    public static void DrawTexture(Rect rect, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        UiPainter.Current.DrawTexture(rect, texture, color);
    }

    /// <summary>Size a text takes in a style, in pixels.</summary>
    public static Vector2 CalcSize(string text, GuiStyle? style = null) =>
        UiPainter.Current.MeasureText(text, Math.Max(1, (style ?? labelStyle).fontSize));

    internal static void BeginFrame()
    {
        color = Color.white;
        GuiLayout.Reset();
    }
}
