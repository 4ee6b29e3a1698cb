using System.Runtime.InteropServices;

/// <summary>A point and a matrix (76 bytes), the record of the "Multiply" test kernel.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct VecMatPair
{
    public Vector3 point;
    public Matrix4x4 matrix;

    public override readonly string ToString() => $"{point} {matrix}";
}
