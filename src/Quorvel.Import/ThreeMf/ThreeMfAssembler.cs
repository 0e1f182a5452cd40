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

    private readonly ThreeMfParts parts;
    private readonly Dictionary<(string Part, int Id), (long Vertices, long Placements)> expanded = [];
    private readonly HashSet<(string Part, int Id)> open = [];
    private readonly Dictionary<(string Part, int Id), ThreeMfObjectMesh> meshes = [];
    private int outside;
    private int uncoloured;

    private ThreeMfAssembler(ThreeMfParts parts)
    {
        this.parts = parts;
    }

    /// <param name="main">The part that holds the build items.</param>
    public static void Assemble(ThreeMfParts parts, string main, ImportedModel model, ImportOptions options, CancellationToken cancellationToken)
    {
        var assembler = new ThreeMfAssembler(parts);
        var items = parts[main].BuildItems.Select(item => item with { Part = item.Part ?? main }).ToList();
        var vertices = 0L;
        var placements = 0L;
        foreach (var item in items)
        {
            var (v, p) = assembler.Expand((item.Part!, item.ObjectId), 0);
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
        foreach (var item in items)
        {
            cancellationToken.ThrowIfCancellationRequested();
            assembler.Place((item.Part!, item.ObjectId), item.Transform, model, root);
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
    private (long Vertices, long Placements) Expand((string Part, int Id) key, int depth)
    {
        if (expanded.TryGetValue(key, out var known))
        {
            return known;
        }

        var source = Find(key);
        if (!open.Add(key))
        {
            throw new ModelImportException(ImportFailureKind.Corrupt, $"The 3MF file is corrupt: its components nest in a loop (object {key.Id} contains itself).");
        }

        if (depth > MaxDepth)
        {
            throw new ModelImportException(ImportFailureKind.Corrupt, $"The 3MF file is corrupt: its components nest more than {MaxDepth} levels deep.");
        }

        var result = (Vertices: (long)source.Vertices.Count, Placements: source.Vertices.Count > 0 ? 1L : 0L);
        foreach (var component in source.Components)
        {
            var (v, p) = Expand(Child(key.Part, component), depth + 1);
            result = (Math.Min(result.Vertices + v, long.MaxValue / 2), Math.Min(result.Placements + p, long.MaxValue / 2));
        }

        open.Remove(key);
        expanded[key] = result;
        return result;
    }

    /// <summary>Where a component's object is: the part its path names, else the part of the object placing it.</summary>
    private static (string Part, int Id) Child(string part, ThreeMfComponent component) => (component.Part ?? part, component.ObjectId);

    private ThreeMfObject Find((string Part, int Id) key) => parts[key.Part].Objects.TryGetValue(key.Id, out var source)
        ? source
        : throw new ModelImportException(ImportFailureKind.Corrupt, $"The 3MF file is corrupt: it places object {key.Id}, which it does not define.");

    private void Place((string Part, int Id) key, Matrix4x4 transform, ImportedModel model, ImportedNode root)
    {
        var source = Find(key);
        if (source.Vertices.Count > 0)
        {
            if (!meshes.TryGetValue(key, out var objectMesh))
            {
                objectMesh = ThreeMfObjectMesh.Build(source, parts[key.Part].PropertyGroups, ref outside, ref uncoloured);
                meshes[key] = objectMesh;
            }

            root.MeshIndices.Add(model.Meshes.Count);
            model.Meshes.Add(Placed(source.Name, objectMesh, transform));
        }

        // A component's transform places it in its parent's space, which the parent's transform then places in turn.
        foreach (var component in source.Components)
        {
            Place(Child(key.Part, component), component.Transform * transform, model, root);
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
