using Engine.Compute;

namespace Engine.Tests.Compute;

/// <summary>
/// Copies between the device and small managed arrays while collections keep moving those arrays: every copy lands
/// in the array it was given. Unpinned, a copy went to where a compacted array had been, and the process died later.
/// </summary>
public sealed class CopyPinningTests : IDisposable
{
    public CopyPinningTests() => ComputeDevice.Mode = ComputeMode.Cpu;

    public void Dispose() => ComputeDevice.Shutdown();

    [Fact]
    public void ReadsAndWrites_LandInTheirArrays_WhileCollectionsMoveThem()
    {
        const int count = 4096;
        using var buffer = new ComputeBuffer(count, sizeof(int));
        using var texture = new RenderTexture(new RenderTextureDescriptor(16, 16, 16, RenderTextureFormat.RFloat, TextureDimension.Tex3D));
        var values = Enumerable.Range(0, count).ToArray();
        buffer.SetData(values);
        using var stop = new CancellationTokenSource();
        var mover = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: true);
                Thread.Sleep(1);
            }
        });
        mover.Start();
        try
        {
            for (int round = 0; round < 3000; round++)
            {
                // Garbage between the arrays, so that a collection has something to squeeze out and moves them.
                var spacer = new byte[256];
                var read = new int[count / 2];
                GC.KeepAlive(spacer);
                buffer.GetData(read.AsSpan(), round % 8);
                Assert.True(values.AsSpan(round % 8, read.Length).SequenceEqual(read), $"round {round}: the read did not land in its array");

                var texels = new float[16 * 16 * 16];
                texels[round % 4096] = round;
                texture.SetData(texels);
                var back = new float[texels.Length];
                texture.GetData(back);
                Assert.Equal(round, back[round % 4096]);
            }
        }
        finally
        {
            stop.Cancel();
            mover.Join();
        }
    }
}
