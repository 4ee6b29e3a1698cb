/*
 * Stores a pose relative to the parent and derives world values on demand by walking up the parent
 * chain, with nothing cached. World setters convert the value into the parent's space and end in
 * the local setters, which call Touch to raise the version of the whole subtree. SetParent changes
 * both sides of the link, the parent's child list and _parent, and then tells the scene object.
 * The static helpers at the end build and split rotations in degrees for the instance members.
 */
namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy.
/// Left-handed: +X right, +Y up, +Z forward. Main thread.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// List order is sibling order. Each entry's _parent must point back here, so both are changed
    /// together.
    /// </summary>
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;

    internal Transform(SceneObject owner) => sceneObject = owner;

    public SceneObject sceneObject { get; }
    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public Transform? parent => _parent;
    public Transform root => _parent is null ? this : _parent.root;
    public int childCount => _children.Count;
    public IReadOnlyList<Transform> children => _children;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped whenever this transform or an ancestor moves; renderers and colliders compare it.</summary>
    public int version { get; private set; }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    /// <summary>
    /// Normalizing on each write keeps rounding errors from building up over repeated Rotate calls.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 localEulerAngles
    {
        get => ToEuler(_localRotation);
        set => localRotation = Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // Vectors are rows, so factors apply left to right: scale, rotate, translate, then the
            // parent's matrix. With scale 2 and a translation of 5 on X, local x = 1 becomes 7.
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? local : local * _parent.localToWorldMatrix;
        }
    }

    /// <summary>
    /// A zero scale on some axis leaves no inverse. Identity is used then, so a world position set
    /// under such a parent is stored unchanged as the local one.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // The right-hand quaternion applies first: the local turn, then the parent's. The setter
        // undoes the parent's turn from the left for the same reason.
        get => _parent is null ? _localRotation : _parent.rotation * _localRotation;
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => ToEuler(rotation);
        set => rotation = Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        // Builds the rotation anew with world up as the guide, so any earlier roll is lost.
        set => rotation = LookRotation(value, Vector3.UnitY);
    }
    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = FromToRotation(Vector3.UnitY, value);
    }
    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = FromToRotation(Vector3.UnitX, value);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. A
        // cycle would make root, the world getters and Touch recurse without end.
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent!.name}'");
        // Read before relinking, because these getters go through _parent.
        var (pos, rot, scale) = (position, rotation, lossyScale);
        var oldScene = sceneObject.scene;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            position = pos;
            rotation = rot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Dividing by the new parent's world scale keeps the size: world scale 6 under a
            // parent of 2 gives local 3.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // Needed when worldPositionStays is false: no setter has run, yet the world pose has
        // changed.
        Touch();
        sceneObject.OnParentChanged(oldScene);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    public void SetSiblingIndex(int index)
    {
        // Roots have no parent list; the scene keeps their order.
        if (_parent is null) { sceneObject.scene?.SetRootIndex(sceneObject, index); return; }
        _parent._children.Remove(this);
        // The index counts siblings after this one is taken out: moving A to 1 in A, B, C gives B,
        // A, C. Clamping lets int.MaxValue mean last.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public int GetSiblingIndex() => _parent is null ? sceneObject.scene?.RootIndex(sceneObject) ?? 0 : _parent._children.IndexOf(this);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Uses rotation only, so scale does not change the length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>Rotates and scales a vector, without translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    /// <summary>
    /// A Self delta is turned but not scaled, so distances are in world units either way.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (space == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angleDegrees, Space space = Space.Self)
    {
        var q = AngleAxis(angleDegrees, axis);
        if (space == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        var q = AngleAxis(angleDegrees, axis);
        // The offset from the point and the facing turn by the same q, so the object keeps the
        // same side towards the point.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// Each part of the path matches direct children only and takes the first of that name; null as
    /// soon as a part is missing.
    /// </summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            current = current?._children.FirstOrDefault(c => c.name == part);
            if (current is null) return null;
        }
        return current;
    }

    /// <summary>
    /// True for the transform itself as well.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Skips Touch and OnParentChanged, and keeps the local values; destruction uses it to unlink a
    /// root.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    void Touch()
    {
        version++;
        foreach (var c in _children) c.Touch();
    }

    // ---- rotation helpers (degrees, Z then X then Y) ----

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// The library takes yaw (Y) first, then pitch (X), then roll (Z), hence the swapped arguments.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Maths.Deg2Rad, x * Maths.Deg2Rad, z * Maths.Deg2Rad);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        // An axis near zero length cannot be normalized, so it gives no turn.
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Maths.Deg2Rad);
    }

    /// <summary>Euler angles in degrees in [0, 360) that <see cref="Euler(Vector3)"/> turns back into q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries of R = Ry * Rx * Rz (applied Z, then X, then Y).
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // With X near 90 or -90 degrees, Y and Z turn about the same line and cannot be told
        // apart. Z is set to 0 and Y carries both: (90, 0, 30) comes back as (90, 330, 0).
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * Maths.Rad2Deg), Wrap(y * Maths.Rad2Deg), Wrap(z * Maths.Rad2Deg));
    }

    static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        // Tiny negative rounding errors, such as -0.0001, would read as 359.9999; they snap to 0.
        // An ordinary -90 becomes 270.
        if (d >= 359.9995f) d = 0;
        return d;
    }

    /// <summary>Rotation whose forward (+Z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Forward is parallel to up: pick any perpendicular right.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            // The second cross product leaves the helper axis's part perpendicular to forward:
            // looking along +Y with up +Y gives right = +X.
            r = Vector3.Cross(f, r);
        }
        r = Vector3.Normalize(r);
        // Recomputed from forward and right so the three axes are perpendicular even when the
        // given up is not.
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        // Opposite directions have no single turning axis, so a half turn about some perpendicular
        // one is used: +Y to -Y turns about Z. The Y fallback covers a start along X.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The cross product has length sin and d is cos of the angle, so (c, 1 + d) points along
        // the half-angle quaternion. At 90 degrees both parts are 1, normalized to 0.707, the sine
        // and cosine of 45.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1 + d));
    }
}
