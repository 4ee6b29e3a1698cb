using Engine;

namespace Kestrune.App.Demo;

/// <summary>Turns its object steadily about an axis of its own.</summary>
public sealed class Spinner : Component, IAuthoredCheck
{
    public float degreesPerSecond = 30f;
    public Vector3 axis = Vector3.UnitY;

    public (string field, string problem)? CheckAuthored() =>
        axis == Vector3.Zero ? ("axis", "[0, 0, 0] is no axis to turn about") : null;

    protected override void OnFrame() => transform.Rotate(axis, degreesPerSecond * Time.deltaTime);
}
