using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// Desktop debug keys and mouse look for a camera rig: the movement axes turn the rig (no roll), Q and E (and the
/// wheel) dolly the camera along its local z, C launches an asteroid at the terraformer's target point, the mouse
/// looks around within limits, Escape pauses input and asks to quit the program (or, when the game's
/// menu opened the scene, leaves the way back to the planets to it). Main thread.
/// </summary>
public sealed class InputController : Component, IReadsKeys
{
    // Q and E dolly, C launches, Esc pauses; the turn axes are the arrows and WASD.
    public IEnumerable<KeyCode> KeysRead =>
        [KeyCode.Q, KeyCode.E, KeyCode.C, KeyCode.Escape, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D];

    public SceneObject? asteroidTemplate;
    public float mouseSensitivityX = 1;
    public float mouseSensitivityY = 1;
    public Vector2 lookAngleMinMax = new(-75, 80);
    public float horizontalLookRotation;
    public float verticalLookRotation;
    public bool debug_stopMovement;
    public Transform? cameraTransform;
    public Terraformer? terraformer;

    /// <summary>Camera steps per wheel notch, the same as a Q or E press.</summary>
    public float wheelStep = 5;

    protected override void OnCreate()
    {
        Cursor.lockState = CursorLockMode.Locked;
        cameraTransform ??= Camera.main?.transform;
        SandboxPhysicsStep.Use();
    }

    protected override void OnDestroy() => SandboxPhysicsStep.Restore();

    protected override void OnStart() => terraformer ??= FindObjectOfType<Terraformer>();

    protected override void OnFrame()
    {
        Turn(Input.GetAxis("Vertical"), Input.GetAxis("Horizontal"));
        var camera = Camera.main?.transform;
        if (camera is not null)
        {
            float dolly = (Input.GetKeyDown(KeyCode.Q) ? 5 : 0) + (Input.GetKeyDown(KeyCode.E) ? -5 : 0) + Input.mouseScrollDelta.Y * wheelStep;
            if (dolly != 0) camera.localPosition += new Vector3(0, 0, dolly);
            if (Input.GetKeyDown(KeyCode.C)) Launch(camera.position);
        }
        if (Input.GetKeyDown(KeyCode.Escape)) TogglePause();
        if (debug_stopMovement) return;
        Look(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"));
    }

    /// <summary>Turns the rig about its own x and y axes, then removes any roll.</summary>
    public void Turn(float vertical, float horizontal)
    {
        if (vertical == 0 && horizontal == 0) return;
        transform.Rotate(new Vector3(vertical, horizontal, 0), Space.Self);
        transform.Rotate(new Vector3(0, 0, -transform.eulerAngles.Z), Space.Self);
    }

    public void Look(float mouseX, float mouseY)
    {
        horizontalLookRotation = Math.Clamp(horizontalLookRotation + mouseX * mouseSensitivityX, lookAngleMinMax.X, lookAngleMinMax.Y);
        verticalLookRotation = Math.Clamp(verticalLookRotation + mouseY * mouseSensitivityY, lookAngleMinMax.X, lookAngleMinMax.Y);
        if (cameraTransform is not null) cameraTransform.localEulerAngles = new Vector3(verticalLookRotation, horizontalLookRotation, 0);
    }

    public Rigidbody? Launch(Vector3 from)
    {
        if (asteroidTemplate is null) return null;
        var asteroid = Instantiate(asteroidTemplate, from, Quaternion.Identity);
        var body = asteroid.GetComponent<Rigidbody>();
        if (body is null)
        {
            Log.Error($"InputController: the asteroid template '{asteroidTemplate.name}' has no rigid body");
            return null;
        }
        var target = terraformer?.terraformPointWorld ?? Vector3.Zero;
        var away = asteroid.transform.position - target;
        if (away.LengthSquared() > 1e-12f) body.AddForce(-15000 * Vector3.Normalize(away));
        return body;
    }

    void TogglePause()
    {
        debug_stopMovement = !debug_stopMovement;
        Cursor.visible = debug_stopMovement;
        Cursor.lockState = debug_stopMovement ? CursorLockMode.None : CursorLockMode.Locked;
        // There is no editor to fall back to: the program asks, then ends, unless the game's menu opened this scene,
        // in which case its way back to the planets takes the same key.
        if (FindObjectOfType<ISceneReturn>() is null) Engine.UI.QuitPrompt.Ask();
    }
}
