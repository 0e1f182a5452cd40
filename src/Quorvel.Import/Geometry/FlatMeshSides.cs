using System.Numerics;
using Quorvel.Import.Model;

namespace Quorvel.Import.Geometry;

/// <summary>
/// Marks flat meshes to be drawn from both sides, for the formats that do not say which side of a face is its
/// front (OBJ, STL, FBX). A closed mesh shows only its outside, so culling its back faces loses nothing; a flat
/// one (a single triangle, a sign, a sheet) has no inside, and seen from its back it would vanish altogether.
/// </summary>
internal static class FlatMeshSides
{
    /// <summary>Distance from the plane, relative to the mesh's largest extent, still counted as lying in it.</summary>
    private const float Flatness = 1e-5f;

    public static void ShowBoth(ImportedModel model)
    {
        foreach (var mesh in model.Meshes)
        {
            mesh.ShowsBothSides = IsFlat(mesh);
        }
    }

    /// <summary>Whether every vertex lies in the plane of the mesh's first triangle that has an area.</summary>
    public static bool IsFlat(ImportedMesh mesh)
    {
        var positions = mesh.Positions;
        var normal = Vector3.Zero;
        var origin = Vector3.Zero;
        for (var i = 0; i + 2 < mesh.Indices.Length && normal == Vector3.Zero; i += 3)
        {
            origin = positions[mesh.Indices[i]];
            var cross = Vector3.Cross(positions[mesh.Indices[i + 1]] - origin, positions[mesh.Indices[i + 2]] - origin);
            normal = cross.LengthSquared() > 0 ? Vector3.Normalize(cross) : Vector3.Zero;
        }

        if (normal == Vector3.Zero || !float.IsFinite(normal.X + normal.Y + normal.Z))
        {
            return false;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var extent = max - min;
        var tolerance = Flatness * MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        foreach (var p in positions)
        {
            if (MathF.Abs(Vector3.Dot(p - origin, normal)) > tolerance)
            {
                return false;
            }
        }

        return true;
    }
}
