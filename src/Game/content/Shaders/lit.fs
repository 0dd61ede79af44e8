#version 330
// texture x material colour x vertex colour, lit by ambient plus one directional light (Lambert).
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 lightDirection; // the way the light travels, world space, normalised
uniform vec3 lightColor;     // colour x intensity; black without a light
uniform vec3 ambientColor;

out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float facing = max(dot(normalize(fragNormal), -lightDirection), 0.0);
    finalColor = vec4(base.rgb * (ambientColor + lightColor * facing), base.a);
}
