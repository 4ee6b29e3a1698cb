using Engine;

/// <summary>
/// Base of every space effect component: counts the effects that are enabled in live objects, published as the
/// stat "effects.active". Main thread.
/// </summary>
public abstract class SpaceEffect : Component
{
    static int s_active;
    static bool s_published;

    /// <summary>Space effect components enabled right now.</summary>
    public static int ActiveCount => s_active;

    protected override void OnEnable()
    {
        s_active++;
        if (s_published) return;
        s_published = true;
        Stats.Publish("effects.active", () => s_active);
    }

    protected override void OnDisable() => s_active = Math.Max(0, s_active - 1);
}
