namespace Engine.Input;

/// <summary>One key of a keyboard.</summary>
public sealed class KeyControl : ButtonControl
{
    public KeyControl(string name, KeyCode keyCode) : base(name) => this.keyCode = keyCode;

    public KeyCode keyCode { get; }
}
