using Engine;
using Engine.Physics;

/// <summary>Base of the showcase mouse looks: before the first frame a rigid body on the object stops turning;
/// the look settings are carried for the scene author.</summary>
public abstract class MouseLookEffect : SpaceEffect
{
    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    [AuthoredRange(-360, 360)] public float maximumX = 360f;
    public float minimumY = -60f;
    [AuthoredRange(-360, 360)] public float maximumY = 60f;
    public float rotationY;

    protected override void OnStart()
    {
        if (GetComponent<Rigidbody>() is { } body) body.freezeRotation = true;
    }
}
