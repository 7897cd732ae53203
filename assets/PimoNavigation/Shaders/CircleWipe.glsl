// The circle wipe's fill: one soft colour over the whole iris, brighter towards the focus when the swatch's two
// colours differ (_ColorMax at the focus, _ColorMin at the far corners of the view).
#name Pimo/Navigation/Circle Wipe
#queue 3000
#blend alpha
#zwrite off
#vertex
#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
out vec2 screenPos;
void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    screenPos = gl_Position.xy / gl_Position.w;
}
#fragment
#version 330
in vec2 screenPos;
uniform vec4 _Color;
uniform vec4 _ColorMin;
uniform vec4 _ColorMax;
uniform vec4 _Position;
uniform vec4 _PositionMin;
uniform vec4 _PositionMax;
out vec4 finalColor;
void main()
{
    // Where the focus lies in the view, in the same -1..1 square as screenPos.
    vec2 span = max(_PositionMax.xy - _PositionMin.xy, vec2(1e-5));
    vec2 focus = (_Position.xy - _PositionMin.xy) / span * 2.0 - 1.0;
    float far = length(vec2(2.0));
    float t = clamp(length(screenPos - focus) / far, 0.0, 1.0);
    // Halfway out the colour is _Color, the swatch's middle.
    vec3 colour = t < 0.5 ? mix(_ColorMax.rgb, _Color.rgb, t * 2.0) : mix(_Color.rgb, _ColorMin.rgb, t * 2.0 - 1.0);
    finalColor = vec4(colour, 1.0);
}
