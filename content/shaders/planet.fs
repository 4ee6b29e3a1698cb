#version 330
// Rocky planet surface with procedural strata and bumps; fresh cuts glow molten by the heat in the vertex
// colour's red, rock darkens towards the mantle below the surface, and cuts deeper than _BeginOfCore show the
// hot core. Depths and patterns are taken in the planet's own frame (voxel cells from its centre), so chunks
// agree where they meet; light and view in the world.
in vec3 fragPosition;
in vec3 fragPlanetPosition;
in vec3 fragNormal;
in float fragFacet;
in vec4 fragColor;

uniform vec4 _PlanetCenter;
uniform float _IsCube;
uniform float _NoTexture;
uniform float _BeginOfCore;
uniform float _SurfaceRadius;
uniform vec4 _RockColor;
uniform vec4 _HighlandColor;
uniform vec4 _MantleColor;
uniform vec4 _AtmosphereColor;

uniform vec3 _CameraPosition;
#include "lighting.glsl"

out vec4 finalColor;

float hash(vec3 p)
{
    p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

float noise(vec3 x)
{
    vec3 i = floor(x);
    vec3 f = fract(x);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(hash(i + vec3(0, 0, 0)), hash(i + vec3(1, 0, 0)), f.x),
                   mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
               mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                   mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
}

float fbm(vec3 p)
{
    float sum = 0.0, amp = 0.5;
    for (int i = 0; i < 5; i++)
    {
        sum += amp * noise(p);
        p = p * 2.03 + vec3(1.7, 9.2, 3.1);
        amp *= 0.5;
    }
    return sum;
}

// Sharp ridges where the noise crosses its middle: cracks in crust and lava veins.
float ridges(vec3 p)
{
    return 1.0 - abs(fbm(p) * 2.0 - 1.0);
}

vec3 bumped(vec3 n, vec3 p)
{
    const float e = 0.12;
    vec3 grad = vec3(fbm(p + vec3(e, 0, 0)) - fbm(p - vec3(e, 0, 0)),
                     fbm(p + vec3(0, e, 0)) - fbm(p - vec3(0, e, 0)),
                     fbm(p + vec3(0, 0, e)) - fbm(p - vec3(0, 0, e))) / (2.0 * e);
    return normalize(n - 0.45 * (grad - dot(grad, n) * n));
}

vec3 lighting(vec3 n)
{
    vec3 light = _AmbientColor.rgb;
    if (_LightCount == 0) return light + vec3(0.9) * max(dot(n, normalize(vec3(-0.5, 0.6, -0.6))), 0.0);
    for (int i = 0; i < _LightCount; i++)
    {
        float fade;
        vec3 toLight = towardsLight(i, fragPosition, fade);
        // A little wrap softens the terminator the way scattering in dust does.
        float diffuse = max((dot(n, toLight) + 0.15) / 1.15, 0.0);
        light += _LightColor[i].rgb * diffuse * fade;
    }
    return light;
}

void main()
{
    vec3 p = fragPlanetPosition;
    vec3 a = abs(p);
    float dist = _IsCube > 0.5 ? max(a.x, max(a.y, a.z)) : length(p);
    float surface = _SurfaceRadius > 0.0 ? _SurfaceRadius : 24.0;
    float depth = surface - dist;
    // The mesher gives the surface radial normals, which would light a crater's floor just like the ground around
    // it: below the untouched radius the triangle's own facing shows the crater's shape, and vertices without a
    // normal take it wholly.
    vec3 facet = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
    if (dot(facet, _CameraPosition - fragPosition) < 0.0) facet = -facet;
    vec3 smoothNormal = normalize(fragNormal + fragFacet * facet);
    smoothNormal = normalize(mix(smoothNormal, facet, smoothstep(0.3, 1.5, depth)));
    bool plain = _NoTexture > 0.5;
    vec3 n = plain ? smoothNormal : bumped(smoothNormal, p * 0.9);

    // Rock: two tones of stone, lighter highlands, fine speckle, darker cliffs and a warm mantle below the crust.
    float broad = fbm(p * 0.22);
    float fine = fbm(p * 2.3);
    float strata = ridges(vec3(p.x * 0.15, dist * 1.4, p.z * 0.15));
    vec3 rock = plain ? _RockColor.rgb : mix(_RockColor.rgb * 0.55, _RockColor.rgb, smoothstep(0.3, 0.7, broad));
    if (!plain)
    {
        rock = mix(rock, _HighlandColor.rgb, smoothstep(0.55, 0.75, fbm(p * 0.09 + 11.0)) * 0.8);
        rock *= 0.82 + 0.36 * fine;
        rock *= 0.9 + 0.2 * strata;
        vec3 radial = dist > 1e-3 ? p / dist : n;
        rock *= mix(0.7, 1.0, smoothstep(0.35, 0.85, dot(n, radial)));
    }
    rock = mix(rock, _MantleColor.rgb, smoothstep(1.0, 7.0, depth) * 0.85);

    // Heat of a fresh cut: the mesher writes red up to about 7 at a crater's centre, falling to 0 at its reach.
    // Green only tells remembered surface from new, which would draw the grid's steps into the glow, so it is
    // left out.
    float heat = clamp(fragColor.r * 0.75, 0.0, 1.6);
    float veins = plain ? 0.6 : ridges(p * 0.7 + vec3(3.0));
    vec3 crust = mix(rock, vec3(0.06, 0.04, 0.03), smoothstep(0.05, 0.6, heat));

    vec3 v = normalize(_CameraPosition - fragPosition);
    vec3 color = crust * lighting(n);

    // Molten glow: dark red through orange to yellow-white, brightest in the veins of the cut.
    float t = clamp(heat, 0.0, 1.0);
    vec3 lava = mix(vec3(0.55, 0.03, 0.0), vec3(1.0, 0.32, 0.02), smoothstep(0.1, 0.55, t));
    lava = mix(lava, vec3(1.0, 0.82, 0.38), smoothstep(0.75, 1.0, heat));
    // Cooling crust breaks into glowing veins; only the hottest middle of a fresh cut glows all over.
    float pool = smoothstep(0.9, 1.5, heat);
    float glow = smoothstep(0.05, 1.1, heat) * mix(0.15 + 0.85 * pow(veins, 4.0), 1.0, pool);
    color += lava * glow * 2.0;

    // The hot core shows through cuts that reach below _BeginOfCore.
    float begin = _BeginOfCore > 0.0 ? _BeginOfCore : 14.5;
    float core = smoothstep(begin + 1.5, begin - 1.5, dist);
    float swirl = ridges(p * 0.45 + vec3(5.0));
    vec3 coreColor = mix(vec3(0.85, 0.2, 0.02), vec3(1.0, 0.78, 0.32), swirl * swirl);
    coreColor *= 0.8 + 0.45 * fbm(p * 1.3);
    color = mix(color, coreColor * 1.15, core);

    // A thin blue rim of atmosphere on the untouched surface.
    float rim = pow(1.0 - max(dot(smoothNormal, v), 0.0), 4.0) * (1.0 - smoothstep(0.5, 2.0, depth));
    color += _AtmosphereColor.rgb * rim * 0.5 * clamp(lighting(smoothNormal).r, 0.15, 1.0);

    finalColor = vec4(color, 1.0);
}
