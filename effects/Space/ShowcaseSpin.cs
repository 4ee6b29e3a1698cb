using Engine;

/// <summary>Turns a showcase prop steadily about its own up axis (an asteroid, a torpedo). Game time.</summary>
public class ShowcaseSpin : Component
{
    public float degreesPerSecond = 30;

    protected override void OnFrame() => transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0), Space.Self);
}
