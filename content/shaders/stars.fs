#version 330
// The warp drive's stars: the particle sprite tinted by "_TintColor", so the starfield can be laid out unseen.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _TintColor;

out vec4 finalColor;

void main()
{
    finalColor = texture(texture0, fragTexCoord) * fragColor * _TintColor;
}
