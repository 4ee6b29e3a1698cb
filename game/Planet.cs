using Engine;
using Engine.Rendering;
using OrbolithCom;

namespace Kestrune;

/// <summary>
/// The planet's own life: it grows back from damage in timed repair steps sent through the player's voxel modifier
/// (gentle steps first, then full resets), forgets the damage once every changed chunk is back within reach of its
/// base field, and ramps the core glow ("_BeginOfCore" of every chunk material) while a black hole devours it.
/// Sits on the planet's scene object; the installer registers it. Main thread (physics steps).
/// </summary>
public partial class Planet : Component
{
    /// <summary>Game seconds between repair steps.</summary>
    public const float RepairInterval = 5;
    const float GlowRampStep = 0.05f;
    const float GlowGrowth = 1.2f;

    public bool restorable;
    /// <summary>Carried for the scene author; the cadence is <see cref="RepairInterval"/>.</summary>
    public float period = 5;
    public int fullRestoreLimit = 25;
    [NotAuthored] public bool destroyEffect;
    public ParticleSystem? atmosphere;
    [NotAuthored] public float time;
    [NotAuthored] public float timePrevious;
    [NotAuthored] public int previousModififedChunks;
    [NotAuthored] public int restoreCount;
    Player? _player;
    float _destroyEffectProgress;
    float _bocStart;
    float _bocEnd;

    /// <summary>Repair steps issued since the planet was made (the run report reads it).</summary>
    public int RepairSteps { get; private set; }

    /// <summary>Where the core-glow ramp stands, 0 to 1.</summary>
    public float CoreGlow => Math.Clamp(_destroyEffectProgress, 0, 1);

    /// <summary>
    /// The planet's solid volume now against when it was whole: 1 whole, falling under fire, rising as it grows
    /// back; 0 while it is taken apart. A planet object without a voxel world counts as whole.
    /// </summary>
    public float Integrity
    {
        get
        {
            if (IsTakenApart) return 0;
            _world ??= GetComponent<Orbolith>();
            return _world?.Integrity ?? 1;
        }
    }

    Orbolith? _world;

    static ChunkList ModifiedChunks => BasicVoxelModifier.modifiedChunks;

    public void Init(Player player)
    {
        _player = player;
        PublishStats();
    }

    public bool IsRestorable() => restorable;

    public void DisableRestoring() => restorable = false;

    protected override void OnPhysicsStep()
    {
        if (!restorable) return;
        time += Time.fixedDeltaTime;
        if (Restored()) return;
        if (time - timePrevious < RepairInterval) return;
        if (restoreCount > fullRestoreLimit + 5) return;
        if (restoreCount >= fullRestoreLimit) Repair(OperationType.RestoreFull, -10);
        else Repair(OperationType.Restore, -1);
        timePrevious = time;
        restoreCount++;
    }

    void Repair(OperationType operation, float size)
    {
        var terraformer = _player?.Terraformer
            ?? throw new InvalidOperationException($"the planet '{name}' is due a repair step but the player has no terraformer");
        terraformer.UpdateVoxel(Vector3.Zero, operation, Shape.Restore, size, true);
        RepairSteps++;
    }

    /// <summary>Whether every changed chunk has grown back; forgets the damage when it has after a repair step.</summary>
    public bool Restored()
    {
        var list = ModifiedChunks;
        int n = list.Count;
        // New damage since the last look starts the count of steps again.
        if (n > previousModififedChunks) restoreCount = 0;
        previousModififedChunks = n;
        // A chunk still taking in the last step (a large planet's chunks start a step over several frames) is not
        // back yet, whatever its last mesh says; one that is switched off never takes it in. The list repeats
        // chunks: each is looked at once.
        var listed = list.DistinctChunks;
        for (int i = 0; i < listed.Count; i++)
            if (!listed[i].restored || listed[i].isActiveAndEnabled && listed[i].RepairPending) return false;
        if (restoreCount >= 1)
        {
            for (int i = 0; i < listed.Count; i++) listed[i].ModificationsClear();
            list.Clear();
            previousModififedChunks = 0;
        }
        restoreCount = -1;
        return true;
    }

    /// <summary>One step of the core-glow ramp over the whole planet, towards 1.2 times the starting value.</summary>
    public void EnableDestroyEffect()
    {
        destroyEffect = true;
        var chunks = sceneObject.GetComponentsInChildren<Chunk>(includeInactive: true);
        if (_bocStart == 0) ReadGlowStart(chunks);
        // Every chunk of the planet shows the same core: a value set on the changed chunks alone would end the
        // glow in straight lines at their borders with the others.
        float value = _bocStart + (_bocEnd - _bocStart) * CoreGlow;
        foreach (var chunk in chunks)
            chunk.GetRenderer()?.material?.SetFloat("_BeginOfCore", value);
        _destroyEffectProgress += GlowRampStep;
    }

    // The start comes from the first changed chunk with a value, else from any chunk of the planet.
    void ReadGlowStart(Chunk[] chunks)
    {
        foreach (var chunk in ModifiedChunks.Concat(chunks))
        {
            float start = chunk.GetRenderer()?.material?.GetFloat("_BeginOfCore") ?? 0;
            if (start == 0) continue;
            _bocStart = start;
            _bocEnd = start * GlowGrowth;
            return;
        }
    }

    void PublishStats()
    {
        Stats.PublishFor(this, "planet.repairSteps", () => IsAlive(this) ? RepairSteps : 0);
        Stats.PublishFor(this, "planet.damaged", () => ModifiedChunks.Count > 0 ? 1 : 0);
        Stats.PublishFor(this, "planet.coreGlow", () => IsAlive(this) ? CoreGlow : 0);
        Stats.PublishFor(this, "planet.integrity", () => IsAlive(this) ? Integrity : 0);
        Stats.PublishFor(this, "planet.destroyed", () => IsAlive(this) ? Destructions : 0);
    }
}
