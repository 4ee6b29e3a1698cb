using System.Collections;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Kestrune;

/// <summary>
/// The touch control: a tap terraforms where the finger hits the planet; while a second finger is down, each frame
/// in which the fingers spread moves the camera +<see cref="speed"/> along world z ("ZOOM OUT"), each in which they
/// close moves it back ("ZOOM IN"). Main thread.
/// </summary>
public sealed class PinchDetection : Component
{
    public PlayerControls? controls;
    public Transform? cameraTransform;
    public float speed = 10;

    Routine? _zoomRoutine;

    protected override void OnCreate() => controls = new PlayerControls();

    protected override void OnEnable() => controls?.Enable();

    protected override void OnDisable() => controls?.Disable();

    protected override void OnStart()
    {
        var main = controls!.Main;
        main.SecondaryTouchedContact.started += _ => ZoomStart();
        main.SecondaryTouchedContact.canceled += _ => ZoomEnd();
        main.Fire.performed += _ => Fire();
        cameraTransform = Camera.main?.transform;
    }

    protected override void OnDestroy() => controls?.Dispose();

    void ZoomStart()
    {
        StopRoutine(_zoomRoutine);
        _zoomRoutine = StartRoutine(ZoomDetection());
    }

    void ZoomEnd()
    {
        StopRoutine(_zoomRoutine);
        _zoomRoutine = null;
    }

    /// <summary>Whether a pinch is being followed.</summary>
    public bool isZooming => _zoomRoutine is { isRunning: true };

    IEnumerator ZoomDetection()
    {
        float previous = 0;
        while (true)
        {
            var main = controls!.Main;
            float distance = Vector2.Distance(main.PrimaryFingerPosition.ReadValue<Vector2>(), main.SecondaryFingerPosition.ReadValue<Vector2>());
            if (cameraTransform is not null)
            {
                if (distance > previous)
                {
                    Log.Info("ZOOM OUT");
                    cameraTransform.position += new Vector3(0, 0, speed);
                }
                else if (distance < previous)
                {
                    cameraTransform.position += new Vector3(0, 0, -speed);
                    Log.Info("ZOOM IN");
                }
            }
            previous = distance;
            yield return null;
        }
    }

    /// <summary>Terraforms where the primary finger's ray hits anything; a miss does nothing.</summary>
    public void Fire()
    {
        var camera = Camera.main;
        if (camera is null) return;
        var screen = controls!.Main.PrimaryFingerPosition.ReadValue<Vector2>();
        if (!Physics.Raycast(camera.ScreenPointToRay(new Vector3(screen, 0)), out var hit, float.PositiveInfinity, Physics.AllLayers)) return;
        FindObjectOfType<Terraformer>()?.Terraform(hit.point, false, 0);
    }
}
