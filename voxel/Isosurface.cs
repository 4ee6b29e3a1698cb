using Engine;
using Engine.Jobs;

namespace OrbolithCom;

/// <summary>
/// One chunk's density field: the current samples and the base field they were generated with, and the
/// background jobs that fill and change them. Negative is solid. Main thread; the chunk owns and disposes it.
/// </summary>
public class Isosurface : IDisposable
{
    public IsosurfaceAlgorithm isosurfaceAlgorithm;
    public JobHandle densityHandle;
    public NativeArray<float>? densityField;
    public NativeArray<float>? originalField;
    public DensityProperties baseDensity;
    public bool useJobs = true;
    public int chunkSize;
    /// <summary>The chunk's position in the planet, planet frame.</summary>
    public Vector3 chunkPos;

    const int BatchSize = 64;

    // Solid samples of this chunk now and in its base field, counted after every density job.
    NativeArray<int>? _solidCounts;

    /// <summary>The chunk's own solid samples after the last density job; read once densityHandle has completed.</summary>
    public int SolidSamples => _solidCounts?[0] ?? 0;

    /// <summary>The chunk's own solid samples in its base field (the whole planet); read like <see cref="SolidSamples"/>.</summary>
    public int BaseSolidSamples => _solidCounts?[1] ?? 0;

    public Isosurface(IsosurfaceAlgorithm algorithm, bool preGenerate, int chunkSize, Vector3 chunkPos,
        DensityProperties baseDensity, bool useJobs)
    {
        isosurfaceAlgorithm = algorithm;
        this.chunkSize = chunkSize;
        this.chunkPos = chunkPos;
        this.baseDensity = baseDensity ?? throw new ArgumentNullException(nameof(baseDensity));
        this.useJobs = useJobs;
        if (!preGenerate) return;
        int s = chunkSize + baseDensity.borderSize;
        if (s <= 0) throw new ArgumentOutOfRangeException(nameof(chunkSize), $"a chunk of {chunkSize} cells with border {baseDensity.borderSize} has no samples");
        densityField = new NativeArray<float>(s * s * s);
        originalField = new NativeArray<float>(s * s * s);
        _solidCounts = new NativeArray<int>(2);
        Generate(s);
    }

    /// <summary>
    /// A field taken over from given samples (a piece cut off a body) instead of generated from a shape: they are
    /// both its current and its base field. Main thread.
    /// </summary>
    public static Isosurface FromSamples(int chunkSize, Vector3 chunkPos, DensityProperties baseDensity, bool useJobs,
        ReadOnlySpan<float> samples)
    {
        var iso = new Isosurface(IsosurfaceAlgorithm.MarchingCubes, preGenerate: false, chunkSize, chunkPos, baseDensity, useJobs);
        int s = iso.SampleSize;
        if (samples.Length != s * s * s)
            throw new ArgumentException($"a chunk of {chunkSize} cells takes {s * s * s} samples, not {samples.Length}", nameof(samples));
        iso.densityField = new NativeArray<float>(samples);
        iso.originalField = new NativeArray<float>(samples);
        return iso;
    }

    /// <summary>Samples per axis of the field.</summary>
    public int SampleSize => chunkSize + baseDensity.borderSize;

    void Generate(int s)
    {
        var job = NewJob(chunkPos, s, 0, SimulationType.None, baseDensity.shape, baseDensity.centerPoint,
            baseDensity.scale, baseDensity.shapeRadius, OperationType.Set);
        if (useJobs) densityHandle = CountSolid(job.Schedule(s * s * s, BatchSize));
        else
        {
            job.Run(s * s * s);
            CountSolid(default);
        }
    }

    /// <summary>Applies one operation with one shape to the whole field; chunkPos in the planet frame.</summary>
    public JobHandle ScheduleDensityModification(Shape shape, Vector3 modificationCenter, float modificationRadius,
        OperationType operationType, int chunkSize, Vector3 chunkPos)
    {
        if (densityField is null || originalField is null) return default;
        if (!densityHandle.IsCompleted) throw new InvalidOperationException("There is a densityJob already running with the same handle!");
        int s = chunkSize + baseDensity.borderSize;
        CheckFieldSize(s);
        var job = NewJob(chunkPos, s, 0, SimulationType.None, shape, modificationCenter, baseDensity.scale,
            modificationRadius, operationType);
        if (useJobs) return densityHandle = CountSolid(job.Schedule(s * s * s, BatchSize));
        ToSimple(job).Run(s * s * s);
        CountSolid(default);
        return densityHandle;
    }

    /// <summary>Regenerates the field for the current game time (animated planets).</summary>
    public JobHandle ScheduleDensityUpdate(int chunkSize, Vector3 chunkPos)
    {
        if (densityField is null || originalField is null) return default;
        if (!useJobs) return densityHandle;
        int s = chunkSize + baseDensity.borderSize;
        CheckFieldSize(s);
        var job = NewJob(chunkPos, s, 2 * Time.time, baseDensity.simulationType, baseDensity.shape,
            baseDensity.centerPoint, 0, baseDensity.shapeRadius, OperationType.Set);
        // A failed update leaves nothing to wait for, and following it would fail every later one too.
        var previous = densityHandle.IsFailed ? default : densityHandle;
        return densityHandle = CountSolid(job.Schedule(s * s * s, BatchSize, previous));
    }

    /// <summary>Counts the solid samples again after the field was written other than by a density job (a save loaded).</summary>
    public void RecountSolid() => densityHandle = CountSolid(densityHandle);

    // The count follows the density job on a worker (or runs at once without jobs); the mesh job follows the
    // count, so a chunk that has its mesh has its count.
    JobHandle CountSolid(JobHandle density)
    {
        if (_solidCounts is null || densityField is null || originalField is null) return density;
        var job = new SolidCountJob
        {
            densityField = densityField, originalField = originalField, samples = SampleSize, cells = chunkSize,
            counts = _solidCounts,
        };
        if (useJobs) return job.Schedule(1, 1, density);
        job.Execute(0);
        return density;
    }

    /// <summary>The mesh builder of this field's algorithm; only marching cubes exists.</summary>
    public MeshBuilder GetMeshBuilder(Vector3 offset, int chunkSize)
    {
        if (isosurfaceAlgorithm != IsosurfaceAlgorithm.MarchingCubes)
            throw new NotImplementedException($"no mesher for the isosurface algorithm {isosurfaceAlgorithm}; only MarchingCubes is implemented");
        return new MarchingCubes.MarchingCubes(this, offset, chunkSize, useJobs);
    }

    public virtual void Dispose()
    {
        densityHandle.Complete();
        densityField?.Dispose();
        originalField?.Dispose();
        _solidCounts?.Dispose();
        GC.SuppressFinalize(this);
    }

    DensityJob NewJob(Vector3 offset, int s, float time, SimulationType sim, Shape shape, Vector3 center,
        float scale, float radius, OperationType op) => new()
    {
        chunkOffset = offset, chunkSize = s, time = time, simType = sim, shape = shape, shapeCenter = center,
        scale = scale, shapeRadius = radius, densityField = densityField!, originalField = originalField!,
        operationType = op,
    };

    static DensitySimple ToSimple(in DensityJob j) => new()
    {
        chunkOffset = j.chunkOffset, chunkSize = j.chunkSize, time = j.time, simType = j.simType, shape = j.shape,
        shapeCenter = j.shapeCenter, scale = j.scale, shapeRadius = j.shapeRadius, densityField = j.densityField,
        originalField = j.originalField, operationType = j.operationType,
    };

    // A caller passing another chunk size would make the jobs index past the field.
    void CheckFieldSize(int s)
    {
        if ((long)s * s * s != densityField!.Length)
            throw new ArgumentException($"a field of {s}³ samples does not match this isosurface's {densityField.Length} samples", nameof(chunkSize));
    }
}
