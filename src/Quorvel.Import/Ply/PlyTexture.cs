using Quorvel.Import.Files;
using Quorvel.Import.Model;
using Quorvel.Import.Textures;

namespace Quorvel.Import.Ply;

/// <summary>The image a PLY header's "TextureFile" comment names, as the one material of the model.</summary>
internal static class PlyTexture
{
    /// <summary>Adds the material, its texture looked up beside the model as other formats' are, and returns its number.</summary>
    public static int AddMaterial(ImportedModel model, string textureFile, ExternalFileLocator locator, CancellationToken cancellationToken)
    {
        model.Materials.Add(new ImportedMaterial { Name = Path.GetFileNameWithoutExtension(textureFile) });
        var textures = new TextureAssignments<string>();
        textures.Assign(0, textureFile, reference => TextureBatch.FromReference(reference, locator));
        textures.DecodeInto(model, cancellationToken);
        return 0;
    }
}
