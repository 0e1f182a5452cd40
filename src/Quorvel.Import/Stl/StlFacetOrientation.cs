using System.Numerics;
using Quorvel.Import.Model;

namespace Quorvel.Import.Stl;

/// <summary>
/// STL stores a normal with every facet besides its corners' order, and some exporters get the order wrong for
/// whole bodies (wound inwards) while the normals still point out. When nearly all stored normals are trustworthy
/// (close to the facet's own axis, one way or the other), each facet is turned to face the way its normal says.
/// Files whose normals are missing or do not fit their facets keep their winding.
/// </summary>
internal static class StlFacetOrientation
{
    /// <summary>Share of facets whose stored normal must fit the facet's axis before any is trusted.</summary>
    private const double TrustedShare = 0.9;

    /// <summary>Cosine between a stored normal and the facet's axis above which the normal fits the facet.</summary>
    private const float Fit = 0.5f;

    private const int BlockTriangles = 1 << 16;

    /// <summary>Works on a flat mesh as <see cref="Geometry.FlatMeshBuilder"/> writes it: three vertices per facet, normals shared.</summary>
    public static void FollowStoredNormals(ImportedMesh mesh)
    {
        var triangles = mesh.Indices.Length / 3;
        var blocks = (triangles + BlockTriangles - 1) / BlockTriangles;
        var fitting = 0;
        var against = 0;
        var flip = new bool[triangles];
        Parallel.For(0, blocks, block =>
        {
            var (fits, opposed) = (0, 0);
            for (var t = block * BlockTriangles; t < Math.Min(triangles, (block + 1) * BlockTriangles); t++)
            {
                var cosine = Cosine(mesh, t);
                if (MathF.Abs(cosine) > Fit)
                {
                    fits++;
                    flip[t] = cosine < 0;
                    opposed += flip[t] ? 1 : 0;
                }
            }

            Interlocked.Add(ref fitting, fits);
            Interlocked.Add(ref against, opposed);
        });

        if (against == 0 || fitting < TrustedShare * triangles)
        {
            return;
        }

        for (var t = 0; t < triangles; t++)
        {
            if (flip[t])
            {
                (mesh.Indices[(3 * t) + 1], mesh.Indices[(3 * t) + 2]) = (mesh.Indices[(3 * t) + 2], mesh.Indices[(3 * t) + 1]);
            }
        }
    }

    /// <summary>Cosine between the facet's stored normal and the normal its winding gives; 0 for a facet without area.</summary>
    private static float Cosine(ImportedMesh mesh, int triangle)
    {
        var (a, b, c) = (mesh.Indices[3 * triangle], mesh.Indices[(3 * triangle) + 1], mesh.Indices[(3 * triangle) + 2]);
        var (pa, pb, pc) = (mesh.Positions[a], mesh.Positions[b], mesh.Positions[c]);

        // The front normal of an engine triangle in its index order, as the normal generator makes it.
        var wound = Vector3.Cross(pb - pa, pc - pa);
        var length = wound.Length();
        return length > 0 && float.IsFinite(length) ? Vector3.Dot(wound / length, mesh.Normals[a]) : 0;
    }
}
