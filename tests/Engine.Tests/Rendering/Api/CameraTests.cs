/*
 * Checks how a camera turns screen points into rays and back, and which camera counts as the main
 * one. The projection tests run over a shared set of poses and compare against the camera's own
 * axes, so the same assertions hold for turned and moved cameras. The selection tests enable,
 * disable, move and unload cameras, then read the static Camera.main and Camera.allCameras. Each
 * test builds its own RenderHarness, which also sets the Screen size the pixel coordinates are
 * taken from.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering.Api;

public class CameraTests
{
    /// <summary>
    /// Positions and Euler angles in degrees, from the identity pose to one with all three angles
    /// set, so a mistake in axis or rotation order shows up.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(3, -2, 7), new Vector3(0, 90, 0) },
        { new Vector3(-1, 4, 2), new Vector3(30, -45, 10) },
        { new Vector3(0, 0, -50), new Vector3(-80, 180, 0) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenPointToRay_ThroughCentre_GoesAlongForward(Vector3 position, Vector3 euler)
    {
        using var h = new RenderHarness();
        var cam = h.AddCamera(position, Transform.Euler(euler));
        var ray = cam.ScreenPointToRay(new Vector3(Screen.width / 2f, Screen.height / 2f, 0));
        AssertNear(cam.transform.forward, ray.direction);
        // The ray starts on the near plane, not at the camera's position.
        AssertNear(position + cam.transform.forward * cam.nearClipPlane, ray.origin);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenPointToRay_RightOfCentreAndAbove_TiltsRightAndUp(Vector3 position, Vector3 euler)
    {
        using var h = new RenderHarness();
        var cam = h.AddCamera(position, Transform.Euler(euler));
        // Screen y grows upwards from the bottom-left corner.
        var ray = cam.ScreenPointToRay(new Vector3(Screen.width * 0.9f, Screen.height * 0.8f, 0));
        // The pixel lies 0.8 of the half width right of centre and 0.6 of the half height above
        // it. The bounds are loose because only the direction of the tilt matters here.
        Assert.True(Vector3.Dot(ray.direction, cam.transform.right) > 0.2f);
        Assert.True(Vector3.Dot(ray.direction, cam.transform.up) > 0.2f);
        Assert.True(Vector3.Dot(ray.direction, cam.transform.forward) > 0.5f);
    }

    [Fact]
    public void ViewportEdge_IsHalfTheVerticalFieldOfViewAway()
    {
        using var h = new RenderHarness();
        var cam = h.AddCamera(Vector3.Zero, Quaternion.Identity);
        cam.fieldOfView = 50;
        // Viewport y = 1 is the top edge. The camera is not rotated, so atan2(Y, Z) is the angle
        // above forward: half of 50 is 25 degrees.
        var top = cam.ViewportPointToRay(new Vector3(0.5f, 1, 0)).direction;
        Assert.Equal(25, MathF.Atan2(top.Y, top.Z) * Maths.Rad2Deg, 3);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreenPoint_RoundTripsThroughTheRay(Vector3 position, Vector3 euler)
    {
        using var h = new RenderHarness(1024, 512);
        var cam = h.AddCamera(position, Transform.Euler(euler));
        // The offset is given in the camera's own axes and then rotated into the world, so the
        // depth along forward is 9 in every pose.
        var world = position + Vector3.Transform(new Vector3(1.5f, -0.7f, 9), cam.transform.rotation);
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(9, screen.Z, 3);
        AssertNear(world, cam.ScreenToWorldPoint(screen), 1e-3f);
        var ray = cam.ScreenPointToRay(screen);
        // Measured from the ray's origin on the near plane, since that is where the ray begins.
        var toWorld = Vector3.Normalize(world - ray.origin);
        AssertNear(toWorld, ray.direction, 1e-4f);
    }

    [Fact]
    public void PointToTheCameraRight_LandsOnTheRightHalfOfTheScreen()
    {
        using var h = new RenderHarness();
        var cam = h.AddCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        Assert.True(cam.WorldToScreenPoint(new Vector3(3, 0, 0)).X > Screen.width / 2f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 3, 0)).Y > Screen.height / 2f);
        // Turned to look along +X, the camera's right is world -Z.
        cam.transform.rotation = Transform.Euler(0, 90, 0);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -13)).X > Screen.width / 2f);
    }

    [Fact]
    public void Main_IsTheEnabledCameraTaggedMainCamera()
    {
        using var h = new RenderHarness();
        var other = h.AddCamera(Vector3.Zero, Quaternion.Identity, tag: "Untagged");
        Assert.Null(Camera.main);
        var main = h.AddCamera(Vector3.One, Quaternion.Identity);
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.Null(Camera.main);
        // Enabled again first, so that the next check depends on the inactive object alone.
        main.enabled = true;
        main.sceneObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.NotNull(other);
    }

    [Fact]
    public void Main_ComesFromTheRunningScenes_TheActiveOneFirst_AndLeavesWithAnUnloadedScene()
    {
        using var h = new RenderHarness();
        var kept = h.AddCamera(Vector3.Zero, Quaternion.Identity);
        // Moves this camera to the persistent scene, where it yields to a main camera in the
        // active scene and takes over when that one goes.
        SceneObject.DontDestroyOnLoad(kept.sceneObject);
        var first = h.AddCamera(Vector3.One, Quaternion.Identity);
        Assert.Same(first, Camera.main);
        Assert.Equal(2, Camera.allCameras.Count);

        h.Runner.SwapTo(new Scene("Next"));
        Assert.True(first.isDestroyed);
        Assert.Same(kept, Camera.main);
        var next = h.AddCamera(Vector3.UnitX, Quaternion.Identity);
        Assert.Same(next, Camera.main);
        Assert.Equal([next, kept], Camera.allCameras);

        // Called early to look at the static state afterwards. The using calls it again at the end
        // of the test, so Dispose has to bear a second call.
        h.Dispose();
        Assert.Null(Camera.main);
        Assert.Empty(Camera.allCameras);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
