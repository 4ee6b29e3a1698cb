/*
 * Pins the conventions of the transform maths with small hand-worked vectors: rotation order,
 * angle range, quaternion product order and the effect of a parent. A turn of +90 about Y takes +Z
 * to +X, and one of +90 about X takes +Z to -Y; the expected values below follow from these two.
 * Scene objects are made without a runner, since no frame has to run.
 */
using Engine;

namespace Engine.Tests.Api;

public class TransformMathTests
{
    /// <summary>
    /// Compares by straight-line distance, strictly below eps. Tests that read angles back pass
    /// 1e-2, because their values are degrees recovered from a rotation and carry more float error.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The order shows where two turns combine: for (90, 0, 90) the Z turn takes X to Y, then the X
    /// turn takes Y to Z, giving (0, 0, 1). X first would leave X alone and end at Y.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // Euler degrees, vector, the vector turned (worked out by hand: Z first, then X, then Y)
        { V(90, 90, 0), Vector3.UnitZ, V(0, -1, 0) },
        { V(0, 90, 0), Vector3.UnitZ, V(1, 0, 0) },
        { V(0, -90, 0), Vector3.UnitZ, V(-1, 0, 0) },
        { V(90, 0, 0), Vector3.UnitZ, V(0, -1, 0) },
        { V(0, 0, 90), Vector3.UnitX, V(0, 1, 0) },
        { V(0, 90, 90), Vector3.UnitX, V(0, 1, 0) },
        { V(90, 0, 90), Vector3.UnitX, V(0, 0, 1) },
        { V(0, 180, 0), V(1, 2, 3), V(-1, 2, -3) },
    };

    [Theory, MemberData(nameof(EulerCases))]
    public void Euler_TurnsVectorsZThenXThenY(Vector3 euler, Vector3 v, Vector3 expected) =>
        Near(expected, Vector3.Transform(v, Transform.Euler(euler)));

    /// <summary>
    /// Angles are not stored as given but normalised, so -30 reads back as 330 and 360 as 0. A
    /// pitch of 180 comes back as (0, 180, 180), which is the same orientation: both take (x, y, z)
    /// to (x, -y, -z).
    /// </summary>
    [Theory]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(0, 0, -1, 0, 0, 359)]
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(-90, 0, 0, 270, 0, 0)]
    [InlineData(180, 0, 0, 0, 180, 180)]
    public void EulerAngles_ReadBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new SceneObject().transform;
        t.eulerAngles = V(x, y, z);
        Near(V(ex, ey, ez), t.eulerAngles, 1e-2f);
        Assert.All(new[] { t.eulerAngles.X, t.eulerAngles.Y, t.eulerAngles.Z }, a => Assert.InRange(a, 0f, 359.999f));
    }

    [Fact]
    public void QuaternionProduct_AppliesTheRightOperandFirst()
    {
        var yaw = Transform.Euler(0, 90, 0);
        var pitch = Transform.Euler(90, 0, 0);
        Near(V(0, -1, 0), Vector3.Transform(Vector3.UnitZ, yaw * pitch));   // pitch first: down, then yaw keeps it down
        Near(V(1, 0, 0), Vector3.Transform(Vector3.UnitZ, pitch * yaw));    // yaw first: right, then pitch keeps it right
    }

    /// <summary>
    /// Looking down is a positive pitch, so the target (0, -1, 1) needs 45 about X rather than 315.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, 0, 90, 0)]
    [InlineData(0, -1, 1, 45, 0, 0)]
    [InlineData(0, 0, -5, 0, 180, 0)]
    [InlineData(-1, 0, 0, 0, 270, 0)]
    public void LookAt_TurnsForwardOntoTheTarget(float tx, float ty, float tz, float ex, float ey, float ez)
    {
        var t = new SceneObject().transform;
        t.LookAt(V(tx, ty, tz));
        Near(Vector3.Normalize(V(tx, ty, tz)), t.forward);
        Near(V(ex, ey, ez), t.eulerAngles, 1e-2f);
    }

    [Fact]
    public void LookAt_StraightUp_StillFacesTheTarget()
    {
        var t = new SceneObject().transform;
        t.position = V(1, 1, 1);
        // The direction is (0, 4, 0), parallel to the Y axis, where an up vector along Y gives no
        // sideways axis. Just forward is checked, as roll about the view line is left open.
        t.LookAt(V(1, 5, 1));
        Near(Vector3.UnitY, t.forward);
    }

    [Fact]
    public void Rotate_InSelfAndWorldSpace_DifferWhenAlreadyTurned()
    {
        var self = new SceneObject().transform;
        self.eulerAngles = V(0, 90, 0);
        // The yaw has put the object's own right axis at (0, 0, -1). Pitching about that axis tips
        // forward from +X down to -Y and leaves right where it was.
        self.Rotate(V(90, 0, 0), Space.Self);
        Near(V(0, -1, 0), self.forward);
        Near(V(0, 0, -1), self.right);

        var world = new SceneObject().transform;
        world.eulerAngles = V(0, 90, 0);
        // Here the axis is world X, along which forward already points, so forward stays and up
        // swings from Y to Z.
        world.Rotate(V(90, 0, 0), Space.World);
        Near(V(1, 0, 0), world.forward);
        Near(V(0, 0, 1), world.up);
    }

    [Fact]
    public void RotateAround_MovesAndTurnsTheObject()
    {
        var t = new SceneObject().transform;
        t.position = V(3, 0, 2);
        // The offset from the pivot is (1, 0, 0); a quarter turn about Y makes it (0, 0, -1),
        // hence the position (2, 0, 1).
        t.RotateAround(V(2, 0, 2), Vector3.UnitY, 90);
        Near(V(2, 0, 1), t.position);
        Near(V(1, 0, 0), t.forward);
    }

    [Fact]
    public void PointsAndDirections_GoThroughParentPositionRotationAndScale()
    {
        var parent = new SceneObject("p").transform;
        parent.position = V(1, 2, 3);
        parent.eulerAngles = V(0, 90, 0);
        parent.localScale = V(2, 2, 2);
        var child = new SceneObject("c").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = V(0, 0, 1);

        // Scale comes first, then rotation, then position: (0, 0, 1) becomes (0, 0, 2), then (2,
        // 0, 0), then (3, 2, 3).
        Near(V(3, 2, 3), parent.TransformPoint(V(0, 0, 1)));
        Near(V(0, 0, 1), parent.InverseTransformPoint(V(3, 2, 3)));
        Near(V(3, 2, 3), child.position);
        // A direction is only rotated and keeps its length of 1, while a vector is scaled as well
        // and comes out 2 long.
        Near(V(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
        Near(V(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
        Near(V(0, 0, 1), parent.InverseTransformDirection(V(1, 0, 0)));
    }

    [Fact]
    public void SetParent_KeepsTheWorldPose_OrTheLocalOne()
    {
        var parent = new SceneObject("p").transform;
        parent.position = V(10, 0, 0);
        parent.eulerAngles = V(0, 90, 0);
        var a = new SceneObject("a").transform;
        a.position = V(1, 0, 0);
        a.SetParent(parent, worldPositionStays: true);
        Near(V(1, 0, 0), a.position);
        Near(Vector3.UnitZ, a.forward);

        var b = new SceneObject("b").transform;
        b.position = V(1, 0, 0);
        b.SetParent(parent, worldPositionStays: false);
        // The old position is now read as a local one: (1, 0, 0) turns to (0, 0, -1) and is moved
        // by the parent's (10, 0, 0).
        Near(V(10, 0, -1), b.position);
    }
}
