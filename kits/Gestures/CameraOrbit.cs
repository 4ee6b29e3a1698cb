using Engine;

namespace Kits.Gestures;

/// <summary>
/// Turns the camera rig by the drag of a <see cref="MultiFingerDrag"/>: a horizontal drag about the rig's own up
/// axis, a vertical one about its own right axis, without ever rolling it. The drag is the one on this object unless
/// set. Main thread.
/// </summary>
public sealed class CameraOrbit : Component
{
    public MultiFingerDrag? drag;
    /// <summary>The rig to turn; this object when empty. Put the camera under it, looking at its centre.</summary>
    public Transform? pivot;
    public float degreesPerPixel = 0.25f;
    /// <summary>The player's drag speed, times <see cref="degreesPerPixel"/>.</summary>
    public float sensitivity = 1;
    /// <summary>An upward drag tilts the other way.</summary>
    public bool invertY;

    MultiFingerDrag? _subscribed;

    protected override void OnEnable()
    {
        _subscribed = drag ??= GetComponent<MultiFingerDrag>() ?? FindObjectOfType<MultiFingerDrag>();
        if (_subscribed is null) Log.Warning($"camera orbit on '{name}' finds no drag to follow");
        _subscribed?.onDrag.AddListener(Turn);
    }

    protected override void OnDisable()
    {
        _subscribed?.onDrag.RemoveListener(Turn);
        _subscribed = null;
    }

    /// <summary>Turns the rig for a drag of <paramref name="delta"/> pixels.</summary>
    public void Turn(Vector2 delta)
    {
        if (delta == Vector2.Zero) return;
        var rig = pivot ?? transform;
        float degrees = degreesPerPixel * sensitivity;
        rig.Rotate(new Vector3((invertY ? -delta.Y : delta.Y) * degrees, delta.X * degrees, 0));
        rig.Rotate(new Vector3(0, 0, -rig.eulerAngles.Z));
    }
}
