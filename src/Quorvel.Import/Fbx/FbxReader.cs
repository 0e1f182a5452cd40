using System.Numerics;
using Quorvel.Import.Files;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.Import.Fbx;

/// <summary>
/// Reads FBX 7.x, binary or text, in process: the model tree with its placements, geometry per material,
/// materials and textures, skins and takes. Versions before 7.0 are turned away earlier, by
/// <see cref="FbxVersionCheck"/>.
/// </summary>
internal static class FbxReader
{
    // The load's progress at the end of each stage, shares of what a typical file's stages take: reading the
    // file, parsing it into the node tree, converting geometry, materials and skins; textures and takes follow.
    private const float FileRead = 0.3f;
    private const float Parsed = 0.45f;
    private const float Converted = 0.75f;

    /// <summary>
    /// Compares only the leading bytes, so input that is empty or shorter than the marker counts as
    /// text.
    /// </summary>
    public static bool IsBinary(ReadOnlySpan<byte> head) => head.StartsWith("Kaydara FBX Binary"u8);

    public static ImportedModel Read(string path, ImportOptions options, ProgressTracker progress, CancellationToken cancellationToken)
    {
        var root = Parse(FileBytes.Read(path, progress, 0, FileRead, cancellationToken));
        LargeBuffers.ReleaseAfterParsing(path);
        progress.Report(Parsed);
        var document = new FbxDocument(root);
        var model = new ImportedModel { Name = Path.GetFileNameWithoutExtension(path) };
        var (nodeOfModel, transforms) = AddNodes(document, model);
        VertexLimit.Check(MeshModels(document, nodeOfModel).Sum(pair => FbxMeshConverter.VertexCount(pair.Geometry)), options);
        var materials = new FbxMaterialConverter(document, model, ExternalFileLocator.ForModel(path, options));
        var meshes = new FbxMeshConverter();
        var morphTargets = new Dictionary<long, (int Node, FbxShapeChannel Channel)>();
        var morphBudget = options.MaxVertices;
        foreach (var (modelObject, geometry) in MeshModels(document, nodeOfModel))
        {
            var node = nodeOfModel[modelObject.Id];
            var parts = meshes.Convert(geometry, modelObject.Name, transforms[modelObject.Id].Geometry, cancellationToken);
            var ownMaterials = document.Children(modelObject.Id, "Material").ToList();
            foreach (var part in parts)
            {
                part.Mesh.MaterialIndex = part.LocalMaterial < ownMaterials.Count ? materials.IndexOf(ownMaterials[part.LocalMaterial]) : -1;
                if (part.Mesh.MaterialIndex >= 0)
                {
                    materials.UseUvSets(part.Mesh.MaterialIndex, part.UvSetNames);
                }

                model.Nodes[node].MeshIndices.Add(model.Meshes.Count);
                model.Meshes.Add(part.Mesh);
            }

            FbxSkinConverter.Convert(document, geometry, node, parts, nodeOfModel, model);
            foreach (var (channel, targets) in FbxBlendShapeConverter.Convert(document, geometry, transforms[modelObject.Id].Geometry, parts, ref morphBudget, model.Warnings))
            {
                morphTargets[channel] = (node, targets);
            }
        }

        progress.Report(Converted);
        materials.DecodeTextures(cancellationToken);
        FbxAnimationConverter.Convert(document, nodeOfModel, transforms, morphTargets, model);

        // The root carries the file's axes and unit, so its models keep their own placements, skins and animations,
        // all worked out in the file's terms above.
        var (axes, unit) = FbxAxes.ToYUp(root);
        model.Nodes[0].Rotation = Handedness.Rotation(axes);
        model.Nodes[0].Scale = unit;
        return model;
    }

    /// <summary>The file's bytes live only in here, so they can be collected before the meshes are built.</summary>
    private static FbxNode Parse(byte[] bytes) => IsBinary(bytes) ? FbxBinaryParser.Parse(bytes) : FbxAsciiParser.Parse(bytes);

    /// <summary>Every model that carries a geometry, once per geometry, in hierarchy order.</summary>
    private static IEnumerable<(FbxObject Model, FbxObject Geometry)> MeshModels(FbxDocument document, Dictionary<long, int> nodeOfModel) =>
        nodeOfModel.OrderBy(pair => pair.Value)
            .Select(pair => document.Find(pair.Key)!)
            .SelectMany(modelObject => document.Children(modelObject.Id, "Geometry").Where(g => g.SubType == "Mesh").Select(geometry => (modelObject, geometry)));

    /// <summary>
    /// Adds the root and every model below it depth-first. Models whose parent is missing hang under the
    /// root; an explicit stack and a visited set keep deep or looping files harmless.
    /// </summary>
    private static (Dictionary<long, int> NodeOfModel, Dictionary<long, FbxTransform> Transforms) AddNodes(FbxDocument document, ImportedModel model)
    {
        var nodeOfModel = new Dictionary<long, int>();
        var transforms = new Dictionary<long, FbxTransform>();
        // The root takes index 0, which is the parent given to top-level models below.
        model.Nodes.Add(new ImportedNode { Name = model.Name });
        var models = document.Ordered.Where(o => o.Kind == "Model").ToList();
        var topLevel = models.Where(m => !document.Parents(m.Id, "Model").Any());
        // A stack pops the last push first, so pushing in reverse visits siblings in document
        // order: for A and B, B is pushed first and A gets the lower index.
        var pending = new Stack<(FbxObject Model, int Parent)>(topLevel.Reverse().Select(m => (m, 0)));
        while (pending.TryPop(out var entry))
        {
            // A model reachable through two parents is pushed twice; the first visit fixes its
            // parent and later ones are dropped.
            if (nodeOfModel.ContainsKey(entry.Model.Id))
            {
                continue;
            }

            var transform = new FbxTransform(entry.Model.Properties);
            transforms[entry.Model.Id] = transform;
            // Must be taken before the Add, while the count still equals the new node's index.
            // Children are pushed only afterwards, so a parent's index is lower than its
            // children's.
            nodeOfModel[entry.Model.Id] = model.Nodes.Count;
            model.Nodes.Add(ToNode(entry.Model, transform, entry.Parent, model));
            foreach (var child in document.Children(entry.Model.Id, "Model").Reverse())
            {
                pending.Push((child, nodeOfModel[entry.Model.Id]));
            }
        }

        return (nodeOfModel, transforms);
    }

    private static ImportedNode ToNode(FbxObject source, FbxTransform transform, int parent, ImportedModel model)
    {
        // Nodes store separate scale, rotation and translation, so a matrix that cannot be split
        // is replaced by the identity placement with a warning, and the import goes on.
        if (!Matrix4x4.Decompose(transform.Local(), out var scale, out var rotation, out var translation))
        {
            model.Warnings.Add($"Model '{source.Name}' has a placement that is not a rotation, scale and translation; it was reset.");
            (scale, rotation, translation) = (Vector3.One, Quaternion.Identity, Vector3.Zero);
        }

        return new ImportedNode
        {
            ParentIndex = parent,
            Name = source.Name,
            Translation = Handedness.Point(translation),
            Rotation = Handedness.Rotation(Quaternion.Normalize(rotation)),
            Scale = scale,
        };
    }
}
