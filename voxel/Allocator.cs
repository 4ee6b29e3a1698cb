namespace OrbolithCom;

/// <summary>Lifetime class of a native allocation; the voxel engine only uses Persistent (freed on Dispose).</summary>
public enum Allocator
{
    Temp = 0,
    TempJob = 1,
    Persistent = 2,
}
