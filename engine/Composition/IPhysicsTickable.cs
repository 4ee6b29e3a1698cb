namespace Engine.Composition;

/// <summary>Container-made objects bound under this interface get <see cref="FixedTick"/> each physics step. Main thread.</summary>
public interface IPhysicsTickable
{
    void FixedTick();
}
