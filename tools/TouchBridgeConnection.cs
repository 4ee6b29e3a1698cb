using Engine;
using System.Diagnostics;
using System.Net.WebSockets;

/// <summary>
/// One phone or tablet connected to the touch bridge: reads its WebSocket messages on a pool thread, drops the
/// bad ones (not text, not a touch message, larger than <see cref="TouchBridge.MaxMessageBytes"/>, or beyond its
/// message rate) and hands the good ones to the bridge's queue for the main thread. The first drop is reported
/// once; later ones are only counted. A phone that sends nothing for the idle time is closed (its page connects
/// again by itself).
/// </summary>
sealed class TouchBridgeConnection
{
    // A phone sends a message per touch event, about 60 to 120 a second while fingers move; allow bursts above that.
    const double MessagesPerSecond = 240;
    const double Burst = 120;
    // Messages waiting for the main thread; a stalled game drops what comes beyond this.
    public const int MaxPending = 256;

    readonly WebSocket _socket;
    readonly TouchBridge _bridge;
    readonly TimeSpan _idleTimeout;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    long _lastMessageTicks;
    double _tokens = Burst;
    double _lastRefill;
    int _noticeSent;
    int _pending;

    public TouchBridgeConnection(int id, WebSocket socket, TouchBridge bridge, TimeSpan idleTimeout)
    {
        Id = id;
        _socket = socket;
        _bridge = bridge;
        _idleTimeout = idleTimeout;
    }

    public int Id { get; }

    /// <summary>Time since the client's last message (or since it connected). Any thread.</summary>
    public TimeSpan SilentFor => _clock.Elapsed - TimeSpan.FromTicks(Interlocked.Read(ref _lastMessageTicks));

    /// <summary>Called on the main thread when a queued message of this client has been applied.</summary>
    public void Applied() => Interlocked.Decrement(ref _pending);

    public async Task RunAsync(CancellationToken cancel)
    {
        var buffer = new byte[TouchBridge.MaxMessageBytes];
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        try
        {
            while (_socket.State == WebSocketState.Open && !cancel.IsCancellationRequested)
            {
                idle.CancelAfter(_idleTimeout);
                var (length, type, oversized, closed) = await ReceiveMessageAsync(buffer, idle.Token);
                if (closed) break;
                Interlocked.Exchange(ref _lastMessageTicks, _clock.Elapsed.Ticks);
                Handle(buffer.AsSpan(0, length), type, oversized);
            }
            if (_socket.State == WebSocketState.CloseReceived)
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cancel);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            // The phone went away, fell silent for too long, or the bridge stopped: its fingers are canceled below.
            if (idle.IsCancellationRequested && !cancel.IsCancellationRequested)
                _bridge.Notice($"touch bridge: client {Id} sent nothing for {_idleTimeout.TotalSeconds:0.#} s; closed", LogLevel.Info);
        }
        finally
        {
            _bridge.Disconnected(this);
            _socket.Dispose();
        }
    }

    public void Abort() => _socket.Abort();

    // Reads one whole message; the part of an oversized one beyond the buffer is read and thrown away.
    async Task<(int length, WebSocketMessageType type, bool oversized, bool closed)> ReceiveMessageAsync(byte[] buffer, CancellationToken cancel)
    {
        int length = 0;
        bool oversized = false;
        WebSocketReceiveResult result;
        do
        {
            if (length == buffer.Length) { oversized = true; length = 0; }
            result = await _socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), cancel);
            if (result.MessageType == WebSocketMessageType.Close) return (0, result.MessageType, false, true);
            length += result.Count;
        } while (!result.EndOfMessage);
        return (length, result.MessageType, oversized, false);
    }

    void Handle(ReadOnlySpan<byte> message, WebSocketMessageType type, bool oversized)
    {
        if (oversized) { Drop($"a message larger than {TouchBridge.MaxMessageBytes} bytes"); return; }
        if (type != WebSocketMessageType.Text) { Drop("a binary message"); return; }
        if (!TakeToken() || Volatile.Read(ref _pending) >= MaxPending) { Drop("more messages than it may send"); return; }
        var touches = TouchBridgeMessage.Parse(message, out var error);
        if (touches is null) { Drop("a malformed message (" + error + ")"); return; }
        Interlocked.Increment(ref _pending);
        _bridge.Received(this, touches);
    }

    bool TakeToken()
    {
        double now = _clock.Elapsed.TotalSeconds;
        _tokens = Math.Min(Burst, _tokens + (now - _lastRefill) * MessagesPerSecond);
        _lastRefill = now;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }

    void Drop(string what)
    {
        _bridge.CountDrop();
        if (Interlocked.Exchange(ref _noticeSent, 1) == 0)
            _bridge.Notice($"touch bridge: client {Id} sent {what}; dropping it and, silently, any further bad message from this client");
    }
}
