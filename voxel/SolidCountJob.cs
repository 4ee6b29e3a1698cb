using Engine.Jobs;

namespace OrbolithCom;

/// <summary>
/// Counts a chunk's solid samples, now and in its base field, after each density job, so the planet's integrity
/// is a sum of a few numbers instead of a scan of every field. Only the chunk's own samples count (the +1 border
/// belongs to the next chunk), so a planet counts each sample once. One work item; worker thread; reads the fields,
/// writes only <see cref="counts"/>.
/// </summary>
struct SolidCountJob : IJobParallelFor
{
    public NativeArray<float> densityField;
    public NativeArray<float> originalField;
    /// <summary>Samples per axis of the fields.</summary>
    public int samples;
    /// <summary>Cells per axis: the chunk's own samples are 0 … cells−1 on each axis.</summary>
    public int cells;
    /// <summary>[0]: solid now, [1]: solid in the base field.</summary>
    public NativeArray<int> counts;

    public void Execute(int index)
    {
        var now = densityField.AsSpan();
        var whole = originalField.AsSpan();
        int solid = 0, solidWhole = 0;
        for (int x = 0; x < cells; x++)
            for (int y = 0; y < cells; y++)
            {
                int row = (x * samples + y) * samples;
                for (int z = 0; z < cells; z++)
                {
                    if (now[row + z] < 0) solid++;
                    if (whole[row + z] < 0) solidWhole++;
                }
            }
        counts[0] = solid;
        counts[1] = solidWhole;
    }
}
