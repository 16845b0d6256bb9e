namespace IronRails.Engine.Raylib;

/// <summary>What one compiled variant of the scene shader does; each feature left out costs nothing per pixel.</summary>
internal readonly record struct ShaderVariant(bool isInstanced, MaterialPattern pattern, int fogMode, bool isUnlit, bool hasTexture);

/// <summary>
/// The scene's GLSL: one directional light, hemispheric ambient, fog, emission and the
/// procedural patterns. Features are compiled in or out per variant rather than branched
/// on, because a software rasteriser pays for every branch on every pixel.
/// </summary>
internal static class LitShader
{
    public static string Vertex(ShaderVariant v) => v.isInstanced ? VertexInstanced : VertexPlain;

    private const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 fragObject;
        uniform mat4 mvp;
        """;

    private const string VertexPlain = VertexCommon + """

        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            fragObject = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The normal matrix comes per instance too: inverting on the CPU once beats once per vertex.
    private const string VertexInstanced = VertexCommon + """

        in mat4 instanceTransform;
        in mat3 instanceNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = instanceNormal * vertexNormal;
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            fragObject = vertexPosition;
            gl_Position = mvp * world;
        }
        """;

    public static string Fragment(ShaderVariant v) =>
        "#version 330\n" +
        $"#define PATTERN {(int)v.pattern}\n" +
        $"#define FOG {v.fogMode}\n" +
        $"#define UNLIT {(v.isUnlit ? 1 : 0)}\n" +
        $"#define TEXTURED {(v.hasTexture ? 1 : 0)}\n" +
        FragmentBody;

    private const string FragmentBody = """
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragObject;
        out vec4 finalColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 patternColor;
        uniform float patternScale;
        uniform vec4 texTransform;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;

        #if PATTERN > 0
        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        float patternMask(vec3 p)
        {
        #if PATTERN == 1
            return step(0.5, fract(p.x + 0.35 * p.y + 0.6 * p.z));
        #elif PATTERN == 2
            // Round blots: value noise cut at a threshold.
            return smoothstep(0.6, 0.66, noise(p * 1.3));
        #elif PATTERN == 3
            float big = step(0.62, hash(floor(p)));
            float small = step(0.7, hash(floor(p * 2.0) + 31.0));
            return max(big, small);
        #elif PATTERN == 4
            float warp = noise(p * 0.9) * 1.8;
            return 1.0 - smoothstep(0.24, 0.3, abs(fract(p.x * 0.8 + warp) - 0.5));
        #else
            return mod(floor(p.x) + floor(p.y) + floor(p.z), 2.0);
        #endif
        }
        #endif

        void main()
        {
            vec4 base = colDiffuse * fragColor;
        #if TEXTURED
            base *= texture(texture0, fragUv * texTransform.xy + texTransform.zw);
        #endif
        #if PATTERN > 0
            base.rgb = mix(base.rgb, patternColor, patternMask(fragObject * patternScale));
        #endif
        #if UNLIT
            vec3 colour = base.rgb + emission;
        #else
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 sky = ambient * (0.8 + 0.2 * n.y);
            vec3 colour = base.rgb * (sky + lightColor * diffuse) + emission;
        #endif
        #if FOG > 0
            float d = length(fragWorld - viewPos);
        #if FOG == 1
            float visible = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
        #elif FOG == 2
            float visible = exp(-fogParams.z * d);
        #else
            float visible = exp(-(fogParams.z * d) * (fogParams.z * d));
        #endif
            colour = mix(fogColor, colour, visible);
        #endif
            finalColor = vec4(colour, base.a);
        }
        """;
}
