namespace Engine.Jobs;

/// <summary>
/// A native buffer that jobs may use. Scheduling a job marks every container in its fields as in use by
/// that job, and disposing the container first waits for the job.
/// </summary>
public interface INativeContainer : IDisposable
{
    bool IsCreated { get; }
    void MarkInUse(JobHandle job);
}
