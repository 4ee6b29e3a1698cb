namespace OrbolithCom;

/// <summary>What a thrown voxel body needs of the shot that carries it: where it flies and how long it lasts after a hit.</summary>
public interface IThrownBody
{
    /// <summary>Unit flight direction, world frame.</summary>
    Vector3 FlightDirection { get; }

    /// <summary>Game seconds the shot stays after its first contact.</summary>
    float DestructionDelay { get; }
}
