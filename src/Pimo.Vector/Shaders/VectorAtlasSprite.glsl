// Vector art painted through a gradient atlas. Each vertex carries coordinates relative to its shape (uv) and the
// number of its settings row (uv2.x). The three leftmost columns of the atlas hold, per row: column 0 the fill's
// type, addressing and radial focus as bytes; column 1 the fill's lower-left texel; column 2 its size - 1. Integers
// are stored in base 255 across two bytes, so value = hi * 255 + lo reads back exactly from normalised bytes.
// Row 0 points at a white block: solid paint is the vertex colour alone.
// By default the result is written with premultiplied alpha (for drawing into textures that are later composited);
// SKIP_ALPHA_PREMULTIPLY keeps straight alpha for drawing on screen with ordinary blending.
#name Pimo/VectorGraphics/Vector Atlas Sprite
#queue 3000
#blend alpha
#tint vertex
#zwrite off
#vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord2;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
flat out int fragSettingRow;
out vec4 fragColor;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragSettingRow = int(vertexTexCoord2.x + 0.5);
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#fragment
#version 330
in vec2 fragTexCoord;
flat in int fragSettingRow;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
out vec4 finalColor;

ivec2 readInt2(int column, int row)
{
    vec4 b = floor(texelFetch(_MainTex, ivec2(column, row), 0) * 255.0 + 0.5);
    return ivec2(int(b.r * 255.0 + b.g), int(b.b * 255.0 + b.a));
}

float address(float u, int mode)
{
    if (mode == 1) return clamp(u, 0.0, 1.0);
    if (mode == 2) return 1.0 - abs(mod(u, 2.0) - 1.0);
    return fract(u);
}

// 0 at the focus and 1 on the unit circle, along every ray from the focus.
float radialAddress(vec2 uv, vec2 focus)
{
    vec2 p = (uv - vec2(0.5)) * 2.0 - focus;
    float len = length(p);
    if (len < 1e-5) return 0.0;
    vec2 dir = p / len;
    float b = -dot(focus, dir);
    float disc = b * b - dot(focus, focus) + 1.0;
    float r = sqrt(max(disc, 0.0));
    float t = min(b - r, b + r);
    if (t < 0.0) t = max(b - r, b + r);
    return t > 1e-6 ? len / t : 0.0;
}

void main()
{
    vec4 kind = floor(texelFetch(_MainTex, ivec2(0, fragSettingRow), 0) * 255.0 + 0.5);
    ivec2 origin = readInt2(1, fragSettingRow);
    ivec2 extent = readInt2(2, fragSettingRow);
    int type = int(kind.r);
    int mode = int(kind.g);
    vec2 focus = kind.ba / 255.0 * 2.0 - 1.0;
    vec2 uv = fragTexCoord;
    if (fragSettingRow != 0 && type == 1) uv = vec2(radialAddress(uv, focus), 0.0);
    uv = vec2(address(uv.x, mode), address(uv.y, mode));
    vec2 texel = vec2(origin) + 0.5 + uv * vec2(extent);
    vec4 paint = texture(_MainTex, texel / vec2(textureSize(_MainTex, 0)));
    vec4 colour = paint * fragColor * _Color;
#ifndef SKIP_ALPHA_PREMULTIPLY
    colour.rgb *= colour.a;
#endif
    finalColor = colour;
}
