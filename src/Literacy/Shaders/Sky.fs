#version 330
// A gradient sky (deep at the top, pale at the horizon) with soft drifting clouds.
// "_Rotation" (degrees) turns the whole sky about the vertical axis.
in vec2 ndc;

uniform vec3 _CamRight;
uniform vec3 _CamUp;
uniform vec3 _CamForward;
uniform float _TanHalfFovY;
uniform float _Aspect;
uniform float _Time;
uniform float _Rotation;
uniform vec4 _TopColor;
uniform vec4 _HorizonColor;
uniform vec4 _CloudColor;

out vec4 finalColor;

float hash(vec2 p)
{
    p = fract(p * vec2(123.34, 456.21));
    p += dot(p, p + 45.32);
    return fract(p.x * p.y);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
               mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
}

float fbm(vec2 p)
{
    float v = 0.0;
    float a = 0.55;
    for (int i = 0; i < 3; i++)
    {
        v += a * noise(p);
        p = p * 2.03 + vec2(17.1, 9.2);
        a *= 0.5;
    }
    return v;
}

void main()
{
    vec3 dir = normalize(_CamForward + ndc.x * _TanHalfFovY * _Aspect * _CamRight + ndc.y * _TanHalfFovY * _CamUp);
    float elevation = dir.y;
    float t = smoothstep(-0.25, 0.6, elevation);
    vec3 sky = mix(_HorizonColor.rgb, _TopColor.rgb, t);

    // clouds live on a band above the horizon; the azimuth turns with _Rotation and drifts slowly
    float azimuth = atan(dir.x, -dir.z) + radians(_Rotation) + _Time * 0.004;
    vec2 p = vec2(azimuth * 3.2, elevation * 7.0);
    float band = smoothstep(-0.2, 0.05, elevation) * (1.0 - smoothstep(0.45, 0.75, elevation));
    if (band <= 0.0) { finalColor = vec4(sky, 1.0); return; }
    float n = fbm(p * vec2(1.0, 1.6));
    float cloud = smoothstep(0.48, 0.64, n) * band;
    // thicker cloud is brighter; thin edges take a little of the sky's blue
    float shade = smoothstep(0.5, 0.8, n);
    vec3 cloudRgb = mix(_CloudColor.rgb * vec3(0.9, 0.94, 1.0), _CloudColor.rgb, shade);
    sky = mix(sky, cloudRgb, cloud * _CloudColor.a);
    finalColor = vec4(sky, 1.0);
}
