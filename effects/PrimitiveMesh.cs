using Engine;
using Engine.Rendering;

/// <summary>
/// Fills the object's empty mesh filter with a simple shape, so templates need no mesh files. Objects that ask for
/// the same shape, size and colour share one mesh, as they would share a mesh file: a pool that grows mid-fight
/// builds no new sphere for its new shot. The mesh goes when the last object using it does. A component that
/// reshapes its object's mesh takes a copy of its own first (<see cref="OwnMesh"/>). Main thread.
/// </summary>
public class PrimitiveMesh : Component
{
    public enum Kind
    {
        Sphere,
        Cube,
    }

    public Kind shape = Kind.Sphere;
    /// <summary>Radius of a sphere, edge of a cube, in local units.</summary>
    [AuthoredRange(0.001, 10000)] public float size = 0.5f;
    public Color color = Color.white;

    sealed class Shared(Mesh mesh)
    {
        public readonly Mesh Mesh = mesh;
        public int Users;
    }

    // Each run shares its own meshes.
    sealed class SharedMeshes
    {
        public readonly Dictionary<(Kind, float, Color), Shared> ByLook = new();
    }

    static readonly RunnerLocal<SharedMeshes> Meshes = new();

    SharedMeshes? _table;
    (Kind, float, Color) _look;
    Shared? _shared;
    Mesh? _own;

    protected override void OnCreate()
    {
        var filter = GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        if (filter.mesh is not null) return;
        _table = Meshes.Value;
        _look = (shape, size, color);
        if (!_table.ByLook.TryGetValue(_look, out var shared))
            _table.ByLook[_look] = shared = new Shared(Make());
        shared.Users++;
        _shared = shared;
        filter.mesh = shared.Mesh;
    }

    Mesh Make() => shape == Kind.Sphere ? MeshPrimitives.Sphere(size, color, 16, 12) : MeshPrimitives.Cube(size, color);

    /// <summary>
    /// The object's mesh as a copy of its own, for a component that changes its vertices (the others sharing it
    /// keep theirs); null when this component made no mesh (the filter had one already).
    /// </summary>
    public Mesh? OwnMesh()
    {
        if (_own is not null || _shared is null) return _own;
        Leave();
        _own = Make();
        var filter = GetComponent<MeshFilter>();
        if (filter is not null) filter.mesh = _own;
        return _own;
    }

    void Leave()
    {
        var shared = _shared;
        if (shared is null) return;
        _shared = null;
        if (--shared.Users > 0) return;
        shared.Mesh.Release();
        if (_table!.ByLook.TryGetValue(_look, out var listed) && listed == shared) _table.ByLook.Remove(_look);
    }

    // Only a mesh this component made (or shares) goes with it; one set in the template belongs to the template.
    protected override void OnDestroy()
    {
        Leave();
        _own?.Release();
        _own = null;
    }
}
