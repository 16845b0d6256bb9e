namespace IronRails.Engine.Raylib;

/// <summary>The scene's GLSL: one directional light, hemispheric ambient, fog, emission and the procedural patterns.</summary>
internal static class LitShader
{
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

    public const string Vertex = VertexCommon + """

        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            fragObject = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexInstanced = VertexCommon + """

        in mat4 instanceTransform;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            fragObject = vertexPosition;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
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
        uniform int pattern;
        uniform vec3 patternColor;
        uniform float patternScale;
        uniform int unlit;
        uniform vec4 texTransform;
        uniform vec3 viewPos;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;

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

        float spots(vec3 p)
        {
            vec3 cell = floor(p);
            float best = 10.0;
            for (int z = -1; z <= 1; z++)
            for (int y = -1; y <= 1; y++)
            for (int x = -1; x <= 1; x++)
            {
                vec3 c = cell + vec3(x, y, z);
                vec3 centre = c + vec3(hash(c), hash(c + 7.1), hash(c + 13.7));
                best = min(best, length(p - centre));
            }
            return 1.0 - smoothstep(0.32, 0.38, best);
        }

        float patternMask(vec3 p)
        {
            if (pattern == 1) return step(0.5, fract(p.x + 0.35 * p.y + 0.6 * p.z));
            if (pattern == 2) return spots(p);
            if (pattern == 3)
            {
                float big = step(0.62, hash(floor(p * 1.0)));
                float small = step(0.7, hash(floor(p * 2.0) + 31.0));
                return max(big, small);
            }
            if (pattern == 4)
            {
                float warp = noise(p * 0.9) * 1.8;
                return 1.0 - smoothstep(0.24, 0.3, abs(fract(p.x * 0.8 + warp) - 0.5));
            }
            if (pattern == 5) return mod(floor(p.x) + floor(p.y) + floor(p.z), 2.0);
            return 0.0;
        }

        void main()
        {
            vec4 base = colDiffuse * fragColor * texture(texture0, fragUv * texTransform.xy + texTransform.zw);
            if (pattern > 0)
            {
                base.rgb = mix(base.rgb, patternColor, patternMask(fragObject * patternScale));
            }
            vec3 colour;
            if (unlit == 1)
            {
                colour = base.rgb + emission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDir), 0.0);
                vec3 sky = ambient * (0.8 + 0.2 * n.y);
                colour = base.rgb * (sky + lightColor * diffuse) + emission;
            }
            if (fogMode > 0 && unlit == 0)
            {
                float d = length(fragWorld - viewPos);
                float visible;
                if (fogMode == 1) visible = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                else if (fogMode == 2) visible = exp(-fogParams.z * d);
                else visible = exp(-(fogParams.z * d) * (fogParams.z * d));
                colour = mix(fogColor, colour, visible);
            }
            finalColor = vec4(colour, base.a);
        }
        """;
}
