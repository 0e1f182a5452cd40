using Assimp;
using Assimp.Configs;
using Quorvel.Import;
using Quorvel.Import.Files;
using Quorvel.Import.Model;

namespace Quorvel.ImportWorker;

/// <summary>Runs the native importer with light post-processing and converts its scene.</summary>
internal static class AssimpImporter
{
    // Tangents and validation are left out on purpose: they are slow and the viewer does not need them.
    private const PostProcessSteps Steps = PostProcessSteps.Triangulate | PostProcessSteps.JoinIdenticalVertices
        | PostProcessSteps.GenerateSmoothNormals | PostProcessSteps.LimitBoneWeights | PostProcessSteps.SortByPrimitiveType;

    public static ImportedModel Import(WorkerArguments arguments)
    {
        if (!File.Exists(arguments.InputPath))
        {
            throw new ModelImportException(ImportFailureKind.Unreadable, $"The file '{arguments.InputPath}' does not exist.");
        }

        AssimpNativeLoader.EnsureLoaded();
        using var context = new AssimpContext();

        // Without this the importer inserts helper nodes for every pivot, which would show up in the hierarchy.
        context.SetConfig(new FBXPreservePivotsConfig(false));
        Scene scene;
        try
        {
            scene = context.ImportFile(arguments.InputPath, Steps);
        }
        catch (AssimpException error)
        {
            throw new ModelImportException(ImportFailureKind.Corrupt, $"The file is corrupt or of an unsupported kind: {error.Message}", error);
        }

        if (scene?.RootNode is null || !scene.HasMeshes)
        {
            throw new ModelImportException(ImportFailureKind.NoGeometry, "The file contains no meshes.");
        }

        var locator = ExternalFileLocator.ForModel(arguments.InputPath, arguments.Options);
        return AssimpSceneConverter.Convert(scene, Path.GetFileNameWithoutExtension(arguments.InputPath), locator, arguments.Options);
    }
}
