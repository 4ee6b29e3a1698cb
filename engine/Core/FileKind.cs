namespace Engine;

/// <summary>What stands at a path, links followed: a regular file, a folder, a device, a pipe, …</summary>
public enum FileKind { Missing, Regular, Folder, CharacterDevice, BlockDevice, Pipe, Socket, Other }
