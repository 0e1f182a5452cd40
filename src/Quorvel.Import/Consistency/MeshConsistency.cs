using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.Import.Consistency;

/// <summary>
/// Makes one mesh safe to draw: vertex arrays of one length, triangles whose corners exist and carry usable
/// positions, normals and texture coordinates. What cannot be kept is dropped and told in one warning.
/// </summary>
internal static class MeshConsistency
{
    public static void Enforce(ImportedMesh mesh, string label, int materialCount, List<string> warnings)
    {
        var count = mesh.Positions.Length;
        if (mesh.MaterialIndex < -1 || mesh.MaterialIndex >= materialCount)
        {
            mesh.MaterialIndex = -1;
        }

        if (mesh.UVs is { } uvs && uvs.Length != count)
        {
            mesh.UVs = null;
            warnings.Add($"{label}: its texture coordinates do not match its vertices and were left out.");
        }

        if (mesh.SecondUVs is { } second && second.Length != count)
        {
            mesh.SecondUVs = null;
            warnings.Add($"{label}: its second texture coordinates do not match its vertices and were left out.");
        }

        if (mesh.SecondUVs is { } secondUVs)
        {
            for (var v = 0; v < secondUVs.Length; v++)
            {
                secondUVs[v] = UsableValues.Usable(secondUVs[v]) ? secondUVs[v] : System.Numerics.Vector2.Zero;
            }
        }

        // Tangents that do not fit, or that are not all unit directions, are made afresh where a normal map needs them.
        if (mesh.Tangents is { } tangents && (tangents.Length != count || !tangents.All(UsableTangent)))
        {
            mesh.Tangents = null;
        }

        if (mesh.Colors is { } colors && colors.Length != count)
        {
            mesh.Colors = null;
        }

        if (mesh.Colors is { } tints)
        {
            for (var v = 0; v < tints.Length; v++)
            {
                tints[v] = UsableValues.Usable(tints[v]) ? tints[v] : System.Numerics.Vector4.One;
            }
        }

        var normalsMatch = mesh.Normals.Length == count;
        var usable = UsableVertices(mesh, normalsMatch);
        var dropped = DropUnusableTriangles(mesh, usable);
        if (dropped > 0)
        {
            warnings.Add($"{label}: {dropped:N0} triangles with missing corners or unusable coordinates were dropped.");
        }

        if (Array.IndexOf(usable, false) >= 0)
        {
            NeutraliseUnusableVertices(mesh, usable, normalsMatch);
        }

        if (!normalsMatch)
        {
            mesh.Normals = NormalGenerator.Smooth(mesh.Positions, mesh.Indices);
        }
    }

    /// <summary>Returns how many triangles were dropped; the index array is replaced only when one was.</summary>
    private static int DropUnusableTriangles(ImportedMesh mesh, bool[] usable)
    {
        var indices = mesh.Indices;
        var whole = indices.Length - (indices.Length % 3);
        int[]? kept = null;
        var written = 0;
        var dropped = 0;
        for (var i = 0; i < whole; i += 3)
        {
            if (Usable(indices[i], usable) && Usable(indices[i + 1], usable) && Usable(indices[i + 2], usable))
            {
                if (kept is not null)
                {
                    kept[written++] = indices[i];
                    kept[written++] = indices[i + 1];
                    kept[written++] = indices[i + 2];
                }

                continue;
            }

            dropped++;
            if (kept is null)
            {
                kept = new int[whole];
                Array.Copy(indices, kept, i);
                written = i;
            }
        }

        if (kept is not null)
        {
            mesh.Indices = kept[..written];
        }
        else if (whole != indices.Length)
        {
            mesh.Indices = indices[..whole];
        }

        return dropped;
    }

    /// <summary>
    /// Unusable vertices stay in the arrays (no triangle uses them any more), and bounds are taken over every
    /// vertex: each is moved onto a kept corner, so nothing of it shows, in the picture or in the bounds.
    /// </summary>
    private static void NeutraliseUnusableVertices(ImportedMesh mesh, bool[] usable, bool normalsMatch)
    {
        var anchor = mesh.Indices.Length > 0 ? mesh.Indices[0] : -1;
        for (var v = 0; v < usable.Length; v++)
        {
            if (usable[v])
            {
                continue;
            }

            mesh.Positions[v] = anchor >= 0 ? mesh.Positions[anchor] : System.Numerics.Vector3.Zero;
            if (normalsMatch)
            {
                mesh.Normals[v] = NormalGenerator.Fallback;
            }

            if (mesh.UVs is { } uvs)
            {
                uvs[v] = System.Numerics.Vector2.Zero;
            }
        }
    }

    private static bool UsableTangent(System.Numerics.Vector4 tangent) =>
        UsableValues.Usable(tangent) && MathF.Abs(new System.Numerics.Vector3(tangent.X, tangent.Y, tangent.Z).Length() - 1) < 0.01f && MathF.Abs(tangent.W) == 1;

    private static bool Usable(int index, bool[] usable) => (uint)index < (uint)usable.Length && usable[index];

    private static bool[] UsableVertices(ImportedMesh mesh, bool checkNormals)
    {
        var usable = new bool[mesh.Positions.Length];
        var uvs = mesh.UVs;
        for (var v = 0; v < usable.Length; v++)
        {
            usable[v] = UsableValues.Usable(mesh.Positions[v])
                && (!checkNormals || UsableValues.Usable(mesh.Normals[v]))
                && (uvs is null || UsableValues.Usable(uvs[v]));
        }

        return usable;
    }
}
