using Engine;
using Engine.Rendering;

/// <summary>
/// Keeps the object's up side (+Y) turned to the main camera every frame, so a flat ring lying round its up axis
/// always shows whole, like the light bent round a black hole. Main thread.
/// </summary>
public class FaceCamera : Component
{
    Camera? _camera;

    protected override void OnLateFrame()
    {
        if (!IsAlive(_camera) || !_camera!.isActiveAndEnabled) _camera = Camera.main;
        if (_camera is null) return;
        var eye = _camera.transform;
        var toCamera = eye.position - transform.position;
        if (toCamera.LengthSquared() < 1e-8f) return;
        toCamera = Vector3.Normalize(toCamera);
        // Any forward square to the camera's direction will do; the camera's right gives one that never flips.
        var forward = Vector3.Cross(eye.right, toCamera);
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.Cross(eye.up, toCamera);
        transform.rotation = Transform.LookRotation(Vector3.Normalize(forward), toCamera);
    }
}
