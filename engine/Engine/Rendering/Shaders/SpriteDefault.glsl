// Sprites: texture x vertex colour x material colour, alpha blended, drawn back to front.
#name Pimo/Sprite
#queue 3000
#blend alpha
#tint vertex
#zwrite off
#fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    finalColor = texture(_MainTex, fragTexCoord) * fragColor * _Color;
}
