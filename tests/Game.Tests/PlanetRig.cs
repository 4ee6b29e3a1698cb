using Engine;
using Engine.Rendering;
using Kestrune;
using OrbolithCom;

namespace Game.Tests;

/// <summary>
/// A <see cref="WeaponRig"/> whose planet carries the <see cref="Kestrune.Planet"/> component and chunks that never
/// build a mesh: their components are switched off, so the modifications the planet sends stay in their queues to be
/// counted, and their restored flag is whatever a test sets.
/// </summary>
sealed class PlanetRig
{
    public readonly WeaponRig Rig;
    public readonly Planet Planet;
    public readonly List<Chunk> Chunks = new();

    public PlanetRig(GameHarness h, int chunks = 2, float beginOfCore = 14.5f, params Action<Weapon.Settings>[] tweaks)
    {
        Rig = new WeaponRig(h, tweaks);
        Rig.Terraformer.voxel = Rig.Planet;
        Planet = Rig.Planet.AddComponent<Planet>();
        Planet.restorable = true;
        for (int i = 0; i < chunks; i++)
        {
            var obj = new SceneObject("Chunk" + i);
            obj.transform.SetParent(Rig.Planet.transform, worldPositionStays: false);
            var chunk = obj.AddComponent<Chunk>();
            obj.AddComponent<MeshRenderer>().material = new Material(ShaderLibrary.Lit);
            obj.GetComponent<MeshRenderer>()!.material!.SetFloat("_BeginOfCore", beginOfCore);
            chunk.enabled = false;
            Chunks.Add(chunk);
        }
        Planet.Init(Rig.Player);
        // The terraformer empties the shared list before its first frame.
        h.Frames(1);
    }

    /// <summary>Damage that has not grown back: each chunk listed once, not restored.</summary>
    public void Damage()
    {
        foreach (var c in Chunks)
        {
            c.restored = false;
            BasicVoxelModifier.modifiedChunks.Add(c);
        }
    }

    /// <summary>What the chunks were sent (the same for every chunk: restoring and reaching modifications reach them all).</summary>
    public Chunk.ModifyInstance[] Sent => Chunks[0].modificationQueue.ToArray();

    public int Queued(OperationType op) => Chunks[0].modificationQueue.Count(m => m.operationType == op);
}
