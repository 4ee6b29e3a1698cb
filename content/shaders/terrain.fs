#version 330
// The sandbox planet. Colour comes from where a point lies against the untouched planet, read from the volume
// atlas "DensityTex" (slices in rows, 16-bit fixed point in red and green): ground that was there from the start
// is sand, grass, rock and snow by height and slope; freshly dug ground shows soil and deeper rock layers; raised
// ground is bare stone. Lambert light from up to four lights, a soft ambient and a cool rim.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D DensityTex;
uniform vec4 DensityTex_Layout;   // width, height, depth, slices per row
uniform float DensityTex_Range;
uniform float planetBoundsSize;
uniform float seaLevel;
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

// Trilinear density at a point of the generator's space.
float densityAt(vec3 world)
{
    if (DensityTex_Layout.x < 1.0) return 0.0;
    vec3 g = (world / planetBoundsSize + 0.5) * (DensityTex_Layout.xyz - 1.0);
    ivec3 i = ivec3(floor(g));
    vec3 f = fract(g);
    float c000 = texelAt(i), c100 = texelAt(i + ivec3(1, 0, 0)), c010 = texelAt(i + ivec3(0, 1, 0)), c110 = texelAt(i + ivec3(1, 1, 0));
    float c001 = texelAt(i + ivec3(0, 0, 1)), c101 = texelAt(i + ivec3(1, 0, 1)), c011 = texelAt(i + ivec3(0, 1, 1)), c111 = texelAt(i + ivec3(1, 1, 1));
    return mix(mix(mix(c000, c100, f.x), mix(c010, c110, f.x), f.y), mix(mix(c001, c101, f.x), mix(c011, c111, f.x), f.y), f.z);
}

float hash(vec3 p) { return fract(sin(dot(p, vec3(12.9898, 78.233, 37.719))) * 43758.5453); }

vec3 untouchedColour(vec3 p, vec3 n, float height)
{
    vec3 up = normalize(p);
    float slope = 1.0 - clamp(dot(n, up), 0.0, 1.0);
    vec3 sand = vec3(0.83, 0.76, 0.55), grass = vec3(0.27, 0.52, 0.22), forest = vec3(0.16, 0.36, 0.17);
    vec3 rock = vec3(0.45, 0.41, 0.38), snow = vec3(0.95, 0.96, 0.98);
    vec3 c = mix(sand, grass, smoothstep(0.4, 1.4, height));
    c = mix(c, forest, smoothstep(2.5, 4.5, height));
    c = mix(c, rock, smoothstep(5.5, 7.5, height));
    c = mix(c, snow, smoothstep(8.0, 9.5, height));
    return mix(c, rock * 0.9, smoothstep(0.35, 0.6, slope));
}

void main()
{
    vec3 p = fragPosition;
    vec3 n = normalize(fragNormal);
    float original = densityAt(p);
    float height = length(p) - seaLevel;
    vec3 colour = untouchedColour(p, n, height);
    // Dug: the point lay inside the untouched planet. Soil first, then banded rock, darker with depth.
    float dug = smoothstep(0.3, 1.2, -original);
    float depth = -original;
    vec3 soil = vec3(0.42, 0.27, 0.15);
    vec3 deep = mix(vec3(0.55, 0.36, 0.22), vec3(0.30, 0.16, 0.12), 0.5 + 0.5 * sin(depth * 1.7));
    vec3 dugColour = mix(soil, deep, smoothstep(1.5, 4.0, depth)) * mix(1.0, 0.6, smoothstep(4.0, 14.0, depth));
    colour = mix(colour, dugColour, dug);
    // Raised: the point was empty space. Fresh grey stone.
    float raised = smoothstep(0.3, 1.2, original);
    colour = mix(colour, vec3(0.58, 0.56, 0.6), raised);
    colour *= 0.97 + 0.06 * hash(floor(p * 2.0));

    vec3 light = lambert(n, p) + vec3(0.05, 0.06, 0.09);
    vec3 view = normalize(_CameraPosition - p);
    float rim = pow(1.0 - max(dot(n, view), 0.0), 4.0);
    finalColor = vec4(colour * light + rim * vec3(0.12, 0.18, 0.3), 1.0);
}
