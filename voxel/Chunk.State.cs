using System.Runtime.CompilerServices;
using Engine.Saves;

namespace OrbolithCom;

// A chunk's state as a save keeps it: the density field as its difference from the base field, the mesh's room, the
// colour memory (each remembered edge named by its middle), the flags a re-mesh leaves and the queued modifications.
// Main thread: the chunk's jobs are finished before its buffers are read or written. A save runs once a minute, so
// its loops would run unoptimised code for the first half hour of play (the runtime optimises a method after about
// thirty calls): they are compiled optimised from the first call.
public sealed partial class Chunk
{
    // The colour memory is copied out through these before it is written; kept, so a save allocates nothing.
    static Vector3[] s_keys = [], s_colors = [];

    /// <summary>Lets the chunk's running jobs finish, so its buffers can be read or written.</summary>
    public void CompleteJobs()
    {
        meshBuilder?.meshingHandle.Complete();
        isosurface?.densityHandle.Complete();
    }

    /// <summary>True when any density sample differs from the base field (jobs completed first).</summary>
    public bool DensityChanged()
    {
        if (isosurface?.densityField is not { } field || isosurface.originalField is not { } original) return false;
        CompleteJobs();
        return !field.AsSpan().SequenceEqual(original.AsSpan());
    }

    /// <summary>Density samples of the field (0 before it exists).</summary>
    public int SampleCount => isosurface?.densityField?.Length ?? 0;

    /// <summary>Writes the chunk's state; call <see cref="CompleteJobs"/> first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteState(SaveWriter w)
    {
        var field = isosurface?.densityField ?? throw new InvalidOperationException($"chunk '{name}' has no density field to save");
        var memory = meshBuilder?.meshData?.colorMemory;
        w.WriteBool(restored);
        w.WriteBool(_chunkDestroyed);
        w.WriteBool(_alwaysGenerate);
        w.WriteInt(VertexCapacity);
        w.WriteInt(modificationQueue.Count);
        foreach (var m in modificationQueue)
        {
            w.WriteInt((int)m.shape);
            w.WriteVector(m.pos);
            w.WriteFloat(m.radius);
            w.WriteInt((int)m.operationType);
        }
        w.WriteDifferencePlanes(field.AsSpan(), isosurface.originalField!.AsSpan());
        int count = memory is null ? 0 : ColorMemory.Count(memory);
        if (s_keys.Length < count)
        {
            // In powers of two, as the memory itself grows, so the copies are made again only a few times.
            int room = (int)BitOperations.RoundUpToPowerOf2((uint)count);
            s_keys = new Vector3[room];
            s_colors = new Vector3[room];
        }
        if (memory is not null)
        {
            var m = memory.AsSpan();
            for (int edge = 0, k = 0; edge < m.Length; edge++)
            {
                if (!ColorMemory.IsSet(m[edge])) continue;
                s_keys[k] = ColorMemory.Middle(edge, chunkSize);
                s_colors[k++] = m[edge];
            }
        }
        w.WriteInt(count);
        w.WritePlanes(System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, float>(s_keys.AsSpan(0, count)));
        w.WritePlanes(System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, float>(s_colors.AsSpan(0, count)));
    }

    /// <summary>
    /// Reads a state <see cref="WriteState"/> wrote, for a chunk of <paramref name="chunkSize"/> cells and
    /// <paramref name="sampleCount"/> samples, without touching any chunk; throws <see cref="SaveFileException"/>
    /// when it does not fit. Any thread.
    /// </summary>
    public static SavedState ReadState(SaveReader r, int chunkSize, int sampleCount)
    {
        var state = new SavedState
        {
            restored = r.ReadBool(), destroyed = r.ReadBool(), alwaysGenerate = r.ReadBool(),
            // Builds that kept a triangle soup saved its room in corners: up to 15 per cell.
            vertexCapacity = r.ReadCount(MarchingCubes.MarchingCubes.WorstCaseIndices(chunkSize), "vertices of room"),
        };
        state.queue = new ModifyInstance[r.ReadCount(4096, "queued modifications", 24)];
        for (int i = 0; i < state.queue.Length; i++)
            state.queue[i] = new ModifyInstance((Shape)r.ReadInt(), r.ReadVector(), r.ReadFloat(), (OperationType)r.ReadInt());
        if ((long)sampleCount * 4 > r.Remaining) throw new SaveFileException($"the save ends early: a chunk's {sampleCount} samples do not fit in the {r.Remaining} bytes left");
        state.difference = new uint[sampleCount];
        r.ReadPlanes(state.difference);
        int count = r.ReadCount(Math.Max(state.vertexCapacity, ColorMemory.Length(chunkSize)), "remembered colours", 24);
        state.memoryKeys = new Vector3[count];
        state.memoryColors = new Vector3[count];
        r.ReadPlanes(System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, float>(state.memoryKeys.AsSpan()));
        r.ReadPlanes(System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, float>(state.memoryColors.AsSpan()));
        return state;
    }

    /// <summary>Puts back a read state and meshes the chunk again from it, its colours read from the restored memory.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ApplyState(SavedState state)
    {
        var field = isosurface?.densityField ?? throw new InvalidOperationException($"chunk '{name}' has no density field to load into");
        if (meshBuilder is not MarchingCubes.MarchingCubes mesher) throw new InvalidOperationException($"chunk '{name}' has no mesher to load into");
        if (state.difference.Length != field.Length) throw new ArgumentException($"a state of {state.difference.Length} samples for a chunk of {field.Length}", nameof(state));
        CompleteJobs();
        var f = System.Runtime.InteropServices.MemoryMarshal.Cast<float, uint>(field.AsSpan());
        var o = System.Runtime.InteropServices.MemoryMarshal.Cast<float, uint>(isosurface.originalField!.AsSpan());
        for (int i = 0; i < f.Length; i++) f[i] = o[i] ^ state.difference[i];
        isosurface.RecountSolid();
        mesher.EnsureCapacity(state.vertexCapacity);
        var memory = mesher.meshData!.colorMemory!;
        ColorMemory.Forget(memory);
        // A key names its edge by a point on it: the edge's middle, or (from builds that remembered colours by
        // position) the vertex itself; a vertex that sat exactly on a sample names no edge and is let go.
        var remembered = memory.AsSpan();
        for (int i = 0; i < state.memoryKeys.Length; i++)
            if (ColorMemory.EdgeAt(state.memoryKeys[i], chunkSize) is var edge and >= 0) remembered[edge] = state.memoryColors[i];
        modificationQueue.Clear();
        foreach (var m in state.queue) modificationQueue.Enqueue(m);
        // The island search relabels a chunk whose field moved on.
        fieldStamp++;
        restored = state.restored;
        _chunkDestroyed = state.destroyed;
        _alwaysGenerate = state.alwaysGenerate;
        RemeshFromMemory();
    }

    /// <summary>A chunk's saved state, read and checked, waiting to be applied.</summary>
    public sealed class SavedState
    {
        public bool restored, destroyed, alwaysGenerate;
        public int vertexCapacity;
        public ModifyInstance[] queue = [];
        public uint[] difference = [];
        public Vector3[] memoryKeys = [], memoryColors = [];
    }

    // Far from every vertex, the heat rule gives each vertex its remembered colour, so the new mesh shows what the
    // saved one showed.
    void RemeshFromMemory()
    {
        meshBuilder!.ValidateMeshJob(isosurface!.densityHandle, new Vector3(float.MaxValue / 4), 1);
        waitingForMesh = true;
    }

    int VertexCapacity => (meshBuilder as MarchingCubes.MarchingCubes)?.VertexCapacity ?? 0;
}
