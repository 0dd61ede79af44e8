#version 330
// Quillmere/SimpleOutline: the texture, and around its opaque pixels an outline of _OutlineColor reaching
// _OutlineSize texels out; the picture lies over its outline ("over", straight alpha). Neighbours are read on
// rings of 16 directions, one ring per texel of size (at most 8); samples off the texture count as
// transparent. The CPU device runs the same arithmetic (Vornkit tools/SimpleOutlineShader.cs).

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec2 _TexelSize;
uniform vec4 _OutlineColor;
uniform float _OutlineSize;

out vec4 finalColor;

const int DIRECTIONS = 16;
const int MAX_RINGS = 8;
const float TAU = 6.28318530718;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * _Color * fragColor;
    if (!(_OutlineSize > 0.0) || base.a >= 1.0)
    {
        finalColor = base;
        return;
    }

    int rings = min(MAX_RINGS, int(ceil(_OutlineSize)));
    float neighbour = 0.0;
    for (int ring = 1; ring <= MAX_RINGS; ring++)
    {
        if (ring > rings || neighbour >= 1.0) break;
        float radius = _OutlineSize * float(ring) / float(rings);
        for (int d = 0; d < DIRECTIONS; d++)
        {
            float angle = TAU * float(d) / float(DIRECTIONS);
            vec2 at = fragTexCoord + vec2(cos(angle), sin(angle)) * radius * _TexelSize;
            if (at.x < 0.0 || at.y < 0.0 || at.x > 1.0 || at.y > 1.0) continue;
            neighbour = max(neighbour, texture(texture0, at).a);
        }
    }

    float sa = clamp(base.a, 0.0, 1.0);
    float oa = clamp(_OutlineColor.a * neighbour, 0.0, 1.0);
    float outA = sa + oa * (1.0 - sa);
    if (outA <= 0.0)
    {
        finalColor = vec4(0.0);
        return;
    }
    float k = oa * (1.0 - sa);
    finalColor = vec4((base.rgb * sa + _OutlineColor.rgb * k) / outA, outA);
}
