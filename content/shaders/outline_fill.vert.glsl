#version 330
// Pushes the mesh out along its smoothed normals (texture-coordinate channel 3, as vertexTangent), else its normals.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexTangent;
uniform mat4 mvp;
uniform float _OutlineWidth;
void main()
{
    vec3 normal = length(vertexTangent.xyz) > 0.0 ? vertexTangent.xyz : vertexNormal;
    float size = length(normal);
    vec3 direction = size > 0.0 ? normal / size : vec3(0.0);
    gl_Position = mvp * vec4(vertexPosition + direction * _OutlineWidth * 0.01, 1.0);
}
