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

    /// <summary>Enabled lights on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Light> enabledLights => s_enabled;

    /// <summary>
    /// Writes up to <paramref name="into"/>.Length lights for the shaders: directional lights first, then the
    /// brightest point lights. Returns how many were written.
    /// </summary>
    public static int Collect(Span<LightData> into)
    {
        int n = 0;
        foreach (var l in s_enabled)
            if (l.isActiveAndEnabled && l.type == LightType.Directional && n < into.Length) into[n++] = LightData.From(l);
        int directional = n;
        foreach (var l in s_enabled)
        {
            if (!l.isActiveAndEnabled || l.type != LightType.Point || l.intensity <= 0) continue;
            var d = LightData.From(l);
            if (n < into.Length) { into[n++] = d; continue; }
            // Full: replace the dimmest point light if this one is brighter.
            int dimmest = -1;
            for (int i = directional; i < n; i++)
                if (dimmest < 0 || Brightness(into[i]) < Brightness(into[dimmest])) dimmest = i;
            if (dimmest >= 0 && Brightness(d) > Brightness(into[dimmest])) into[dimmest] = d;
        }
        return n;
    }

    static float Brightness(in LightData d) => d.color.r + d.color.g + d.color.b;

    protected internal override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected internal override void OnDisable() => s_enabled.Remove(this);

    protected internal override void OnDestroy() => s_enabled.Remove(this);
}
