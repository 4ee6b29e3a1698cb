using Engine;

/// <summary>Removes its object a fixed number of game seconds after it is enabled: for one-off copies such as debris bursts.</summary>
public class DestroyAfter : Component
{
    public float seconds = 2;

    protected override void OnEnable() => Destroy(sceneObject, Math.Max(0, seconds));
}
