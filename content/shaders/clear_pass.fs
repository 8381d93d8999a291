#version 330
// Colour writes are off for this pass; only its depth counts. It lies a hair behind the object's own surface,
// so the object, drawn later in the opaque pass (possibly instanced, with its own rounding of the same
// depth), always wins over it instead of fighting it and letting the outline show through in speckles.
out vec4 finalColor;

void main()
{
    finalColor = vec4(0.0);
    gl_FragDepth = min(gl_FragCoord.z + 0.00002, 1.0);
}
