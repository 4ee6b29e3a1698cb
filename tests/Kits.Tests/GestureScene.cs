/*
 * Builds on KitScene to give gesture tests a camera that carries PinchZoom, MultiFingerDrag and
 * CameraOrbit, fed by a ScriptedInputSource. A test scripts input through Script, advances with
 * Frames and reads the result from the public fields. Disposing it disposes the inner KitScene,
 * which puts the shared kit state back.
 */
using Engine;
using Engine.Input;
using Engine.Rendering;
using Kits.Gestures;

namespace Kits.Tests;

/// <summary>A kit scene with scripted input and a camera rig: pivot at the origin, camera 100 units behind it.</summary>
public sealed class GestureScene : IDisposable
{
    public readonly KitScene Kit = new();
    public readonly ScriptedInputSource Script = new();
    public readonly SceneObject Pivot = new("Pivot");
    public readonly Camera Camera;
    public readonly PinchZoom Zoom;
    public readonly MultiFingerDrag Drag;
    public readonly CameraOrbit Orbit;

    public GestureScene()
    {
        Kit.Runner.AddModule(new InputModule(Script));
        var cam = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        cam.transform.SetParent(Pivot.transform);
        cam.transform.localPosition = new Vector3(0, 0, -100);
        Camera = cam.AddComponent<Camera>();
        Zoom = cam.AddComponent<PinchZoom>();
        Drag = cam.AddComponent<MultiFingerDrag>();
        Orbit = cam.AddComponent<CameraOrbit>();
        Orbit.pivot = Pivot.transform;
        // Added last, so the scene receives a complete rig, with the orbit's pivot already set.
        Kit.Runner.ActiveScene.AddRoot(Pivot);
    }

    public void Frames(int n) => Kit.Frames(n);

    public void Dispose() => Kit.Dispose();
}
