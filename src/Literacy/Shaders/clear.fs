#version 330
// Clear pass: every pixel back to empty (transparent).
in vec2 fragTexCoord;
out vec4 finalColor;

void main()
{
    finalColor = vec4(0.0);
}
