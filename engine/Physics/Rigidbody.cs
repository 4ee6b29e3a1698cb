using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Puts its object under the physics simulation: the colliders on it and below it (up to the next rigid body)
/// become one moving body. The transform and the body stay in step both ways: the simulation writes the pose
/// after each physics step, and a transform moved by game code teleports the body. Main thread.
/// </summary>
public sealed class Rigidbody : Component
{
    [Authored] float _mass = 1;
    [Authored] float _drag;
    [Authored] float _angularDrag = 0.05f;
    [Authored] bool _useGravity = true;
    [Authored] bool _isKinematic;
    [Authored] bool _detectCollisions = true;
    [Authored] bool _continuousCollision = true;
    [Authored] RigidbodyConstraints _constraints;
    Vector3 _velocity, _angularVelocity;

    internal RigidBody? Body;
    internal PhysicsWorld? World;
    /// <summary>The Jitter body kept in <see cref="ParkedIn"/> while the component is off, to be taken again.</summary>
    internal RigidBody? ParkedBody;
    internal PhysicsWorld? ParkedIn;
    internal Vector3 PendingAcceleration, PendingAngularAcceleration;
    internal Vector3? PendingMove;
    internal Quaternion? PendingTurn;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    /// <summary>Velocity before the current step, for the impact velocity of contacts.</summary>
    internal Vector3 VelocityBeforeStep;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(mass), $"mass {value} must be positive and finite");
            _mass = value;
            UpdateMass();
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(drag), $"drag {value} must be 0 or more");
            _drag = value;
        }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(angularDrag), $"angular drag {value} must be 0 or more");
            _angularDrag = value;
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is not null) Body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved only by code; it stops at once and ignores forces and impulses.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) Body.Velocity = Body.AngularVelocity = JVector.Zero;
            else UpdateMass();
            Body.SetActivationState(true);
        }
    }

    /// <summary>When false, the body collides with nothing and enters no trigger.</summary>
    public bool detectCollisions
    {
        get => _detectCollisions;
        set
        {
            _detectCollisions = value;
            Body?.SetActivationState(true);
        }
    }

    /// <summary>
    /// True (the default): the body's path through each step is swept so that a fast one cannot pass through what it
    /// would hit. Off for bodies too slow and large to tunnel (each swept body costs every step, and bodies packed
    /// together cost most).
    /// </summary>
    public bool continuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Body is not null) Body.EnableCcd = value;
        }
    }

    /// <summary>Bodies that share a group other than 0 never collide with each other (pieces of one break-up,
    /// which start packed together and fly apart); 0 collides with everything.</summary>
    public int collisionGroup;

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; if (Body is not null) Body.AllowedMotion = ToMotionAxes(value); }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 velocity
    {
        get => Body?.Velocity.ToV() ?? _velocity;
        set
        {
            _velocity = Mask(value, linear: true);
            if (Body is null || _isKinematic) return;
            Body.Velocity = _velocity.ToJ();
            Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second, world frame.</summary>
    public Vector3 angularVelocity
    {
        get => Body?.AngularVelocity.ToV() ?? _angularVelocity;
        set
        {
            _angularVelocity = Mask(value, linear: false);
            if (Body is null || _isKinematic) return;
            Body.AngularVelocity = _angularVelocity.ToJ();
            Body.SetActivationState(true);
        }
    }

    /// <summary>The body's position as the simulation sees it; setting it teleports body and transform.</summary>
    public Vector3 position
    {
        get => Body?.Position.ToV() ?? transform.position;
        set
        {
            transform.position = value;
            if (Body is null) return;
            Body.Position = value.ToJ();
            SyncedPosition = transform.position;
        }
    }

    public Quaternion rotation
    {
        get => Body?.Orientation.ToQ() ?? transform.rotation;
        set
        {
            transform.rotation = value;
            if (Body is null) return;
            Body.Orientation = Quaternion.Normalize(value).ToJ();
            SyncedRotation = transform.rotation;
        }
    }

    public bool IsSleeping() => Body is not null && !Body.IsActive;
    public void Sleep() => Body?.SetActivationState(false);
    public void WakeUp() => Body?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        Vector3 perMass = mode is ForceMode.Force or ForceMode.Impulse ? force / _mass : force;
        if (mode is ForceMode.Force or ForceMode.Acceleration) { PendingAcceleration += perMass; Body?.SetActivationState(true); }
        else velocity += perMass;
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        Vector3 perInertia = mode is ForceMode.Force or ForceMode.Impulse ? ApplyInverseInertia(torque) : torque;
        if (mode is ForceMode.Force or ForceMode.Acceleration) { PendingAngularAcceleration += perInertia; Body?.SetActivationState(true); }
        else angularVelocity += perInertia;
    }

    /// <summary>A force at a world point: the force on the body plus the torque about its position.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(point - position, force), mode);
    }

    /// <summary>Moves the body to the position during the next physics step; a kinematic body pushes what is in the way.</summary>
    public void MovePosition(Vector3 target) => PendingMove = target;

    public void MoveRotation(Quaternion target) => PendingTurn = Quaternion.Normalize(target);

    Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (Body is null) return torque / _mass;
        var t = torque.ToJ();
        return JVector.Transform(t, Body.Data.InverseInertiaWorld).ToV();
    }

    internal Vector3 Mask(Vector3 v, bool linear)
    {
        int shift = linear ? 1 : 4;
        if (((int)_constraints & (1 << shift)) != 0) v.X = 0;
        if (((int)_constraints & (1 << (shift + 1))) != 0) v.Y = 0;
        if (((int)_constraints & (1 << (shift + 2))) != 0) v.Z = 0;
        return v;
    }

    internal void UpdateMass()
    {
        if (Body is null || _isKinematic) return;
        Body.SetMassInertia(_mass);
    }

    /// <summary>Applies what was set before registration to the fresh Jitter body.</summary>
    internal void Configure(RigidBody body)
    {
        Body = body;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = ToMotionAxes(_constraints);
        body.EnableCcd = _continuousCollision;
        body.Damping = (0, 0);
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    /// <summary>Leaves the world; a body that comes back (a re-activated pooled object) starts at rest.</summary>
    internal void Release()
    {
        _velocity = _angularVelocity = Vector3.Zero;
        PendingAcceleration = PendingAngularAcceleration = Vector3.Zero;
        PendingMove = null;
        PendingTurn = null;
        Body = null;
        World = null;
    }

    static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    protected internal override void OnEnable()
    {
        var scene = sceneObject.scene;
        if (scene is not null) scene.GetSystem<PhysicsWorld>().AddRigidbody(this);
    }

    protected internal override void OnDisable() => World?.RemoveRigidbody(this);

    protected internal override void OnDestroy() => PhysicsWorld.DropParked(this);
}
