#version 330
// Lambert lighting from up to four directional or point lights plus an ambient term.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _EmissionColor;
uniform vec4 _AmbientColor;
uniform int _LightCount;
// rgb = colour × intensity
uniform vec4 _LightColor[4];
// xyz = world position, w = range (point lights)
uniform vec4 _LightPosition[4];
// xyz = direction the light travels, w = 1 for directional, 0 for point
uniform vec4 _LightDirection[4];

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(_MainTex, fragTexCoord) * _Color * fragColor;
    vec3 n = normalize(fragNormal);
    vec3 light = _AmbientColor.rgb;
    for (int i = 0; i < _LightCount; i++)
    {
        vec3 toLight;
        float fade = 1.0;
        if (_LightDirection[i].w > 0.5)
        {
            toLight = -_LightDirection[i].xyz;
        }
        else
        {
            vec3 d = _LightPosition[i].xyz - fragPosition;
            float dist = length(d);
            toLight = d / max(dist, 1e-4);
            float k = clamp(1.0 - dist / _LightPosition[i].w, 0.0, 1.0);
            fade = k * k;
        }
        light += _LightColor[i].rgb * max(dot(n, toLight), 0.0) * fade;
    }
    finalColor = vec4(albedo.rgb * light + _EmissionColor.rgb, albedo.a);
}
