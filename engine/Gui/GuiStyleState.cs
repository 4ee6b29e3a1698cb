using Engine.Rendering;

namespace Engine;

/// <summary>The look of a GUI style in one state: text colour and an optional background texture.</summary>
public sealed class GuiStyleState
{
    public Color textColor = Color.white;
    public Texture2D? background;
}
