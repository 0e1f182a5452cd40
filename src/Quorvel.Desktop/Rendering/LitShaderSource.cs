using System.Text;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// GLSL of the standard lit material: metallic-roughness shading of the scene's one directional light (a GGX
/// highlight with Fresnel and masking) plus an ambient term from a sky-and-ground environment worked out in the
/// shader itself, with the optional maps of a physically based material; lit in linear light, its highlights
/// rolled off by a tone curve that leaves colours below them nearly as they are, and written back gamma-encoded.
/// Each <see cref="LitVariant"/> compiles to its own program holding only what it uses: the software driver runs
/// every instruction of a fragment shader for every pixel, and a discard keeps it from testing depth early, so
/// a plain material is drawn without map reads, coordinate transforms or alpha test. Attribute and matrix names
/// are the ones raylib binds by itself; the samplers are raylib's map slots 0, 1, 2, 4 and 5.
/// </summary>
public static class LitShaderSource
{
    /// <summary>Per map: its flag, the name its macros and uniforms go by, and its sampler.</summary>
    public static readonly (LitMaps Map, string Name, string Sampler)[] Maps =
    [
        (LitMaps.BaseColor, "baseColor", "texture0"),
        (LitMaps.MetallicRoughness, "metallicRoughness", "texture1"),
        (LitMaps.Normal, "normal", "texture2"),
        (LitMaps.Occlusion, "occlusion", "texture4"),
        (LitMaps.Emission, "emission", "texture5"),
    ];

    /// <summary>The vertex and fragment source of one variant.</summary>
    public static (string Vertex, string Fragment) Build(LitVariant variant)
    {
        var defines = new StringBuilder("#version 330\n");
        var vertexDeclarations = new StringBuilder();
        var vertexOutputs = new StringBuilder();
        var fragmentDeclarations = new StringBuilder();
        void Define(bool on, string name)
        {
            if (on)
            {
                defines.Append("#define ").Append(name).Append('\n');
            }
        }

        Define(variant.UsesSet(0), "FIRST_SET");
        Define(variant.UsesSet(1), "SECOND_SET");
        Define(variant.VertexColor, "VERTEX_COLOR");
        Define(variant.AlphaMask, "ALPHA_MASK");
        Define(variant.Unlit, "UNLIT");
        foreach (var (map, name, sampler) in Maps)
        {
            if (!variant.Has(map))
            {
                continue;
            }

            var macro = Macro(name);
            Define(true, macro + "_MAP");
            fragmentDeclarations.Append($"uniform sampler2D {sampler};\n");
            var set = (variant.OnSecondSet & map) != 0 ? "texCoord1" : "texCoord0";
            if ((variant.Transformed & map) != 0)
            {
                // An affine map of the coordinates interpolates alike, so it is applied once per vertex.
                vertexDeclarations.Append($"uniform vec3 {name}U;\nuniform vec3 {name}V;\nout vec2 {name}Uv;\n");
                vertexOutputs.Append($"    {name}Uv = vec2(dot({name}U, vec3({set}, 1.0)), dot({name}V, vec3({set}, 1.0)));\n");
                fragmentDeclarations.Append($"in vec2 {name}Uv;\n");
                defines.Append($"#define {macro}_UV {name}Uv\n");
            }
            else
            {
                defines.Append($"#define {macro}_UV {set}\n");
            }
        }

        return (
            defines + Vertex.Replace("//DECLARATIONS", vertexDeclarations.ToString()).Replace("//OUTPUTS", vertexOutputs.ToString()),
            defines + Fragment.Replace("//DECLARATIONS", fragmentDeclarations.ToString()));
    }

    /// <summary>"metallicRoughness" as "METALLIC_ROUGHNESS".</summary>
    private static string Macro(string name) => string.Concat(name.Select(c => char.IsUpper(c) ? "_" + c : char.ToUpperInvariant(c).ToString()));

    private const string Vertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        #ifdef FIRST_SET
        in vec2 vertexTexCoord;
        out vec2 texCoord0;
        #endif
        #ifdef SECOND_SET
        in vec2 vertexTexCoord2;
        out vec2 texCoord1;
        #endif
        #ifdef VERTEX_COLOR
        in vec4 vertexColor;
        out vec4 vertexTint;
        #endif
        #ifdef NORMAL_MAP
        in vec4 vertexTangent;
        uniform float tangentSign;
        out vec4 worldTangent;
        #endif
        //DECLARATIONS

        void main()
        {
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
        #ifdef FIRST_SET
            texCoord0 = vertexTexCoord;
        #endif
        #ifdef SECOND_SET
            texCoord1 = vertexTexCoord2;
        #endif
        #ifdef VERTEX_COLOR
            vertexTint = vertexColor;
        #endif
        #ifdef NORMAL_MAP
            // A mirroring placement turns the normal-tangent cross product around; the sign turns it back.
            worldTangent = vec4((matModel * vec4(vertexTangent.xyz, 0.0)).xyz, vertexTangent.w * tangentSign);
        #endif
        //OUTPUTS
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        in vec3 worldPosition;
        in vec3 worldNormal;
        #ifdef FIRST_SET
        in vec2 texCoord0;
        #endif
        #ifdef SECOND_SET
        in vec2 texCoord1;
        #endif
        #ifdef VERTEX_COLOR
        in vec4 vertexTint;
        #endif
        #ifdef NORMAL_MAP
        in vec4 worldTangent;
        uniform float normalScale;
        #endif
        #ifdef OCCLUSION_MAP
        uniform float occlusionStrength;
        #endif
        #ifdef ALPHA_MASK
        uniform float alphaCutoff;
        #endif
        //DECLARATIONS
        uniform vec4 baseColor;
        uniform vec3 linearBaseColor;
        uniform float metallic;
        uniform float roughness;
        uniform vec3 emissive;
        uniform vec3 toLight;
        uniform vec3 lightRadiance;
        uniform float ambient;
        uniform vec3 cameraPosition;
        uniform int premultiply;
        uniform int twoSided;
        uniform int frontIsCounterClockwise;
        out vec4 finalColor;

        const float PI = 3.14159265;

        vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }
        vec3 toDisplay(vec3 c) { return pow(clamp(c, 0.0, 1.0), vec3(1.0 / 2.2)); }

        // The surroundings metals mirror: a sky brightening towards the top, a bright band at the horizon and a
        // darker ground. Their mean over all directions is about 1, so the ambient brightness means what it says.
        vec3 environment(vec3 d)
        {
            float band = max(1.0 - abs(d.y) * 7.0, 0.0);
            band *= band;
            vec3 sky = mix(vec3(1.05), vec3(1.45, 1.5, 1.6), d.y);
            vec3 ground = mix(vec3(0.5, 0.48, 0.46), vec3(0.32, 0.3, 0.29), -d.y);
            return (d.y > 0.0 ? sky : ground) + vec3(1.4) * band;
        }

        // What the surroundings shed on a surface facing n: sky from above, ground from below.
        vec3 irradiance(vec3 n) { return mix(vec3(0.5, 0.48, 0.46), vec3(1.35, 1.38, 1.45), 0.5 + 0.5 * n.y); }

        // The split-sum scale and bias of the specular reflectance for a viewing angle and roughness (a fitted curve).
        vec2 reflectance(float nDotV, float rough)
        {
            vec4 r = rough * vec4(-1.0, -0.0275, -0.572, 0.022) + vec4(1.0, 0.0425, 1.04, -0.04);
            float a = min(r.x * r.x, exp2(-9.28 * nDotV)) * r.x + r.y;
            return vec2(-1.04, 1.04) * a + r.zw;
        }

        // Colours up to 0.76 pass nearly as they are (less the dielectric reflection's faint lift of the darks);
        // brighter ones approach 1 without reaching it, so a lit white keeps its shading instead of clipping, and
        // the brightest lean towards white as film does.
        vec3 toneMap(vec3 c)
        {
            float low = min(c.r, min(c.g, c.b));
            c -= low < 0.08 ? low - 6.25 * low * low : 0.04;
            float peak = max(c.r, max(c.g, c.b));
            const float knee = 0.76;
            if (peak < knee) return c;
            const float room = 1.0 - knee;
            float rolled = 1.0 - room * room / (peak + room - knee);
            c *= rolled / peak;
            float bleach = 1.0 - 1.0 / (0.15 * (peak - rolled) + 1.0);
            return mix(c, vec3(rolled), bleach);
        }

        void main()
        {
            vec4 albedo = baseColor;
        #ifdef BASE_COLOR_MAP
            albedo *= texture(texture0, BASE_COLOR_UV);
        #endif
        #ifdef VERTEX_COLOR
            albedo *= vertexTint;
        #endif
        #ifdef ALPHA_MASK
            if (albedo.a < alphaCutoff) discard;
        #endif
        #ifdef UNLIT
            finalColor = vec4(premultiply == 1 ? albedo.rgb * albedo.a : albedo.rgb, albedo.a);
        #else
            vec3 n = normalize(worldNormal);
        #ifdef NORMAL_MAP
            // The map's frame: the tangent made square to the normal, and up the picture beside it, before a back face
            // turns the normal over, so the map's bumps stay where they are seen from either side.
            vec3 t = normalize(worldTangent.xyz - n * dot(n, worldTangent.xyz));
            vec3 b = cross(n, t) * worldTangent.w;
        #endif
            // Engine front faces wind clockwise on screen, which OpenGL calls back-facing (unless mirrored).
            bool engineFront = (frontIsCounterClockwise == 1) == gl_FrontFacing;
            if (twoSided == 1 && !engineFront) n = -n;
        #ifdef NORMAL_MAP
            vec3 m = texture(texture2, NORMAL_UV).xyz * 2.0 - 1.0;
            m.xy *= normalScale;
            n = normalize(t * m.x + b * m.y + n * m.z);
        #endif

            float metal = metallic;
            float rough = roughness;
        #ifdef METALLIC_ROUGHNESS_MAP
            vec4 mr = texture(texture1, METALLIC_ROUGHNESS_UV);
            metal *= mr.b;
            rough *= mr.g;
        #endif

            rough = clamp(rough, 0.045, 1.0);
        #if defined(BASE_COLOR_MAP) || defined(VERTEX_COLOR)
            vec3 color = toLinear(albedo.rgb);
        #else
            vec3 color = linearBaseColor;
        #endif
            vec3 f0 = mix(vec3(0.04), color, metal);
            vec3 diffuseColor = color * (1.0 - metal);

            vec3 toEye = normalize(cameraPosition - worldPosition);
            float nDotV = max(dot(n, toEye), 1e-4);
            float nDotL = max(dot(n, toLight), 0.0);
            vec3 lit = vec3(0.0);
            if (nDotL > 0.0)
            {
                vec3 h = normalize(toLight + toEye);
                float nDotH = max(dot(n, h), 0.0);
                float a = rough * rough;
                float a2 = a * a;
                float d = nDotH * nDotH * (a2 - 1.0) + 1.0;
                float distribution = a2 / (PI * d * d);
                float visibility = 0.5 / (nDotL * (nDotV * (1.0 - a) + a) + nDotV * (nDotL * (1.0 - a) + a));
                float grazing = 1.0 - max(dot(toEye, h), 0.0);
                float grazing2 = grazing * grazing;
                vec3 fresnel = f0 + (1.0 - f0) * (grazing2 * grazing2 * grazing);
                // Scaled by pi so that a white matte surface facing the light shows the light's intensity.
                vec3 radiance = lightRadiance * nDotL;
                lit = ((1.0 - fresnel) * diffuseColor + PI * distribution * visibility * fresnel) * radiance;
            }

            vec2 ab = reflectance(nDotV, rough);
            vec3 mirrored = reflect(-toEye, n);
            vec3 blurred = mix(environment(mirrored), irradiance(mirrored), rough);
            vec3 surroundings = diffuseColor * irradiance(n) + blurred * (f0 * ab.x + ab.y);
        #ifdef OCCLUSION_MAP
            surroundings *= mix(1.0, texture(texture4, OCCLUSION_UV).r, occlusionStrength);
        #endif
            lit += surroundings * ambient;

            vec3 glow = emissive;
        #ifdef EMISSION_MAP
            glow *= toLinear(texture(texture5, EMISSION_UV).rgb);
        #endif
            lit += glow;

            finalColor = vec4(toDisplay(toneMap(lit)), albedo.a);
            if (premultiply == 1) finalColor.rgb *= albedo.a;
        #endif
        }
        """;
}
