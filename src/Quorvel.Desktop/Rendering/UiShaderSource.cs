namespace Quorvel.Desktop.Rendering;

/// <summary>
/// GLSL for the whole UI, images and glyphs alike, so one batch draws it. An image's quad has texture coordinates
/// that run 0..1 across the drawn rectangle (v up), its size and corner radius as its normal and its fill as its
/// depth (see <see cref="UiQuad"/>); rounded corners and the edges of partial fills are shaded by distance, a pixel
/// wide, so they stay smooth at any scale. A glyph (a zero size) is its atlas texel times its colour.
/// </summary>
public static class UiShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 rectCoord;
        out vec4 tint;
        flat out vec3 shape;
        flat out float fill;

        void main()
        {
            rectCoord = vertexTexCoord;
            tint = vertexColor;
            shape = vertexNormal;
            fill = vertexPosition.z;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 rectCoord;
        in vec4 tint;
        flat in vec3 shape;
        flat in float fill;
        uniform sampler2D texture0;
        out vec4 finalColor;

        const float TAU = 6.28318530718;

        float roundedBoxDistance(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            if (shape.x <= 0.0)
            {
                finalColor = texture(texture0, rectCoord) * tint;
                return;
            }

            vec2 rectSize = shape.xy;
            float cornerRadius = shape.z;
            int fillMethod = fill > 0.0 ? 1 : fill < 0.0 ? 2 : 0;
            float fillAmount = abs(fill);
            vec2 local = rectCoord * rectSize;
            vec2 p = local - rectSize * 0.5;
            float pixel = max(0.5 * (length(dFdx(local)) + length(dFdy(local))), 1e-5);
            float coverage = 1.0;
            if (cornerRadius > 0.0)
            {
                float r = min(cornerRadius, 0.5 * min(rectSize.x, rectSize.y));
                coverage = clamp(0.5 - roundedBoxDistance(p, rectSize * 0.5, r) / pixel, 0.0, 1.0);
            }

            if (fillMethod == 1)
            {
                coverage *= clamp((fillAmount * rectSize.x - local.x) / pixel + 0.5, 0.0, 1.0);
            }
            else if (fillMethod == 2 && fillAmount < 1.0)
            {
                // Clockwise from twelve o'clock; the distance to the nearer edge of the wedge along the arc.
                float turn = atan(p.x, p.y) / TAU;
                if (turn < 0.0) turn += 1.0;
                float inside = turn <= fillAmount ? min(turn, fillAmount - turn) : -min(turn - fillAmount, 1.0 - turn);
                coverage *= fillAmount <= 0.0 ? 0.0 : clamp(inside * TAU * length(p) / pixel + 0.5, 0.0, 1.0);
            }

            vec4 color = texture(texture0, vec2(rectCoord.x, 1.0 - rectCoord.y)) * tint;
            finalColor = vec4(color.rgb, color.a * coverage);
        }
        """;
}
