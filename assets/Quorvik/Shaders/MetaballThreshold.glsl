// Turns the metaball field into dirt: a crisp edge where the softened field crosses _Threshold, a slightly darker
// rim just inside it and a wet sheen on the tops.
#name Quorvik/Metaball Threshold
#queue 3000
#blend alpha
#zwrite off
#fragment
#version 330
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Threshold;
out vec4 finalColor;
void main()
{
    vec2 px = 2.0 / vec2(textureSize(_MainTex, 0));
    float c = texture(_MainTex, fragTexCoord).r;
    float up = texture(_MainTex, fragTexCoord + vec2(0.0, px.y)).r;
    float down = texture(_MainTex, fragTexCoord - vec2(0.0, px.y)).r;
    float left = texture(_MainTex, fragTexCoord - vec2(px.x, 0.0)).r;
    float right = texture(_MainTex, fragTexCoord + vec2(px.x, 0.0)).r;
    float field = (4.0 * c + up + down + left + right) * 0.125;
    float edge = smoothstep(_Threshold - 0.04, _Threshold + 0.04, field);
    float inner = smoothstep(_Threshold, _Threshold + 0.3, field);
    float sheen = clamp((down - up) * 6.0, 0.0, 1.0) * (1.0 - inner);
    vec3 colour = _Color.rgb * mix(0.78, 1.0, inner) + vec3(0.3, 0.26, 0.2) * sheen;
    finalColor = vec4(min(colour, vec3(1.0)), edge * _Color.a);
}
