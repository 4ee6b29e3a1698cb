/*
 * Runs one weapon instance from activation to deactivation, with the action type choosing what
 * makes it blast. Init must supply the player first; OnEnable then places the shot, clears its
 * per-use flags and launches it unless swiping is disabled. A collision shot goes through
 * HandleContact to Disable, and OnPhysicsStep ends the delay that Disable starts. A fire weapon
 * goes through OnFire and OnFireStop to DoShoot, while Use sets a shot off on the spot. These
 * paths share GrowBelt and MakeCrater, and the times compared here come from the game clock.
 */
using Engine;
using Engine.Composition;
using Engine.Physics;
using Engine.Rendering;
using Kits.Gestures;

namespace Kestrune;

/// <summary>
/// One pooled shot of a catalogue weapon: launched from the player's weapon start point towards the aim, it
/// carves through the player's voxel modifier on contact, on fire signals or when switched off, depending on its
/// action type, and winds down through an optional delayed deactivation. Other components of the object hook in
/// through the "WeaponEnable" and "WeaponDisable" messages. Main thread.
/// </summary>
public partial class Weapon : Component
{
    /// <summary>Authored per weapon template.</summary>
    [Serializable]
    public class Settings
    {
        public string label = "";
        [AuthoredRange(0, 1000)] public float radius = 4;
        public float startSpeed = 4;
        public float expirationTime = 20;
        public float disableDelay;
        public float hideMeshDelay;
        /// <summary>
        /// An interval, not a rate: the least number of seconds between shots. OnFire measures it
        /// in game time, WeaponManager.Shoot in real time.
        /// </summary>
        public float fireFrequency;
        public WeaponActionType weaponActionType = WeaponActionType.Collision;
        public bool ignoreRestorable;
        /// <summary>
        /// Also makes the manager's pool reuse a single instance, and leaves the shot without a
        /// launch impulse.
        /// </summary>
        public bool disableSwipe;
        public bool makeKinematicOnCollision;
        public SceneObject? collisionFx;
        public bool instantiateCollisionFx;
        public int addAsteroids;
        [AuthoredRange(0, 1000)] public float asteroidsSize;
    }

    const float CraterAtContactBelow = 0.001f;
    const float NoPositionSquared = 1e-10f;

    public int weaponIndex;
    public Vfx? collisionVfx;
    SignalBus? _signalBus;
    MultiFingerDrag? _lmu;
    Vector3 _firePos;
    float _previousShoot;
    Rigidbody? _rb;
    MeshRenderer? _mr;
    bool _collisionProcessed;
    bool _used;
    float _startTime;
    /// <summary>
    /// Game time at which Disable started the delayed deactivation; -1 while none is pending.
    /// </summary>
    float _disableTime = -1;
    public Settings settings = new();
    [NotAuthored] public Vector3 direction;
    Player? _player;
    WeaponManager? _weaponManager;

    public Player? Player => _player;
    public float StartTime => _startTime;
    public bool IsUsed => _used;

    protected override void OnEnable()
    {
        if (_player is null) return;
        _startTime = GameManager.timer;
        transform.position = _player.WeaponStart;
        transform.LookAt(_player.Aim.position);
        // Must precede the impulse, because a kinematic body does not respond to forces.
        SetKinematic(false);
        _collisionProcessed = false;
        _used = false;
        if (settings.hideMeshDelay > 0) SetMeshVisible(true);
        if (!settings.disableSwipe && HasBody) AddImpulse(GetDirection(transform.position) * settings.startSpeed);
        // The fire signal that hands out a beam may not reach it, so the beam stops swiping as it switches on.
        if (IsContinuousFire) SetSwipeState(false);
    }

    bool IsContinuousFire => settings.disableSwipe && settings.weaponActionType == WeaponActionType.Fire;

    protected override void OnContact(Contact contact) => HandleContact(contact.otherCollider, contact.contacts);

    /// <summary>The contact step, apart from the engine callback so that it can be driven directly.</summary>
    public void HandleContact(Collider? other, IReadOnlyList<ContactPoint> points)
    {
        // Comes before the action type check, so a weapon of another type can also come to rest on
        // the ground.
        if (settings.makeKinematicOnCollision && other is not null && other.CompareTag("Ground")) SetKinematic(true);
        if (!HasTerraformer || settings.weaponActionType != WeaponActionType.Collision) return;
        // One landing can report several contacts; the flag lets only the first count until the
        // next activation.
        if (points.Count == 0 || !sceneObject.activeInHierarchy || _collisionProcessed) return;
        _collisionProcessed = true;
        SetKinematic(true);
        var at = points[0].point;
        if (settings.collisionFx is not null && settings.instantiateCollisionFx) ShowImpact(at);
        if (settings.disableDelay < CraterAtContactBelow)
        {
            GrowBelt();
            MakeCrater(at);
        }
        Disable();
    }

    public void Disable()
    {
        SendMessage("WeaponDisable");
        if (settings.disableDelay > 0) _disableTime = GameManager.timer;
        else sceneObject.SetActive(false);
    }

    protected override void OnPhysicsStep()
    {
        float now = GameManager.timer;
        // With hideMeshDelay 1 and disableDelay 3, a shot disabled at 10 loses its mesh after 11
        // and is deactivated after 13.
        if (_disableTime > 0 && settings.hideMeshDelay > 0 && now > _disableTime + settings.hideMeshDelay && MeshVisible)
            SetMeshVisible(false);
        if (_disableTime > 0 && now > _disableTime + settings.disableDelay)
        {
            _disableTime = -1;
            sceneObject.SetActive(false);
        }
    }

    public void OnFire(PlayerFireSignal fireSignal)
    {
        if (settings.weaponActionType != WeaponActionType.Fire || !sceneObject.activeInHierarchy) return;
        var p = fireSignal.WorldPosition;
        if (!settings.disableSwipe)
        {
            // Only remembered here: a later signal overwrites it, and OnFireStop shoots at the
            // last position.
            _firePos = p;
            return;
        }
        SetSwipeState(false);
        // At 0.2 a signal 0.1 s after the last shot is dropped; at 0 every signal shoots.
        if (settings.fireFrequency < float.Epsilon || GameManager.timer - _previousShoot > settings.fireFrequency) DoShoot(p);
    }

    public void OnFireStop()
    {
        if (settings.disableSwipe)
        {
            SetSwipeState(true);
            return;
        }
        // A position at the origin stands for none stored, so a release without a preceding touch
        // does nothing.
        if (_firePos.LengthSquared() < NoPositionSquared) return;
        DoShoot(_firePos);
        _firePos = Vector3.Zero;
    }

    public void DoShoot(Vector3 pos)
    {
        if (!HasTerraformer) return;
        SendMessage("WeaponEnable");
        _previousShoot = GameManager.timer;
        MakeCrater(pos);
        GrowBelt();
    }

    /// <summary>Sets the shot off where it is, once per activation.</summary>
    public void Use()
    {
        if (_used) return;
        // Set before the deactivation below, which runs OnDisable and, for the Disable type, calls
        // Use again.
        _used = true;
        if (settings.collisionFx is not null) ShowImpact(transform.position);
        GrowBelt();
        MakeCrater(transform.position);
        sceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (settings.weaponActionType == WeaponActionType.Disable) Use();
    }

    public Vector3 GetDirection(Vector3 startPos)
    {
        var to = _player!.Aim.position - startPos;
        // An aim practically at the start point gives a zero direction, hence no impulse, instead
        // of a division by zero.
        direction = to.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(to);
        return direction;
    }

    void ShowImpact(Vector3 at)
    {
        var fx = _weaponManager?.GetVfx("collision", weaponIndex);
        if (fx is null) return;
        fx.transform.position = at;
        // Being active is what marks the effect as in use in its pool.
        fx.sceneObject.SetActive(true);
    }

    /// <summary>
    /// With addAsteroids at 0 the manager returns at once, so asteroidsSize has no effect either.
    /// </summary>
    void GrowBelt() => _weaponManager?.AddAsteroids(settings.addAsteroids, settings.asteroidsSize, false);
}
