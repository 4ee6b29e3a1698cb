using Engine.Saves;
using OrbolithCom;

namespace Kestrune;

/// <summary>
/// A planet save's payload: the world's layout (to refuse a save of another planet), the repair state, the list of
/// changed chunks in the order the modifier recorded them, and the state of every chunk that differs from a fresh
/// one (its density differs from the base field, or the modifier lists it). <see cref="Write"/> runs on the main
/// thread into a kept buffer; <see cref="Read"/> checks and parses on any thread; <see cref="ApplyTo"/> puts the
/// state back on the main thread.
/// </summary>
public sealed class PlanetSaveState
{
    int _chunkSize, _chunkNumber, _shape, _sampleCount, _chunkCount;
    Planet.RepairState _repair;
    int[] _modified = [];
    (int index, Chunk.SavedState state)[] _chunks = [];
    Fragment.SavedState[] _fragments = [];

    /// <summary>How long the background read took (file, check, inflate, parse).</summary>
    public double ReadMilliseconds { get; set; }

    /// <summary>Chunks whose state the save holds.</summary>
    public int SavedChunks => _chunks.Length;

    /// <summary>Pieces in flight the save holds (layout 2 on; a layout 1 save holds none).</summary>
    public int SavedFragments => _fragments.Length;

    /// <summary>The world's chunks in the order it placed them (its chunk children). Main thread.</summary>
    public static IReadOnlyList<Chunk> ChunksOf(Orbolith world)
    {
        var list = new List<Chunk>(world.transform.childCount);
        for (int i = 0; i < world.transform.childCount; i++)
            if (world.transform.GetChild(i).sceneObject.GetComponent<Chunk>() is { isDestroyed: false } c) list.Add(c);
        return list;
    }

    /// <summary>Writes the payload; false when the planet is as fresh as a new one (nothing written worth keeping).</summary>
    public static bool Write(Planet planet, Orbolith world, IReadOnlyList<Chunk> chunks, FragmentField? field, SaveWriter w)
    {
        int samples = chunks.Count > 0 ? chunks[0].SampleCount : 0;
        w.WriteInt(world.chunkSize);
        w.WriteInt(world.chunkNumber);
        w.WriteInt((int)world.shape);
        w.WriteInt(samples);
        w.WriteInt(chunks.Count);
        planet.WriteRepairState(w);
        var modified = BasicVoxelModifier.modifiedChunks;
        w.WriteInt(modified.Count);
        foreach (var c in modified) w.WriteInt(IndexOf(chunks, c));
        int savedAt = w.ReserveInt(), saved = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            if (!MustSave(chunks[i], modified)) continue;
            w.WriteInt(i);
            chunks[i].WriteState(w);
            saved++;
        }
        w.PatchInt(savedAt, saved);
        int fragmentsAt = w.ReserveInt(), fragments = 0;
        if (field is not null)
            foreach (var f in field.Fragments)
            {
                if (!Engine.Component.IsAlive(f) || !f.Active || f.sceneObject.scene != planet.sceneObject.scene) continue;
                f.WriteState(w);
                fragments++;
            }
        w.PatchInt(fragmentsAt, fragments);
        return saved > 0 || modified.Count > 0 || fragments > 0;
    }

    // DensityChanged lets the chunk's jobs finish, so the state written next is whole.
    static bool MustSave(Chunk c, ChunkList modified)
    {
        if (c.SampleCount == 0) return false;
        c.CompleteJobs();
        return modified.Contains(c) || c.DensityChanged();
    }

    /// <summary>
    /// Compiles the main thread's part of a save and of putting one back ahead, on the calling (background) thread:
    /// the first save of a run then costs what later ones do, instead of a frame's worth of compiling.
    /// </summary>
    public static void PrepareSaveCode()
    {
        foreach (var (type, name) in new[]
        {
            (typeof(PlanetSaveState), nameof(Write)), (typeof(PlanetSaveState), nameof(MustSave)), (typeof(Chunk), nameof(Chunk.WriteState)),
            (typeof(Chunk), nameof(Chunk.DensityChanged)), (typeof(Chunk), nameof(Chunk.CompleteJobs)), (typeof(Planet), nameof(Planet.WriteRepairState)),
            (typeof(SaveWriter), nameof(SaveWriter.WriteDifferencePlanes)), (typeof(SaveWriter), nameof(SaveWriter.WritePlanes)),
            (typeof(PlanetSaveState), nameof(ApplyTo)), (typeof(Chunk), nameof(Chunk.ApplyState)), (typeof(Fragment), nameof(Fragment.WriteState)),
        })
            foreach (var method in type.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
                                                    | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Instance))
                if (method.Name == name && !method.IsGenericMethodDefinition) System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle);
        var memory = typeof(Engine.Jobs.NativeHashMap<Vector3, Vector3>);
        foreach (var method in new[] { memory.GetMethod("CopyTo", [typeof(Span<Vector3>), typeof(Span<Vector3>)]), memory.GetProperty("Item")?.SetMethod })
            if (method is not null)
                System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle, [typeof(Vector3).TypeHandle, typeof(Vector3).TypeHandle]);
    }

    static int IndexOf(IReadOnlyList<Chunk> chunks, Chunk c)
    {
        for (int i = 0; i < chunks.Count; i++) if (chunks[i] == c) return i;
        return -1;
    }

    /// <summary>Parses a payload of the given layout: 1 without the pieces in flight, 2 with them.</summary>
    public static PlanetSaveState Read(byte[] payload, int version)
    {
        var r = new SaveReader(payload);
        var s = new PlanetSaveState
        {
            _chunkSize = r.ReadCount(4096, "cells per chunk"),
            _chunkNumber = r.ReadCount(4096, "chunks per side"),
            _shape = r.ReadInt(),
            _sampleCount = r.ReadCount(64 << 20, "samples per chunk"),
            _chunkCount = r.ReadCount(1 << 20, "chunks"),
        };
        s._repair = Planet.ReadRepairState(r);
        s._modified = new int[r.ReadCount(1 << 24, "changed-chunk entries", 4)];
        for (int i = 0; i < s._modified.Length; i++)
        {
            int index = r.ReadInt();
            if (index < -1 || index >= s._chunkCount) throw new SaveFileException($"a changed-chunk entry names chunk {index} of {s._chunkCount}");
            s._modified[i] = index;
        }
        s._chunks = new (int, Chunk.SavedState)[r.ReadCount(s._chunkCount, "saved chunks")];
        for (int i = 0; i < s._chunks.Length; i++)
        {
            int index = r.ReadInt();
            if (index < 0 || index >= s._chunkCount) throw new SaveFileException($"a saved chunk is numbered {index} of {s._chunkCount}");
            s._chunks[i] = (index, Chunk.ReadState(r, s._chunkSize, s._sampleCount));
        }
        if (version >= 2)
        {
            s._fragments = new Fragment.SavedState[r.ReadCount(1 << 16, "fragments", 4)];
            for (int i = 0; i < s._fragments.Length; i++) s._fragments[i] = Fragment.ReadState(r);
        }
        r.ExpectEnd();
        return s;
    }

    /// <summary>Why this save does not fit the planet as it opened (another layout or shape), or null when it fits.</summary>
    public string? Problem(Orbolith world, IReadOnlyList<Chunk> chunks)
    {
        int samples = chunks.Count > 0 ? chunks[0].SampleCount : 0;
        if (_chunkSize != world.chunkSize || _chunkNumber != world.chunkNumber || _shape != (int)world.shape)
            return $"it is of another planet: {_chunkNumber}³ chunks of {_chunkSize} cells, shape {(Shape)_shape}; this one has "
                   + $"{world.chunkNumber}³ chunks of {world.chunkSize} cells, shape {world.shape}";
        if (_sampleCount != samples || _chunkCount != chunks.Count)
            return $"it holds {_chunkCount} chunks of {_sampleCount} samples; this planet has {chunks.Count} of {samples}";
        return null;
    }

    /// <summary>Puts the saved state back; call only after <see cref="Problem"/> found none. Main thread.</summary>
    public void ApplyTo(Planet planet, IReadOnlyList<Chunk> chunks, FragmentField? field)
    {
        foreach (var (index, state) in _chunks) chunks[index].ApplyState(state);
        var modified = BasicVoxelModifier.modifiedChunks;
        modified.Clear();
        foreach (int index in _modified)
            if (index >= 0) modified.Add(chunks[index]);
        planet.ApplyRepairState(_repair);
        if (field is not null)
            foreach (var f in _fragments) field.Restore(f);
    }
}
