using Engine.Compute;
using ILGPU;

namespace Engine.Tests.Compute;

/// <summary>
/// A tiny kernel program for the compute layer's tests: kernel 0 "Mark" (4×4×1 groups) writes 1 into every cell of
/// an n×m grid and appends the linear index of each cell whose x is even; threads outside the grid do nothing.
/// Kernel 1 "MarkRows" (4×4×1) does the same with row code, and counts in "rows" the rows it was called for.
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

    // Flat, as kernel parameters are best handed to the devices: the fields of Args, then the row counter.
    public struct RowsArgs
    {
        public int width, height;
        public ArrayView<int> cells;
        public ArrayView<int> appended;
        public ArrayView<int> counter;
        public ArrayView<int> rows;

        public readonly Args Mark => new() { width = width, height = height, cells = cells, appended = appended, counter = counter };
    }

    public struct MarkRows : IKernelRowBody<RowsArgs>
    {
        public static void Execute(Index3D t, RowsArgs a) => Mark.Execute(t, a.Mark);

        public static void ExecuteRow(int x, int y, int z, int count, RowsArgs a)
        {
            Atomic.Add(ref a.rows[0], 1);
            for (int i = 0; i < count; i++) Mark.Execute(new Index3D(x + i, y, z), a.Mark);
        }
    }

    public static void MarkRowsEntry(RowsArgs a) => MarkRows.Execute(Grid.GlobalIndex, a);

    static Args Gathered(ComputeShader p, int k)
    {
        var appended = p.GetBuffer(k, "appended");
        return new Args
        {
            width = p.GetInt("width"), height = p.GetInt("height"),
            cells = p.GetBuffer(k, "cells").Elements<int>(),
            appended = appended.Elements<int>(), counter = appended.CounterView,
        };
    }

    protected override ComputeKernel[] CreateKernels() =>
    [
        new ComputeKernel<Mark, Args>("Mark", 4, 4, 1, Gathered, MarkEntry),
        new ComputeKernel<MarkRows, RowsArgs>("MarkRows", 4, 4, 1, (p, k) =>
        {
            var mark = Gathered(p, k);
            return new RowsArgs
            {
                width = mark.width, height = mark.height, cells = mark.cells, appended = mark.appended, counter = mark.counter,
                rows = p.GetBuffer(k, "rows").Elements<int>(),
            };
        }, MarkRowsEntry),
    ];
}
