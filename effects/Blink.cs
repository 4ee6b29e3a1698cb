using Engine;
using Engine.Rendering;

/// <summary>
/// A blinking lamp: the object's renderer is on for <see cref="onSeconds"/> at the start of every
/// <see cref="period"/> of game time (a mine's warning light). Main thread.
/// </summary>
public class Blink : Component
{
    public float period = 0.8f;
    public float onSeconds = 0.25f;
    Renderer? _renderer;
    float _since;

    /// <summary>Whether the lamp is lit now.</summary>
    public bool lit => _renderer is { enabled: true };

    protected override void OnEnable()
    {
        _renderer ??= GetComponent<Renderer>();
        _since = 0;
    }

    protected override void OnFrame()
    {
        if (_renderer is null || !(period > 0)) return;
        _since = (_since + Time.deltaTime) % period;
        bool on = _since < onSeconds;
        if (_renderer.enabled != on) _renderer.enabled = on;
    }
}
