#version 330
// Lit meshes drawn many times in one call: each instance brings its own model matrix. Lighting as in
// lit.vs, per vertex. Normals use the matrix's upper 3x3, which is right for rotation and uniform scale.
// The matrix's bottom row carries the instance's tint (the renderer packs it there; a model matrix's own
// bottom row is always 0, 0, 0, 1).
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
    vec4 tint = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
    mat4 model = instanceTransform;
    model[0][3] = 0.0;
    model[1][3] = 0.0;
    model[2][3] = 0.0;
    model[3][3] = 1.0;
    vec3 normal = normalize(mat3(model) * vertexNormal);
    float facing = max(dot(normal, -lightDirection), 0.0);
    vec4 base = colDiffuse * tint * vertexColor;
    fragColor = vec4(base.rgb * (ambientColor + lightColor * facing), base.a);
    fragTexCoord = vertexTexCoord;
    // The vertex to world space first: two matrix-vector products instead of a matrix product per vertex.
    gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
}
