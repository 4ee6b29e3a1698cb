/*
 * Runs a real TouchBridge on a loopback port and checks what its touches become in a playing
 * scene. BridgeClient sends messages as the phone's page does, the bridge queues them on another
 * thread, and a frame of InputScene turns them into Input touches. A test must therefore wait for
 * the queue before it plays the frame, which is what Deliver does. The last tests leave the scene
 * out and check the served page, the origin rule and the listening address.
 */
using System.Net;
using System.Net.WebSockets;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Kits.Gestures;

namespace Tools.Tests;

public class TouchBridgeTests
{
    /// <summary>
    /// The longest wait for something to arrive, not a delay: the waits end as soon as their
    /// condition holds.
    /// </summary>
    static readonly TimeSpan Delivery = TimeSpan.FromSeconds(5);

    // Waits for the bridge to hold what the client sent (it arrives on another thread), then plays a frame.
    static void Deliver(InputScene scene, TouchBridge bridge, int messages = 1)
    {
        // Counts the messages still queued, so it must run before the frame that takes them. Pass
        // the number sent since the last frame, or the frame may play with only some of them.
        Assert.True(SpinWait.SpinUntil(() => bridge.QueuedMessages >= messages, Delivery), "the bridge did not receive the messages");
        scene.Frames(1);
    }

    static PinchZoom AddCamera(InputScene scene)
    {
        var cam = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var zoom = cam.AddComponent<PinchZoom>();
        scene.Runner.ActiveScene.AddRoot(cam);
        return zoom;
    }

    [Fact]
    public async Task PinchOnThePhone_ReachesTheRunningScene_AndSpreadingFingersZoomsIn()
    {
        // Port 0 lets the system pick a free port, so tests running at once do not collide.
        using var bridge = TouchBridge.Start(0);
        using var scene = new InputScene(bridge);
        var zoom = AddCamera(scene);
        scene.Frames(2);
        using var phone = await BridgeClient.ConnectAsync(bridge);

        await phone.TouchAsync((7, "began", 0.45f, 0.5f), (9, "began", 0.55f, 0.5f));
        Deliver(scene, bridge);
        Assert.Equal(2, Input.touchCount);
        // Positions arrive as fractions of the page: 0.45 × 1280 = 576 and 0.5 × 720 = 360.
        // Fingers that have only just landed leave the zoom at its starting 60.
        Assert.Equal(new Vector2(576, 360), Input.GetTouch(0).position);
        Assert.Equal(60f, zoom.zoom);

        for (int step = 1; step <= 4; step++)
        {
            // Half the distance between the fingers. Each step moves both outwards by 0.0125,
            // which is 32 pixels more between them and 3.2 degrees of zoom; the fourth step
            // reaches 0.1 on each side.
            float spread = 0.05f + 0.0125f * step;
            await phone.TouchAsync((7, "moved", 0.5f - spread, 0.5f), (9, "moved", 0.5f + spread, 0.5f));
            Deliver(scene, bridge);
        }
        // From 128 to 256 pixels apart at 0.1 degrees per pixel.
        Assert.Equal(60f - 12.8f, zoom.zoom, 2);

        await phone.TouchAsync((7, "ended", 0.4f, 0.5f), (9, "ended", 0.6f, 0.5f));
        Deliver(scene, bridge);
        Assert.All(Input.touches, t => Assert.Equal(TouchPhase.Ended, t.phase));
        // An ended touch is reported for one frame and is gone in the next.
        scene.Frames(1);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public async Task QuickTap_ThatBeganAndEndedBetweenTwoFrames_IsStillSeenAsBeganThenEnded()
    {
        using var bridge = TouchBridge.Start(0);
        using var scene = new InputScene(bridge);
        using var phone = await BridgeClient.ConnectAsync(bridge);
        await phone.TouchAsync((3, "began", 0.25f, 0.25f));
        await phone.TouchAsync((3, "ended", 0.25f, 0.25f));
        // Both messages must be queued before the one frame runs, otherwise the tap would not fall
        // between two frames.
        Deliver(scene, bridge, messages: 2);
        var began = Assert.Single(Input.touches);
        Assert.Equal(TouchPhase.Began, began.phase);
        // The page's id 3 becomes finger 0, the lowest one free.
        Assert.Equal(0, began.fingerId);
        // The page measures y downwards and the screen upwards: 0.25 × 1280 = 320, and (1 − 0.25)
        // × 720 = 540.
        Assert.Equal(new Vector2(320, 540), began.position);
        scene.Frames(1);
        Assert.Equal(TouchPhase.Ended, Assert.Single(Input.touches).phase);
    }

    [Fact]
    public async Task PhoneThatDisconnectsMidTouch_EndsItsFingersAsCanceled()
    {
        using var bridge = TouchBridge.Start(0);
        using var scene = new InputScene(bridge);
        var phone = await BridgeClient.ConnectAsync(bridge);
        await phone.TouchAsync((1, "began", 0.5f, 0.5f), (2, "began", 0.6f, 0.5f));
        Deliver(scene, bridge);
        scene.Frames(2);
        Assert.Equal(1, bridge.ClientCount);

        // Abort drops the connection without a closing handshake, so the bridge gets no "ended"
        // message for either finger.
        phone.Socket.Abort();
        phone.Dispose();
        Assert.True(SpinWait.SpinUntil(() => bridge.ClientCount == 0, Delivery), "the bridge did not notice the disconnect");
        scene.Frames(1);
        Assert.Equal(2, Input.touchCount);
        Assert.All(Input.touches, t => Assert.Equal(TouchPhase.Canceled, t.phase));
        scene.Frames(1);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public async Task FingersOfTwoPhones_GetTheLowestFreeFingerIds()
    {
        using var bridge = TouchBridge.Start(0);
        using var scene = new InputScene(bridge);
        using var a = await BridgeClient.ConnectAsync(bridge);
        using var b = await BridgeClient.ConnectAsync(bridge);
        // Both phones use id 100 for their finger, so the ids can only stay apart if the bridge
        // assigns its own. Delivering one phone at a time fixes which gets 0 and which gets 1.
        await a.TouchAsync((100, "began", 0.1f, 0.1f));
        Deliver(scene, bridge);
        await b.TouchAsync((100, "began", 0.9f, 0.9f));
        Deliver(scene, bridge);
        // The first phone has sent nothing more, yet its finger is still down in this later frame.
        Assert.Equal([0, 1], Input.touches.Select(t => t.fingerId));
        Assert.Equal(2, Stats.Get("touch.bridgeClients"));
    }

    [Fact]
    public async Task Page_IsServedAtTheRoot_AndOtherPathsAreNotFound()
    {
        using var bridge = TouchBridge.Start(0);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var page = await http.GetAsync($"http://127.0.0.1:{bridge.Port}/");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        var html = await page.Content.ReadAsStringAsync();
        Assert.Contains("new WebSocket", html);
        Assert.Contains("/touch", html);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"http://127.0.0.1:{bridge.Port}/secret")).StatusCode);
    }

    [Fact]
    public async Task SocketFromAnotherSitesPage_IsRefused_ButTheBridgesOwnPageIsAccepted()
    {
        using var bridge = TouchBridge.Start(0);
        // Browsers name the page's site in the Origin header of a WebSocket handshake. A refused
        // handshake surfaces here as a WebSocketException; the other tests send no Origin and are
        // let in.
        await Assert.ThrowsAsync<WebSocketException>(() => BridgeClient.ConnectAsync(bridge, origin: "http://evil.example"));
        using var own = await BridgeClient.ConnectAsync(bridge, origin: $"http://127.0.0.1:{bridge.Port}");
        Assert.Equal(WebSocketState.Open, own.Socket.State);
    }

    [Fact]
    public void Bridge_ListensOnLoopbackByDefault()
    {
        using var bridge = TouchBridge.Start(0);
        Assert.True(bridge.IsLoopback);
        Assert.Equal(IPAddress.Loopback, bridge.Address);
    }
}
