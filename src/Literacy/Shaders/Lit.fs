#version 330
// Soft picture-book light: a wrapped sun, sky ambient from above, warm bounce from below, a pale
// rim, an optional glow colour (the highlight flash) and a little haze with distance.
in vec3 fragNormal;
in vec3 fragWorld;
in vec4 fragColor;
in vec2 fragUV;

uniform vec4 _Color;
uniform vec3 _LightDir;
uniform vec4 _LightColor;
uniform vec4 _Ambient;
uniform vec3 _CameraPos;
uniform vec4 _FlashColor;
uniform vec4 _FogColor;
uniform float _FogStart;
uniform float _FogEnd;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 toLight = normalize(-_LightDir);
    vec3 toEye = normalize(_CameraPos - fragWorld);
    vec4 base = fragColor * _Color;

    float wrap = clamp((dot(n, toLight) + 0.45) / 1.45, 0.0, 1.0);
    float hemi = n.y * 0.5 + 0.5;
    vec3 ambient = mix(_Ambient.rgb * vec3(1.05, 0.95, 0.85), _Ambient.rgb, hemi);
    vec3 lit = base.rgb * (ambient + _LightColor.rgb * wrap * 0.62);

    float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0);
    lit += vec3(1.0, 0.98, 0.92) * rim * 0.18;
    lit += _FlashColor.rgb * _FlashColor.a * (0.25 + rim * 1.2);

    if (_FogEnd > _FogStart)
    {
        float d = length(_CameraPos - fragWorld);
        float f = clamp((d - _FogStart) / (_FogEnd - _FogStart), 0.0, 1.0);
        lit = mix(lit, _FogColor.rgb, f * _FogColor.a);
    }
    finalColor = vec4(lit, base.a);
}
