#version 330
// The far side of the pushed-out shell (faces turn clockwise seen from outside): it shows only around the object,
// where nothing nearer covers it.
uniform vec4 _OutlineColor;
out vec4 finalColor;
void main()
{
    if (gl_FrontFacing) discard;
    finalColor = _OutlineColor;
}
