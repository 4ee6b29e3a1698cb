namespace Engine.Rendering;

/// <summary>
/// Turns the visible renderers, lights and queued instanced draws of the loaded scenes into back-end calls for
/// the main camera. Shared by both back ends; reads the scene and never changes it. Main thread.
/// </summary>
public sealed class SceneRenderer
{
    public const int MaxLights = 4;

    readonly List<QuadVertex> _quads = new();
    readonly List<Renderer> _visible = new();
    Material? _defaultMaterial;
    readonly HashSet<object> _reported = new(ReferenceEqualityComparer.Instance);
    readonly LightData[] _lights = new LightData[MaxLights];

    /// <summary>Light added to every lit surface, so unlit sides are not pitch black.</summary>
    public Color ambientLight = new(0.18f, 0.18f, 0.22f, 1);

    /// <summary>Meshes without a material draw lit white with their vertex colours.</summary>
    public Material defaultMaterial => _defaultMaterial ??= new Material(ShaderLibrary.Lit) { name = "Default lit" };

    /// <summary>Used when no main camera exists.</summary>
    public Color emptyBackground = Color.black;

    /// <summary>Draws every loaded scene from the main camera.</summary>
    public void Draw(IRenderBackend backend, IEnumerable<Scene> scenes)
    {
        var camera = Camera.MainOf(scenes);
        if (camera is null)
        {
            backend.BeginScene(CameraView.None(emptyBackground), default, ambientLight);
            backend.EndScene();
            return;
        }
        var view = CameraView.From(camera);
        CulledCount = 0;
        backend.BeginScene(view, CollectLights(scenes), ambientLight);
        CollectVisible(scenes, view.position);
        foreach (var r in _visible)
        {
            try { DrawRenderer(backend, r, view); }
            catch (Exception e) { Report(r, r.name, e); }
        }
        foreach (var d in Graphics.PendingInstanced)
        {
            try { backend.DrawMeshInstanced(d.Mesh, d.Material, d.Matrices); }
            catch (Exception e) { Report(d.Mesh, d.Mesh.name, e); }
        }
        backend.EndScene();
    }

    ReadOnlySpan<LightData> CollectLights(IEnumerable<Scene> scenes) => _lights.AsSpan(0, Light.Collect(scenes, _lights));

    void CollectVisible(IEnumerable<Scene> scenes, Vector3 eye)
    {
        _visible.Clear();
        foreach (var scene in scenes)
            foreach (var r in scene.Enabled<Renderer>())
                if (r.isVisible) _visible.Add(r);
        // Opaque meshes first (by queue); then blended ones (effects, queue 3000 and up) by sorting order, far to
        // near, so nearer ones blend over farther ones.
        foreach (var r in _visible) r.SortDistance = Vector3.DistanceSquared(r.transform.position, eye);
        _visible.Sort(static (a, b) =>
        {
            bool blended = IsBlended(a);
            int c = blended.CompareTo(IsBlended(b));
            if (c != 0) return c;
            c = a.sortingOrder.CompareTo(b.sortingOrder);
            if (c != 0) return c;
            return blended
                ? b.SortDistance.CompareTo(a.SortDistance)
                : (a.sharedMaterial?.renderQueue ?? 2000).CompareTo(b.sharedMaterial?.renderQueue ?? 2000);
        });
    }

    static bool IsBlended(Renderer r) => r is not MeshRenderer || (r.sharedMaterial?.renderQueue ?? 2000) >= 3000;

    void DrawRenderer(IRenderBackend backend, Renderer r, in CameraView view)
    {
        switch (r)
        {
            case MeshRenderer mr when mr.mesh is { vertexCount: > 0 } mesh:
                var mat = mr.sharedMaterial ?? defaultMaterial;
                var model = mr.transform.localToWorldMatrix;
                if (IsOutsideView(mesh.bounds, model * view.view * view.projection)) { CulledCount++; break; }
                backend.DrawMesh(mesh, mat, model, mr.name);
                break;
            case LineRenderer lr when lr.positionCount >= 2:
                _quads.Clear();
                QuadBuilder.AddLine(_quads, lr, view.position);
                Submit(backend, lr);
                break;
            case ParticleSystem ps when ps.particleCount > 0:
                _quads.Clear();
                QuadBuilder.AddParticles(_quads, ps, view);
                Submit(backend, ps);
                break;
        }
    }

    // One broken mesh or material must not blank the frame: its first failure is logged, every failure counts
    // (a renderer that fails every frame is a run that fails), and the rest is drawn.
    void Report(object source, string what, Exception e)
    {
        if (_reported.Add(source)) Failures.Report($"drawing '{what}'", e);
        else Failures.Count();
    }

    /// <summary>Meshes skipped in the last frame because their bounds lay outside the view.</summary>
    public int CulledCount { get; private set; }

    // True when every corner of the box lies beyond one side of the view volume. Meshes without bounds are drawn.
    static bool IsOutsideView(in Bounds b, in Matrix4x4 toClip)
    {
        if (b.extents == Vector3.Zero) return false;
        int left = 0, right = 0, below = 0, above = 0, near = 0, far = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = b.center + b.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var c = Vector4.Transform(new Vector4(corner, 1), toClip);
            if (c.X < -c.W) left++;
            if (c.X > c.W) right++;
            if (c.Y < -c.W) below++;
            if (c.Y > c.W) above++;
            if (c.Z < -c.W) near++;
            if (c.Z > c.W) far++;
        }
        return left == 8 || right == 8 || below == 8 || above == 8 || near == 8 || far == 8;
    }

    void Submit(IRenderBackend backend, Renderer r)
    {
        if (_quads.Count > 0)
            backend.DrawQuads(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_quads), r.sharedMaterial, r.name);
    }
}
