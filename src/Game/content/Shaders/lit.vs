#version 330
// Lit meshes: one directional light plus ambient, Lambert, evaluated per vertex (our lit meshes are
// smooth and have no specular, so per-pixel lighting looks the same and costs far more under software GL).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matNormal;
uniform vec4 colDiffuse;
uniform vec3 lightDirection; // the way the light travels, world space, normalised
uniform vec3 lightColor;     // colour x intensity; black without a light
uniform vec3 ambientColor;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    vec3 normal = normalize(mat3(matNormal) * vertexNormal);
    float facing = max(dot(normal, -lightDirection), 0.0);
    vec4 base = colDiffuse * vertexColor;
    fragColor = vec4(base.rgb * (ambientColor + lightColor * facing), base.a);
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
