#version 330
// Lit meshes with a texture: the vertex program brings the lit colour (material x vertex colour x light).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;

out vec4 finalColor;

void main()
{
    finalColor = texture(texture0, fragTexCoord) * fragColor;
}
