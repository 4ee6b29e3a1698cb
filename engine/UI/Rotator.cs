namespace Engine.UI;

/// <summary>
/// Turns its object steadily about the screen's z axis (a loading or busy indicator); the object's
/// <see cref="Image"/> draws turned about its pivot. Main thread.
/// </summary>
public sealed class Rotator : Component
{
    /// <summary>Degrees per second; positive turns clockwise on screen.</summary>
    public float degreesPerSecond = 180f;
    /// <summary>Counts real seconds, so it keeps turning while the game is paused. On by default.</summary>
    public bool useUnscaledTime = true;

    /// <summary>The current turn in degrees, clockwise on screen, in [0, 360).</summary>
    public float angle { get; private set; }

    protected internal override void OnFrame()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        angle = ((angle + degreesPerSecond * dt) % 360 + 360) % 360;
        // The world's z rotation is counter-clockwise positive; the screen turn is its opposite.
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, e.Y, -angle);
    }
}
