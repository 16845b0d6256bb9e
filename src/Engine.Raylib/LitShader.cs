namespace IronRails.Engine.Raylib;

/// <summary>What one compiled variant of the scene shader does; each feature left out costs nothing per pixel.</summary>
internal readonly record struct ShaderVariant(bool isInstanced, MaterialPattern pattern, int fogMode, bool isUnlit, bool hasTexture);

/// <summary>
/// The scene's GLSL: one directional light, hemispheric ambient, fog, emission and the
/// procedural patterns. Features are compiled in or out per variant rather than branched
/// on, because a software rasteriser pays for every branch on every pixel. Light and fog
/// are worked out per vertex: the shapes are low-poly with diffuse light only, so per pixel
/// would look the same and cost several times more; a plain surface's pixel just blends
/// its interpolated colour with the fog.
/// </summary>
internal static class LitShader
{
    public static string Vertex(ShaderVariant v) => Defines(v) + VertexBody;

    public static string Fragment(ShaderVariant v) => Defines(v) + FragmentBody;

    private static string Defines(ShaderVariant v) =>
        "#version 330\n" +
        $"#define INSTANCED {(v.isInstanced ? 1 : 0)}\n" +
        $"#define PATTERN {(int)v.pattern}\n" +
        $"#define FOG {v.fogMode}\n" +
        $"#define UNLIT {(v.isUnlit ? 1 : 0)}\n" +
        $"#define TEXTURED {(v.hasTexture ? 1 : 0)}\n" +
        // Textures and patterns change the colour per pixel, so light is applied there.
        $"#define PIXEL_BASE {(v.hasTexture || v.pattern != MaterialPattern.None ? 1 : 0)}\n";

    // The normal matrix comes per instance too: inverting on the CPU once beats once per vertex.
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #if INSTANCED
        in mat4 instanceTransform;
        in mat3 instanceNormal;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec3 fogParams;
        out vec4 fragColor;
        #if PIXEL_BASE
        out vec3 fragLight;
        #endif
        #if FOG > 0
        out float fragFog;
        #endif
        #if TEXTURED
        out vec2 fragUv;
        #endif
        #if PATTERN > 0
        out vec3 fragObject;
        #endif

        void main()
        {
        #if INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(instanceNormal * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec4 base = colDiffuse * vertexColor;
        #if UNLIT
            vec3 light = vec3(1.0);
        #else
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 light = ambient * (0.8 + 0.2 * n.y) + lightColor * diffuse;
        #endif
        #if PIXEL_BASE
            fragColor = base;
            fragLight = light;
        #else
            fragColor = vec4(base.rgb * light + emission, base.a);
        #endif
        #if FOG > 0
            float d = length(world.xyz - viewPos);
        #if FOG == 1
            fragFog = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
        #elif FOG == 2
            fragFog = exp(-fogParams.z * d);
        #else
            fragFog = exp(-(fogParams.z * d) * (fogParams.z * d));
        #endif
        #endif
        #if TEXTURED
            fragUv = vertexTexCoord;
        #endif
        #if PATTERN > 0
            fragObject = vertexPosition;
        #endif
        }
        """;

    private const string FragmentBody = """
        in vec4 fragColor;
        #if PIXEL_BASE
        in vec3 fragLight;
        #endif
        #if FOG > 0
        in float fragFog;
        #endif
        #if TEXTURED
        in vec2 fragUv;
        #endif
        #if PATTERN > 0
        in vec3 fragObject;
        #endif
        out vec4 finalColor;

        uniform sampler2D texture0;
        uniform vec3 emission;
        uniform vec3 patternColor;
        uniform float patternScale;
        uniform vec4 texTransform;
        uniform vec3 fogColor;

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
            // Offset by a quarter: the faces of unit primitives lie on whole and half units, and a
            // square edge exactly on a face flickers between two colours in stripes.
            return mod(floor(p.x + 0.25) + floor(p.y + 0.25) + floor(p.z + 0.25), 2.0);
        #endif
        }
        #endif

        void main()
        {
            vec4 base = fragColor;
        #if TEXTURED
            base *= texture(texture0, fragUv * texTransform.xy + texTransform.zw);
        #endif
        #if PATTERN > 0
            base.rgb = mix(base.rgb, patternColor, patternMask(fragObject * patternScale));
        #endif
        #if PIXEL_BASE
            vec3 colour = base.rgb * fragLight + emission;
        #else
            vec3 colour = base.rgb;
        #endif
        #if FOG > 0
            colour = mix(fogColor, colour, fragFog);
        #endif
            finalColor = vec4(colour, base.a);
        }
        """;
}
