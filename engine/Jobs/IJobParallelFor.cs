namespace Engine.Jobs;

/// <summary>
/// A job that runs <see cref="Execute"/> once for every index of a range, in batches spread over the worker
/// threads. Implemented by structs holding their native buffers; work items must not share writable state other
/// than through distinct indices or atomics.
/// </summary>
public interface IJobParallelFor
{
    void Execute(int index);
}
