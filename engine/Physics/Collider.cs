namespace Engine.Physics;

/// <summary>Base of every collider. The physics world bridges it to the simulation.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool isTrigger;
}
