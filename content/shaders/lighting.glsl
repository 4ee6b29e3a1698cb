// The scene's lights, as the renderer sets them: up to four, directional ones first, and the ambient term.
uniform vec4 _AmbientColor;
uniform int _LightCount;
// rgb = colour × intensity
uniform vec4 _LightColor[4];
// xyz = world position, w = range (point lights)
uniform vec4 _LightPosition[4];
// xyz = direction the light travels, w = 1 for directional, 0 for point
uniform vec4 _LightDirection[4];

bool isDirectional(int i) { return _LightDirection[i].w > 0.5; }

// The unit direction from a world point towards light i; fade is how much of the light reaches there (a point
// light fades out quadratically towards its range).
vec3 towardsLight(int i, vec3 world, out float fade)
{
    fade = 1.0;
    if (isDirectional(i)) return -_LightDirection[i].xyz;
    vec3 d = _LightPosition[i].xyz - world;
    float dist = length(d);
    float k = clamp(1.0 - dist / _LightPosition[i].w, 0.0, 1.0);
    fade = k * k;
    return d / max(dist, 1e-4);
}

// Lambert light at a world point with unit normal n: the ambient term plus every light.
vec3 lambert(vec3 n, vec3 world)
{
    vec3 light = _AmbientColor.rgb;
    for (int i = 0; i < _LightCount; i++)
    {
        float fade;
        vec3 toLight = towardsLight(i, world, fade);
        light += _LightColor[i].rgb * max(dot(n, toLight), 0.0) * fade;
    }
    return light;
}
