/// <summary>Three 32-bit ints: a voxel, a chunk coordinate or a thread-group size.</summary>
public readonly record struct Int3(int x, int y, int z)
{
    public static Int3 operator -(Int3 a, int b) => new(a.x - b, a.y - b, a.z - b);
    public Vector3 ToVector3() => new(x, y, z);
}
