/*
 * Moves each point of a buffer in place by the matrix stored beside it; a thread touches only its
 * own element, so threads need no order among them.
 */
using Engine.Compute;
using ILGPU;

/// <summary>Kernel "Multiply" (1×1×1): thread i turns "dataBuffer"[i].point by its matrix (as a position).</summary>
[ComputeProgram("Multiply")]
public sealed class MultiplyProgram : ComputeShader
{
    public struct Args
    {
        public ArrayView<VecMatPair> data;
    }

    public struct Multiply : IKernelBody<Args>
    {
        public static void Execute(Index3D t, Args a)
        {
            if (t.X >= a.data.Length) return;
            var pair = a.data[t.X];
            var m = pair.matrix;
            var p = pair.point;
            // The point is a row vector with w = 1, so M41 to M43 are added as translation.
            // Reading from the copy p keeps the old X for the Y and Z lines.
            pair.point.X = p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41;
            pair.point.Y = p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42;
            pair.point.Z = p.X * m.M13 + p.Y * m.M23 + p.Z * m.M33 + m.M43;
            // pair is a local copy; the result reaches the buffer only through this write.
            a.data[t.X] = pair;
        }
    }

    public static void MultiplyEntry(Args a) => Multiply.Execute(Grid.GlobalIndex, a);

    protected override ComputeKernel[] CreateKernels() =>
    [
        new ComputeKernel<Multiply, Args>("Multiply", 1, 1, 1, (p, k) => new Args
        {
            data = p.GetBuffer(k, "dataBuffer").Elements<VecMatPair>(),
        }, MultiplyEntry),
    ];
}
