#version 330
// Lit meshes drawn many times in one call: each instance brings its own model matrix. Lighting as in
// lit.vs, per vertex. Normals use the matrix's upper 3x3, which is right for rotation and uniform scale.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;

uniform mat4 mvp;
uniform vec4 colDiffuse;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 ambientColor;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    vec3 normal = normalize(mat3(instanceTransform) * vertexNormal);
    float facing = max(dot(normal, -lightDirection), 0.0);
    vec4 base = colDiffuse * vertexColor;
    fragColor = vec4(base.rgb * (ambientColor + lightColor * facing), base.a);
    fragTexCoord = vertexTexCoord;
    // The vertex to world space first: two matrix-vector products instead of a matrix product per vertex.
    gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
}
