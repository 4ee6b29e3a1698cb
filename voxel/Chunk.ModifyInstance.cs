namespace OrbolithCom;

public sealed partial class Chunk
{
    /// <summary>One queued or applied modification; pos is in the planet frame. A value, so queueing one per
    /// chunk a crater reaches makes no garbage.</summary>
    public struct ModifyInstance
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
