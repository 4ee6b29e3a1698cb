using Engine;

/// <summary>
/// A self-expiring impact effect. Its lifetime runs in real time, so it also runs out while the game is paused;
/// it returns to its pool by deactivating itself. Main thread.
/// </summary>
public partial class Vfx : Component
{
    public float expirationTime;
    public bool autoDetectTime = true;
    float _startTime;

    protected override void OnEnable() => _startTime = Time.realtimeSinceStartup;

    protected override void OnStart()
    {
        if (!autoDetectTime) return;
        expirationTime = MathF.Max(expirationTime, LongestParticleDuration());
    }

    protected override void OnPhysicsStep()
    {
        if (Time.realtimeSinceStartup - _startTime > expirationTime) sceneObject.SetActive(false);
    }

    partial void CollectParticleDurations(List<float> durations);

    float LongestParticleDuration()
    {
        var durations = new List<float>();
        CollectParticleDurations(durations);
        return durations.Count == 0 ? 0 : durations.Max();
    }
}
