using Engine;
using Engine.Rendering;

namespace Kestrune;

/// <summary>
/// Fades the light of its object out: full for <see cref="startDelay"/> game seconds after it is enabled, then
/// linearly to dark over <see cref="duration"/>; back to full when disabled, ready for the next use. Main thread.
/// </summary>
public class LightDecay : Component
{
    public float startDelay = 5;
    public float duration = 3;
    [NotAuthored] public float enableTime;
    [NotAuthored] public Light? light;
    [NotAuthored] public float initialIntensity;

    protected override void OnEnable()
    {
        enableTime = GameManager.timer;
        light = GetComponent<Light>()
            ?? throw new InvalidOperationException($"LightDecay on '{name}' needs a Light on the same object");
        initialIntensity = light.intensity;
    }

    protected override void OnPhysicsStep()
    {
        if (light is null) return;
        float e = GameManager.timer - enableTime;
        if (e < startDelay) return;
        float t = duration > 0 ? (e - startDelay) / duration : float.PositiveInfinity;
        if (t <= 1) light.intensity = initialIntensity * (1 - Math.Clamp(t, 0, 1));
    }

    protected override void OnDisable()
    {
        if (light is not null) light.intensity = initialIntensity;
    }
}
