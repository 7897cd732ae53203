// One colour with alpha for the whole mesh (veils and fades); vertex colours are ignored.
#name Pimo/Transparent Color
#queue 3000
#blend alpha
#zwrite off
#fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    finalColor = _Color;
}
