using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Tells a path's file type from the system's own status of it (stat), not from where it lies: /dev/shm holds
/// regular files, and a pipe or device may stand anywhere. Any thread.
/// </summary>
public static partial class FileKinds
{
    /// <summary>The kind of file at <paramref name="path"/>, following links; Missing when nothing is there.</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsWindows())
            return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        Span<byte> status = stackalloc byte[StatusBytes];
        if (Stat(path, ref MemoryMarshal.GetReference(status)) != 0) return FileKind.Missing;
        int type = BitConverter.ToInt32(status[4..8]) & TypeMask;
        return type switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0x1000 => FileKind.Pipe,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    /// <summary>True for a device, a pipe or a socket: written in place, never replaced.</summary>
    public static bool IsStream(FileKind kind) => kind is FileKind.CharacterDevice or FileKind.BlockDevice or FileKind.Pipe or FileKind.Socket;

    // The runtime's own native layer gives a status record of a fixed layout on every Unix (flags, then the mode
    // with the file type in the system-independent S_IFMT bits); room is left for the rest of the record.
    const int StatusBytes = 256;
    const int TypeMask = 0xF000;

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, ref byte status);
}
