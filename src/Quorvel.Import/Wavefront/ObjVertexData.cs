using System.Numerics;

namespace Quorvel.Import.Wavefront;

/// <summary>
/// The file's v, vt and vn lists, sized from a counting pass so chunks parsed in parallel can
/// write straight into their own ranges.
/// </summary>
internal sealed class ObjVertexData(int positions, int uvs, int normals)
{
    private Vector4[]? colors;

    public Vector3[] Positions { get; } = new Vector3[positions];

    public Vector2[] Uvs { get; } = new Vector2[uvs];

    public Vector3[] Normals { get; } = new Vector3[normals];

    /// <summary>
    /// Per-position colours, created when the first coloured vertex is seen. Alpha stays 0 for
    /// vertices written without a colour, which <see cref="FinishColors"/> then turns white.
    /// </summary>
    public Vector4[]? Colors => this.colors;

    public void SetColor(int position, Vector3 rgb)
    {
        var colors = this.colors ?? Interlocked.CompareExchange(ref this.colors, new Vector4[Positions.Length], null) ?? this.colors!;
        colors[position] = new Vector4(rgb, 1);
    }

    public void FinishColors()
    {
        if (this.colors is null)
        {
            return;
        }

        for (var i = 0; i < this.colors.Length; i++)
        {
            if (this.colors[i].W == 0)
            {
                this.colors[i] = Vector4.One;
            }
        }
    }
}
