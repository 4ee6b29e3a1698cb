namespace OrbolithCom;

/// <summary>
/// One solid region cut off from a voxel body: its samples as indices into the body's global sample grid (x
/// slowest, z fastest, <see cref="IslandSplit.GlobalSize"/> per axis) with their density values, in grid order.
/// </summary>
public sealed class Island
{
    readonly List<int> _samples = new();
    readonly List<float> _values = new();

    public int Count => _samples.Count;

    public IReadOnlyList<int> Samples => _samples;

    public IReadOnlyList<float> Values => _values;

    internal void Add(int globalIndex, float value)
    {
        _samples.Add(globalIndex);
        _values.Add(value);
    }
}

/// <summary>What one look for islands found: the regions big enough to fly as fragments, the specks too small to.</summary>
public sealed class IslandSplit
{
    public IslandSplit(int globalSize, long bodySamples)
    {
        GlobalSize = globalSize;
        BodySamples = bodySamples;
    }

    /// <summary>Samples per axis of the grid the indices refer to.</summary>
    public int GlobalSize { get; }

    /// <summary>Solid samples of the largest region, the one that stays.</summary>
    public long BodySamples { get; }

    public List<Island> Islands { get; } = new();

    public List<Island> Specks { get; } = new();
}
