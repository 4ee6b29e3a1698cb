/*
 * Checks when holding the pointer makes the player facade send fire signals, and when a touch must
 * stay silent. FacadeRig puts a spherical planet, a camera, the facade and scripted input into one
 * harness and counts the fire and stop signals on the bus. Tests press, hold, move and release
 * through it, and each of these runs the frames that deliver the input. Pausing, zooming, swiping
 * or starting on the interface blocks the rest of that touch, so several tests compare the count
 * with the one taken right after the press.
 */
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Kestrune;

namespace Game.Tests.Behavior;

public class PlayerFacadeTests
{
    /// <summary>A planet collider of radius 20 at the origin, the camera 100 units in front, a facade and scripted input.</summary>
    sealed class FacadeRig : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly ScriptedInputSource Input = new();
        public readonly WeaponRig Rig;
        public readonly PlayerFacade Facade;
        public int Fires, Stops;
        public static readonly Vector2 OnPlanet = new(640, 360);
        public static readonly Vector2 BesidePlanet = new(20, 20);

        public FacadeRig(int width = 1280, int height = 720)
        {
            // The size is set before any frame runs, because the facade picks its starting zoom
            // from the screen's shape.
            Screen.width = width;
            Screen.height = height;
            H.Runner.AddModule(new InputModule(Input));
            Rig = new WeaponRig(H);
            Rig.Camera.tag = Engine.Rendering.Camera.MainCameraTag;
            // A known zoom other than the portrait value of 60, so a test can tell whether the
            // start changed it.
            Rig.Camera.GetComponent<Kits.Gestures.PinchZoom>()!.zoom = 50;
            var planet = H.Add("PlanetBody", typeof(SphereCollider));
            planet.GetComponent<SphereCollider>()!.radius = 20;
            var obj = new SceneObject("Player");
            Facade = obj.AddComponent<PlayerFacade>();
            // The facade gets its player and bus before its object joins the scene, so they are in
            // place for its first frame.
            Facade.Construct(Rig.Player, Rig.Bus);
            H.Scene.AddRoot(obj);
            Rig.Bus.Subscribe<PlayerFireSignal>(_ => Fires++);
            Rig.Bus.Subscribe<PlayerFireStopSignal>(() => Stops++);
            // Lets start-up finish before a test sends input.
            H.Frames(6);
        }

        public void Press(Vector2 at) { Input.PressPointer(at); H.Frames(1); }
        public void Hold(int frames) => H.Frames(frames);
        public void Move(Vector2 to) { Input.MovePointer(to); H.Frames(1); }
        public void Release() { Input.ReleasePointer(); H.Frames(1); }

        public void Dispose()
        {
            // Screen is static, so the default size is put back for whatever test runs next.
            H.Dispose();
            Screen.width = 1280;
            Screen.height = 720;
        }
    }

    [Fact]
    public void Holding_OnThePlanetFor0p2Seconds_FiresAtMostFourTimes_ThenStopsOnce()
    {
        using var r = new FacadeRig();
        r.Press(FacadeRig.OnPlanet);
        // With the frame run by Press this makes 12 frames, 0.2 s at 60 frames a second.
        r.Hold(11);
        Assert.InRange(r.Fires, 3, 4);
        Assert.Equal(0, r.Stops);
        // The aim lies on the side of the radius 20 sphere that faces the camera, near z = -20.
        Assert.InRange(r.Rig.Aim.transform.position.Z, -20.5f, -19.5f);
        r.Release();
        Assert.Equal(1, r.Stops);
    }

    [Fact]
    public void Pointer_OffThePlanet_FiresNothing_AndReleaseSendsNoStop()
    {
        using var r = new FacadeRig();
        r.Press(FacadeRig.BesidePlanet);
        r.Hold(10);
        r.Release();
        // A stop is only sent to end firing, so a touch that never fired ends without one.
        Assert.Equal((0, 0), (r.Fires, r.Stops));
    }

    [Fact]
    public void PausingDuringATouch_BlocksFiringUntilTheNextPress()
    {
        using var r = new FacadeRig();
        r.Press(FacadeRig.OnPlanet);
        // Taken after the press frame, so a shot fired at once is part of the baseline.
        int before = r.Fires;
        GameManager.SetPause(true);
        r.Hold(5);
        GameManager.SetPause(false);
        // The pointer is still down after the pause ends, and even 20 more frames must bring no
        // shot.
        r.Hold(20);
        Assert.Equal(before, r.Fires);
        r.Release();
        r.Hold(5);
        r.Press(FacadeRig.OnPlanet);
        Assert.Equal(before + 1, r.Fires);
    }

    [Fact]
    public void ZoomChange_BlocksFiringForTheRestOfTheTouch()
    {
        using var r = new FacadeRig();
        r.Press(FacadeRig.OnPlanet);
        int before = r.Fires;
        // Changes the zoom while the pointer is held; isZooming then stays set until the release.
        r.Rig.Player.Zoom += 0.5f;
        r.Hold(20);
        Assert.Equal(before, r.Fires);
        Assert.True(r.Facade.isZooming);
        r.Release();
        Assert.False(r.Facade.isZooming);
    }

    [Fact]
    public void Swipe_BlocksFiringForTheRestOfTheTouch()
    {
        using var r = new FacadeRig();
        r.Press(FacadeRig.OnPlanet);
        int before = r.Fires;
        r.Facade.setSwiping(new Vector2(0, 3));
        r.Hold(20);
        Assert.Equal(before, r.Fires);
        r.Release();
        Assert.True(r.Facade.justClicked);
    }

    [Fact]
    public void PressOnTheInterface_FiresNothingEvenOverThePlanet_UntilReleased()
    {
        using var r = new FacadeRig();
        var canvas = new SceneObject("Canvas");
        // The reference size equals the screen size, so one canvas unit is one pixel.
        canvas.AddComponent<Canvas>().referenceResolution = new Vector2(1280, 720);
        canvas.AddComponent<RectLayout>();
        var panel = new SceneObject("Panel");
        var rect = panel.AddComponent<RectLayout>();
        rect.sizeDelta = new Vector2(200, 200);
        // Anchors and pivot at zero put the 200 x 200 panel in the lower left corner of the
        // canvas.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        panel.AddComponent<Image>();
        panel.transform.SetParent(canvas.transform, false);
        r.H.Scene.AddRoot(canvas);
        r.H.Frames(1);
        // 50 pixels in from the left and up from the bottom, which is y = 670 and inside the
        // panel. The raycast below confirms the hit before the test relies on it.
        var onPanel = new Vector2(50, 720 - 50);
        Assert.True(EventSystem.RaycastAll(onPanel).Count > 0);
        r.Press(onPanel);
        Assert.True(r.Facade.isOverUI);
        // The pointer is dragged onto the planet without being released, so the touch still counts
        // as begun on the interface.
        r.Move(FacadeRig.OnPlanet);
        r.Hold(20);
        Assert.Equal(0, r.Fires);
        r.Release();
        r.Hold(3);
        r.Press(FacadeRig.OnPlanet);
        Assert.Equal(1, r.Fires);
    }

    /// <summary>
    /// Portrait replaces the rig's zoom of 50 with 60, while landscape leaves 50 as it was.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 60f)]
    [InlineData(1280, 720, 50f)]
    public void Start_InPortrait_SetsZoom60(int width, int height, float zoom)
    {
        using var r = new FacadeRig(width, height);
        Assert.Equal(zoom, r.Rig.Player.Zoom);
        Assert.Equal(zoom, r.Facade.previousZoom);
        Assert.Same(r.Rig.Aim.transform, r.Facade.aim);
    }
}
