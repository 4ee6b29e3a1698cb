#version 330
// Voxel planet chunks: world position, normal and the mesher's vertex colour (green = untouched, red = heat).
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
// The chunk's corner in the planet's frame: chunk-local vertices plus this are the same point for every chunk that
// shares them.
uniform vec4 _ChunkPosition;

out vec3 fragPosition;
out vec3 fragPlanetPosition;
out vec3 fragNormal;
// How much of the normal is the triangle's own facing: the mesher gives vertices deep inside the planet no normal
// (zero), so a triangle there is lit flat by its facing and a crater's cut faces keep their edges.
out float fragFacet;
out vec4 fragColor;

void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragPlanetPosition = vertexPosition + _ChunkPosition.xyz;
    float radial = min(length(vertexNormal), 1.0);
    fragFacet = 1.0 - radial;
    fragNormal = radial > 0.0 ? normalize(vec3(matNormal * vec4(vertexNormal, 0.0))) : vec3(0.0);
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
