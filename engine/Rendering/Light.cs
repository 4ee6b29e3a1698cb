namespace Engine.Rendering;

/// <summary>A directional or point light. The renderer uses the first few enabled lights of a scene.</summary>
[ListedInScene]
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Distance at which a point light has faded out.</summary>
    public float range = 10f;

    /// <summary>Enabled lights of the running scenes (the active one, then the persistent one), in the order they were enabled.</summary>
    public static IReadOnlyList<Light> enabledLights => SceneRunner.Current is { } runner
        ? runner.LoadedScenes.SelectMany(s => s.Enabled<Light>()).ToArray()
        : [];

    /// <summary>
    /// Writes up to <paramref name="into"/>.Length lights of these scenes for the shaders: directional lights
    /// first, then the brightest point lights. Returns how many were written.
    /// </summary>
    public static int Collect(IEnumerable<Scene> scenes, Span<LightData> into)
    {
        int n = 0;
        foreach (var scene in scenes)
            foreach (var l in scene.Enabled<Light>())
                if (l.isActiveAndEnabled && l.type == LightType.Directional && n < into.Length) into[n++] = LightData.From(l);
        int directional = n;
        foreach (var scene in scenes)
            foreach (var l in scene.Enabled<Light>())
                n = CollectPoint(l, into, n, directional);
        return n;
    }

    // Adds a point light after the n written so far, or, when full, puts it in place of the dimmest point light
    // if it is brighter; returns the new count.
    static int CollectPoint(Light l, Span<LightData> into, int n, int directional)
    {
        if (!l.isActiveAndEnabled || l.type != LightType.Point || l.intensity <= 0) return n;
        var d = LightData.From(l);
        if (n < into.Length) { into[n] = d; return n + 1; }
        int dimmest = -1;
        for (int i = directional; i < n; i++)
            if (dimmest < 0 || Brightness(into[i]) < Brightness(into[dimmest])) dimmest = i;
        if (dimmest >= 0 && Brightness(d) > Brightness(into[dimmest])) into[dimmest] = d;
        return n;
    }

    static float Brightness(in LightData d) => d.color.r + d.color.g + d.color.b;

}
