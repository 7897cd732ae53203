// What loose dirt and dirt surfaces add to the metaball field: solid dirt adds 1; a surface strip fades from 1 at
// the dirt (v = 0) to nothing at its top (v = 1); a disc falls off smoothly from its centre to the quad's edge.
#name Quorvik/Metaball Field
#queue 3000
#blend additive
#zwrite off
#fragment
#version 330
in vec2 fragTexCoord;
uniform float _Mode;
out vec4 finalColor;
void main()
{
    float f = 1.0;
    if (_Mode > 1.5)
    {
        vec2 d = fragTexCoord * 2.0 - 1.0;
        f = clamp(1.0 - dot(d, d), 0.0, 1.0);
        f = f * f;
    }
    else if (_Mode > 0.5)
    {
        f = clamp(1.0 - fragTexCoord.y, 0.0, 1.0);
    }
    finalColor = vec4(1.0, 1.0, 1.0, f);
}
