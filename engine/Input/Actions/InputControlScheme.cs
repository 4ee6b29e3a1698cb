namespace Engine.Input;

/// <summary>A named set of bindings (its binding group) for one kind of device, e.g. "Mouse" or "Touch".</summary>
public readonly record struct InputControlScheme(string name, string bindingGroup, IReadOnlyList<InputDeviceRequirement> deviceRequirements);
