/*
 * Plays short clips on a two-object rig and reads the resulting transforms. Slide supplies the
 * motion and Rig the objects it moves; the harness then advances fixed frames, so each expected
 * pose follows from elapsed time.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering.Behavior;

public class AnimationTests
{
    /// <summary>
    /// Lasts one second. The empty path moves the object that plays the clip, and "Arm" turns the
    /// child of that name.
    /// </summary>
    static AnimationClip Slide(bool loop = false) => new AnimationClip { name = "Slide", loop = loop }
        .Add(AnimationChannel.LocalPosition, "", new(0, Vector3.Zero), new(1, new Vector3(10, 0, 0)))
        .Add(AnimationChannel.LocalEulerAngles, "Arm", new(0, Vector3.Zero), new(1, new Vector3(0, 90, 0)));

    static SceneObject Rig(RenderHarness h)
    {
        var root = new SceneObject("Rig");
        new SceneObject("Arm").transform.SetParent(root.transform);
        return h.Add(root);
    }

    [Fact]
    public void Animation_PlaysTheClipOverGameTime_AndHoldsTheLastPose()
    {
        using var h = new RenderHarness();
        var rig = Rig(h);
        var anim = rig.AddComponent<Animation>();
        anim.clip = Slide();
        anim.speed = 2;
        Assert.True(anim.Play("Slide"));
        // 0.25 s at speed 2 is clip time 0.5, halfway through: X is 5 and the arm is at 45
        // degrees.
        h.Seconds(0.25f);
        Assert.Equal(5, rig.transform.localPosition.X, 1);
        Assert.Equal(45, rig.transform.Find("Arm")!.localEulerAngles.Y, 1);
        // Clip time would now be 2.5, well past the last key at 1, so the pose stays at X = 10.
        h.Seconds(1f);
        Assert.False(anim.isPlaying);
        Assert.Equal(10, rig.transform.localPosition.X, 3);
    }

    [Fact]
    public void Animator_FollowsBoolAndFloatParameters()
    {
        using var h = new RenderHarness();
        var rig = Rig(h);
        var animator = rig.AddComponent<Animator>();
        var idle = new AnimationClip { name = "Idle" }.Add(AnimationChannel.LocalScale, "", new AnimationKeyframe(0, Vector3.One));
        animator.states.Add(new AnimatorState { name = "Idle", clip = idle });
        animator.states.Add(new AnimatorState { name = "Move", clip = Slide(loop: true) });
        animator.transitions.Add(new AnimatorTransition { from = "Idle", to = "Move", parameter = "moving", condition = AnimatorCondition.IfTrue });
        // With no from given, this transition still applies in Move. Speed is set to 1 before the
        // first frame so that its condition does not hold yet.
        animator.transitions.Add(new AnimatorTransition { to = "Idle", parameter = "speed", condition = AnimatorCondition.Less, threshold = 0.1f });
        animator.SetFloat("speed", 1);
        h.Frames(1);
        Assert.Equal("Idle", animator.currentState!.name);
        animator.SetBool("moving", true);
        h.Seconds(0.5f);
        Assert.Equal("Move", animator.currentState!.name);
        // Half a second into a slide of 10 units per second is about 5; the range leaves room for
        // the frame in which the state changes.
        Assert.InRange(rig.transform.localPosition.X, 4, 6);
        animator.SetFloat("speed", 0);
        h.Frames(1);
        Assert.Equal("Idle", animator.currentState!.name);
    }
}
