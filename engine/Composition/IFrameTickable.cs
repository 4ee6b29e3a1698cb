namespace Engine.Composition;

/// <summary>Container-made objects bound under this interface get <see cref="Tick"/> each frame, after the components' frame callbacks. Main thread.</summary>
public interface IFrameTickable
{
    void Tick();
}
