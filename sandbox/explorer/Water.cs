/*
 * Start-up builds the sphere mesh once, hands it to the child's filter and picks up the child's
 * material. Each frame then pushes the size, colours and textures again, so changes to those
 * fields show while running. The planet's density is passed on only while the generator has a
 * valid volume.
 */
using Engine;
using Engine.Rendering;

/// <summary>
/// The sea: a sphere of <see cref="radius"/> around the origin whose material reads the planet's density, so it can
/// shade shallow and deep water and fade where it meets the shore. The mesh and material are on a child. Main thread.
/// </summary>
public sealed class Water : Component
{
    [AuthoredRange(0, 100000)] public float radius = 210;
    /// <summary>
    /// Read only when the mesh is built in OnStart, so a later change has no effect, unlike radius,
    /// which is applied as a scale each frame.
    /// </summary>
    [AuthoredRange(2, 512)] public int resolution = 10;
    public float edgeFade = 0.1f;
    public Color shallowCol = new(0.2f, 0.65f, 0.75f, 1);
    public Color deepCol = new(0.03f, 0.12f, 0.35f, 1);
    public float colDepthFactor = 0.3f;
    public float smoothness = 0.8f;
    public float alphaFresnelPow = 3;
    public Texture2D? waveNormalA;
    public Texture2D? waveNormalB;
    public Texture2D? foamNoise;
    public Vector3 testParams;

    Mesh? _mesh;
    MeshFilter? _filter;
    Material? _material;
    GenTest? _generator;

    protected override void OnStart()
    {
        var sphere = new SphereMesh(resolution);
        _mesh = new Mesh { name = "Water" };
        _mesh.SetVertices(sphere.Vertices);
        _mesh.SetIndices(sphere.Triangles);
        _mesh.RecalculateBounds();
        _mesh.RecalculateNormals();
        _filter = GetComponentInChildren<MeshFilter>();
        if (_filter is not null) _filter.mesh = _mesh;
        _material = GetComponentInChildren<MeshRenderer>()?.sharedMaterial;
        _generator = FindObjectOfType<GenTest>();
        if (_filter is null || _material is null) Log.Error($"Water on '{sceneObject.name}' needs a child with a mesh filter and a mesh renderer with a material");
        if (_generator is null) Log.Error($"Water on '{sceneObject.name}': no GenTest in the scene to read the density from");
    }

    protected override void OnFrame()
    {
        // Without a filter or material every frame ends here; the error logged in OnStart is the
        // only report.
        if (_filter is null || _material is null) return;
        _filter.transform.localScale = new Vector3(radius);
        _material.SetTexture("waveNormalA", waveNormalA);
        _material.SetTexture("waveNormalB", waveNormalB);
        _material.SetTexture("foamNoiseTex", foamNoise);
        _material.SetFloat("edgeFade", edgeFade);
        _material.SetColor("deepCol", deepCol);
        _material.SetColor("shallowCol", shallowCol);
        _material.SetFloat("colDepthFactor", colDepthFactor);
        _material.SetFloat("smoothness", smoothness);
        _material.SetFloat("alphaFresnelPow", alphaFresnelPow);
        _material.SetVector("params", new Vector4(testParams, 0));
        // Looked up again each frame, so a generator that appears or is replaced after start is
        // still found.
        _generator = FindObjectOfType<GenTest>();
        // A missing generator or texture fails the pattern too, and the material is then left with
        // whatever volume and bounds it last had. Both are set together, so the size belongs to
        // the same generator as the volume.
        if (_generator?.processedDensityTexture is { } density && density.IsValid())
        {
            _material.SetVolume("DensityTex", density);
            _material.SetFloat("planetBoundsSize", _generator.boundsSize);
        }
    }
}
