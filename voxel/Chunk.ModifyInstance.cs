namespace OrbolithCom;

public sealed partial class Chunk
{
    /// <summary>One queued or applied modification; pos is in the planet frame.</summary>
    public sealed class ModifyInstance
    {
        public Shape shape;
        public Vector3 pos;
        public float radius;
        public OperationType operationType;

        public ModifyInstance(Shape shape, Vector3 pos, float radius, OperationType operationType)
        {
            this.shape = shape;
            this.pos = pos;
            this.radius = radius;
            this.operationType = operationType;
        }
    }
}
