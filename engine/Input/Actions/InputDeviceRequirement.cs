namespace Engine.Input;

/// <summary>A device a control scheme asks for, by control path such as "&lt;Touchscreen&gt;".</summary>
public readonly record struct InputDeviceRequirement(string controlPath, bool isOptional, bool isOR);
