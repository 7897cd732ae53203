// Vertex-coloured art whose marker colours are repainted: "_Colors" holds up to eight (marker, new colour) pairs
// and "_ColorsCount" their number as vectors. A vertex colour within 0.003 of a marker in every channel (its 8-bit
// value) is shown as the pair's new colour; other colours as they are. "_Color" tints the result.
#name Pimo/Crew/MeshColorSwap (Scripted)
#queue 3000
#blend alpha
#zwrite off
#fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec4 _Color;
uniform vec4 _Colors[16];
uniform int _ColorsCount;
out vec4 finalColor;
void main()
{
    vec4 c = fragColor;
    int pairs = min(_ColorsCount, 16) / 2;
    for (int i = 0; i < 8; i++)
    {
        if (i >= pairs) break;
        vec4 d = abs(fragColor - _Colors[2 * i]);
        if (max(max(d.r, d.g), max(d.b, d.a)) < 0.003)
        {
            c = _Colors[2 * i + 1];
            break;
        }
    }
    finalColor = c * _Color;
}
