using System.Net.Sockets;
using System.Text;

/// <summary>
/// The head of one HTTP/1.1 request to the touch bridge (request line and headers), read within a size limit and a
/// deadline so that a client that sends nothing, or too much, cannot hold a connection. Pool thread.
/// </summary>
sealed class TouchBridgeRequest
{
    public const int MaxHeadBytes = 8192;

    readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);

    public string Method { get; private init; } = "";
    public string Path { get; private init; } = "";

    public string? Header(string name) => _headers.GetValueOrDefault(name);

    public bool IsWebSocket =>
        Method == "GET" && Header("Upgrade")?.Equals("websocket", StringComparison.OrdinalIgnoreCase) == true && Header("Sec-WebSocket-Key") is not null;

    /// <summary>Reads a request head; null when it is malformed or larger than <see cref="MaxHeadBytes"/>.</summary>
    public static async Task<TouchBridgeRequest?> ReadAsync(NetworkStream stream, CancellationToken cancel)
    {
        var buffer = new byte[MaxHeadBytes];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length) return null;
            int n = await stream.ReadAsync(buffer.AsMemory(length), cancel);
            if (n == 0) return null;
            length += n;
            int end = buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
            if (end >= 0) return Parse(Encoding.ASCII.GetString(buffer, 0, end));
        }
    }

    static TouchBridgeRequest? Parse(string head)
    {
        var lines = head.Split("\r\n");
        var start = lines[0].Split(' ');
        if (start.Length != 3 || !start[2].StartsWith("HTTP/1.", StringComparison.Ordinal)) return null;
        int query = start[1].IndexOf('?');
        var request = new TouchBridgeRequest { Method = start[0], Path = query < 0 ? start[1] : start[1][..query] };
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon <= 0) return null;
            request._headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        return request;
    }
}
