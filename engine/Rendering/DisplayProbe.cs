using System.Net.Sockets;

namespace Engine.Rendering;

/// <summary>
/// Checks that the X display answers before raylib tries: raylib's window start does not survive a refused
/// display connection, it takes the process down. Only opens and closes a socket to the X server (no Xlib
/// calls, which would clash with the window library's own set-up). Linux with X only; elsewhere it says yes.
/// </summary>
static class DisplayProbe
{
    public static bool CanConnect(out string reason)
    {
        reason = "";
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display)) return true;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return true;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], out int number)) return true;
        bool ok = host.Length == 0 || host == "unix" ? LocalAnswers(number) : TcpAnswers(host, 6000 + number);
        if (!ok) reason = $"cannot connect to the X display '{display}'";
        return ok;
    }

    static bool LocalAnswers(int number)
    {
        string path = $"/tmp/.X11-unix/X{number}";
        // X servers listen on the socket file and, on Linux, on the same name in the abstract namespace.
        return Connects(new UnixDomainSocketEndPoint(path)) || Connects(new UnixDomainSocketEndPoint("\0" + path));
    }

    static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException) { return false; }
    }

    static bool TcpAnswers(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException) { return false; }
    }
}
