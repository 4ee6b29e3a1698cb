namespace Engine.Jobs;

/// <summary>
/// A parallel-for job that takes each batch as one range of indices, so it can work a run of neighbouring items
/// at once (a whole row of cells) instead of one call per index. <see cref="IJobParallelFor.Execute"/> still
/// handles a single index and must give the same result as a range of one.
/// </summary>
public interface IJobParallelForBatch : IJobParallelFor
{
    /// <summary>Handles the indices [start, end) in order.</summary>
    void ExecuteBatch(int start, int end);
}
