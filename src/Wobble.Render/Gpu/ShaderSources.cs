/*
 * Builds the GLSL text for the lit surface variants and holds the fixed sources of the depth pass.
 * Defines turns feature flags into #define lines, which LitVertex and LitFragment put in front of
 * their shared bodies. LitProgram.Load passes the same flags to both, and must, because the flags
 * decide which values (UV, shadow coordinates, fog depth) one stage writes and the other reads.
 * The instance matrix location is written as a literal 8 in the vertex sources, so it has to
 * change together with InstanceLocation.
 */
namespace Wobble.Render.Gpu;

/// <summary>GLSL 330 sources of the lit surface shader and the shadow depth pass.</summary>
internal static class ShaderSources
{
    /// <summary>Attribute location of the per-instance model matrix (four columns from here).</summary>
    public const int InstanceLocation = 8;

    /// <summary>What one variant of the lit shader does; the rest is compiled out.</summary>
    [Flags]
    public enum LitFeatures
    {
        /// <summary>
        /// Still lit: material colour times vertex colour, shaded by the ambient and directional
        /// light, with no texture, shadow or fog.
        /// </summary>
        None = 0,
        /// <summary>Samples the main texture (untextured surfaces skip the fetch).</summary>
        Textured = 1,
        /// <summary>Blends the cloth overlay texture.</summary>
        Overlay = 2,
        /// <summary>Colour as it is, no light (overrides shadows).</summary>
        Unlit = 4,
        /// <summary>One comparison per pixel.</summary>
        HardShadows = 8,
        /// <summary>Three filtered comparisons per pixel.</summary>
        SoftShadows = 16,
        /// <summary>
        /// Fades linearly to the fog colour between the start and end distances, measured along the
        /// view direction. With start 10 and end 30, a point at depth 25 keeps (30 - 25) / 20 =
        /// 0.25 of its own colour. Unlit surfaces are fogged too.
        /// </summary>
        Fog = 32,
    }

    // a software rasterizer runs both sides of a branch on a uniform: every variant is its own program
    private static string Defines(LitFeatures f, bool hardwareShadows)
    {
        // GLSL wants #version ahead of everything but comments and white space, so it opens the
        // text and the defines follow. Textured, SoftShadows and Fog together give TEXTURED,
        // SHADOWS, SOFT_SHADOWS, FOG and UV.
        var sb = new System.Text.StringBuilder("#version 330\n");
        // Declares the map as sampler2DShadow, which needs a depth texture in compare mode, as
        // Gl.MakeShadowSampler sets up. Without it the shader reads the stored depth and compares
        // it itself. The vertex stage never samples the map, so LitVertex passes false.
        if (hardwareShadows) sb.Append("#define HW_SHADOW 1\n");
        // The main texture's coordinates are scaled and offset by uvTransform, then flipped: v = 0
        // samples at 1, the last stored row.
        if ((f & LitFeatures.Textured) != 0) sb.Append("#define TEXTURED 1\n");
        // The overlay uses the mesh's raw coordinates, so tiling or drifting the main texture does
        // not move it. Its alpha is the mix weight: at 0.25 a quarter of the colour comes from the
        // cloth, while the surface's own alpha is kept.
        if ((f & LitFeatures.Overlay) != 0) sb.Append("#define OVERLAY 1\n");
        // The order settles conflicting flags: Unlit drops both shadow kinds, and soft wins over
        // hard. Soft also defines SHADOWS, because the shadow coordinates and the visibility
        // function depend on it. With one of three soft taps blocked, visibility is 2/3 away from
        // the map's border. Within a tenth of the border the shadow fades, so at x = 0.05 it
        // counts half, and outside the map the surface is fully lit.
        if ((f & LitFeatures.Unlit) != 0) sb.Append("#define UNLIT 1\n");
        else if ((f & LitFeatures.SoftShadows) != 0) sb.Append("#define SHADOWS 1\n#define SOFT_SHADOWS 1\n");
        else if ((f & LitFeatures.HardShadows) != 0) sb.Append("#define SHADOWS 1\n");
        if ((f & LitFeatures.Fog) != 0) sb.Append("#define FOG 1\n");
        // Both textures read the same interpolated coordinates, so either flag brings them in, and
        // a variant with neither avoids passing them between stages.
        if ((f & (LitFeatures.Textured | LitFeatures.Overlay)) != 0) sb.Append("#define UV 1\n");
        return sb.ToString();
    }

    /// <summary>The lit vertex shader of one variant: every draw is instanced, one model matrix per instance, world space out.</summary>
    public static string LitVertex(LitFeatures f) => Defines(f, false) + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceModel;
        uniform mat4 viewProj;
        uniform mat4 lightVP;
        uniform vec4 shadowParams;       // x mode (0 none, 1 hard, 2 soft), y strength, z texel size, w normal offset (units)
        uniform vec3 viewPos;
        uniform vec3 viewForward;
        out vec3 fragPos;
        #ifdef UV
        out vec2 fragUV;
        #endif
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef SHADOWS
        out vec3 fragShadow;             // shadow map coordinates (0..1) of the point pushed along its normal; the light's projection is orthographic, so they interpolate exactly
        #endif
        #ifdef FOG
        out float fragDepth;             // distance along the view direction: linear in position, so it interpolates exactly
        #endif
        void main()
        {
            vec4 wp = instanceModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
        #ifdef UV
            fragUV = vertexTexCoord;
        #endif
            // inverse-transpose of a scaled rotation: divide by the squared axis scales
            mat3 m = mat3(instanceModel);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-12)));
            fragColor = vertexColor;
        #ifdef SHADOWS
            // the normal offset (units, doubled as the map's 0..1 range halves it) keeps a surface
            // from shadowing itself; along the vertex's normal it interpolates with the rest
            // instead of costing a matrix product per pixel
            fragShadow = (lightVP * vec4(wp.xyz + normalize(fragNormal) * shadowParams.w, 1.0)).xyz * 0.5 + 0.5;
        #endif
        #ifdef FOG
            fragDepth = dot(wp.xyz - viewPos, viewForward);
        #endif
            gl_Position = viewProj * wp;
        }
        """;

    /// <summary>The lit fragment shader of one variant; <paramref name="hardwareShadows"/> picks comparison sampling (bilinear filtered) over manual comparison.</summary>
    public static string LitFragment(LitFeatures f, bool hardwareShadows) => Defines(f, hardwareShadows) + """
        in vec3 fragPos;
        #ifdef UV
        in vec2 fragUV;
        #endif
        in vec3 fragNormal;
        in vec4 fragColor;
        #ifdef SHADOWS
        in vec3 fragShadow;
        #endif
        #ifdef FOG
        in float fragDepth;
        #endif
        out vec4 finalColor;

        uniform sampler2D texture0;      // main texture
        uniform sampler2D texture1;      // cloth overlay (_DirtTex)
        #ifdef HW_SHADOW
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;        // xy scale, zw offset
        uniform vec4 surface;            // w smoothness
        uniform vec3 lightDir;           // direction the light travels
        uniform vec3 lightColor;         // colour times intensity
        uniform vec3 ambient;
        uniform vec4 shadowParams;       // x mode (0 none, 1 hard, 2 soft), y strength, z texel size, w normal offset (units)
        uniform vec3 viewPos;
        uniform vec3 viewForward;
        uniform mat4 lightVP;
        uniform vec4 fogColor;
        uniform vec3 fogParams;          // x on, y start, z end (units)

        #ifdef SHADOWS
        // a triangle of three bilinear-filtered taps: a soft edge about three texels wide
        const vec2 taps[3] = vec2[](vec2(0.0, -1.0), vec2(0.866, 0.5), vec2(-0.866, 0.5));

        float shadowTap(vec3 p)
        {
        #ifdef HW_SHADOW
            return texture(shadowMap, p);
        #else
            return p.z <= texture(shadowMap, p.xy).r ? 1.0 : 0.0;
        #endif
        }

        float visibility(float ndl)
        {
            vec3 p = fragShadow;
            if (ndl <= -0.05 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            p.z -= 0.0006;
            // fade out towards the map's border instead of cutting off
            float edge = clamp(min(min(p.x, 1.0 - p.x), min(p.y, 1.0 - p.y)) * 10.0, 0.0, 1.0);
        #ifdef SOFT_SHADOWS
            float s = 0.0;
            float r = shadowParams.z * 1.25;
            for (int i = 0; i < 3; i++) s += shadowTap(vec3(p.xy + taps[i] * r, p.z));
            return mix(1.0, s * (1.0 / 3.0), edge);
        #else
            return mix(1.0, shadowTap(p), edge);
        #endif
        }
        #endif

        void main()
        {
        #ifdef TEXTURED
            vec2 uv = fragUV * uvTransform.xy + uvTransform.zw;
            // textures are stored top row first; texture coordinates count up from the bottom
            vec4 base = colDiffuse * fragColor * texture(texture0, vec2(uv.x, 1.0 - uv.y));
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
        #ifdef OVERLAY
            vec4 cloth = texture(texture1, vec2(fragUV.x, 1.0 - fragUV.y));
            base.rgb = mix(base.rgb, cloth.rgb, cloth.a);
        #endif
        #ifdef UNLIT
            vec3 color = base.rgb;
        #else
            vec3 n = normalize(fragNormal);
            vec3 l = -lightDir;
            vec3 v = normalize(viewPos - fragPos);
            float ndl = dot(n, l);
            // wrapped diffuse keeps the dark side soft, as toys under a warm lamp look
            float diff = clamp((ndl + 0.25) / 1.25, 0.0, 1.0);
        #ifdef SHADOWS
            float lit = mix(1.0, visibility(ndl), shadowParams.y);
        #else
            float lit = 1.0;
        #endif
            vec3 amb = ambient * (0.82 + 0.18 * n.y);
            float gloss = surface.w;
            vec3 h = normalize(l + v);
            float spec = pow(max(dot(n, h), 0.0), mix(8.0, 90.0, gloss)) * gloss * 0.45 * step(0.0, ndl);
            float edgeOn = 1.0 - max(dot(n, v), 0.0);
            float rim = edgeOn * edgeOn * edgeOn * 0.12;
            vec3 color = base.rgb * (amb + lightColor * diff * lit) + lightColor * spec * lit + ambient * rim;
        #endif
        #ifdef FOG
            float span = max(fogParams.z - fogParams.y, 0.0001);
            float f = clamp((fogParams.z - fragDepth) / span, 0.0, 1.0);
            color = mix(fogColor.rgb, color, f);
        #endif
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// Applies the instance matrix and then viewProj, as the lit vertex shader does. Shadow lookups
    /// line up only if the matrix set here is also the one given to the lit shader as lightVP. A
    /// raw string leaves out the line break after its opening quotes, so #version is the first
    /// line.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceModel;
        uniform mat4 viewProj;
        void main() { gl_Position = viewProj * (instanceModel * vec4(vertexPosition, 1.0)); }
        """;

    /// <summary>
    /// The constant colour carries no information: depth comes from the rasterised position. No
    /// texture is sampled and nothing is discarded, so a surface with transparent texels casts the
    /// shadow of its whole triangles.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
