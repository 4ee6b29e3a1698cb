using System.Collections.Concurrent;
using System.Net;
using Engine;
using Engine.Input;

/// <summary>
/// The touch bridge: a small web server for a phone or tablet on the developer's network. It serves a page at "/"
/// whose multi-touch events come back over a WebSocket at "/touch", and, as an input source polled after the
/// window's, turns them into legacy touches (pixels, origin bottom-left) so the game's gestures and the
/// <see cref="RemoteTouchInjector"/> see them. Listens on the loopback address unless told otherwise.
/// Threads: the server and each connection run on pool threads and only fill a queue; <see cref="Poll"/> applies it
/// on the main thread. The program that starts the bridge disposes it.
/// </summary>
public sealed partial class TouchBridge : IInputSource, IDisposable
{
    public const int MaxMessageBytes = 4096;
    public const int MaxClients = 8;
    // Messages applied per poll at most; the rest wait for the next frame, so a burst never stalls one.
    const int MaxMessagesPerPoll = 512;
    const string SocketPath = "/touch";

    readonly HttpListener _listener = new();
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentQueue<Item> _queue = new();
    readonly ConcurrentQueue<(LogLevel level, string line)> _notices = new();
    readonly ConcurrentDictionary<int, TouchBridgeConnection> _clients = new();
    readonly Task _acceptLoop;
    int _nextClient;
    long _dropped;
    long _accepted;
    bool _disposed;

    readonly record struct Item(TouchBridgeConnection client, TouchBridgeTouch[]? touches);

    TouchBridge(IPAddress address, int port)
    {
        Address = address;
        Port = port;
        foreach (var prefix in Prefixes(address, port)) _listener.Prefixes.Add(prefix);
        _listener.Start();
        _acceptLoop = Task.Run(AcceptLoopAsync);
    }

    /// <summary>
    /// Starts serving on <paramref name="address"/> (the IPv4 loopback when null; <see cref="IPAddress.Any"/> for every
    /// interface) and publishes the stats "touch.bridgeClients" and "touch.bridgeDropped". Main thread.
    /// </summary>
    public static TouchBridge Start(int port, IPAddress? address = null)
    {
        if (port is < 1 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), $"touch bridge port must be 1 to 65535, got {port}");
        address ??= IPAddress.Loopback;
        TouchBridge bridge;
        try { bridge = new TouchBridge(address, port); }
        catch (HttpListenerException e) { throw new InvalidOperationException($"touch bridge cannot listen on {address}:{port}: {e.Message}", e); }
        Stats.Publish("touch.bridgeClients", () => bridge.ClientCount);
        Stats.Publish("touch.bridgeDropped", () => bridge.DroppedMessages);
        if (!bridge.IsLoopback)
            Log.Warning($"touch bridge listens on {address}:{port}: anyone who can reach this machine there can send touches to the game");
        return bridge;
    }

    public IPAddress Address { get; }
    public int Port { get; }
    public bool IsLoopback => IPAddress.IsLoopback(Address);
    /// <summary>The page's address as this machine reaches it.</summary>
    public string PageUrl => $"http://{(Address.Equals(IPAddress.Any) ? "THIS-MACHINE" : Address.ToString())}:{Port}/";
    public int ClientCount => _clients.Count;
    /// <summary>Messages dropped as malformed, oversized or flooding, over all clients.</summary>
    public long DroppedMessages => Interlocked.Read(ref _dropped);
    /// <summary>Messages received and not yet applied by <see cref="Poll"/>.</summary>
    internal int QueuedMessages => _queue.Count;
    /// <summary>Messages accepted from all clients so far.</summary>
    internal long AcceptedMessages => Interlocked.Read(ref _accepted);

    static IEnumerable<string> Prefixes(IPAddress address, int port)
    {
        if (address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any)) return [$"http://+:{port}/"];
        string host = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString();
        // A browser on this machine may name the loopback "localhost".
        return IPAddress.IsLoopback(address) ? [$"http://{host}:{port}/", $"http://localhost:{port}/"] : [$"http://{host}:{port}/"];
    }

    async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Observe(Task.Run(() => ServeAsync(context)));
        }
    }

    // A request's task is never left unobserved: what it did not expect is reported at the next frame.
    static void Observe(Task serving) =>
        serving.ContinueWith(static t => Failures.ReportLater("touch bridge request", t.Exception!),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    async Task ServeAsync(HttpListenerContext context)
    {
        try
        {
            var request = context.Request;
            if (request.Url?.AbsolutePath == SocketPath && request.IsWebSocketRequest) await AcceptClientAsync(context);
            else if (request.HttpMethod == "GET" && request.Url?.AbsolutePath is "/" or "/index.html") ServePage(context.Response);
            else Refuse(context.Response, 404);
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
        {
            // A request cut short by its client or by the bridge stopping.
        }
    }

    async Task AcceptClientAsync(HttpListenerContext context)
    {
        // Browsers always send the page's origin; only our own page may drive the game.
        var origin = context.Request.Headers["Origin"];
        if (origin is not null && !SameOrigin(origin, context.Request.Headers["Host"])) { Refuse(context.Response, 403); return; }
        if (_clients.Count >= MaxClients) { Refuse(context.Response, 503); return; }
        var ws = await context.AcceptWebSocketAsync(null, MaxMessageBytes, TimeSpan.FromSeconds(20));
        var client = new TouchBridgeConnection(Interlocked.Increment(ref _nextClient), ws.WebSocket, this);
        _clients[client.Id] = client;
        Notice($"touch bridge: client {client.Id} connected from {context.Request.RemoteEndPoint}", LogLevel.Info);
        await client.RunAsync(_stop.Token);
    }

    static bool SameOrigin(string origin, string? host) =>
        host is not null && (origin == "http://" + host || origin == "https://" + host);

    static void ServePage(HttpListenerResponse response)
    {
        var body = TouchBridgePage.Utf8;
        response.ContentType = "text/html; charset=utf-8";
        response.Headers["Cache-Control"] = "no-store";
        response.ContentLength64 = body.Length;
        response.OutputStream.Write(body);
        response.Close();
    }

    static void Refuse(HttpListenerResponse response, int status)
    {
        response.StatusCode = status;
        response.Close();
    }

    // ---- called from connection threads ----

    internal void Received(TouchBridgeConnection client, TouchBridgeTouch[] touches)
    {
        _queue.Enqueue(new Item(client, touches));
        Interlocked.Increment(ref _accepted);
    }

    internal void Disconnected(TouchBridgeConnection client)
    {
        _clients.TryRemove(client.Id, out _);
        _queue.Enqueue(new Item(client, null));
        Notice($"touch bridge: client {client.Id} disconnected", LogLevel.Info);
    }

    internal void CountDrop() => Interlocked.Increment(ref _dropped);

    internal void Notice(string line, LogLevel level = LogLevel.Warning) => _notices.Enqueue((level, line));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Cancel();
        foreach (var client in _clients.Values) client.Abort();
        _listener.Close();
        _acceptLoop.Wait(TimeSpan.FromSeconds(2));
        _stop.Dispose();
        Stats.Remove("touch.bridgeClients");
        Stats.Remove("touch.bridgeDropped");
    }
}
