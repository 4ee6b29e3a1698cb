using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Rendering;

/// <summary>
/// The X11 connection set-up, done here rather than through libxcb so that a refusal comes back as the server's own
/// reason instead of being written to the process's error output. Reads the MIT-MAGIC-COOKIE-1 entry for the display
/// from the authority file, sends the set-up request and reads the server's answer. Main thread.
/// </summary>
static class XHandshake
{
    const string CookieName = "MIT-MAGIC-COOKIE-1";
    const ushort FamilyInternet = 0, FamilyInternet6 = 6, FamilyLocal = 256, FamilyWild = 65535;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Connects to the display named like ":0", "unix:0.1" or "host:0" and completes the set-up; returns the open
    /// connection (a client of the server until disposed), or null with <paramref name="reason"/> saying why not.
    /// </summary>
    public static Socket? Connect(string display, string? authorityFile, out string reason)
    {
        reason = "";
        if (!TryParse(display, out string host, out int number, out int screen))
        {
            reason = $"'{display}' is not an X display name";
            return null;
        }
        byte[]? cookie;
        try { cookie = CookieFor(authorityFile, host, number); }
        catch (Content.ContentLoadException e)
        {
            // The X libraries would read this file whole too (and wait on a pipe for ever): no window then.
            reason = $"the X authority file (XAUTHORITY) cannot be used: {e.Message}";
            return null;
        }
        var socket = Open(host, number);
        if (socket is null)
        {
            reason = $"nothing answers on the X display '{display}'";
            return null;
        }
        try
        {
            reason = SetUp(socket, cookie, screen);
        }
        catch (Exception e) when (e is SocketException or IOException or EndOfStreamException)
        {
            reason = "broke the connection during set-up (it may be resetting)";
        }
        if (reason.Length == 0) return socket;
        socket.Dispose();
        reason = $"the X display '{display}' {reason}";
        return null;
    }

    static bool TryParse(string display, out string host, out int number, out int screen)
    {
        host = "";
        number = screen = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        return int.TryParse(dot < 0 ? rest : rest[..dot], out number) && number >= 0
            && (dot < 0 || int.TryParse(rest[(dot + 1)..], out screen) && screen >= 0);
    }

    static bool IsLocal(string host) => host.Length == 0 || host == "unix";

    static Socket? Open(string host, int number)
    {
        if (!IsLocal(host)) return OpenTcp(host, 6000 + number);
        string path = $"/tmp/.X11-unix/X{number}";
        // X servers listen in the abstract namespace and on the socket file; clients try them in that order.
        return OpenUnix("\0" + path) ?? OpenUnix(path);
    }

    static Socket? OpenUnix(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return WithTimeouts(socket);
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    static Socket? OpenTcp(string host, int port)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            if (socket.ConnectAsync(host, port).Wait(Timeout)) return WithTimeouts(socket);
        }
        catch (Exception e) when (e is SocketException or AggregateException) { }
        socket.Dispose();
        return null;
    }

    static Socket WithTimeouts(Socket socket)
    {
        socket.ReceiveTimeout = socket.SendTimeout = (int)Timeout.TotalMilliseconds;
        return socket;
    }

    // Sends the set-up request (little-endian, protocol 11.0) and reads the answer: "" on success, else what the
    // server did, to follow its name.
    static string SetUp(Socket socket, byte[]? cookie, int screen)
    {
        byte[] name = cookie is null ? [] : Encoding.ASCII.GetBytes(CookieName);
        byte[] data = cookie ?? [];
        var request = new byte[12 + Padded(name.Length) + Padded(data.Length)];
        request[0] = (byte)'l';
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(6), (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(8), (ushort)data.Length);
        name.CopyTo(request, 12);
        data.CopyTo(request, 12 + Padded(name.Length));
        socket.Send(request);

        var head = ReadExactly(socket, 8);
        var rest = ReadExactly(socket, BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(6)) * 4);
        return head[0] switch
        {
            1 when rest.Length > 20 && screen >= rest[20] => $"has no screen {screen}",
            1 => "",
            0 => "refused the connection: " + Encoding.ASCII.GetString(rest, 0, Math.Min(head[1], rest.Length)).Trim(),
            _ => "asked for more authentication: " + Encoding.ASCII.GetString(rest).TrimEnd('\0').Trim(),
        };
    }

    static int Padded(int length) => (length + 3) & ~3;

    static byte[] ReadExactly(Socket socket, int count)
    {
        var buffer = new byte[count];
        for (int read = 0; read < count;)
        {
            int n = socket.Receive(buffer, read, count - read, SocketFlags.None);
            if (n == 0) throw new EndOfStreamException();
            read += n;
        }
        return buffer;
    }

    // ---- the authority file ----

    /// <summary>Largest authority file read: 1 MB, room for thousands of entries.</summary>
    const long MaxAuthorityBytes = 1 << 20;

    // The cookie of the first entry that fits the display, as the X libraries pick it; null when there is none.
    // A file that is there but is no regular file, or is too large, is refused under the content-file rules.
    static byte[]? CookieFor(string? authorityFile, string host, int number)
    {
        if (authorityFile is null || !(File.Exists(authorityFile) || new FileInfo(authorityFile).LinkTarget is not null)) return null;
        byte[] file = Content.ContentFile.ReadBytes(authorityFile, MaxAuthorityBytes);
        var addresses = AddressesOf(host);
        string display = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int at = 0; TryReadEntry(file, ref at, out var entry);)
        {
            bool hostFits = entry.family == FamilyWild || addresses.Any(a => a.family == entry.family && a.address.SequenceEqual(entry.address));
            if (hostFits && (entry.number.Length == 0 || entry.number == display) && entry.name == CookieName) return entry.data;
        }
        return null;
    }

    static List<(ushort family, byte[] address)> AddressesOf(string host)
    {
        var list = new List<(ushort, byte[])>();
        if (IsLocal(host) || host == "localhost") list.Add((FamilyLocal, Encoding.ASCII.GetBytes(Dns.GetHostName())));
        if (IsLocal(host)) return list;
        try
        {
            foreach (var ip in Dns.GetHostAddresses(host))
                list.Add((ip.AddressFamily == AddressFamily.InterNetworkV6 ? FamilyInternet6 : FamilyInternet, ip.GetAddressBytes()));
        }
        catch (SocketException) { }
        return list;
    }

    readonly record struct AuthorityEntry(ushort family, byte[] address, string number, string name, byte[] data);

    // An entry is a big-endian family, then address, display number, name and data, each with a big-endian length.
    static bool TryReadEntry(byte[] file, ref int at, out AuthorityEntry entry)
    {
        entry = default;
        if (at + 2 > file.Length) return false;
        ushort family = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at));
        at += 2;
        if (!TryReadField(file, ref at, out var address) || !TryReadField(file, ref at, out var number) ||
            !TryReadField(file, ref at, out var name) || !TryReadField(file, ref at, out var data))
            return false;
        entry = new AuthorityEntry(family, address, Encoding.ASCII.GetString(number), Encoding.ASCII.GetString(name), data);
        return true;
    }

    static bool TryReadField(byte[] file, ref int at, out byte[] field)
    {
        field = [];
        if (at + 2 > file.Length) return false;
        int length = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at));
        at += 2;
        if (at + length > file.Length) return false;
        field = file.AsSpan(at, length).ToArray();
        at += length;
        return true;
    }
}
