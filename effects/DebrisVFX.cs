using Engine;

/// <summary>Keeps a debris object pointing straight away from the world origin, where the planet sits.</summary>
public class DebrisVFX : Component
{
    protected override void OnFrame() => transform.LookAt(transform.position * 100);
}
