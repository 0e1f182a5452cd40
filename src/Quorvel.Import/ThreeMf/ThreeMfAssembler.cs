using System.Numerics;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.Import.ThreeMf;

/// <summary>
/// Places a 3MF document's build items: each item's object, and the objects its components place in turn, becomes one
/// mesh with its transforms applied, all under one root, as the parts of one model. Component loops and missing objects
/// are refused; how much the placements would make is counted before any of it is built.
/// </summary>
internal sealed class ThreeMfAssembler
{
    /// <summary>Real assemblies nest a few levels; deeper ones are refused before they can exhaust the stack.</summary>
    private const int MaxDepth = 64;

    /// <summary>Parts placed in all, beyond which a file of many tiny or empty placements is refused.</summary>
    private const long MaxPlacements = 100_000;

    private readonly ThreeMfDocument document;
    private readonly ImportOptions options;
    private readonly Dictionary<int, (long Vertices, long Placements)> expanded = [];
    private readonly HashSet<int> open = [];
    private readonly Dictionary<int, ThreeMfObjectMesh> meshes = [];
    private int outside;
    private int uncoloured;

    private ThreeMfAssembler(ThreeMfDocument document, ImportOptions options)
    {
        this.document = document;
        this.options = options;
    }

    public static void Assemble(ThreeMfDocument document, ImportedModel model, ImportOptions options, CancellationToken cancellationToken)
    {
        var assembler = new ThreeMfAssembler(document, options);
        var vertices = 0L;
        var placements = 0L;
        foreach (var item in document.BuildItems)
        {
            var (v, p) = assembler.Expand(item.ObjectId, 0);
            vertices = Math.Min(vertices + v, long.MaxValue / 2);
            placements = Math.Min(placements + p, long.MaxValue / 2);
        }

        VertexLimit.Check(vertices, options);
        if (placements > MaxPlacements)
        {
            throw new ModelImportException(ImportFailureKind.Limit, $"The 3MF file places too many parts ({placements:N0}; at most {MaxPlacements:N0} can be loaded).");
        }

        var root = new ImportedNode { Name = model.Name };
        model.Nodes.Add(root);
        foreach (var item in document.BuildItems)
        {
            cancellationToken.ThrowIfCancellationRequested();
            assembler.Place(item.ObjectId, item.Transform, model, root);
        }

        if (assembler.outside > 0)
        {
            model.Warnings.Add($"{assembler.outside:N0} triangles of the 3MF file named vertices their object does not have and were skipped.");
        }

        if (assembler.uncoloured > 0)
        {
            model.Warnings.Add($"{assembler.uncoloured:N0} triangle corners name colours the file does not define (or textures) and are shown white.");
        }
    }

    /// <summary>The vertices and parts one placement of the object makes, components included; refuses loops and missing objects.</summary>
    private (long Vertices, long Placements) Expand(int id, int depth)
    {
        if (expanded.TryGetValue(id, out var known))
        {
            return known;
        }

        var source = Find(id);
        if (!open.Add(id))
        {
            throw new ModelImportException(ImportFailureKind.Corrupt, $"The 3MF file is corrupt: its components nest in a loop (object {id} contains itself).");
        }

        if (depth > MaxDepth)
        {
            throw new ModelImportException(ImportFailureKind.Corrupt, $"The 3MF file is corrupt: its components nest more than {MaxDepth} levels deep.");
        }

        var result = (Vertices: (long)source.Vertices.Count, Placements: source.Vertices.Count > 0 ? 1L : 0L);
        foreach (var component in source.Components)
        {
            var (v, p) = Expand(component.ObjectId, depth + 1);
            result = (Math.Min(result.Vertices + v, long.MaxValue / 2), Math.Min(result.Placements + p, long.MaxValue / 2));
        }

        open.Remove(id);
        expanded[id] = result;
        return result;
    }

    private ThreeMfObject Find(int id) => document.Objects.TryGetValue(id, out var source)
        ? source
        : throw new ModelImportException(ImportFailureKind.Corrupt, $"The 3MF file is corrupt: it places object {id}, which it does not define.");

    private void Place(int id, Matrix4x4 transform, ImportedModel model, ImportedNode root)
    {
        var source = Find(id);
        if (source.Vertices.Count > 0)
        {
            if (!meshes.TryGetValue(id, out var objectMesh))
            {
                objectMesh = ThreeMfObjectMesh.Build(source, document.PropertyGroups, ref outside, ref uncoloured);
                meshes[id] = objectMesh;
            }

            root.MeshIndices.Add(model.Meshes.Count);
            model.Meshes.Add(Placed(source.Name, objectMesh, transform));
        }

        // A component's transform places it in its parent's space, which the parent's transform then places in turn.
        foreach (var component in source.Components)
        {
            Place(component.ObjectId, component.Transform * transform, model, root);
        }
    }

    /// <summary>
    /// The object's mesh at its place, turned from the printer's z-up axes to y-up with the front (the printer's -y)
    /// facing +z as glTF's does, then into engine axes.
    /// </summary>
    private static ImportedMesh Placed(string name, ThreeMfObjectMesh source, Matrix4x4 transform)
    {
        var positions = new Vector3[source.Positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var p = Vector3.Transform(source.Positions[i], transform);
            positions[i] = new Vector3(p.X, p.Z, -p.Y);
        }

        var indices = (int[])source.Indices.Clone();

        // A mirroring placement turns its triangles inside out; their winding is turned back.
        if (transform.GetDeterminant() < 0)
        {
            Handedness.ReverseWinding(indices);
        }

        var mesh = new ImportedMesh
        {
            Name = name,
            Positions = positions,
            Normals = NormalGenerator.Smooth(positions, indices, source.SourceVertex, source.SourceCount),
            Colors = source.Colors,
            Indices = indices,
        };
        Handedness.ConvertMesh(mesh);
        return mesh;
    }
}
