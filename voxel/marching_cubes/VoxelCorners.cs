using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace OrbolithCom.MarchingCubes;

/// <summary>Eight per-corner values of one cell on the stack; index k is corner k (Corner1 … Corner8).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct VoxelCorners<T> where T : struct
{
    public T Corner1;
    public T Corner2;
    public T Corner3;
    public T Corner4;
    public T Corner5;
    public T Corner6;
    public T Corner7;
    public T Corner8;

    public T this[int index]
    {
        readonly get => Unsafe.Add(ref Unsafe.AsRef(in Corner1), Check(index));
        set => Unsafe.Add(ref Corner1, Check(index)) = value;
    }

    static int Check(int index) => (uint)index < 8
        ? index
        : throw new IndexOutOfRangeException($"corner index {index} is outside 0…7");
}
