using Engine;
using Engine.Rendering;

namespace Kits.Belt;

/// <summary>
/// A belt of rocks orbiting slowly around this object's position (put it on, or at, the planet), drawn instanced:
/// the rocks are rows of arrays, not scene objects, so thousands stay cheap. Changing <see cref="asteroidCount"/>
/// adds or removes rocks at the end and leaves the others where they are; size settings apply to every rock at once.
/// Belt-local frame: the belt lies in the object's XZ plane. Main thread.
/// </summary>
public sealed class AsteroidBelt : Component
{
    [AuthoredRange(0, 20000)] public int asteroidCount = 300;
    /// <summary>Largest rock radius, world units.</summary>
    [AuthoredRange(0, 1000)] public float maxAsteroidRadius = 1.2f;
    /// <summary>Smallest rock radius, world units.</summary>
    [AuthoredRange(0, 1000)] public float minAsteroidRadius = 0.15f;
    /// <summary>How sizes spread between the minimum and the maximum: above 1 mostly small rocks, 1 even, below 1 mostly large.</summary>
    [AuthoredRange(0, 16)] public float asteroidRadiusBias = 2f;
    [AuthoredRange(0, 100000)] public float innerRadius = 70f;
    [AuthoredRange(0, 100000)] public float outerRadius = 95f;
    /// <summary>Spread of the rocks above and below the belt's plane, world units.</summary>
    public float thickness = 6f;
    /// <summary>Orbit speed of the innermost rocks, degrees per second of game time.</summary>
    public float orbitSpeed = 1.5f;
    public float spinSpeed = 25f;
    public int seed = 7;
    /// <summary>The rock shape; a small lumpy rock is made when none is set.</summary>
    public Mesh? mesh;
    public Material? material;

    readonly RockField _rocks = new();
    string? _lastProblem;
    bool _noShader;

    /// <summary>How many rocks exist right now (follows <see cref="asteroidCount"/> each frame).</summary>
    public int RockCount => _rocks.Count;

    /// <summary>Belt-to-world matrices of the rocks as of the last update, one per rock.</summary>
    public ReadOnlySpan<Matrix4x4> RockMatrices => _rocks.Matrices;

    /// <summary>World radius of rock <paramref name="index"/> with the current size settings.</summary>
    public float RockRadius(int index) => _rocks[index].Radius;

    protected override void OnCreate()
    {
        if (mesh is null) mesh = _ownMesh = RockMesh.Create(RandomSeed.For(seed));
        UpdateRocks(0);
    }

    // The rock mesh the belt made itself goes with it; one handed in belongs to whoever made it.
    Mesh? _ownMesh;

    protected override void OnDestroy()
    {
        _ownMesh?.Release();
        _ownMesh = null;
    }

    // After the game's frame work (which may grow the belt), before the 3D pass that draws the queued instances.
    protected override void OnLateFrame()
    {
        UpdateRocks(Time.deltaTime);
        DrawRocks();
    }

    void DrawRocks()
    {
        if (_rocks.Count == 0 || mesh is null) return;
        material ??= DefaultMaterial();
        if (material is not null) Graphics.DrawMeshInstanced(mesh, material, _rocks.Matrices);
    }

    // The shared lit shader; when the shader files cannot be found the belt says so once and draws nothing.
    Material? DefaultMaterial()
    {
        if (_noShader) return null;
        try { return new Material(ShaderLibrary.Lit) { name = "Rock", color = Color.white }; }
        catch (IOException e)
        {
            _noShader = true;
            Log.Error($"asteroid belt '{name}' has no material and the lit shader is missing: {e.Message}");
            return null;
        }
    }

    /// <summary>Brings the rocks to the current settings and advances their orbits; called each frame after the game's updates.</summary>
    public void UpdateRocks(float dt)
    {
        _rocks.Reshape(Shape());
        _rocks.Resize(Math.Max(0, asteroidCount), RandomSeed.For(seed));
        _rocks.Step(dt, transform.localToWorldMatrix);
    }

    BeltShape Shape()
    {
        float inner = innerRadius, outer = outerRadius, min = minAsteroidRadius, max = maxAsteroidRadius, bias = asteroidRadiusBias;
        string? problem = null;
        if (asteroidCount < 0) problem = $"asteroidCount {asteroidCount} is negative; no rocks are drawn";
        if (!(inner > 0)) (problem, inner) = ($"innerRadius {innerRadius} must be positive", 1f);
        if (outer < inner) (problem, outer) = ($"outerRadius {outerRadius} is inside innerRadius {innerRadius}", inner);
        if (min < 0) (problem, min) = ($"minAsteroidRadius {minAsteroidRadius} is negative", 0f);
        if (max < min) max = min;
        if (!(bias > 0)) (problem, bias) = ($"asteroidRadiusBias {asteroidRadiusBias} must be above 0", 1f);
        Report(problem);
        return new BeltShape(inner, outer, Math.Max(0, thickness), min, max, bias, orbitSpeed, spinSpeed);
    }

    // Each distinct problem is logged once, not every frame.
    void Report(string? problem)
    {
        if (problem is null || problem == _lastProblem) return;
        _lastProblem = problem;
        Log.Warning($"asteroid belt '{name}': {problem}");
    }
}
