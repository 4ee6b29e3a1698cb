using Engine;
using Engine.Rendering;
using Kits.Belt;
using Kits.Gestures;
using OrbolithCom;

namespace Kestrune;

/// <summary>
/// The player's scene references (pivot, camera, planet, aim marker, voxel modifier, weapon manager) and the
/// few geometric operations the game needs of them. World frame. Main thread.
/// </summary>
public class Player
{
    static readonly Vector3 WeaponStartLocal = new(0, -5, 0);

    readonly Camera _camera;
    readonly BasicVoxelModifier? _terraformer;
    readonly SceneObject _planet;
    readonly AsteroidBelt? _asteroidBelt;
    readonly Transform _transform;
    readonly Transform _aim;
    readonly WeaponManager? _weapons;
    readonly float _health;

    public Player(Transform transform, Camera camera, SceneObject planet, AsteroidBelt? asteroidBelt, Transform aim,
        WeaponManager? weapons, BasicVoxelModifier? terraformer)
    {
        _transform = transform;
        _camera = camera;
        _planet = planet;
        _asteroidBelt = asteroidBelt;
        _aim = aim;
        _weapons = weapons;
        _terraformer = terraformer;
        _health = 100;
    }

    public BasicVoxelModifier? Terraformer => _terraformer;
    public WeaponManager? Weapons => _weapons;
    public Transform Transform => _transform;
    public Transform Aim => _aim;
    public float Health => _health;
    public Camera Camera => _camera;
    public SceneObject Planet => _planet;
    public AsteroidBelt? AsteroidBelt => _asteroidBelt;

    public Vector3 Position
    {
        get => _transform.position;
        set => _transform.position = value;
    }

    /// <summary>The target zoom of the camera's pinch-zoom gesture (its field of view in degrees).</summary>
    public float Zoom
    {
        get => PinchZoom.zoom;
        set => PinchZoom.zoom = value;
    }

    PinchZoom PinchZoom => _camera.GetComponent<PinchZoom>()
        ?? throw new InvalidOperationException($"the camera '{_camera.name}' has no pinch-zoom gesture to read the zoom of");

    public Vector3 CameraPosition
    {
        get => _camera.transform.position;
        set => _camera.transform.position = value;
    }

    /// <summary>Where projectiles start: a little below the camera, in world space.</summary>
    public Vector3 WeaponStart => _camera.transform.TransformPoint(WeaponStartLocal);

    /// <summary>Turns the pivot by pitch and yaw in its own frame; roll is ignored and any roll that builds up is undone.</summary>
    public void Rotate(Vector3 rotation)
    {
        _transform.Rotate(new Vector3(rotation.X, rotation.Y, 0), Space.Self);
        float roll = _transform.eulerAngles.Z;
        _transform.Rotate(new Vector3(0, 0, -roll), Space.Self);
    }

    public void LookAtPlanet() => _camera.transform.LookAt(_planet.transform.position);
}
