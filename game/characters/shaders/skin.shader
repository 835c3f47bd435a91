// Characters: the mesh's colours, faded by "_Alpha" (0 to 1), so a unit can be drawn see-through.
@name Characters/Skin
@blend alpha
@depth test
@fragment
#version 330
in vec2 uv;
in vec4 tint;
uniform sampler2D _MainTex;
uniform float _Alpha = 1.0;
out vec4 finalColor;
void main()
{
    vec4 c = texture(_MainTex, uv) * tint;
    finalColor = vec4(c.rgb, c.a * clamp(_Alpha, 0.0, 1.0));
}
