namespace OrbolithCom;

/// <summary>How a shape's value is combined with a density sample (see DensityStep).</summary>
public enum OperationType
{
    Set = 0,
    Union = 1,
    Difference = 2,
    Intersection = 3,
    Additive = 4,
    Restore = 5,
    RestoreFull = 6,
}
