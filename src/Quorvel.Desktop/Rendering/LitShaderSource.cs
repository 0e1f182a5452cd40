namespace Quorvel.Desktop.Rendering;

/// <summary>
/// GLSL of the standard lit material: metallic-roughness shading of the scene's one directional light (a GGX
/// highlight with Fresnel and masking) plus an ambient term from a sky-and-ground environment worked out in the
/// shader itself, with the optional maps of a physically based material; lit in linear light, its highlights
/// rolled off by a tone curve that leaves colours below them nearly as they are, and written back gamma-encoded. Only
/// uniform branches and at most five texture reads, so the software driver stays quick. Attribute and matrix
/// names are the ones raylib binds by itself; the samplers are raylib's map slots 0, 1, 2, 4 and 5.
/// </summary>
public static class LitShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 uvTransformU;
        uniform vec3 uvTransformV;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec2 texCoord;
        out vec4 vertexTint;

        void main()
        {
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            vec3 uv = vec3(vertexTexCoord, 1.0);
            texCoord = vec2(dot(uvTransformU, uv), dot(uvTransformV, uv));
            vertexTint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec2 texCoord;
        in vec4 vertexTint;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D texture4;
        uniform sampler2D texture5;
        uniform vec4 baseColor;
        uniform float metallic;
        uniform float roughness;
        uniform vec3 emissive;
        uniform float normalScale;
        uniform float occlusionStrength;
        uniform int hasMetallicRoughnessMap;
        uniform int hasNormalMap;
        uniform int hasOcclusionMap;
        uniform int hasEmissionMap;
        uniform vec3 lightDirection;
        uniform vec3 lightRadiance;
        uniform float ambient;
        uniform int unlit;
        uniform vec3 cameraPosition;
        uniform float alphaCutoff;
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

        // The normal map's direction in the surface frame, the frame worked out from how position and texture
        // coordinate change across the pixel, so meshes need no stored tangents. Solving for the directions of growing
        // u and v (rather than crossing vectors) keeps them right in a mirrored world too.
        vec3 mappedNormal(vec3 n)
        {
            vec3 m = texture(texture2, texCoord).xyz * 2.0 - 1.0;
            m.xy *= normalScale;
            vec3 dpx = dFdx(worldPosition);
            vec3 dpy = dFdy(worldPosition);
            vec2 dtx = dFdx(texCoord);
            vec2 dty = dFdy(texCoord);
            float det = dtx.x * dty.y - dty.x * dtx.y;
            if (abs(det) < 1e-12) return n;
            vec3 alongU = (dpx * dty.y - dpy * dtx.y) / det;
            vec3 alongV = (dpy * dtx.x - dpx * dty.x) / det;
            vec3 t = normalize(alongU - n * dot(n, alongU));
            vec3 b = normalize(alongV - n * dot(n, alongV));
            // The map's green points up the picture, against the direction of growing v.
            return normalize(t * m.x - b * m.y + n * m.z);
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
            vec4 albedo = texture(texture0, texCoord) * baseColor * vertexTint;
            if (albedo.a < alphaCutoff) discard;
            if (unlit == 1)
            {
                finalColor = vec4(premultiply == 1 ? albedo.rgb * albedo.a : albedo.rgb, albedo.a);
                return;
            }

            vec3 n = normalize(worldNormal);
            // Engine front faces wind clockwise on screen, which OpenGL calls back-facing (unless mirrored).
            bool engineFront = (frontIsCounterClockwise == 1) == gl_FrontFacing;
            if (twoSided == 1 && !engineFront) n = -n;
            if (hasNormalMap == 1) n = mappedNormal(n);

            float metal = metallic;
            float rough = roughness;
            if (hasMetallicRoughnessMap == 1)
            {
                vec4 mr = texture(texture1, texCoord);
                metal *= mr.b;
                rough *= mr.g;
            }

            rough = clamp(rough, 0.045, 1.0);
            vec3 color = toLinear(albedo.rgb);
            vec3 f0 = mix(vec3(0.04), color, metal);
            vec3 diffuseColor = color * (1.0 - metal);

            vec3 toLight = -normalize(lightDirection);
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
            float occlusion = hasOcclusionMap == 1 ? mix(1.0, texture(texture4, texCoord).r, occlusionStrength) : 1.0;
            lit += surroundings * ambient * occlusion;

            vec3 glow = emissive;
            if (hasEmissionMap == 1) glow *= toLinear(texture(texture5, texCoord).rgb);
            lit += glow;

            finalColor = vec4(toDisplay(toneMap(lit)), albedo.a);
            if (premultiply == 1) finalColor.rgb *= albedo.a;
        }
        """;
}
