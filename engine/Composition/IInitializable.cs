namespace Engine.Composition;

/// <summary>Objects bound under this interface get <see cref="Initialize"/> once the container has injected its scene. Main thread.</summary>
public interface IInitializable
{
    void Initialize();
}
