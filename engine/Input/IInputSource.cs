namespace Engine.Input;

/// <summary>Where raw input comes from: the window, or a script. Polled once per input update on the main thread.</summary>
public interface IInputSource
{
    void Poll(InputSnapshot snapshot);
}
