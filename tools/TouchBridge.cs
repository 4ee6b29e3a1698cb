using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Input;

/// <summary>
/// The touch bridge: a small web server for a phone or tablet on the developer's network. It serves a page at "/"
/// whose multi-touch events come back over a WebSocket at "/touch", and, as an input source polled after the
/// window's, turns them into legacy touches (pixels, origin bottom-left) so the game's gestures and the
/// <see cref="RemoteTouchInjector"/> see them. Listens on the loopback address unless told otherwise.
/// It holds at most <see cref="MaxClients"/> phones and a few connections more for pages and requests; a connection
/// that sends no request, or a phone that sends nothing, is closed after the times of its <see cref="TouchBridgeLimits"/>,
/// and a new page takes the place of a stale one when every place is taken.
/// Threads: the server and each connection run on pool threads and only fill a queue; <see cref="Poll"/> applies it
/// on the main thread. The program that starts the bridge disposes it.
/// </summary>
public sealed partial class TouchBridge : IInputSource, IDisposable
{
    public const int MaxMessageBytes = 4096;
    public const int MaxClients = 8;
    // Connections open at once, phones included: room for page loads beside the phones, no more.
    public const int MaxConnections = MaxClients + 8;
    // Messages applied per poll at most; the rest wait for the next frame, so a burst never stalls one.
    const int MaxMessagesPerPoll = 512;
    const string SocketPath = "/touch";

    readonly TcpListener _listener;
    readonly TouchBridgeLimits _limits;
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentQueue<Item> _queue = new();
    readonly ConcurrentQueue<(LogLevel level, string line)> _notices = new();
    readonly Dictionary<int, TouchBridgeConnection> _clients = new();
    readonly object _places = new();
    readonly Task _acceptLoop;
    int _reserved;
    int _connections;
    int _nextClient;
    long _dropped;
    long _accepted;
    bool _disposed;

    readonly record struct Item(TouchBridgeConnection client, TouchBridgeTouch[]? touches);

    TouchBridge(IPAddress address, int port, TouchBridgeLimits limits)
    {
        Address = address;
        _limits = limits;
        // Bound and listening in one call, before anything is accepted: a client that connects at once waits in the
        // backlog instead of meeting a half-started server.
        _listener = new TcpListener(address, port);
        if (address.Equals(IPAddress.IPv6Any)) _listener.Server.DualMode = true;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptLoopAsync);
    }

    /// <summary>
    /// Starts serving on <paramref name="address"/> (the IPv4 loopback when null; <see cref="IPAddress.Any"/> for every
    /// interface) and publishes the stats "touch.bridgeClients" and "touch.bridgeDropped". Port 0 lets the system pick
    /// a free port, bound at once; <see cref="Port"/> tells which. Main thread.
    /// </summary>
    public static TouchBridge Start(int port, IPAddress? address = null, TouchBridgeLimits? limits = null)
    {
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), $"touch bridge port must be 0 (any free port) or 1 to 65535, got {port}");
        address ??= IPAddress.Loopback;
        TouchBridge bridge;
        try { bridge = new TouchBridge(address, port, limits ?? TouchBridgeLimits.Default); }
        catch (SocketException e) { throw new InvalidOperationException($"touch bridge cannot listen on {address}:{port}: {e.Message}", e); }
        Stats.Publish("touch.bridgeClients", () => bridge.ClientCount);
        Stats.Publish("touch.bridgeDropped", () => bridge.DroppedMessages);
        if (!bridge.IsLoopback)
            Log.Warning($"touch bridge listens on {address}:{bridge.Port}: anyone who can reach this machine there can send touches to the game");
        return bridge;
    }

    public IPAddress Address { get; }
    /// <summary>The port listened on: the one asked for, or the one the system picked for port 0.</summary>
    public int Port { get; }
    public bool IsLoopback => IPAddress.IsLoopback(Address);
    /// <summary>The page's address as this machine reaches it.</summary>
    public string PageUrl => $"http://{(Address.Equals(IPAddress.Any) ? "THIS-MACHINE" : Address.ToString())}:{Port}/";
    public int ClientCount
    {
        get { lock (_places) return _clients.Count; }
    }
    /// <summary>Messages dropped as malformed, oversized or flooding, over all clients.</summary>
    public long DroppedMessages => Interlocked.Read(ref _dropped);
    /// <summary>Messages received and not yet applied by <see cref="Poll"/>.</summary>
    internal int QueuedMessages => _queue.Count;
    /// <summary>Messages accepted from all clients so far.</summary>
    internal long AcceptedMessages => Interlocked.Read(ref _accepted);
    /// <summary>Connections open right now: phones, page loads and requests still being read.</summary>
    internal int OpenConnections => Volatile.Read(ref _connections);

    async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient tcp;
            try { tcp = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException) { return; }
            if (Interlocked.Increment(ref _connections) > MaxConnections)
            {
                Interlocked.Decrement(ref _connections);
                tcp.Dispose();
                continue;
            }
            Observe(Task.Run(() => ServeAsync(tcp)));
        }
    }

    // A request's task is never left unobserved: what it did not expect is reported at the next frame.
    static void Observe(Task serving) =>
        serving.ContinueWith(static t => Failures.ReportLater("touch bridge request", t.Exception!),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    async Task ServeAsync(TcpClient tcp)
    {
        try
        {
            using (tcp)
            {
                tcp.NoDelay = true;
                var stream = tcp.GetStream();
                TouchBridgeRequest? request;
                using (var deadline = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
                {
                    deadline.CancelAfter(_limits.RequestTimeout);
                    request = await TouchBridgeRequest.ReadAsync(stream, deadline.Token);
                }
                if (request is null) await RespondAsync(stream, 400, "Bad Request");
                else if (request.Path == SocketPath && request.IsWebSocket) await AcceptClientAsync(stream, request, tcp.Client.RemoteEndPoint);
                else if (request.Method == "GET" && request.Path is "/" or "/index.html") await ServePageAsync(stream);
                else await RespondAsync(stream, 404, "Not Found");
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException or WebSocketException)
        {
            // A request cut short by its client, too slow to arrive, or the bridge stopping.
        }
        finally { Interlocked.Decrement(ref _connections); }
    }

    async Task AcceptClientAsync(NetworkStream stream, TouchBridgeRequest request, EndPoint? remote)
    {
        // Browsers always send the page's origin; only our own page may drive the game.
        var origin = request.Header("Origin");
        if (origin is not null && !SameOrigin(origin, request.Header("Host"))) { await RespondAsync(stream, 403, "Forbidden"); return; }
        if (!TryTakePlace()) { await RespondAsync(stream, 503, "Service Unavailable"); return; }
        TouchBridgeConnection? client = null;
        try
        {
            await WriteAsync(stream, "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
                $"Sec-WebSocket-Accept: {AcceptKey(request.Header("Sec-WebSocket-Key")!)}\r\n\r\n");
            var ws = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions
            {
                IsServer = true, KeepAliveInterval = _limits.PingInterval, KeepAliveTimeout = _limits.PingTimeout,
            });
            client = new TouchBridgeConnection(Interlocked.Increment(ref _nextClient), ws, this, _limits.IdleTimeout);
        }
        finally
        {
            // The reserved place becomes the client's in one step: between two locks a phone connecting meanwhile
            // would find a place free that is not, and a ninth phone would get in.
            lock (_places)
            {
                _reserved--;
                if (client is not null) _clients[client.Id] = client;
            }
        }
        Notice($"touch bridge: client {client.Id} connected from {remote}", LogLevel.Info);
        await client.RunAsync(_stop.Token);
    }

    // A place for one more phone: a free one, or the place of the client that has been silent longest, when it has
    // been silent long enough to be a page left behind (a reloaded tab, a phone put away).
    bool TryTakePlace()
    {
        TouchBridgeConnection? stale = null;
        lock (_places)
        {
            if (_clients.Count + _reserved >= MaxClients)
            {
                foreach (var c in _clients.Values)
                    if (c.SilentFor >= _limits.StaleAfter && (stale is null || c.SilentFor > stale.SilentFor)) stale = c;
                if (stale is null) return false;
                _clients.Remove(stale.Id);
            }
            _reserved++;
        }
        if (stale is not null)
        {
            Notice($"touch bridge: client {stale.Id} sent nothing for {stale.SilentFor.TotalSeconds:0} s; a new page takes its place", LogLevel.Info);
            stale.Abort();
        }
        return true;
    }

    static string AcceptKey(string key) =>
        Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));

    static bool SameOrigin(string origin, string? host) =>
        host is not null && (origin == "http://" + host || origin == "https://" + host);

    static async Task ServePageAsync(NetworkStream stream)
    {
        var body = TouchBridgePage.Utf8;
        await WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Type: text/html; charset=utf-8\r\nCache-Control: no-store\r\n" +
            $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(body);
    }

    static Task RespondAsync(NetworkStream stream, int status, string reason) =>
        WriteAsync(stream, $"HTTP/1.1 {status} {reason}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    static async Task WriteAsync(NetworkStream stream, string head) => await stream.WriteAsync(Encoding.ASCII.GetBytes(head));

    // ---- called from connection threads ----

    internal void Received(TouchBridgeConnection client, TouchBridgeTouch[] touches)
    {
        _queue.Enqueue(new Item(client, touches));
        Interlocked.Increment(ref _accepted);
    }

    internal void Disconnected(TouchBridgeConnection client)
    {
        lock (_places) _clients.Remove(client.Id);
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
        TouchBridgeConnection[] clients;
        lock (_places) clients = [.. _clients.Values];
        foreach (var client in clients) client.Abort();
        _listener.Stop();
        _acceptLoop.Wait(TimeSpan.FromSeconds(2));
        _stop.Dispose();
        Stats.Remove("touch.bridgeClients");
        Stats.Remove("touch.bridgeDropped");
    }
}
