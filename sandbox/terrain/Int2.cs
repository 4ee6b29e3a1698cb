/// <summary>Two 32-bit ints, laid out as the mesh kernel writes them.</summary>
public struct Int2(int x, int y) : IEquatable<Int2>
{
    public int x = x, y = y;

    public readonly bool Equals(Int2 other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is Int2 o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => $"({x}, {y})";
}
