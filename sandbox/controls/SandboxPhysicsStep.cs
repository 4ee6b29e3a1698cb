using Engine;

/// <summary>
/// The sandbox's bodies move at a physics step of 1/60 s. The step is process-wide, so the one it replaced comes
/// back when the scene ends and a planet scene after it keeps its own.
/// </summary>
static class SandboxPhysicsStep
{
    public const float Step = 0.016666668f;
    static float? _replaced;

    public static void Use()
    {
        if (Time.fixedDeltaTime != Step) _replaced = Time.fixedDeltaTime;
        Time.fixedDeltaTime = Step;
    }

    public static void Restore()
    {
        if (_replaced is { } previous && Time.fixedDeltaTime == Step) Time.fixedDeltaTime = previous;
        _replaced = null;
    }
}
