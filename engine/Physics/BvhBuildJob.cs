using Engine.Jobs;

namespace Engine.Physics;

/// <summary>Builds a gathered triangle tree on a worker; one work item.</summary>
internal struct BvhBuildJob : IJobParallelFor
{
    public TriangleBvh bvh;

    public void Execute(int index) => bvh.BuildTree();
}
