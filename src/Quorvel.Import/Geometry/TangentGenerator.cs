using System.Numerics;
using Quorvel.Import.Model;

namespace Quorvel.Import.Geometry;

/// <summary>
/// Tangents for a normal-mapped mesh whose file gave none: per triangle, the surface directions in which u and v
/// grow, summed at its corners by area and made perpendicular to the corner's normal. Where a triangle mapped one
/// way round meets one mapped mirror-wise (half a symmetric model reusing the other half's picture), the shared
/// corners are split first, so each side keeps its own handedness instead of the two sides' directions cancelling.
/// </summary>
internal static class TangentGenerator
{
    /// <summary>Sets <see cref="ImportedMesh.Tangents"/> from the coordinate set <paramref name="uvSet"/>; nothing without that set.</summary>
    public static void Generate(ImportedMesh mesh, int uvSet)
    {
        if ((uvSet == 1 ? mesh.SecondUVs : mesh.UVs) is null)
        {
            return;
        }

        var faces = FaceDirections(mesh, uvSet);
        SplitMirroredCorners(mesh, faces);
        var alongU = new Vector3[mesh.VertexCount];
        var alongV = new Vector3[mesh.VertexCount];
        for (var t = 0; t < faces.Length; t++)
        {
            for (var k = 0; k < 3; k++)
            {
                var v = mesh.Indices[(t * 3) + k];
                alongU[v] += faces[t].AlongU;
                alongV[v] += faces[t].AlongV;
            }
        }

        var tangents = new Vector4[mesh.VertexCount];
        for (var v = 0; v < tangents.Length; v++)
        {
            var n = mesh.Normals[v];
            var t = Perpendicular(alongU[v], n);
            var up = Vector3.Dot(Vector3.Cross(n, t), -alongV[v]);
            tangents[v] = new Vector4(t, up < 0 ? -1 : 1);
        }

        mesh.Tangents = tangents;
    }

    /// <summary>A triangle's area-weighted directions of growing u and v, and which way round its picture is mapped.</summary>
    private readonly record struct Face(Vector3 AlongU, Vector3 AlongV, int Handedness);

    private static Face[] FaceDirections(ImportedMesh mesh, int uvSet)
    {
        var uvs = (uvSet == 1 ? mesh.SecondUVs : mesh.UVs)!;
        var faces = new Face[mesh.Indices.Length / 3];
        for (var t = 0; t < faces.Length; t++)
        {
            var (a, b, c) = (mesh.Indices[t * 3], mesh.Indices[(t * 3) + 1], mesh.Indices[(t * 3) + 2]);
            var (e1, e2) = (mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            var (d1, d2) = (uvs[b] - uvs[a], uvs[c] - uvs[a]);
            var det = (d1.X * d2.Y) - (d2.X * d1.Y);
            var area = Vector3.Cross(e1, e2).Length();
            if (MathF.Abs(det) < 1e-20f || area <= 0)
            {
                continue;
            }

            // Solving e = dP/du · du + dP/dv · dv for the two edges.
            var u = ((e1 * d2.Y) - (e2 * d1.Y)) / det;
            var v = ((e2 * d1.X) - (e1 * d2.X)) / det;
            if (u.LengthSquared() == 0 || v.LengthSquared() == 0 || !float.IsFinite(u.LengthSquared() + v.LengthSquared()))
            {
                continue;
            }

            u = Vector3.Normalize(u) * area;
            v = Vector3.Normalize(v) * area;
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            var handedness = Vector3.Dot(Vector3.Cross(normal, u), -v) < 0 ? -1 : 1;
            faces[t] = new Face(u, v, handedness);
        }

        return faces;
    }

    /// <summary>Gives the triangles mapped mirror-wise their own copy of every corner they share with ones mapped the usual way.</summary>
    private static void SplitMirroredCorners(ImportedMesh mesh, Face[] faces)
    {
        var seen = new byte[mesh.VertexCount];
        for (var t = 0; t < faces.Length; t++)
        {
            for (var k = 0; k < 3; k++)
            {
                seen[mesh.Indices[(t * 3) + k]] |= faces[t].Handedness switch { 1 => 1, -1 => 2, _ => 0 };
            }
        }

        var copyOf = new int[mesh.VertexCount];
        var sources = new List<int>();
        for (var v = 0; v < seen.Length; v++)
        {
            copyOf[v] = seen[v] == 3 ? mesh.VertexCount + sources.Count : -1;
            if (seen[v] == 3)
            {
                sources.Add(v);
            }
        }

        if (sources.Count == 0)
        {
            return;
        }

        for (var t = 0; t < faces.Length; t++)
        {
            for (var k = 0; k < 3 && faces[t].Handedness < 0; k++)
            {
                ref var corner = ref mesh.Indices[(t * 3) + k];
                corner = copyOf[corner] >= 0 ? copyOf[corner] : corner;
            }
        }

        mesh.Positions = Extended(mesh.Positions, sources)!;
        mesh.Normals = Extended(mesh.Normals, sources)!;
        mesh.UVs = Extended(mesh.UVs, sources);
        mesh.SecondUVs = Extended(mesh.SecondUVs, sources);
        mesh.Colors = Extended(mesh.Colors, sources);
        mesh.JointWeights = Extended(mesh.JointWeights, sources);
        mesh.JointIndices = Extended(mesh.JointIndices, sources);
        foreach (var target in mesh.MorphTargets)
        {
            target.PositionDeltas = Extended(target.PositionDeltas, sources)!;
            target.NormalDeltas = Extended(target.NormalDeltas, sources);
        }
    }

    private static T[]? Extended<T>(T[]? values, List<int> sources)
    {
        if (values is null)
        {
            return null;
        }

        var extended = new T[values.Length + sources.Count];
        values.CopyTo(extended, 0);
        for (var i = 0; i < sources.Count; i++)
        {
            extended[values.Length + i] = values[sources[i]];
        }

        return extended;
    }

    /// <summary>The part of <paramref name="direction"/> across the normal, unit length; any direction across it when that part is nil.</summary>
    private static Vector3 Perpendicular(Vector3 direction, Vector3 normal)
    {
        var across = direction - (normal * Vector3.Dot(normal, direction));
        if (across.LengthSquared() > 1e-20f)
        {
            return Vector3.Normalize(across);
        }

        var helper = MathF.Abs(normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(normal, helper));
    }
}
