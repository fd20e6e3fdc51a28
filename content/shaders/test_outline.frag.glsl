#version 330
// Edges where the colour changes, drawn in _EdgeColor; _OutlineWidth is the sampling distance in texels.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _EdgeColor;
uniform float _OutlineWidth;
uniform float _ColorSensitivity;
uniform float _SmoothPow;
out vec4 finalColor;
void main()
{
    vec2 texel = max(_OutlineWidth, 1.0) / vec2(textureSize(texture0, 0));
    vec4 color = texture(texture0, fragTexCoord);
    vec3 dx = texture(texture0, fragTexCoord + vec2(texel.x, 0.0)).rgb - texture(texture0, fragTexCoord - vec2(texel.x, 0.0)).rgb;
    vec3 dy = texture(texture0, fragTexCoord + vec2(0.0, texel.y)).rgb - texture(texture0, fragTexCoord - vec2(0.0, texel.y)).rgb;
    float edge = clamp((length(dx) + length(dy)) * _ColorSensitivity, 0.0, 1.0);
    edge = pow(edge, max(_SmoothPow, 0.01));
    finalColor = vec4(mix(color.rgb, _EdgeColor.rgb, edge * _EdgeColor.a), color.a);
}
