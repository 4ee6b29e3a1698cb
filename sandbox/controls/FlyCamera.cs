using Engine;
using Engine.Input;

/// <summary>A free-flying debug camera: the mouse turns it, the movement axes fly it (faster with left Shift), per frame.</summary>
public sealed class FlyCamera : Component, IReadsKeys
{
    // Shift for speed; the move axes are the arrows and WASD.
    public IEnumerable<KeyCode> KeysRead =>
        [KeyCode.LeftShift, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D];

    public float speed = 1;
    public float fastSpeed = 2;
    public float mouseSpeed = 4;
    Vector3 _angles;

    protected override void OnEnable()
    {
        // Start from the present orientation, or the first frame would snap the view to the angles
        // left from before.
        _angles = transform.eulerAngles;
        Cursor.lockState = CursorLockMode.Locked;
    }

    protected override void OnDisable() => Cursor.lockState = CursorLockMode.None;

    protected override void OnFrame()
    {
        _angles.X -= Input.GetAxis("Mouse Y") * mouseSpeed;
        _angles.Y += Input.GetAxis("Mouse X") * mouseSpeed;
        transform.eulerAngles = _angles;
        float s = Input.GetKey(KeyCode.LeftShift) ? fastSpeed : speed;
        var right = Vector3.Transform(Vector3.UnitX, transform.rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, transform.rotation);
        transform.position += s * (Input.GetAxis("Horizontal") * right + Input.GetAxis("Vertical") * forward);
    }
}
