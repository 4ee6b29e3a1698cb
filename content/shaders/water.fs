#version 330
// The sandbox sea: a sphere around the planet. The planet's density at a water point tells how far the ground
// lies below it: shallow water is light and clear, deep water dark, and a soft foam line fades in where the
// ground meets the surface. A Fresnel term makes grazing views more opaque and adds a sky reflection.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D DensityTex;
uniform vec4 DensityTex_Layout;
uniform float DensityTex_Range;
uniform float planetBoundsSize;
uniform vec4 shallowCol;
uniform vec4 deepCol;
uniform float colDepthFactor;
uniform float edgeFade;
uniform float smoothness;
uniform float alphaFresnelPow;
uniform vec3 _CameraPosition;
#include "lighting.glsl"

out vec4 finalColor;

float texelAt(ivec3 v)
{
    ivec3 size = ivec3(DensityTex_Layout.xyz);
    v = clamp(v, ivec3(0), size - 1);
    int columns = int(DensityTex_Layout.w);
    ivec2 p = ivec2((v.z % columns) * size.x + v.x, (v.z / columns) * size.y + v.y);
    vec4 c = texelFetch(DensityTex, p, 0);
    float q = (c.r * 255.0 * 256.0 + c.g * 255.0) / 65535.0;
    return (q * 2.0 - 1.0) * DensityTex_Range;
}

float densityAt(vec3 world)
{
    if (DensityTex_Layout.x < 1.0) return 10.0;
    vec3 g = (world / planetBoundsSize + 0.5) * (DensityTex_Layout.xyz - 1.0);
    ivec3 i = ivec3(floor(g));
    vec3 f = fract(g);
    float c000 = texelAt(i), c100 = texelAt(i + ivec3(1, 0, 0)), c010 = texelAt(i + ivec3(0, 1, 0)), c110 = texelAt(i + ivec3(1, 1, 0));
    float c001 = texelAt(i + ivec3(0, 0, 1)), c101 = texelAt(i + ivec3(1, 0, 1)), c011 = texelAt(i + ivec3(0, 1, 1)), c111 = texelAt(i + ivec3(1, 1, 1));
    return mix(mix(mix(c000, c100, f.x), mix(c010, c110, f.x), f.y), mix(mix(c001, c101, f.x), mix(c011, c111, f.x), f.y), f.z);
}

void main()
{
    vec3 p = fragPosition;
    vec3 n = normalize(p);
    float depth = densityAt(p);
    if (depth < 0.0) discard;
    float t = 1.0 - exp(-depth * colDepthFactor);
    vec3 colour = mix(shallowCol.rgb, deepCol.rgb, t);
    vec3 view = normalize(_CameraPosition - p);
    float fresnel = pow(1.0 - max(dot(n, view), 0.0), alphaFresnelPow);
    vec3 light = _AmbientColor.rgb + vec3(0.08);
    vec3 specular = vec3(0.0);
    for (int i = 0; i < _LightCount; i++)
    {
        if (!isDirectional(i)) continue;
        vec3 toLight = -_LightDirection[i].xyz;
        light += _LightColor[i].rgb * max(dot(n, toLight), 0.0);
        vec3 h = normalize(toLight + view);
        specular += _LightColor[i].rgb * pow(max(dot(n, h), 0.0), mix(16.0, 256.0, smoothness)) * smoothness;
    }
    colour = colour * light + specular + fresnel * vec3(0.35, 0.5, 0.7);
    float foam = 1.0 - smoothstep(0.0, edgeFade * 4.0, depth);
    colour = mix(colour, vec3(0.92, 0.97, 1.0), foam * 0.8);
    float alpha = clamp(mix(0.6, 1.0, t) + fresnel * 0.3, 0.0, 1.0);
    alpha *= smoothstep(0.0, edgeFade, depth);
    finalColor = vec4(colour, max(alpha, foam * 0.7 * smoothstep(0.0, edgeFade, depth)));
}
