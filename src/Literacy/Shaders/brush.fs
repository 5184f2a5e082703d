#version 330
// Brush pass: keeps the paint already in _Tex and lays over it a round-capped line from _LastUV
// to _UV in colour _Color. _Size sets the width: 7000 units span the texture, so 900 paints a
// line about 130 units wide in a 1024-unit frame. The edge fades over about two texels.
in vec2 fragTexCoord;
uniform sampler2D _Tex;
uniform vec4 _Color;
uniform float _Size;
uniform vec4 _UV;
uniform vec4 _LastUV;
uniform vec4 _TexSize;
out vec4 finalColor;

void main()
{
    vec4 prev = texture(_Tex, fragTexCoord);
    vec2 p = fragTexCoord;
    vec2 a = _LastUV.xy;
    vec2 b = _UV.xy;
    vec2 ab = b - a;
    float len2 = dot(ab, ab);
    float t = len2 > 0.0 ? clamp(dot(p - a, ab) / len2, 0.0, 1.0) : 0.0;
    float dist = length(p - (a + t * ab));
    float radius = 0.5 * _Size / 7000.0;
    float edge = 2.0 * _TexSize.z;
    float cover = (1.0 - smoothstep(radius - edge, radius, dist)) * _Color.a;
    // "over" in straight alpha, so soft edges keep the brush's own colour
    float outA = cover + prev.a * (1.0 - cover);
    vec3 outRgb = outA > 0.0 ? (_Color.rgb * cover + prev.rgb * prev.a * (1.0 - cover)) / outA : _Color.rgb;
    finalColor = vec4(outRgb, outA);
}
