// Flat-coloured vector art: each vertex carries its colour, tinted by the material colour.
#name Pimo Pimo/Core/Vertex Color Opaque
#queue 2000
#blend off
#tint vertex
#zwrite on
#fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    finalColor = vec4((fragColor * _Color).rgb, 1.0);
}
