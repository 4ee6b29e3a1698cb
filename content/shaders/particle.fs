#version 330
in vec2 fragTexCoord;
in vec4 fragColor;

// The quad batch binds its texture to the first unit.
uniform sampler2D texture0;
// A whole system's tint (white unless its material sets it): the warp drive fades its stars in with it.
uniform vec4 _TintColor;

out vec4 finalColor;

void main()
{
    finalColor = texture(texture0, fragTexCoord) * fragColor * _TintColor;
}
