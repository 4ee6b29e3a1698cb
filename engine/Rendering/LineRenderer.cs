namespace Engine.Rendering;

/// <summary>
/// A polyline drawn as a camera-facing ribbon. Points are world positions unless <see cref="useWorldSpace"/> is
/// false, when they are local to the object.
/// </summary>
public sealed class LineRenderer : Renderer
{
    // Authored so that scene files and templates can lay out the points.
    [Authored] Vector3[] _positions = new Vector3[2];

    [AuthoredRange(0, 1000)] public float startWidth = 0.1f;
    [AuthoredRange(0, 1000)] public float endWidth = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public bool useWorldSpace = true;

    public int positionCount
    {
        get => _positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref _positions, value);
        }
    }

    public float widthMultiplier
    {
        get => Math.Max(startWidth, endWidth);
        set { startWidth = value; endWidth = value; }
    }

    public Color color
    {
        get => startColor;
        set { startColor = value; endColor = value; }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positions.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"line point {index} is outside its {_positions.Length} points");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != _positions.Length) _positions = new Vector3[positions.Length];
        positions.CopyTo(_positions);
    }

    /// <summary>The points as set (world or local, see <see cref="useWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Points => _positions;

    /// <summary>The points in world space (a new array).</summary>
    public Vector3[] GetWorldPositions()
    {
        if (useWorldSpace) return (Vector3[])_positions.Clone();
        var m = transform.localToWorldMatrix;
        return _positions.Select(p => Vector3.Transform(p, m)).ToArray();
    }
}
