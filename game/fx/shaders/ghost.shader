// After-images: the picture in the material's colour, faded by "_Alpha" (the vertex tint carries the fade) and
// glowing more toward the material's colour as it fades.
@name Effects/Ghost
@blend alpha
@depth test
@fragment
#version 330
in vec2 uv;
in vec4 tint;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Alpha = 1.0;
out vec4 finalColor;
void main()
{
    vec4 c = texture(_MainTex, uv) * tint;
    float glow = 1.0 - clamp(_Alpha, 0.0, 1.0);
    finalColor = vec4(mix(c.rgb, _Color.rgb, glow * 0.5), c.a);
}
