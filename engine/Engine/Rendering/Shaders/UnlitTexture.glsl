// A texture tinted by the material colour (and the vertex colour, white unless a mesh sets one).
#name Pimo/Unlit/Texture
#queue 2000
#blend off
#tint vertex
#zwrite on
#fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    vec4 texel = texture(_MainTex, fragTexCoord);
    finalColor = vec4((texel * _Color * fragColor).rgb, 1.0);
}
