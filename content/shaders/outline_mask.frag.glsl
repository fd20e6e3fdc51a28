#version 330
// Covers the object's own pixels without colour, so the fill's depth test keeps off them.
out vec4 finalColor;
void main()
{
    finalColor = vec4(0.0);
}
