using Engine;
using Engine.Rendering;

/// <summary>Scrolls its renderer's main texture with game time each physics step while <see cref="scroll"/> is on.</summary>
public class ScrollUVs : SpaceEffect
{
    public float horizontalScrollSpeed = 0.25f;
    public float verticalScrollSpeed = 0.25f;
    public Renderer? _myRenderer;
    public bool scroll = true;

    protected override void OnStart()
    {
        _myRenderer = GetComponent<Renderer>();
        if (_myRenderer is null) enabled = false;
    }

    protected override void OnPhysicsStep()
    {
        if (!scroll || _myRenderer?.material is not { } material) return;
        material.mainTextureOffset = new Vector2(Time.time * horizontalScrollSpeed, Time.time * verticalScrollSpeed);
    }

    /// <summary>For triggers wired in the editor: switches the scrolling on or off.</summary>
    public void DoActivateTrigger() => scroll = !scroll;
}
