using Engine;
using Engine.Rendering;

/// <summary>A tunnel whose texture scrolls and twists in game time while its mesh animates. Main thread.</summary>
public class Wormhole : Component
{
    public float tunnelTextureTwist = -0.1f;
    public float tunnelTextureSpeed = -1;
    public float tunnelMeshAnimSpeed = 1;
    public SceneObject? tunnel;
    Renderer? _myRenderer;
    public bool scroll = true;

    protected override void OnStart()
    {
        _myRenderer = GetComponent<Renderer>();
        if (_myRenderer is null) enabled = false;
        if (tunnel?.GetComponent<Animator>() is { } animator) animator.speed = tunnelMeshAnimSpeed;
    }

    protected override void OnPhysicsStep()
    {
        if (!scroll || _myRenderer?.material is not { } material) return;
        material.mainTextureOffset = new Vector2(Time.time * tunnelTextureTwist, Time.time * tunnelTextureSpeed);
    }

    /// <summary>For triggers wired in the editor: switches the scrolling on or off.</summary>
    public void DoActivateTrigger() => scroll = !scroll;
}
