using Quorvel.Import.Model;

namespace Quorvel.Import;

/// <summary>Shared finishing steps for formats without a node hierarchy of their own.</summary>
internal static class ModelAssembly
{
    /// <summary>Puts every mesh under a single root node named after the model.</summary>
    public static void AddSingleRootNode(ImportedModel model)
    {
        var root = new ImportedNode { Name = model.Name };
        root.MeshIndices.AddRange(Enumerable.Range(0, model.Meshes.Count));
        model.Nodes.Add(root);
    }

    public static void RequireGeometry(ImportedModel model)
    {
        if (model.TriangleCount == 0)
        {
            throw new ModelImportException(ImportFailureKind.NoGeometry, "The file contains no triangles.");
        }
    }
}
