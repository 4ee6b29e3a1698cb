using Engine.UI;

namespace Engine;

/// <summary>How an immediate-GUI text looks: size in pixels, colour and alignment in its rectangle.</summary>
public sealed class GuiStyle
{
    public int fontSize = 14;
    /// <summary>The text colour of the normal state.</summary>
    public GuiStyleState normal = new();
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;

    public GuiStyle() { }

    /// <summary>A copy to change without touching the original (the default label style, say).</summary>
    public GuiStyle(GuiStyle other)
    {
        fontSize = other.fontSize;
        normal = new GuiStyleState { textColor = other.normal.textColor, background = other.normal.background };
        alignment = other.alignment;
        wordWrap = other.wordWrap;
    }
}
