using OrbolithCom.Extensions;

namespace OrbolithCom;

/// <summary>The grid layout of every density and mesh grid: index = (x·size + y)·size + z, z fastest.</summary>
public static class CoordinateConversion
{
    public static int Flatten(int x, int y, int z, int size) => (x * size + y) * size + z;

    public static int Flatten(Int3 pos, int size) => Flatten(pos.x, pos.y, pos.z, size);

    public static Int3 Expand(int index, int size) =>
        new(index / (size * size), index / size % size, index % size);
}
