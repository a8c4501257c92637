namespace Sinkhole.Engine.Rendering;

/// <summary>
/// GLSL of the world shader (lit and unlit, fog, shadows, the ground's opening) and of the shadow depth pass.
/// Per-instance tint rides in the bottom row of the instance matrix (always 0 0 0 1 for our transforms):
/// r, g, b, then round(grey × 255) + alpha × 0.99. The instance matrix sits at a fixed attribute location
/// (8, past raylib's standard ones) in both shaders: a mesh's vertex array keeps the per-instance divisor of
/// whatever location the last instanced draw used, so both passes must agree on it. Normals are turned by
/// the instance's basis divided by each axis's squared scale: the inverse transpose of a rotation and scale,
/// without a matrix inverse per vertex. Shadows are looked up a texel out along the normal with a slope-scaled
/// bias (no stripes on flat tops), filtered over two (software GL) or four lookups, and darken the lit colour
/// by the light they take away, so they keep its hue.
/// The fragment shader comes in variants chosen when it is compiled, not by uniforms: a software GL runs
/// both sides of every branch for each fragment, and a shader that may discard loses the early depth test.
/// </summary>
internal static class Shaders
{
    public const string WorldVertex = """
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
layout(location = 8) in mat4 instanceTransform;
uniform mat4 viewProj;
uniform mat4 lightViewProj;
uniform vec4 shadowParams;
out vec3 fragWorld;
out vec2 fragUv;
out vec3 fragNormal;
out vec4 fragColor;
out vec4 fragLight;
out float fragGrey;
void main()
{
    mat4 m = instanceTransform;
    vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    fragGrey = floor(tint.w) / 255.0;
    float alpha = clamp(fract(tint.w) / 0.99, 0.0, 1.0);
    vec4 world = m * vec4(vertexPosition, 1.0);
    fragWorld = world.xyz;
    fragUv = vertexTexCoord;
    mat3 basis = mat3(m);
    vec3 scale2 = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
    fragNormal = basis * (vertexNormal / max(scale2, vec3(1e-12)));
    fragColor = vertexColor * vec4(tint.rgb, alpha);
    vec3 nw = fragNormal * inversesqrt(max(dot(fragNormal, fragNormal), 1e-20));
    fragLight = lightViewProj * vec4(world.xyz + nw * shadowParams.z, 1.0);
    gl_Position = viewProj * world;
}
""";

    /// <summary>
    /// The world fragment shader: <paramref name="opening"/> cuts the ground's opening out, <paramref name="cutout"/>
    /// drops (nearly) clear fragments, <paramref name="twoTaps"/> filters shadows with two lookups instead of four.
    /// </summary>
    public static string WorldFragment(bool opening, bool cutout, bool twoTaps)
        => "#version 330\n"
           + $"#define OPENING {(opening ? 1 : 0)}\n#define CUTOUT {(cutout ? 1 : 0)}\n#define TWO_TAPS {(twoTaps ? 1 : 0)}\n"
           + WorldFragmentBody;

    const string WorldFragmentBody = """
in vec3 fragWorld;
in vec2 fragUv;
in vec3 fragNormal;
in vec4 fragColor;
in vec4 fragLight;
in float fragGrey;
uniform sampler2D texture0;
uniform sampler2D texture1;
uniform vec2 shadowTexel;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec4 shadowParams;
uniform vec3 cameraPos;
uniform vec4 fogParams;
uniform vec3 fogColor;
uniform vec4 opening;
uniform vec4 flags;
out vec4 finalColor;
void main()
{
#if OPENING
    if (opening.w > 0.5)
    {
        vec2 d = fragWorld.xz - opening.xy;
        if (dot(d, d) < opening.z * opening.z) discard;
    }
#endif
    vec4 base = texture(texture0, fragUv) * fragColor;
    float luma = dot(base.rgb, vec3(0.3, 0.59, 0.11));
    base.rgb = mix(base.rgb, vec3(luma), fragGrey);
#if CUTOUT
    if (base.a < 0.004) discard;
#endif
    vec3 rgb = base.rgb;
    if (flags.x > 0.5)
    {
        vec3 n = normalize(fragNormal);
        if (!gl_FrontFacing) n = -n;
        float ndl = max(dot(n, -lightDir), 0.0);
        float shadow = 0.0;
        if (shadowParams.w > 0.5 && flags.z > 0.5 && ndl > 0.0)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
            {
                float slope = sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.2);
                float cmp = p.z - shadowParams.y * (1.0 + slope);
#if TWO_TAPS
                // two lookups half a texel apart on the diagonal: a stepped edge becomes a soft one
                vec2 o = shadowTexel * 0.5;
                shadow = ((cmp > texture(texture1, p.xy - o).r) ? 0.5 : 0.0) + ((cmp > texture(texture1, p.xy + o).r) ? 0.5 : 0.0);
#else
                // bilinear weights over a 2 x 2 block of texels
                vec2 t = p.xy / shadowTexel - 0.5;
                vec2 f = fract(t);
                vec2 c = (floor(t) + 0.5) * shadowTexel;
                float s00 = (cmp > texture(texture1, c).r) ? 1.0 : 0.0;
                float s10 = (cmp > texture(texture1, c + vec2(shadowTexel.x, 0.0)).r) ? 1.0 : 0.0;
                float s01 = (cmp > texture(texture1, c + vec2(0.0, shadowTexel.y)).r) ? 1.0 : 0.0;
                float s11 = (cmp > texture(texture1, c + shadowTexel).r) ? 1.0 : 0.0;
                shadow = mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
#endif
            }
        }
        vec3 direct = lightColor * ndl;
        vec3 lit = base.rgb * (ambient + direct);
        // a shadow darkens the lit colour by as much light as it takes away, keeping its hue
        float full = dot(ambient + direct, vec3(0.3, 0.59, 0.11));
        float kept = 1.0 - shadowParams.x * shadow * dot(direct, vec3(0.3, 0.59, 0.11)) / max(full, 1e-4);
        rgb = lit * kept;
    }
    if (flags.y > 0.5 && fogParams.z > 0.5)
    {
        float dist = length(fragWorld - cameraPos);
        float f = clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
        rgb = mix(fogColor, rgb, f);
    }
    finalColor = vec4(rgb, base.a);
}
""";

    public const string DepthVertex = """
#version 330
in vec3 vertexPosition;
layout(location = 8) in mat4 instanceTransform;
uniform mat4 viewProj;
out vec3 fragWorld;
void main()
{
    mat4 m = instanceTransform;
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    vec4 world = m * vec4(vertexPosition, 1.0);
    fragWorld = world.xyz;
    gl_Position = viewProj * world;
}
""";

    public const string DepthFragment = """
#version 330
in vec3 fragWorld;
uniform vec4 opening;
out vec4 finalColor;
void main()
{
    if (opening.w > 0.5)
    {
        vec2 d = fragWorld.xz - opening.xy;
        if (dot(d, d) < opening.z * opening.z) discard;
    }
    finalColor = vec4(1.0);
}
""";

    /// <summary>Depth of the casters: nothing to discard, so the rasteriser can test depth before shading.</summary>
    public const string CasterFragment = """
#version 330
in vec3 fragWorld;
out vec4 finalColor;
void main()
{
    finalColor = vec4(1.0);
}
""";
}
