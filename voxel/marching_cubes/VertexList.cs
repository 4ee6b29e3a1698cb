using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace OrbolithCom.MarchingCubes;

/// <summary>The twelve edge vertices of one cell on the stack (chunk-local); index e is edge e.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct VertexList
{
    Vector3 _c1;
    Vector3 _c2;
    Vector3 _c3;
    Vector3 _c4;
    Vector3 _c5;
    Vector3 _c6;
    Vector3 _c7;
    Vector3 _c8;
    Vector3 _c9;
    Vector3 _c10;
    Vector3 _c11;
    Vector3 _c12;

    public Vector3 this[int index]
    {
        readonly get => Unsafe.Add(ref Unsafe.AsRef(in _c1), Check(index));
        set => Unsafe.Add(ref _c1, Check(index)) = value;
    }

    static int Check(int index) => (uint)index < 12
        ? index
        : throw new IndexOutOfRangeException($"edge index {index} is outside 0…11");
}
