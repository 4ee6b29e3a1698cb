using System.Collections;
using Engine;
using OrbolithCom;

namespace Kestrune;

/// <summary>
/// Grows the planet back after a black hole has taken it apart: once the explosion has burnt out, the planet's world
/// builds a fresh set of chunks from its base field, and the planet swells from a glowing seed to its full size with
/// its self-repair on again. Lives on the game rig, which stays when the planet goes. Main thread.
/// </summary>
public class PlanetRegrowth : Component
{
    /// <summary>Game seconds from the planet's destruction to the start of its regrowth.</summary>
    public float regrowDelay = 7.5f;
    /// <summary>Game seconds the planet takes to swell to full size.</summary>
    public float growSeconds = 5;
    public float seedScale = 0.05f;
    Planet? _planet;

    /// <summary>Lives the planet has started again.</summary>
    public int Regrowths { get; private set; }

    public bool IsGrowing { get; private set; }

    public void Init(Planet? planet)
    {
        _planet = planet;
        if (planet is not null) planet.TakenApart += OnTakenApart;
        Stats.PublishFor(this, "planet.regrown", () => IsAlive(this) ? Regrowths : 0);
    }

    protected override void OnDestroy()
    {
        if (_planet is not null) _planet.TakenApart -= OnTakenApart;
    }

    void OnTakenApart()
    {
        IsGrowing = true;
        StartRoutine(Regrow());
    }

    IEnumerator Regrow()
    {
        yield return Wait.Seconds(regrowDelay);
        var planet = _planet!;
        var top = planet.TopObject();
        var world = planet.GetComponent<Orbolith>() ?? top.GetComponentInChildren<Orbolith>(includeInactive: true)
            ?? throw new InvalidOperationException($"the planet '{planet.name}' has no voxel world to grow back from");
        top.SetActive(true);
        var chunks = RebuildChunks(world);
        planet.Reborn();
        Regrowths++;
        var grown = top.transform.localScale;
        var cores = chunks.Select(c => c.GetRenderer()?.material?.GetFloat("_BeginOfCore") ?? 0).ToArray();
        for (float t = 0; t < growSeconds; t += Time.deltaTime)
        {
            float k = Maths.SmoothStep(0, 1, t / growSeconds);
            float scale = seedScale + (1 - seedScale) * k;
            top.transform.localScale = grown * scale;
            SetCore(chunks, cores, 1 / scale);
            yield return null;
        }
        top.transform.localScale = grown;
        SetCore(chunks, cores, 1);
        IsGrowing = false;
    }

    // The planet's shader measures the core in the planet's own cells, which do not shrink with the seed: the core
    // grows as the seed is small, so the seed glows molten all through and crusts over as it swells.
    static void SetCore(Chunk[] chunks, float[] cores, float factor)
    {
        for (int i = 0; i < chunks.Length; i++)
            if (cores[i] > 0) chunks[i].GetRenderer()?.material?.SetFloat("_BeginOfCore", cores[i] * factor);
    }

    // The old chunks go with their history; the world places and builds new ones from its base field. The world
    // reads its scale when it builds, so the seed scale is set only afterwards.
    static Chunk[] RebuildChunks(Orbolith world)
    {
        BasicVoxelModifier.modifiedChunks.Clear();
        var old = new HashSet<Chunk>();
        foreach (var chunk in world.sceneObject.GetComponentsInChildren<Chunk>(includeInactive: true))
            if (chunk.transform.parent == world.transform)
            {
                old.Add(chunk);
                Destroy(chunk.sceneObject);
            }
        world.GenerateChunks();
        return world.sceneObject.GetComponentsInChildren<Chunk>(includeInactive: true).Where(c => !old.Contains(c)).ToArray();
    }
}
