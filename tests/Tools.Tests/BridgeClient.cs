/*
 * Connects to the bridge's /touch address and sends touch messages as JSON text. TouchAsync builds
 * its text with Message, while SendTextAsync sends any text unchanged, which lets tests send
 * malformed input too.
 */
using System.Globalization;
using System.Net.WebSockets;
using System.Text;

namespace Tools.Tests;

/// <summary>A phone stand-in: a real WebSocket client on the bridge's loopback socket, speaking the page's messages.</summary>
sealed class BridgeClient : IDisposable
{
    /// <summary>
    /// Open to the tests, which abort it, close it or send binary frames through it.
    /// </summary>
    public readonly ClientWebSocket Socket = new();

    public static async Task<BridgeClient> ConnectAsync(TouchBridge bridge, string? origin = null)
    {
        var client = new BridgeClient();
        if (origin is not null) client.Socket.Options.SetRequestHeader("Origin", origin);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await client.Socket.ConnectAsync(new Uri($"ws://127.0.0.1:{bridge.Port}/touch"), timeout.Token);
        return client;
    }

    public Task SendTextAsync(string text) =>
        Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    public Task TouchAsync(params (int id, string phase, float x, float y)[] touches) =>
        SendTextAsync(Message(touches));

    /// <summary>
    /// The invariant culture keeps the decimal point: under a culture with decimal commas, 0.5
    /// would be written 0,5 and break the JSON. Neither the phase nor the ranges are checked, so
    /// bad values can be sent on purpose.
    /// </summary>
    public static string Message(params (int id, string phase, float x, float y)[] touches) =>
        "{\"touches\":[" + string.Join(",", touches.Select(t => string.Create(CultureInfo.InvariantCulture,
            $"{{\"id\":{t.id},\"phase\":\"{t.phase}\",\"x\":{t.x},\"y\":{t.y}}}"))) + "]}";

    public void Dispose() => Socket.Dispose();
}
