// The full-screen flash: the camera's picture washed toward white by "_Alpha" (0 leaves it as it is).
@name Effects/Flash
@blend opaque
@fragment
#version 330
in vec2 uv;
in vec4 tint;
uniform sampler2D _MainTex;
uniform float _Alpha = 0.0;
out vec4 finalColor;
void main()
{
    vec3 c = texture(_MainTex, uv).rgb * tint.rgb;
    finalColor = vec4(mix(c, vec3(1.0), clamp(_Alpha, 0.0, 1.0)), 1.0);
}
