namespace Wobble.Render.Gpu;

/// <summary>GLSL 330 sources of the lit surface shader and the shadow depth pass.</summary>
internal static class ShaderSources
{
    /// <summary>Attribute location of the per-instance model matrix (four columns from here).</summary>
    public const int InstanceLocation = 8;

    // every draw is instanced: one model matrix per instance, world space out
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceModel;
        uniform mat4 viewProj;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 wp = instanceModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragUV = vertexTexCoord;
            // inverse-transpose of a scaled rotation: divide by the squared axis scales
            mat3 m = mat3(instanceModel);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-12)));
            fragColor = vertexColor;
            gl_Position = viewProj * wp;
        }
        """;

    /// <summary>The lit fragment shader; <paramref name="hardwareShadows"/> picks comparison sampling (bilinear filtered) over manual comparison.</summary>
    public static string LitFragment(bool hardwareShadows) => "#version 330\n" + (hardwareShadows ? "#define HW_SHADOW 1\n" : "") + """
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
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
        uniform vec4 surface;            // x has overlay, y unlit, z receives shadows, w smoothness
        uniform vec3 lightDir;           // direction the light travels
        uniform vec3 lightColor;         // colour times intensity
        uniform vec3 ambient;
        uniform mat4 lightVP;
        uniform vec4 shadowParams;       // x mode (0 none, 1 hard, 2 soft), y strength, z texel size, w normal offset (units)
        uniform vec3 viewPos;
        uniform vec3 viewForward;
        uniform vec4 fogColor;
        uniform vec3 fogParams;          // x on, y start, z end (units)

        // a rotated grid of four bilinear-filtered taps: a soft edge about three texels wide
        const vec2 taps[4] = vec2[](vec2(-0.36, -0.94), vec2(0.94, -0.36), vec2(0.36, 0.94), vec2(-0.94, 0.36));

        float shadowTap(vec3 p)
        {
        #ifdef HW_SHADOW
            return texture(shadowMap, p);
        #else
            return p.z <= texture(shadowMap, p.xy).r ? 1.0 : 0.0;
        #endif
        }

        float visibility(vec3 n, float ndl)
        {
            if (shadowParams.x < 0.5 || surface.z < 0.5 || ndl <= -0.05) return 1.0;
            vec4 lp = lightVP * vec4(fragPos + n * shadowParams.w, 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            p.z -= 0.0006;
            if (shadowParams.x < 1.5) return shadowTap(p);
            float s = 0.0;
            float r = shadowParams.z * 1.25;
            for (int i = 0; i < 4; i++) s += shadowTap(vec3(p.xy + taps[i] * r, p.z));
            return s * 0.25;
        }

        void main()
        {
            vec2 uv = fragUV * uvTransform.xy + uvTransform.zw;
            // textures are stored top row first; texture coordinates count up from the bottom
            vec4 base = colDiffuse * fragColor * texture(texture0, vec2(uv.x, 1.0 - uv.y));
            if (surface.x > 0.5)
            {
                vec4 cloth = texture(texture1, vec2(fragUV.x, 1.0 - fragUV.y));
                base.rgb = mix(base.rgb, cloth.rgb, cloth.a);
            }
            vec3 color;
            if (surface.y > 0.5)
            {
                color = base.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                vec3 l = -lightDir;
                vec3 v = normalize(viewPos - fragPos);
                float ndl = dot(n, l);
                // wrapped diffuse keeps the dark side soft, as toys under a warm lamp look
                float diff = clamp((ndl + 0.25) / 1.25, 0.0, 1.0);
                float lit = mix(1.0, visibility(n, ndl), shadowParams.y);
                vec3 amb = ambient * (0.82 + 0.18 * n.y);
                float gloss = surface.w;
                vec3 h = normalize(l + v);
                float spec = pow(max(dot(n, h), 0.0), mix(8.0, 90.0, gloss)) * gloss * 0.45 * step(0.0, ndl);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
                color = base.rgb * (amb + lightColor * diff * lit) + lightColor * spec * lit + ambient * rim;
            }
            if (fogParams.x > 0.5)
            {
                float depth = dot(fragPos - viewPos, viewForward);
                float span = max(fogParams.z - fogParams.y, 0.0001);
                float f = clamp((fogParams.z - depth) / span, 0.0, 1.0);
                color = mix(fogColor.rgb, color, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceModel;
        uniform mat4 viewProj;
        void main() { gl_Position = viewProj * (instanceModel * vec4(vertexPosition, 1.0)); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
