using System.Numerics;
using Quorvel.Import.Files;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.Import.Ply;

/// <summary>
/// Reads PLY (ASCII and binary of either byte order): the vertex element's positions with their normals, colours
/// and texture coordinates, and the face element's polygons, triangulated. A file of vertices alone is a point
/// cloud, drawn as points. Other elements and properties are passed over.
/// </summary>
internal static class PlyReader
{
    public static ImportedModel Read(string path, ImportOptions options, ProgressTracker progress, CancellationToken cancellationToken)
    {
        var data = FileBytes.Read(path, progress, 0, 0.4f, cancellationToken);
        var header = PlyHeader.Parse(data);
        var cursor = PlyCursor.For(header, data);
        PlyVertices? vertices = null;
        PlyFaces? faces = null;
        foreach (var element in header.Elements)
        {
            cancellationToken.ThrowIfCancellationRequested();
            cursor.Element = element.Name;
            RequireRoomFor(element, cursor);
            if (element.Name == "vertex" && vertices is null)
            {
                VertexLimit.Check(element.Count, options);
                vertices = PlyVertices.Read(element, cursor);
            }
            else if (element.Name == "face" && faces is null)
            {
                faces = PlyFaces.Read(element, cursor, options.MaxTriangles);
            }
            else
            {
                PlySkipper.SkipElement(element, cursor);
            }

            progress.Report(0.4f, 0.8f, 1 - ((float)cursor.Remaining / data.Length));
        }

        if (vertices is null)
        {
            throw new ModelImportException(ImportFailureKind.NoGeometry, "The PLY file has no vertices.");
        }

        var model = new ImportedModel { Name = Path.GetFileNameWithoutExtension(path) };
        var mesh = faces is { IsEmpty: false } ? Surface(model, vertices, faces) : PointCloud(model.Name, vertices, options);
        Handedness.ConvertMesh(mesh);
        model.Meshes.Add(mesh);
        if (header.TextureFile is { } texture && mesh.UVs is not null)
        {
            mesh.MaterialIndex = PlyTexture.AddMaterial(model, texture, ExternalFileLocator.ForModel(path, options), cancellationToken);
        }

        ModelAssembly.AddSingleRootNode(model);
        progress.Report(0.95f);
        return model;
    }

    /// <summary>A header that promises more records than the rest of the file can hold is refused before anything is allocated.</summary>
    private static void RequireRoomFor(PlyElement element, PlyCursor cursor)
    {
        var smallest = cursor is PlyBinaryCursor ? element.SmallestBinaryRecord : element.SmallestAsciiRecord;
        if (element.Count > 0 && (smallest == 0 || element.Count > (cursor.Remaining + 1) / smallest))
        {
            throw new ModelImportException(
                ImportFailureKind.Corrupt,
                $"The PLY file is truncated or its header is wrong: it declares {element.Count:N0} {element.Name} records, more than the rest of the file can hold.");
        }
    }

    private static ImportedMesh Surface(ImportedModel model, PlyVertices vertices, PlyFaces faces)
    {
        var positions = vertices.Positions;
        var (indices, outside) = faces.Triangles is { } triangles ? TrianglesInside(triangles, positions.Length) : Triangulate(faces, positions);
        if (outside > 0)
        {
            model.Warnings.Add($"{outside:N0} faces of the PLY file named vertices it does not have and were skipped.");
        }

        // Coordinates of the vertices themselves win over those of the corners.
        if (faces.CornerUVs is { } cornerUVs && vertices.UVs is null)
        {
            return PlyCornerSplit.Build(model.Name, vertices, faces.Corners.Items, cornerUVs.Items, indices);
        }

        if (faces.Triangles is null)
        {
            var corners = faces.Corners.Items;
            for (var i = 0; i < indices.Length; i++)
            {
                indices[i] = corners[indices[i]];
            }
        }

        return new ImportedMesh
        {
            Name = model.Name,
            Positions = positions,
            // A PLY vertex is a position that its faces share already: no table of equal positions is needed.
            Normals = vertices.Normals ?? NormalGenerator.Smooth(positions, indices, Enumerable.Range(0, positions.Length).ToArray(), positions.Length),
            Colors = vertices.Colors,
            UVs = vertices.UVs is { } uvs ? [.. uvs.Select(uv => new Vector2(uv.X, 1 - uv.Y))] : null,
            Indices = indices,
        };
    }

    /// <summary>The triangles whose corners are all vertices of the file, moved to the front; and how many were not.</summary>
    private static (int[] Indices, int Outside) TrianglesInside(int[] triangles, int vertexCount)
    {
        var kept = 0;
        for (var i = 0; i < triangles.Length; i += 3)
        {
            if (AllInside(triangles.AsSpan(i, 3), vertexCount))
            {
                triangles[kept++] = triangles[i];
                triangles[kept++] = triangles[i + 1];
                triangles[kept++] = triangles[i + 2];
            }
        }

        return (kept == triangles.Length ? triangles : triangles[..kept], (triangles.Length - kept) / 3);
    }

    /// <summary>The faces' triangles as numbers of their corners in the face element (not yet of vertices); and how many faces named missing vertices.</summary>
    private static (int[] Corners, int Outside) Triangulate(PlyFaces faces, Vector3[] positions)
    {
        var triangles = new GrowingArray<int>(faces.Corners.Count * 2);
        var triangulator = new PolygonTriangulator();
        var polygon = new List<int>();
        var cornerPositions = new Vector3[16];
        var outside = 0;
        var next = 0;
        var corners = faces.Corners.Items;
        foreach (var count in faces.CornerCounts.Items)
        {
            var face = corners.Slice(next, count);
            next += count;
            if (count < 3)
            {
                continue;
            }

            if (!AllInside(face, positions.Length))
            {
                outside++;
                continue;
            }

            if (cornerPositions.Length < count)
            {
                cornerPositions = new Vector3[count];
            }

            for (var c = 0; c < count; c++)
            {
                cornerPositions[c] = positions[face[c]];
            }

            polygon.Clear();
            triangulator.Triangulate(cornerPositions.AsSpan(0, count), polygon);
            foreach (var corner in polygon)
            {
                triangles.Add(next - count + corner);
            }
        }

        return (triangles.ToArray(), outside);
    }

    private static bool AllInside(ReadOnlySpan<int> face, int vertexCount)
    {
        foreach (var corner in face)
        {
            if ((uint)corner >= (uint)vertexCount)
            {
                return false;
            }
        }

        return true;
    }

    private static ImportedMesh PointCloud(string name, PlyVertices vertices, ImportOptions options)
    {
        VertexLimit.Check(WireSolids.VerticesPerPoint * (long)vertices.Positions.Length, options);
        return WireSolids.Build(name, vertices.Positions, vertices.Colors, [], Enumerable.Range(0, vertices.Positions.Length).ToArray())
            ?? throw new ModelImportException(ImportFailureKind.NoGeometry, "The PLY file has no vertices.");
    }
}
