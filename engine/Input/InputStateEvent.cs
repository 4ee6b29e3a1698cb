namespace Engine.Input;

/// <summary>A state event as it was applied to a device: the device, its state payload and its time in seconds.</summary>
public readonly record struct InputStateEvent(InputDevice device, object state, double time);
