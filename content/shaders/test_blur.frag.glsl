#version 330
// One step of the test blur, horizontal or (with VERTICAL defined) vertical; _FocusPower is its reach in texels.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float _FocusPower;
out vec4 finalColor;
void main()
{
    vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
#ifdef VERTICAL
    vec2 step = vec2(0.0, texel.y) * max(_FocusPower, 0.0);
#else
    vec2 step = vec2(texel.x, 0.0) * max(_FocusPower, 0.0);
#endif
    vec4 sum = texture(texture0, fragTexCoord) * 0.227027;
    sum += (texture(texture0, fragTexCoord + step * 1.3846) + texture(texture0, fragTexCoord - step * 1.3846)) * 0.316216;
    sum += (texture(texture0, fragTexCoord + step * 3.2308) + texture(texture0, fragTexCoord - step * 3.2308)) * 0.070270;
    finalColor = sum;
}
