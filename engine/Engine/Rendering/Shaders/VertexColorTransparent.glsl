// Vertex-coloured art with alpha, blended over what is behind it.
#name Pimo/Core/Vertex Color Transparent
#queue 3000
#blend alpha
#tint vertex
#zwrite off
#fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    finalColor = fragColor * _Color;
}
