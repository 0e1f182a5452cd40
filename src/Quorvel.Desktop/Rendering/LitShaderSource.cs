/*
 * Supplies the two GLSL stages that LitShader compiles into one program. The vertex stage hands
 * world-space position and normal, texture coordinate and tint to the fragment stage, which shades
 * each pixel; the outputs of the first must match the inputs of the second in name and type.
 * LitShader sets the scene and material uniforms by the names spelled here, so a rename has to be
 * made in both places.
 */
namespace Quorvel.Desktop.Rendering;

/// <summary>
/// GLSL of the standard lit material: per-pixel Lambert with a soft Blinn highlight, lit in linear light and
/// written back gamma-encoded. Attribute and matrix names are the ones raylib binds by itself.
/// </summary>
public static class LitShaderSource
{
    /// <summary>
    /// The position takes w = 1 so that translation applies, the normal w = 0 so that it does not.
    /// The normal is left unnormalised because interpolation changes its length anyway; the
    /// fragment stage normalises it.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec2 texCoord;
        out vec4 vertexTint;

        void main()
        {
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            texCoord = vertexTexCoord;
            vertexTint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A cutoff of -1 discards nothing, since alpha does not go below it. With no light, intensity
    /// 0 and ambient 1 reduce the sum to the albedo, which the two gamma curves return unchanged.
    /// Glossiness 0.5 gives exponent 2^6 = 64 and highlight strength 0.25; glossiness 0 removes the
    /// highlight. Premultiplying comes after gamma encoding, so alpha scales the stored colour that
    /// blending uses.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec2 texCoord;
        in vec4 vertexTint;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float lightIntensity;
        uniform float ambient;
        uniform vec3 cameraPosition;
        uniform float glossiness;
        uniform float alphaCutoff;
        uniform int premultiply;
        uniform int twoSided;
        uniform int frontIsCounterClockwise;
        out vec4 finalColor;

        vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }
        vec3 toDisplay(vec3 c) { return pow(clamp(c, 0.0, 1.0), vec3(1.0 / 2.2)); }

        void main()
        {
            vec4 albedo = texture(texture0, texCoord) * baseColor * vertexTint;
            if (albedo.a < alphaCutoff) discard;

            vec3 n = normalize(worldNormal);
            // Engine front faces wind clockwise on screen, which OpenGL calls back-facing (unless mirrored).
            bool engineFront = (frontIsCounterClockwise == 1) == gl_FrontFacing;
            if (twoSided == 1 && !engineFront) n = -n;

            vec3 toLight = -normalize(lightDirection);
            vec3 toEye = normalize(cameraPosition - worldPosition);
            float diffuse = max(dot(n, toLight), 0.0);
            float shininess = exp2(10.0 * glossiness + 1.0);
            float highlight = diffuse > 0.0 ? pow(max(dot(n, normalize(toLight + toEye)), 0.0), shininess) * glossiness * 0.5 : 0.0;

            vec3 light = toLinear(lightColor) * lightIntensity;
            vec3 color = toLinear(albedo.rgb) * (vec3(ambient) + light * diffuse) + light * highlight;
            finalColor = vec4(toDisplay(color), albedo.a);
            if (premultiply == 1) finalColor.rgb *= albedo.a;
        }
        """;
}
