#version 330
// Unlit surface: vertex colour × texture × colour.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
#ifdef INSTANCED
in mat4 instanceTransform;
#endif

uniform mat4 mvp;
uniform vec4 _MainTex_ST;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
#ifdef INSTANCED
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
#else
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
}
