using System.Runtime.InteropServices;

namespace Tests.Shared;

/// <summary>
/// Sets a variable in the process's C environment, which native libraries read (the window library's DISPLAY) and
/// .NET's own copy of the environment does not reach; dispose puts the old value back. Linux.
/// </summary>
public sealed class NativeEnvironment : IDisposable
{
    readonly string _name;
    readonly string? _before;

    NativeEnvironment(string name, string? value)
    {
        _name = name;
        _before = Get(name);
        Put(name, value);
    }

    public static NativeEnvironment Set(string name, string? value) => new(name, value);

    public static string? Get(string name) => Marshal.PtrToStringUTF8(getenv(name));

    public void Dispose() => Put(_name, _before);

    static void Put(string name, string? value)
    {
        if (value is null) unsetenv(name);
        else setenv(name, value, 1);
    }

    [DllImport("libc")] static extern nint getenv(string name);
    [DllImport("libc")] static extern int setenv(string name, string value, int overwrite);
    [DllImport("libc")] static extern int unsetenv(string name);
}
