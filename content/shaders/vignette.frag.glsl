#version 330
// Darkens the picture away from _VignetteCenter: full strength beyond radius + smoothness.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _VignetteCenter;
uniform float _VignetteIntensity;
uniform float _VignetteRadius;
uniform float _VignetteSmoothness;
out vec4 finalColor;
void main()
{
    vec4 color = texture(texture0, fragTexCoord);
    float distanceFromCenter = distance(fragTexCoord, _VignetteCenter.xy);
    float shade = smoothstep(_VignetteRadius, _VignetteRadius + max(_VignetteSmoothness, 0.0001), distanceFromCenter);
    finalColor = vec4(color.rgb * (1.0 - shade * clamp(_VignetteIntensity, 0.0, 1.0)), color.a);
}
