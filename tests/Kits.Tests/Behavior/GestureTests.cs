/*
 * Drives the zoom, drag and finger-down components with scripted mouse, wheel and touch input.
 * Each test builds its own GestureScene, queues input on its Script and runs a frame so the
 * components see it. Movement is measured between frames, so a press or touch needs a frame of its
 * own before the move that is to be measured. Results are read from the components and from the
 * camera and pivot they steer.
 */
using Engine;
using Engine.UI;
using Kits.Gestures;

namespace Kits.Tests.Behavior;

public class GestureTests
{
    [Fact]
    public void Wheel_StepsTheZoom_WhichIsTheCamerasFieldOfView()
    {
        using var g = new GestureScene();
        g.Frames(1);
        Assert.Equal(60f, g.Zoom.zoom);
        g.Script.ScrollWheel(2);
        g.Frames(1);
        // Scrolling up narrows the field of view, which zooms in. The step back by one below
        // therefore ends one wheelStep under 60.
        Assert.Equal(60f - 2 * g.Zoom.wheelStep, g.Zoom.zoom);
        Assert.Equal(g.Zoom.zoom, g.Camera.fieldOfView);
        g.Script.ScrollWheel(-1);
        g.Frames(1);
        Assert.Equal(60f - g.Zoom.wheelStep, g.Zoom.zoom);
    }

    [Theory]
    [InlineData(500f, 90f)]
    [InlineData(-500f, 20f)]
    public void Zoom_StaysInItsRange_WhateverTheWheelOrAWriterAsks(float wheel, float expected)
    {
        using var g = new GestureScene();
        // The sign is flipped because scrolling up lowers the zoom value: a wheel of -500 pushes
        // it to the upper limit of 90, the same end that writing 500 reaches.
        g.Script.ScrollWheel(-wheel);
        g.Frames(1);
        Assert.Equal(expected, g.Zoom.zoom);
        g.Zoom.zoom = wheel;
        // No frame runs after the write, so the setter itself has to limit the value and pass it
        // on to the camera.
        Assert.Equal(expected, g.Zoom.zoom);
        Assert.Equal(expected, g.Camera.fieldOfView);
    }

    [Fact]
    public void Pinch_SpreadingTwoFingersZoomsIn_PinchingZoomsOut()
    {
        using var g = new GestureScene();
        g.Script.TouchDown(0, new Vector2(600, 360));
        g.Script.TouchDown(1, new Vector2(680, 360));
        g.Frames(1);
        // The first frame with both fingers down only takes their distance of 80 pixels as the
        // starting point.
        Assert.Equal(60f, g.Zoom.zoom);
        g.Script.TouchMove(1, new Vector2(780, 360));
        g.Frames(1);
        // The gap grows from 80 to 180 pixels, and those 100 pixels narrow the view.
        Assert.Equal(60f - 100 * g.Zoom.pinchSpeed, g.Zoom.zoom, 3);
        g.Script.TouchMove(1, new Vector2(630, 360));
        g.Frames(1);
        // The gap shrinks from 180 to 30 pixels. Those 150 undo the 100 from before and add 50
        // more, which ends above the starting 60.
        Assert.Equal(60f + 50 * g.Zoom.pinchSpeed, g.Zoom.zoom, 3);
    }

    [Fact]
    public void LeftButtonDrag_RaisesPerFrameDeltas_AndOrbitsTheRig()
    {
        using var g = new GestureScene();
        var deltas = new List<Vector2>();
        g.Drag.onDrag.AddListener(deltas.Add);
        g.Script.PressPointer(new Vector2(400, 300));
        g.Frames(1);
        g.Script.MovePointer(new Vector2(420, 300));
        g.Frames(1);
        g.Script.MovePointer(new Vector2(450, 300));
        g.Frames(1);
        g.Script.ReleasePointer();
        g.Frames(2);

        // The press itself reports a zero delta, the two moves report 20 and 30, and the frames
        // after the release report nothing.
        Assert.Equal([Vector2.Zero, new Vector2(20, 0), new Vector2(30, 0)], deltas);
        // The deltas add up to 50 pixels, so the yaw is the whole drag and not just its last step.
        Assert.Equal(50 * g.Orbit.degreesPerPixel, g.Pivot.transform.eulerAngles.Y, 3);
        Assert.Equal(0, g.Pivot.transform.eulerAngles.Z, 3);
        Assert.Equal(Vector2.Zero, g.Drag.dragDelta);
    }

    [Fact]
    public void DisabledDrag_ReportsNothing_AndTheRigStaysPut()
    {
        using var g = new GestureScene();
        g.Drag.enabled = false;
        g.Script.PressPointer(new Vector2(400, 300));
        g.Frames(1);
        g.Script.MovePointer(new Vector2(500, 200));
        g.Frames(1);
        Assert.Equal(Quaternion.Identity, g.Pivot.transform.rotation);
        Assert.False(g.Drag.isDragging);
    }

    [Fact]
    public void TwoFingerDrag_ReportsTheMeanMovement_OnlyWithTwoFingersDown()
    {
        using var g = new GestureScene();
        g.Drag.fingerCount = 2;
        g.Script.TouchDown(0, new Vector2(100, 100));
        g.Frames(1);
        Assert.False(g.Drag.isDragging);
        g.Script.TouchDown(1, new Vector2(200, 100));
        // This frame records where both fingers start. Without it the moves below would have
        // nothing to be measured against.
        g.Frames(1);
        g.Script.TouchMove(0, new Vector2(110, 120));
        g.Script.TouchMove(1, new Vector2(230, 140));
        g.Frames(1);
        // The fingers move by (10, 20) and (30, 40), which gives a mean of (20, 30).
        Assert.Equal(20, g.Drag.dragDelta.X, 3);
        Assert.Equal(30, g.Drag.dragDelta.Y, 3);
    }

    [Fact]
    public void FingerDown_OnItsElement_RaisesTheEvent_ElsewhereNot()
    {
        using var g = new GestureScene();
        var canvasObj = new SceneObject("Canvas");
        // Keeps one canvas unit equal to one pixel, so the screen points used below can be worked
        // out from the button's rectangle.
        canvasObj.AddComponent<Canvas>().scaleMode = CanvasScaleMode.ConstantPixelSize;
        canvasObj.AddComponent<RectLayout>().Stretch();
        var button = new SceneObject("Button");
        button.transform.SetParent(canvasObj.transform);
        // The button covers x 100 to 300 and y 100 to 180, measured from the top left.
        button.AddComponent<RectLayout>().SetTopLeftRect(new Vector2(100, 100), new Vector2(200, 80));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var down = button.AddComponent<FingerDownOnUi>();
        g.Kit.Runner.ActiveScene.AddRoot(canvasObj);
        int raised = 0;
        down.onFingerDown.AddListener(() => raised++);
        g.Frames(1);

        // GUI (150, 120) is screen (150, 720 - 120).
        g.Script.TouchDown(3, new Vector2(150, Screen.height - 120));
        // Two frames with the finger held down: the event has to come once per touch, not once per
        // frame.
        g.Frames(2);
        Assert.Equal(1, raised);
        g.Script.TouchUp(3);
        // This is GUI (600, 120), level with the button but far to its right.
        g.Script.PressPointer(new Vector2(600, 600));
        g.Frames(1);
        Assert.Equal(1, raised);
        // The release needs its own frame, so that the next press counts as a new one.
        g.Script.ReleasePointer();
        g.Frames(1);
        // GUI (150, 150) lies inside the button: a mouse press raises the event just as a finger
        // does.
        g.Script.PressPointer(new Vector2(150, Screen.height - 150));
        g.Frames(1);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void UnderAnInterstitial_DragAndWheelDoNothing()
    {
        using var g = new GestureScene();
        var ads = new Kits.Ads.MediationManager("id");
        ads.Initialize();
        ads.LoadInterstitial();
        // Loading takes LoadSeconds of scene time, so the interstitial is shown only after
        // slightly more than that has passed.
        g.Kit.Seconds(Kits.Ads.AdSdk.LoadSeconds + 0.1f);
        ads.ShowInterstitial();
        g.Script.PressPointer(new Vector2(400, 300));
        g.Script.ScrollWheel(3);
        g.Frames(1);
        g.Script.MovePointer(new Vector2(500, 300));
        g.Frames(1);
        Assert.False(g.Drag.isDragging);
        Assert.Equal(Quaternion.Identity, g.Pivot.transform.rotation);
        // The three wheel steps would have moved the zoom below 60 if they had got through.
        Assert.Equal(60f, g.Zoom.zoom);
    }
}
