#version 330
// Lambert lighting from up to four directional or point lights plus an ambient term.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _EmissionColor;
#include "lighting.glsl"

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(_MainTex, fragTexCoord) * _Color * fragColor;
    vec3 n = normalize(fragNormal);
    vec3 light = lambert(n, fragPosition);
    finalColor = vec4(albedo.rgb * light + _EmissionColor.rgb, albedo.a);
}
