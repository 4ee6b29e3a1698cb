namespace Engine.Composition;

/// <summary>Objects bound under this interface get <see cref="LateDispose"/> when their container dies, after every dispose callback. Main thread.</summary>
public interface ILateDisposable
{
    void LateDispose();
}
