/*
 * Puts the touch bridge under bad input and heavy use: malformed and flooding messages, busy or
 * invalid ports, restarts under load, and more or quieter connections than it has places for. Most
 * tests talk to a live bridge through BridgeClient and wait on its counters, since it works on
 * other threads; the message tests call the parser directly. Where touches matter, an InputScene
 * plays the frames that empty the bridge's queue. The limits are shortened or lengthened per test
 * so that only the rule being tested can act.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Engine;
using Engine.Input;

namespace Tools.Tests;

public class TouchBridgeAbuseTests
{
    [Fact]
    public async Task Garbage_OversizedAndFloodingMessages_AreDroppedWithOneLogLine_AndTheGameRunsOn()
    {
        using var bridge = TouchBridge.Start(0);
        using var scene = new InputScene(bridge);
        using var phone = await BridgeClient.ConnectAsync(bridge);
        await phone.SendTextAsync("certainly not json");
        await phone.SendTextAsync("{\"touches\":[{\"id\":1,\"phase\":\"began\",\"x\":\"left\",\"y\":0}]}");
        await phone.Socket.SendAsync(new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary, true, CancellationToken.None);
        // Leading spaces are legal in JSON and the message after them is valid, so its length is
        // the only thing wrong with it.
        await phone.SendTextAsync(new string(' ', 10_000) + BridgeClient.Message((1, "began", 0.5f, 0.5f)));

        int framesBefore = scene.Runner.FrameCount;
        var flood = Task.Run(async () =>
        {
            // One finger sweeps x from 0 to 0.99 again and again, sent as fast as the socket takes
            // it while the loop below keeps playing frames.
            for (int i = 0; i < 10_000; i++) await phone.TouchAsync((1, i == 0 ? "began" : "moved", (i % 100) / 100f, 0.5f));
        });
        while (!flood.IsCompleted) scene.Frames(1);
        // The task is already finished; awaiting it rethrows a send that failed.
        await flood;
        // The bridge has read every message once it answers the close.
        await phone.Socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);
        Assert.True(SpinWait.SpinUntil(() => bridge.ClientCount == 0, TimeSpan.FromSeconds(5)));
        // With the client gone nothing more arrives, so these frames can empty the queue that is
        // checked below.
        scene.Frames(5);

        Assert.True(scene.Runner.FrameCount - framesBefore >= 5);
        Assert.Equal(0, scene.Runner.ExceptionCount);
        Assert.True(bridge.DroppedMessages > 5_000, $"only {bridge.DroppedMessages} messages were dropped");
        Assert.Equal(0, bridge.QueuedMessages);
        // Either count is right, as it depends on which of the flood's messages were let through.
        Assert.InRange(Input.touchCount, 0, 1);
        // Thousands of drops must share one line for the client, and it names the first cause, the
        // text that was not JSON.
        var warnings = scene.Logs.Lines(LogLevel.Warning).Where(l => l.Contains("client 1", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(warnings);
        Assert.Contains("malformed", line);
        Assert.Equal(WebSocketState.Closed, phone.Socket.State);
    }

    [Fact]
    public async Task AfterAFlood_AWellBehavedPhone_StillDrivesTheGame()
    {
        using var bridge = TouchBridge.Start(0);
        using var scene = new InputScene(bridge);
        using (var rude = await BridgeClient.ConnectAsync(bridge))
        {
            for (int i = 0; i < 2_000; i++) await rude.TouchAsync((1, "moved", 0.5f, 0.5f));
            await rude.Socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);
        }
        Assert.True(SpinWait.SpinUntil(() => bridge.ClientCount == 0, TimeSpan.FromSeconds(5)));
        // Read only after the rude client has gone, so that the next message accepted can only be
        // the polite phone's.
        long accepted = bridge.AcceptedMessages;
        using var polite = await BridgeClient.ConnectAsync(bridge);
        await polite.TouchAsync((4, "began", 0.75f, 0.5f));
        Assert.True(SpinWait.SpinUntil(() => bridge.AcceptedMessages == accepted + 1, TimeSpan.FromSeconds(5)));
        scene.Frames(3);
        // 0.75 × 1280 = 960 and 0.5 × 720 = 360. Looks for this touch among any others rather than
        // expecting it alone.
        Assert.Contains(Input.touches, t => t.position == new Vector2(960, 360));
    }

    /// <summary>
    /// Touches are numbered from 0 in the reason, so a bad second entry is "touch 1". The last case
    /// is well-formed JSON, but nested so deeply that it is refused as "not JSON".
    /// </summary>
    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("[1,2]", "\"touches\" array")]
    [InlineData("{\"touches\":[]}", "1 to 10 touches, got 0")]
    [InlineData("{\"touches\":[{\"id\":1.5,\"phase\":\"began\",\"x\":0,\"y\":0}]}", "touch 0")]
    [InlineData("{\"touches\":[{\"id\":1,\"phase\":\"hover\",\"x\":0,\"y\":0}]}", "touch 0")]
    [InlineData("{\"touches\":[{\"id\":1,\"phase\":\"began\",\"x\":0}]}", "touch 0")]
    [InlineData("{\"touches\":[{\"id\":1,\"phase\":\"began\",\"x\":0,\"y\":0},7]}", "touch 1")]
    [InlineData("{\"touches\":[[[[[[1]]]]]]}", "not JSON")]
    public void Message_ThatIsNotATouchMessage_IsRejectedWithItsReason(string text, string reason)
    {
        Assert.Null(TouchBridgeMessage.Parse(System.Text.Encoding.UTF8.GetBytes(text), out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Message_ElevenTouches_IsRejected_TenAreRead_AndPositionsAreClampedOntoThePage()
    {
        // Each touch lies off the page on both axes: x 1.5 is pulled back to 1 and y -0.25 up to
        // 0.
        string Many(int n) => BridgeClient.Message(Enumerable.Range(0, n).Select(i => (i, "moved", 1.5f, -0.25f)).ToArray());
        Assert.Null(TouchBridgeMessage.Parse(System.Text.Encoding.UTF8.GetBytes(Many(11)), out _));
        var ten = TouchBridgeMessage.Parse(System.Text.Encoding.UTF8.GetBytes(Many(10)), out var error);
        Assert.Null(error);
        Assert.Equal(10, ten!.Length);
        Assert.All(ten, t => Assert.Equal((1f, 0f), (t.x, t.y)));
    }

    [Fact]
    public void Start_OnAPortInUse_SaysWhichAddressAndPort()
    {
        // A listener that really holds a port the system picked makes the clash certain, whatever
        // else runs on the machine.
        var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        try
        {
            int port = ((IPEndPoint)busy.LocalEndpoint).Port;
            var e = Assert.Throws<InvalidOperationException>(() => TouchBridge.Start(port));
            Assert.Contains($"127.0.0.1:{port}", e.Message);
        }
        finally { busy.Stop(); }
    }

    [Fact]
    public async Task Start_OnPortZero_ListensOnThePortItReports()
    {
        using var first = TouchBridge.Start(0);
        using var second = TouchBridge.Start(0);
        Assert.InRange(first.Port, 1, 65535);
        Assert.NotEqual(first.Port, second.Port);
        Assert.Equal($"http://127.0.0.1:{first.Port}/", first.PageUrl);
        using var phone = await BridgeClient.ConnectAsync(first);
        Assert.Equal(WebSocketState.Open, phone.Socket.State);
        // Taken while the bridge runs: nobody else can bind it.
        using var taken = new TcpListener(IPAddress.Loopback, first.Port);
        // TcpListener binds its port in Start, not in its constructor, so the clash shows here.
        Assert.Throws<SocketException>(() => taken.Start());
    }

    /// <summary>
    /// The values just outside the valid range of 0 to 65535.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(65536)]
    public void Start_OnAPortOutOfRange_SaysWhatItGot(int port)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => TouchBridge.Start(port));
        Assert.Contains($"got {port}", e.Message);
    }

    [Fact]
    public async Task Start_WhileLocalClientsKeepConnecting_AlwaysSucceeds()
    {
        // The first bridge takes a port the system picked; every later one starts on it again right after the last stops.
        var bridge = TouchBridge.Start(0);
        int port = bridge.Port;
        using var stop = new CancellationTokenSource();
        // Four loops connect without pause, so each restart finds connections just opened or just
        // closed on its port, which can keep a port from being bound again.
        var hammers = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var tcp = new TcpClient();
                try { tcp.Connect(IPAddress.Loopback, port); }
                catch (SocketException) { /* nobody listens between two starts */ }
            }
        })).ToArray();
        try
        {
            for (int i = 0; i < 20; i++)
            {
                // The old bridge must give up the port before the new one asks for it. If Start
                // throws, the variable still holds the disposed bridge and the finally block
                // disposes it a second time.
                bridge.Dispose();
                bridge = TouchBridge.Start(port);
                Assert.Equal(port, bridge.Port);
            }
        }
        finally
        {
            bridge.Dispose();
            stop.Cancel();
            // The loops check the stop signal between connections, so it must be given before this
            // wait; the time limit keeps a stuck one from hanging the run.
            await Task.WhenAll(hammers).WaitAsync(TimeSpan.FromSeconds(10));
        }
    }

    [Fact]
    public async Task ManyPhonesConnectingOneAfterAnother_OnlyTheFirstEightGetIn()
    {
        // A phone counts as stale only after five minutes here, so none of those let in loses its
        // place to a later one during the loop.
        using var bridge = TouchBridge.Start(0, limits: new TouchBridgeLimits { StaleAfter = TimeSpan.FromMinutes(5) });
        var phones = new List<BridgeClient>();
        int refused = 0;
        try
        {
            for (int i = 0; i < 100; i++)
            {
                // A refused connection throws before it is added, so the list holds just the
                // phones that got in.
                try { phones.Add(await BridgeClient.ConnectAsync(bridge)); }
                catch (WebSocketException) { refused++; }
            }
            Assert.Equal(TouchBridge.MaxClients, phones.Count);
            Assert.Equal(100 - TouchBridge.MaxClients, refused);
            Assert.Equal(TouchBridge.MaxClients, bridge.ClientCount);
        }
        finally { phones.ForEach(p => p.Dispose()); }
    }

    // What stays open without a word: bare connections that never send a request, and phones that never touch.
    [Theory]
    [InlineData("bare connections", 40)]
    [InlineData("silent phones", TouchBridge.MaxClients)]
    public async Task IdleConnections_AreClosedInTime_AndTheRealPhoneGetsIn(string kind, int count)
    {
        // Bare connections should fall to the half-second request limit and silent phones to the
        // one-second idle limit. The long StaleAfter rules out a place being freed because a
        // newcomer took it.
        var limits = new TouchBridgeLimits
        {
            RequestTimeout = TimeSpan.FromMilliseconds(500), IdleTimeout = TimeSpan.FromSeconds(1), StaleAfter = TimeSpan.FromMinutes(5),
        };
        using var bridge = TouchBridge.Start(0, limits: limits);
        var bare = new List<TcpClient>();
        var phones = new List<BridgeClient>();
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (kind == "silent phones") phones.Add(await BridgeClient.ConnectAsync(bridge));
                else
                {
                    var tcp = new TcpClient();
                    await tcp.ConnectAsync(IPAddress.Loopback, bridge.Port);
                    bare.Add(tcp);
                }
            }
            // Both counters must reach zero: a bare connection never becomes a client, so
            // ClientCount alone would not show it.
            Assert.True(SpinWait.SpinUntil(() => bridge.OpenConnections == 0 && bridge.ClientCount == 0, TimeSpan.FromSeconds(10)),
                $"{bridge.OpenConnections} connections, {bridge.ClientCount} clients still open");
            using var phone = await BridgeClient.ConnectAsync(bridge);
            Assert.Equal(WebSocketState.Open, phone.Socket.State);
        }
        finally
        {
            bare.ForEach(t => t.Dispose());
            phones.ForEach(p => p.Dispose());
        }
    }

    [Fact]
    public async Task NewPage_TakesThePlaceOfTheStalestPhone_WhenAllPlacesAreTaken()
    {
        // Each 400 ms pause below outlasts this 300 ms limit, so a phone silent through one of
        // them is stale.
        using var bridge = TouchBridge.Start(0, limits: new TouchBridgeLimits { StaleAfter = TimeSpan.FromMilliseconds(300) });
        using var scene = new InputScene(bridge);
        var phones = new List<BridgeClient>();
        try
        {
            for (int i = 0; i < TouchBridge.MaxClients; i++) phones.Add(await BridgeClient.ConnectAsync(bridge));
            await Task.Delay(400);
            // All but the first speak now, so the first is the stale one.
            foreach (var p in phones.Skip(1)) await p.TouchAsync((1, "moved", 0.5f, 0.5f));
            // The messages must have been received before the second pause starts, or the phones'
            // silence would be measured from an earlier moment.
            Assert.True(SpinWait.SpinUntil(() => bridge.AcceptedMessages == TouchBridge.MaxClients - 1, TimeSpan.FromSeconds(5)));
            // Now all the phones are past the limit, the first silent for about 800 ms and the
            // others for about 400, so the newcomer must displace the one silent longest, not just
            // any stale one.
            await Task.Delay(400);

            using var reloaded = await BridgeClient.ConnectAsync(bridge);

            Assert.Equal(WebSocketState.Open, reloaded.Socket.State);
            var buffer = new byte[16];
            // An orderly close arrives as a message, not an exception, so it is turned into one; a
            // connection that is simply cut throws by itself.
            await Assert.ThrowsAnyAsync<Exception>(async () =>
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                var r = await phones[0].Socket.ReceiveAsync(buffer, timeout.Token);
                if (r.MessageType == WebSocketMessageType.Close) throw new WebSocketException("closed");
            });
            scene.Frames(2);
            // The page sees its handshake a moment before the bridge counts it among its clients.
            Assert.True(SpinWait.SpinUntil(() => bridge.ClientCount == TouchBridge.MaxClients, TimeSpan.FromSeconds(5)),
                $"{bridge.ClientCount} clients");
            Assert.Contains(scene.Logs.Lines(LogLevel.Info), l => l.Contains("client 1 sent nothing for") && l.Contains("a new page takes its place"));
        }
        finally { phones.ForEach(p => p.Dispose()); }
    }
}
