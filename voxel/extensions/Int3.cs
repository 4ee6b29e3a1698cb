namespace OrbolithCom.Extensions;

/// <summary>Three 32-bit signed integers: grid positions of samples and cell corners.</summary>
public readonly record struct Int3(int x, int y, int z)
{
    public static Int3 operator +(Int3 a, Int3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    public Vector3 ToVector3() => new(x, y, z);
}
