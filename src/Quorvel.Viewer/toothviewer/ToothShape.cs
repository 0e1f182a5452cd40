using System.Numerics;

namespace Quorvel.Viewer.ToothViewer;

/// <summary>A bump of the crown's biting surface: a cusp, or the whole incisal edge when it is long along z.</summary>
public readonly record struct Cusp(float X, float Z, float Height, float SpreadX, float SpreadZ);

/// <summary>
/// One root, hanging from <see cref="TopY"/> to <see cref="TipY"/>: its axis runs from <see cref="Base"/> to
/// <see cref="Tip"/> (x, z) and bends by <see cref="Bend"/> along z toward the apex; it tapers from
/// <see cref="Radius"/> to a rounded apex of <see cref="TipRadius"/>, and is <see cref="Flatten"/> times as
/// thick along x as along z.
/// </summary>
public readonly record struct RootForm(Vector2 Base, Vector2 Tip, float TopY, float TipY, float Radius, float TipRadius, float Flatten = 1f, float Bend = -0.03f);

/// <summary>
/// The solid of one tooth as a signed distance (negative inside), in the tooth's own axes: y from the root apex
/// up to the crown, z along the row (mesial to distal), +x the labial or buccal side, which faces the viewer.
/// The cervical line, where enamel meets root, lies at y = 0; the crown's sides bulge above it and draw in to a
/// waist at it, the biting surface is a height field of cusps, and the roots join the crown with a smooth fillet.
/// </summary>
public sealed class ToothShape
{
    /// <summary>How far the crown's rounded edges and the root fillets reach.</summary>
    private const float Rounding = 0.045f;

    /// <summary>The crown's sides never draw in below this fraction of their largest size.</summary>
    private const float MinimalSection = 0.15f;

    private readonly Cusp[] cusps;
    private readonly RootForm[] roots;

    /// <param name="crownHeight">Height of the crown's sides above the cervical line, cusps not counted.</param>
    /// <param name="halfWidth">Largest half-width of the crown along the row (z).</param>
    /// <param name="labial">Largest half-thickness of the crown toward the viewer (+x).</param>
    /// <param name="lingual">Largest half-thickness toward the back (−x).</param>
    /// <param name="neck">Size of the crown at the cervical line, as a fraction of its largest size.</param>
    /// <param name="top">Size of the crown where its sides meet the biting surface, as a fraction: (along z, along x).</param>
    /// <param name="squareness">Exponent of the crown's cross-section: 2 is an ellipse, larger is boxier.</param>
    /// <param name="trunkDepth">Depth below the cervical line at which several roots part; 0 for one root.</param>
    /// <param name="contour">Where up the crown's sides it is widest, as a fraction of their height.</param>
    public ToothShape(ToothKind kind, float crownHeight, float halfWidth, float labial, float lingual, float neck, Vector2 top, float squareness, float trunkDepth, float contour, Cusp[] cusps, RootForm[] roots)
    {
        Contour = contour;
        Kind = kind;
        CrownHeight = crownHeight;
        HalfWidth = halfWidth;
        Labial = labial;
        Lingual = lingual;
        Neck = neck;
        Top = top;
        Squareness = squareness;
        TrunkDepth = trunkDepth;
        this.cusps = cusps;
        this.roots = roots;
    }

    public ToothKind Kind { get; }

    public float CrownHeight { get; }

    public float HalfWidth { get; }

    public float Labial { get; }

    public float Lingual { get; }

    public float Neck { get; }

    public Vector2 Top { get; }

    public float Squareness { get; }

    public float TrunkDepth { get; }

    public float Contour { get; }

    public IReadOnlyList<RootForm> Roots => roots;

    /// <summary>A box that holds the whole tooth.</summary>
    public (Vector3 Min, Vector3 Max) Extent
    {
        get
        {
            var cuspTop = cusps.Sum(c => c.Height);
            var low = roots.Min(r => r.TipY - r.TipRadius);
            var reach = roots.Max(r => MathF.Max(MathF.Abs(r.Tip.X), MathF.Abs(r.Tip.Y) + MathF.Abs(r.Bend)) + r.Radius * r.Flatten);
            var half = MathF.Max(MathF.Max(HalfWidth, MathF.Max(Labial, Lingual)), reach);
            return (new Vector3(-half, low, -half), new Vector3(half, CrownHeight + cuspTop, half));
        }
    }

    public float Distance(Vector3 p)
    {
        var d = Crown(p);
        if (TrunkDepth > 0)
        {
            d = SmoothMin(d, Trunk(p), Rounding * 1.6f);
        }

        foreach (var root in roots)
        {
            d = SmoothMin(d, Root(p, root), Rounding * 1.4f);
        }

        return d;
    }

    /// <summary>
    /// How far a point is from the cervical line in y, where enamel gives way to root: the line rises toward the
    /// neighbouring teeth (along z), as on a real tooth.
    /// </summary>
    public float AboveCervicalLine(Vector3 p)
    {
        var across = Math.Clamp(p.Z / (HalfWidth * Neck), -1f, 1f);
        return p.Y - 0.06f * CrownHeight * across * across;
    }

    /// <summary>Highest point of the biting surface above (x, z), measured from the cervical line.</summary>
    public float BitingSurface(float x, float z)
    {
        var h = CrownHeight;
        foreach (var c in cusps)
        {
            var dx = (x - c.X) / c.SpreadX;
            var dz = (z - c.Z) / c.SpreadZ;
            h += c.Height * MathF.Exp(-(dx * dx + dz * dz));
        }

        return h;
    }

    private float Crown(Vector3 p)
    {
        // Widest at the height of contour, narrower at the neck and toward the biting surface. Both halves of the
        // profile are concave, so the sides curve evenly; the upper half goes on drawing in, more and more gently, above the
        // sides' height under tall cusps: a profile that stopped short there would show as a band in the highlight.
        var u = MathF.Max(p.Y / CrownHeight, 0f);
        var below = MathF.Min(u / Contour, 1f);
        var swell = 1f - (1f - below) * (1f - below);
        var above = MathF.Max(u - Contour, 0f) / (1f - Contour);
        var beyond = Math.Clamp(above - 1f, 0f, 1f);
        var converge = above <= 1f ? above * above : 1f + 2f * beyond - beyond * beyond;
        var width = HalfWidth * MathF.Max(Neck + (1 - Neck) * swell - (1 - Top.X) * converge, MinimalSection);
        var depthScale = MathF.Max(Neck + (1 - Neck) * swell - (1 - Top.Y) * converge, MinimalSection);
        var thickness = (p.X >= 0 ? Labial : Lingual) * depthScale;
        var side = Section(p.X, p.Z, width, thickness);
        var top = p.Y - BitingSurface(p.X, p.Z);
        return SmoothMax(SmoothMax(side, top, Rounding), -p.Y, Rounding);
    }

    /// <summary>The common root stem of a tooth with several roots, down to where they part.</summary>
    private float Trunk(Vector3 p)
    {
        // It reaches well up inside the crown, so no edge of its top shows at the neck.
        var u = Math.Clamp(-p.Y / TrunkDepth, 0f, 1f);
        var size = Neck * (0.98f - 0.1f * u);
        var side = Section(p.X, p.Z, HalfWidth * size, (p.X >= 0 ? Labial : Lingual) * size);
        return SmoothMax(SmoothMax(side, p.Y - CrownHeight * 0.5f, Rounding), -p.Y - TrunkDepth, Rounding);
    }

    private static float Root(Vector3 p, RootForm r)
    {
        var length = r.TopY - r.TipY;
        var s = Math.Clamp((r.TopY - p.Y) / length, 0f, 1f);
        var axis = Vector2.Lerp(r.Base, r.Tip, s) + new Vector2(0, r.Bend * s * s);
        var dx = (p.X - axis.X) / r.Flatten;
        var dz = p.Z - axis.Y;
        if (p.Y < r.TipY)
        {
            // The rounded apex.
            var dy = p.Y - r.TipY;
            return MathF.Sqrt(dx * dx + dy * dy + dz * dz) - r.TipRadius;
        }

        var radius = r.Radius + (r.TipRadius - r.Radius) * MathF.Pow(s, 1.4f);
        var side = MathF.Sqrt(dx * dx + dz * dz) - radius;
        return MathF.Max(side, p.Y - r.TopY);
    }

    /// <summary>Distance-like value of a rounded-rectangle cross-section with half-sizes along z and x.</summary>
    private float Section(float x, float z, float halfZ, float halfX)
    {
        var norm = MathF.Pow(MathF.Pow(MathF.Abs(z) / halfZ, Squareness) + MathF.Pow(MathF.Abs(x) / halfX, Squareness), 1f / Squareness);
        // Scaled by the geometric mean of the half-sizes, which changes smoothly with height; the smaller of the
        // two would put a crease into the shading wherever width and thickness cross.
        return (norm - 1f) * MathF.Sqrt(halfZ * halfX);
    }

    private static float SmoothMin(float a, float b, float k)
    {
        var h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
        return MathF.Min(a, b) - h * h * k * 0.25f;
    }

    private static float SmoothMax(float a, float b, float k) => -SmoothMin(-a, -b, k);

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
