using Engine.Jobs;

namespace Engine.Physics;

/// <summary>Builds one mesh collider's tree on a worker; one work item.</summary>
internal struct BvhBuildJob : IJobParallelFor
{
    public BvhBuild build;

    public void Execute(int index) => build.Run();
}
