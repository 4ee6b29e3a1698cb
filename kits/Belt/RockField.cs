namespace Kits.Belt;

/// <summary>
/// The rocks of a belt as plain arrays (no object per rock): each rock's orbit and tumble, drawn from a hash of the
/// belt's seed and the rock's index, so that growing the belt appends rocks and shrinking it drops the last ones
/// while every other rock keeps its place. Belt-local frame. Main thread.
/// </summary>
sealed class RockField
{
    Rock[] _rocks = new Rock[64];
    Matrix4x4[] _matrices = new Matrix4x4[64];
    BeltShape _shape;

    public int Count { get; private set; }

    public ReadOnlySpan<Matrix4x4> Matrices => _matrices.AsSpan(0, Count);

    public ref readonly Rock this[int i] => ref _rocks[i];

    /// <summary>Adds or drops rocks at the end until there are <paramref name="count"/>.</summary>
    public void Resize(int count, int seed)
    {
        if (count > _rocks.Length)
        {
            int capacity = Math.Max(count, _rocks.Length * 2);
            Array.Resize(ref _rocks, capacity);
            Array.Resize(ref _matrices, capacity);
        }
        for (int i = Count; i < count; i++)
        {
            _rocks[i] = Rock.Generate(seed, i);
            _rocks[i].Reshape(_shape);
        }
        Count = count;
    }

    /// <summary>Applies new settings to every rock; cheap to call every frame, it works only when they changed.</summary>
    public void Reshape(in BeltShape shape)
    {
        if (shape == _shape) return;
        _shape = shape;
        for (int i = 0; i < Count; i++) _rocks[i].Reshape(shape);
    }

    /// <summary>Advances every orbit by <paramref name="dt"/> seconds and writes the rocks' belt-to-world matrices.</summary>
    public void Step(float dt, Matrix4x4 beltToWorld)
    {
        for (int i = 0; i < Count; i++)
        {
            ref var rock = ref _rocks[i];
            rock.Advance(dt);
            _matrices[i] = rock.LocalMatrix() * beltToWorld;
        }
    }
}
