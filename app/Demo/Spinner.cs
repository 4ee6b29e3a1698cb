using Engine;

namespace Kestrune.App.Demo;

/// <summary>Turns its object steadily about an axis of its own.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 30f;
    public Vector3 axis = Vector3.UnitY;

    protected override void OnFrame() => transform.Rotate(axis, degreesPerSecond * Time.deltaTime);
}
