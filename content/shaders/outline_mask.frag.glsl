#version 330
// Covers the object's own pixels: its material marks them in the stencil and writes no colour, so the fill keeps off them.
out vec4 finalColor;
void main()
{
    finalColor = vec4(0.0);
}
