// Grows art by one texel: a transparent texel next to painted ones takes their average colour and the strongest
// neighbouring alpha. Drawn under the art itself, this keeps filtered edges from fading into black.
#name Pimo/VectorGraphics/VectorExpandEdges
#queue 2000
#blend off
#zwrite off
#fragment
#version 330
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
out vec4 finalColor;
void main()
{
    vec4 centre = texture(_MainTex, fragTexCoord);
    if (centre.a > 0.0)
    {
        finalColor = centre;
        return;
    }
    vec2 step = 1.0 / vec2(textureSize(_MainTex, 0));
    vec3 sum = vec3(0.0);
    float weight = 0.0;
    float alpha = 0.0;
    for (int y = -1; y <= 1; y++)
    {
        for (int x = -1; x <= 1; x++)
        {
            vec4 c = texture(_MainTex, fragTexCoord + vec2(x, y) * step);
            sum += c.rgb * c.a;
            weight += c.a;
            alpha = max(alpha, c.a);
        }
    }
    finalColor = weight > 0.0 ? vec4(sum / weight, alpha) : vec4(0.0);
}
