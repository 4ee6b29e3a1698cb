using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// What raylib may do on its own: write no file (its built-in F12 capture would put "screenshot000.png" in the
/// working folder; the engine encodes images in memory and writes them itself), and send its log lines to the engine
/// log (warnings and errors only), without the lines about the capture it was refused. Installed once per process,
/// before raylib's first use (a window, or reading and writing images).
/// Main thread (raylib calls back on the thread that called it).
/// </summary>
static unsafe class RaylibHooks
{
    static bool s_installed;
    static string? s_refusedFile;
    static List<string>? s_captured;

    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetSaveFileDataCallback(&RefuseSave);
        // A va_list reaches a callback as a pointer on x64 Linux, where libc formats it; elsewhere raylib prints itself.
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64)
            RL.Raylib.SetTraceLogCallback(&WriteLogLine);
    }

    /// <summary>
    /// Runs <paramref name="call"/> and returns raylib's warning and error lines from it instead of logging them (a
    /// shader's compile log, to be reported with its file and line). Lines are caught where the log callback is
    /// installed (x64 Linux); elsewhere the list stays empty.
    /// </summary>
    public static List<string> Capture(Action call)
    {
        var previous = s_captured;
        var lines = s_captured = new List<string>();
        try { call(); }
        finally { s_captured = previous; }
        return lines;
    }

    /// <summary>The file raylib last tried to write and was refused (its own F12 capture); null when none.</summary>
    public static string? RefusedFile => s_refusedFile;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static RL.CBool RefuseSave(sbyte* fileName, void* data, int size)
    {
        s_refusedFile = Marshal.PtrToStringUTF8((nint)fileName);
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void WriteLogLine(int level, sbyte* format, sbyte* arguments)
    {
        const int Size = 1024;
        byte* buffer = stackalloc byte[Size];
        if (vsnprintf(buffer, Size, format, arguments) < 0) return;
        string line = Marshal.PtrToStringUTF8((nint)buffer) ?? "";
        if (s_refusedFile is { } refused && line.Contains(refused, StringComparison.Ordinal)) return;
        if (s_captured is { } captured && level >= (int)RL.TraceLogLevel.Warning)
        {
            captured.Add(line);
            return;
        }
        // An exception must not unwind into raylib's C frames: that ends the process.
        try
        {
            if (level >= (int)RL.TraceLogLevel.Error) Log.Error("raylib: " + line);
            else if (level == (int)RL.TraceLogLevel.Warning) Log.Warning("raylib: " + line);
        }
        catch (Exception e) { Failures.ReportLater("raylib's log callback", e); }
    }

    [DllImport("libc")]
    static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* arguments);
}
