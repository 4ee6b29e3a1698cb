namespace Engine.UI;

/// <summary>A widget that raises <see cref="onClick"/> when a pointer goes down and up on it.</summary>
public sealed class Button : Selectable
{
    public UiEvent onClick = new();

    protected override void Press() => onClick.Invoke();
}
