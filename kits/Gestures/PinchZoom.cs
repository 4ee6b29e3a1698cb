using Engine;
using Engine.Input;
using Engine.Rendering;

namespace Kits.Gestures;

/// <summary>
/// Zooms the camera on its object: <see cref="zoom"/> is the camera's field of view in degrees, narrowed by
/// spreading two fingers and widened by pinching them, or stepped by the mouse wheel, always within
/// [<see cref="minZoom"/>, <see cref="maxZoom"/>]. Main thread.
/// </summary>
public sealed class PinchZoom : Component
{
    public float minZoom = 20f;
    [AuthoredRange(1, 179)] public float maxZoom = 90f;
    /// <summary>Degrees per wheel notch.</summary>
    public float wheelStep = 4f;
    /// <summary>Degrees per pixel of change in the distance between two fingers.</summary>
    public float pinchSpeed = 0.1f;

    [Authored] float _zoom = 60f;
    float _previousDistance = -1;

    /// <summary>The camera's field of view in degrees; a value written outside the range is clamped into it.</summary>
    public float zoom
    {
        get => _zoom;
        set
        {
            _zoom = Clamp(value);
            Apply();
        }
    }

    protected override void OnCreate() => zoom = _zoom;

    protected override void OnFrame()
    {
        float change = PinchChange() - Fingers.Wheel * wheelStep;
        if (change != 0) zoom = _zoom + change;
    }

    protected override void OnDisable() => _previousDistance = -1;

    // Fingers moving apart narrow the view (zoom in), moving together widen it.
    float PinchChange()
    {
        Span<Touch> two = stackalloc Touch[2];
        if (Fingers.Fill(two) < 2 || Fingers.CountDown() != 2)
        {
            _previousDistance = -1;
            return 0;
        }
        float distance = Vector2.Distance(two[0].position, two[1].position);
        float change = _previousDistance < 0 ? 0 : -(distance - _previousDistance) * pinchSpeed;
        _previousDistance = distance;
        return change;
    }

    float Clamp(float value)
    {
        float lo = Math.Min(minZoom, maxZoom), hi = Math.Max(minZoom, maxZoom);
        return float.IsNaN(value) ? _zoom : Maths.Clamp(value, lo, hi);
    }

    void Apply()
    {
        if (sceneObject?.GetComponent<Camera>() is { } camera) camera.fieldOfView = _zoom;
    }
}
