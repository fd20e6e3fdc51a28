#version 330
// One step of the frosted-glass blur along offsets.xy (in texture coordinates).
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 offsets;
out vec4 finalColor;
void main()
{
    vec2 o = offsets.xy;
    vec4 sum = texture(texture0, fragTexCoord) * 0.4;
    sum += (texture(texture0, fragTexCoord + o) + texture(texture0, fragTexCoord - o)) * 0.2;
    sum += (texture(texture0, fragTexCoord + 2.0 * o) + texture(texture0, fragTexCoord - 2.0 * o)) * 0.1;
    finalColor = sum;
}
