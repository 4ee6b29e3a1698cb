using System.Collections;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// An animated, jittering inward deformation of the object's mesh, played once per activation after a delay or
/// on first contact. Displacements are keyed by vertex position so vertices duplicated along seams move together.
/// Mesh-local frame. Main thread.
/// </summary>
public partial class Deform : Component
{
    Random? _jitter;

    public float offset = 0.1f;
    public float offsetIncStep = 0.05f;
    public float offsetMargin = 0.05f;
    public float delay = 2;
    public float duration = 5;
    [AuthoredRange(0, 64)] public int iterations = 5;
    public bool activateOnCollision = true;
    [NotAuthored] public Mesh? mesh;
    [NotAuthored] public Vector3[] vertices = [];
    [NotAuthored] public Vector3[] originalVertices = [];
    [NotAuthored] public bool collisionProcessed;
    [NotAuthored] public float currentOffset;
    [NotAuthored] public Dictionary<Vector3, float> density = new();
    [NotAuthored] public Dictionary<Vector3, float> previousDensity = new();

    /// <summary>Steps made since the component was created.</summary>
    public int StepCount { get; private set; }

    protected override void OnStart()
    {
        TakeMesh();
        if (mesh is null) throw new InvalidOperationException($"Deform on '{name}' needs a mesh filter with a mesh");
        vertices = mesh.vertices;
        originalVertices = (Vector3[])vertices.Clone();
        // The first step displaces by 'offset', as later activations do.
        currentOffset = offset;
        if (!activateOnCollision) StartRoutine(DeformPlanetAnimated());
    }

    protected override void OnContact(Contact contact) => Touched();

    /// <summary>The contact step, apart from the engine callback so that it can be driven directly.</summary>
    public void Touched()
    {
        if (!activateOnCollision || collisionProcessed) return;
        collisionProcessed = true;
        StartRoutine(DeformPlanetAnimated());
    }

    protected override void OnEnable()
    {
        if (mesh is null || originalVertices.Length == 0) return;
        collisionProcessed = false;
        currentOffset = offset;
        density.Clear();
        Array.Copy(originalVertices, vertices, originalVertices.Length);
        WriteMesh();
    }

    public IEnumerator DeformPlanetAnimated()
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        float step = duration / iterations;
        float elapsed = 0;
        while (elapsed < duration)
        {
            DeformPlanet();
            currentOffset += offsetIncStep;
            yield return Wait.Seconds(step);
            elapsed += step;
        }
    }

    public void DeformPlanet()
    {
        previousDensity = new Dictionary<Vector3, float>(density);
        density.Clear();
        for (int i = 0; i < originalVertices.Length; i++)
        {
            var p = originalVertices[i];
            if (!density.TryGetValue(p, out float displacement))
            {
                float upper = previousDensity.TryGetValue(p, out float before) ? before : currentOffset + offsetMargin;
                displacement = currentOffset + (upper - currentOffset) * (float)(_jitter ??= RandomSeed.Create()).NextDouble();
                density[p] = displacement;
            }
            vertices[i] = p + displacement * TowardsOrigin(p);
        }
        WriteMesh();
        StepCount++;
    }

    static Vector3 TowardsOrigin(Vector3 p) => p.Length() <= 0.00001f ? Vector3.Zero : -Vector3.Normalize(p);

    void WriteMesh()
    {
        mesh!.SetVertices(vertices);
        mesh.RecalculateBounds();
    }

    partial void TakeMesh();
}
