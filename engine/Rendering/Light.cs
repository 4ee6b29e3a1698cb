namespace Engine.Rendering;

/// <summary>A directional or point light. The renderer uses the first few enabled lights of a scene.</summary>
public sealed class Light : Component
{
    static readonly List<Light> s_enabled = new();

    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Distance at which a point light has faded out.</summary>
    public float range = 10f;

    /// <summary>Enabled lights on active objects, brightest first.</summary>
    public static IEnumerable<Light> active =>
        s_enabled.Where(l => l.isActiveAndEnabled).OrderByDescending(l => l.type == LightType.Directional).ThenByDescending(l => l.intensity);

    protected internal override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected internal override void OnDisable() => s_enabled.Remove(this);

    protected internal override void OnDestroy() => s_enabled.Remove(this);
}
