using Engine;
using Engine.Rendering;

/// <summary>
/// Hides what this object draws while the main camera is within <see cref="radius"/> of its centre, and shows it
/// again once the camera is out: a big shot thrown from just under the camera (the moon) would otherwise fill its
/// first frame with the inside of itself. Only drawing changes. Main thread.
/// </summary>
public class HideWhenCameraInside : Component
{
    [AuthoredRange(0, 10000)] public float radius = 7;
    Camera? _camera;
    Renderer[] _renderers = [];
    bool _hidden;

    /// <summary>Whether its drawing is hidden now.</summary>
    public bool hidden => _hidden;

    protected override void OnDisable()
    {
        if (_hidden) Show(true);
    }

    protected override void OnLateFrame()
    {
        if (!IsAlive(_camera) || !_camera!.isActiveAndEnabled) _camera = Camera.main;
        bool inside = _camera is not null && Vector3.DistanceSquared(_camera.transform.position, transform.position) < radius * radius;
        if (inside == _hidden) return;
        // Its pieces (a voxel body's chunks) are made before its first frame: taken once they are there.
        if (inside && _renderers.Length == 0) _renderers = GetComponentsInChildren<Renderer>();
        Show(!inside);
    }

    void Show(bool visible)
    {
        _hidden = !visible;
        foreach (var r in _renderers)
            if (IsAlive(r)) r.enabled = visible;
    }
}
