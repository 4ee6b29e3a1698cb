using Engine;
using Engine.Rendering;

/// <summary>
/// The explorer's small animation set, given to the <see cref="Animator"/> on the same object when it is created:
/// "Idle" breathes (the body swells a little), "Air" sways while the body has not settled, switched by the bool
/// "Air" that <see cref="CharacterAnimator"/> feeds. Body and head are the children "Body" and "Head".
/// </summary>
public sealed class ExplorerAnimations : Component
{
    public Vector3 bodyScale = new(1.2f, 1.7f, 1.0f);
    public Vector3 headPosition = new(0, 1.2f, 0);

    protected override void OnCreate()
    {
        var animator = GetComponent<Animator>() ?? sceneObject.AddComponent<Animator>();
        var idle = new AnimationClip { name = "Idle", loop = true }
            .Add(AnimationChannel.LocalScale, "Body",
                new AnimationKeyframe(0, bodyScale), new AnimationKeyframe(1.2f, bodyScale * new Vector3(1.04f, 1.02f, 1.04f)),
                new AnimationKeyframe(2.4f, bodyScale))
            .Add(AnimationChannel.LocalPosition, "Head",
                new AnimationKeyframe(0, headPosition), new AnimationKeyframe(1.2f, headPosition + new Vector3(0, 0.04f, 0)),
                new AnimationKeyframe(2.4f, headPosition));
        var air = new AnimationClip { name = "Air", loop = true }
            .Add(AnimationChannel.LocalEulerAngles, "Body",
                new AnimationKeyframe(0, new Vector3(0, 0, -6)), new AnimationKeyframe(0.6f, new Vector3(0, 0, 6)),
                new AnimationKeyframe(1.2f, new Vector3(0, 0, -6)));
        animator.states.Add(new AnimatorState { name = "Idle", clip = idle });
        animator.states.Add(new AnimatorState { name = "Air", clip = air, speed = 1.5f });
        animator.transitions.Add(new AnimatorTransition { from = "Idle", to = "Air", parameter = "Air", condition = AnimatorCondition.IfTrue });
        animator.transitions.Add(new AnimatorTransition { from = "Air", to = "Idle", parameter = "Air", condition = AnimatorCondition.IfFalse });
    }
}
