// A backdrop coloured from a gradient ramp: "_MainTex" holds one gradient per column, bottom to top; "_Progress"
// (0 to 1) picks the column, blending neighbours between them. The mesh's second coordinate runs up the backdrop.
#name Pimo/Title/Gradient Ramp
#queue 2000
#blend off
#zwrite on
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;
void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    uv = vertexTexCoord;
}
#fragment
#version 330
in vec2 uv;
uniform sampler2D _MainTex;
uniform float _Progress;
out vec4 finalColor;
void main()
{
    float columns = float(textureSize(_MainTex, 0).x);
    float u = (clamp(_Progress, 0.0, 1.0) * (columns - 1.0) + 0.5) / columns;
    finalColor = vec4(texture(_MainTex, vec2(u, clamp(uv.y, 0.0, 1.0))).rgb, 1.0);
}
