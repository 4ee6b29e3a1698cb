using Engine;
using Engine.Rendering;

/// <summary>
/// Feeds the character's animation from its controller: a "Speed Percent" that eases towards the move state's
/// target (0.5 walk or swim, 1 run, 0 idle) and an "Air" flag while the body has not been grounded. Main thread.
/// </summary>
public sealed class CharacterAnimator : Component
{
    public float speedPercent;

    Animator? _animator;
    FirstPersonController? _controller;

    protected override void OnStart()
    {
        _animator = GetComponentInChildren<Animator>();
        _controller = GetComponent<FirstPersonController>();
    }

    protected override void OnFrame()
    {
        if (_controller is null) return;
        speedPercent = Blend(speedPercent, Target(_controller.currentMoveState), Time.deltaTime);
        _animator?.SetFloat("Speed Percent", speedPercent);
        _animator?.SetBool("Air", !_controller.grounded);
    }

    public static float Target(FirstPersonController.MoveState state) => state switch
    {
        FirstPersonController.MoveState.Walk or FirstPersonController.MoveState.Swim => 0.5f,
        FirstPersonController.MoveState.Run => 1f,
        _ => 0f,
    };

    public static float Blend(float current, float target, float frameTime) =>
        current + (target - current) * Math.Clamp(3 * frameTime, 0, 1);
}
