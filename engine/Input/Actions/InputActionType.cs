namespace Engine.Input;

/// <summary>How an action reacts to its controls: a continuous value, a button, or every change passed through.</summary>
public enum InputActionType
{
    Value,
    Button,
    PassThrough,
}
