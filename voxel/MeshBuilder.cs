using Engine.Jobs;

namespace OrbolithCom;

/// <summary>
/// Turns a chunk's density field into a mesh on a background job and hands the result to the chunk once the job
/// has finished; the chunk polls <see cref="TryGetMeshData"/> each frame. Main thread; the chunk owns and disposes
/// it, which releases the <see cref="MeshData"/> buffers.
/// </summary>
public abstract class MeshBuilder : IDisposable
{
    public Isosurface isosurface;
    /// <summary>Cells per edge.</summary>
    public int chunkSize;
    public MeshData? meshData;
    public JobHandle meshingHandle;
    /// <summary>The chunk's world position when the builder was made.</summary>
    public Vector3 offset;
    public bool restored = true;
    public bool useJobs = true;
    /// <summary>Called on the buffers just before each mesh job starts (the chunk readies its collider's tree build).</summary>
    public Action<MeshData>? beforeMeshJob;

    /// <summary>Samples whose distance to the base field exceeds this count as damage.</summary>
    const float RestoredTolerance = 20;

    protected MeshBuilder(Isosurface isosurface, Vector3 offset, int chunkSize)
    {
        this.isosurface = isosurface ?? throw new ArgumentNullException(nameof(isosurface));
        this.offset = offset;
        this.chunkSize = chunkSize;
    }

    public virtual void Dispose()
    {
        meshingHandle.Complete();
        meshData?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Schedules the extraction after inputDeps; modPosition is chunk-local.</summary>
    protected abstract JobHandle StartMeshJob(JobHandle inputDeps, Vector3? modPosition, float? modRadius);

    /// <summary>Called once the mesh job has completed, before the chunk reads the buffers.</summary>
    protected virtual void OnMeshFinished(MeshData data) { }

    public JobHandle ScheduleMeshJob(bool regenerateDensity, Vector3? modPosition, float? modRadius) =>
        regenerateDensity
            ? ValidateMeshJob(ScheduleDensityJob(), modPosition, modRadius)
            : ValidateMeshJob(default, modPosition, modRadius);

    public JobHandle ScheduleMeshJob(JobHandle inputDeps, Vector3? modPosition, float? modRadius) =>
        ValidateMeshJob(inputDeps, modPosition, modRadius);

    /// <summary>Starts a mesh job unless buffers are missing or the previous one still runs (then an empty handle).</summary>
    public JobHandle ValidateMeshJob(JobHandle inputDeps, Vector3? modPosition, float? modRadius)
    {
        if (meshData is null || !meshingHandle.IsCompleted) return default;
        meshData.ResetCounts();
        beforeMeshJob?.Invoke(meshData);
        return StartMeshJob(inputDeps, modPosition, modRadius);
    }

    public JobHandle ScheduleDensityJob() =>
        isosurface.ScheduleDensityUpdate(chunkSize, new Vector3(MathF.Truncate(offset.X), MathF.Truncate(offset.Y), MathF.Truncate(offset.Z)));

    /// <summary>True with the buffers once the last mesh job has completed; never waits for a running job.</summary>
    public bool TryGetMeshData(out MeshData? meshData)
    {
        if (this.meshData is null)
            throw new InvalidOperationException("MeshData not initialized! Should Initialize in the constructor of MeshBuilder derived class");
        if (!meshingHandle.IsCompleted || meshingHandle.IsFailed)
        {
            meshData = null;
            return false;
        }
        meshingHandle.Complete();
        OnMeshFinished(this.meshData);
        restored = IsWithinBase();
        meshData = this.meshData;
        return true;
    }

    public bool JobRunning => !meshingHandle.IsCompleted;

    /// <summary>
    /// True when the last mesh job completed without a mesh: it threw, or the density job it followed did (both
    /// are reported as errors). Its buffers are not to be shown; the chunk keeps the mesh it has.
    /// </summary>
    public bool MeshFailed => meshingHandle.IsFailed;

    public NativeArray<float>? DensityField => isosurface.densityField;
    public NativeArray<float>? OriginalField => isosurface.originalField;

    public void CompleteDensityJob() => isosurface.densityHandle.Complete();

    bool IsWithinBase()
    {
        if (isosurface.densityField is null || isosurface.originalField is null) return true;
        var f = isosurface.densityField.AsSpan();
        var o = isosurface.originalField.AsSpan();
        for (int i = 0; i < f.Length; i++)
            if (MathF.Abs(o[i] - f[i]) > RestoredTolerance) return false;
        return true;
    }
}
