using Engine.Compute;
using ILGPU;

namespace Engine.Tests.Compute;

/// <summary>
/// A tiny kernel program for the compute layer's tests: kernel 0 "Mark" (4×4×1 groups) writes 1 into every cell of
/// an n×m grid and appends the linear index of each cell whose x is even; threads outside the grid do nothing.
/// </summary>
[ComputeProgram("Tests/Counting")]
public sealed class CountingProgram : ComputeShader
{
    public struct Args
    {
        public int width, height;
        public ArrayView<int> cells;
        public ArrayView<int> appended;
        public ArrayView<int> counter;
    }

    public struct Mark : IKernelBody<Args>
    {
        public static void Execute(Index3D t, Args a)
        {
            if (t.X >= a.width || t.Y >= a.height) return;
            int i = t.Y * a.width + t.X;
            a.cells[i] += 1;
            if (t.X % 2 != 0) return;
            int slot = Atomic.Add(ref a.counter[0], 1);
            if (slot < a.appended.Length) a.appended[slot] = i;
        }
    }

    public static void MarkEntry(Args a) => Mark.Execute(Grid.GlobalIndex, a);

    protected override ComputeKernel[] CreateKernels() =>
    [
        new ComputeKernel<Mark, Args>("Mark", 4, 4, 1, (p, k) =>
        {
            var appended = p.GetBuffer(k, "appended");
            return new Args
            {
                width = p.GetInt("width"), height = p.GetInt("height"),
                cells = p.GetBuffer(k, "cells").Elements<int>(),
                appended = appended.Elements<int>(), counter = appended.CounterView,
            };
        }, MarkEntry),
    ];
}
