using Engine;
using Engine.Rendering;

namespace Kestrune.App.Demo;

/// <summary>
/// Paints the vertices of its object's mesh by height: the bands run from the equator to the poles, evenly
/// spaced, with a little noise so the coastlines are not ruled lines. Runs once, on start, after the mesh is made.
/// </summary>
public sealed class HeightColors : Component
{
    /// <summary>Colours from the equator (first) to the poles (last).</summary>
    public List<Color> bands = new() { new Color(0.1f, 0.3f, 0.7f, 1), Color.white };

    /// <summary>How far the noise moves a vertex between bands, in fractions of the pole height.</summary>
    public float noise = 0.06f;

    protected override void OnStart()
    {
        var mesh = GetComponent<MeshFilter>()?.mesh;
        if (mesh is null || mesh.vertexCount == 0 || bands.Count == 0)
        {
            Log.Warning($"HeightColors on '{name}' has no mesh or no bands to paint with");
            return;
        }
        float top = 0;
        foreach (var p in mesh.Positions) top = Math.Max(top, Math.Abs(p.Y));
        var positions = mesh.Positions;
        var colors = mesh.ColorsForWriting();
        for (int i = 0; i < colors.Length; i++)
        {
            var p = positions[i];
            float wobble = noise * (Maths.PerlinNoise(p.X * 4 + 11, p.Z * 4 + p.Y * 2) - 0.5f) * 2;
            colors[i] = ColorAt((top > 0 ? p.Y / top : 0) + wobble);
        }
        mesh.MarkChanged();
    }

    /// <summary>The band colour at a height from -1 (south pole) through 0 (equator) to 1 (north pole).</summary>
    public Color ColorAt(float height)
    {
        if (bands.Count == 1) return bands[0];
        float t = Maths.Clamp01(Math.Abs(height)) * (bands.Count - 1);
        int i = Math.Min((int)t, bands.Count - 2);
        return Color.Lerp(bands[i], bands[i + 1], t - i);
    }
}
