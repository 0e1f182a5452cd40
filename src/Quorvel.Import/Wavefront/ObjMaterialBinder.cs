/*
 * Turns the material names collected on the mesh builders into entries of the model's material
 * list and points each mesh at its entry. Bind first reads the libraries into one dictionary of
 * definitions by name, then walks the builders, creating a material the first time its name turns
 * up and noting the maps it needs. Textures are decoded only after that walk, once the assignments
 * are complete. Problems met on the way are added to the model's warnings, so the order of
 * libraries and builders also sets the order of those messages.
 */
using System.Numerics;
using Quorvel.Import.Files;
using Quorvel.Import.Model;
using Quorvel.Import.Text;
using Quorvel.Import.Textures;

namespace Quorvel.Import.Wavefront;

/// <summary>
/// Gives OBJ meshes their materials: loads the MTL libraries, creates the materials the faces
/// use (in order of first use) and decodes their diffuse, emission and normal maps. A missing library, material or
/// texture is a warning, never a failure.
/// </summary>
internal static class ObjMaterialBinder
{
    /// <summary>
    /// Builders and model.Meshes are matched by position, so the meshes must already be in the
    /// model, in builder order, before this runs.
    /// </summary>
    public static void Bind(ImportedModel model, List<ObjMeshBuilder> builders, List<string> libraries, ExternalFileLocator locator, CancellationToken cancellationToken)
    {
        var definitions = LoadLibraries(model, libraries, locator);
        var materialIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var textures = new TextureAssignments<string>();
        for (var i = 0; i < builders.Count; i++)
        {
            // Faces read before any usemtl, or after an empty one, have no name; their mesh keeps
            // the MaterialIndex it came with.
            if (builders[i].MaterialName is not { } name)
            {
                continue;
            }

            // Builders differ by group as well as material, so groups "a" and "b" both using "red"
            // arrive here twice and must share one index.
            if (!materialIndex.TryGetValue(name, out var index))
            {
                // Taken before the Add below, so it equals the position the new material is about
                // to get, even if the list was not empty at the start.
                index = model.Materials.Count;
                materialIndex.Add(name, index);
                model.Materials.Add(CreateMaterial(model, name, definitions, out var maps));
                foreach (var (slot, map) in maps)
                {
                    textures.Assign(index, map, reference => TextureBatch.FromReference(reference, locator), slot);
                }
            }

            model.Meshes[i].MaterialIndex = index;
        }

        textures.DecodeInto(model, cancellationToken);
    }

    private static Dictionary<string, MtlMaterial> LoadLibraries(ImportedModel model, List<string> libraries, ExternalFileLocator locator)
    {
        var definitions = new Dictionary<string, MtlMaterial>(StringComparer.Ordinal);
        foreach (var library in libraries)
        {
            foreach (var file in LibraryFiles(model, library, locator))
            {
                byte[] bytes;
                try
                {
                    bytes = LineContinuations.Join(locator.Read(file));
                }
                catch (Exception error) when (error is IOException or UnauthorizedAccessException)
                {
                    // Only this file is skipped; definitions from the other libraries still count.
                    // Other exception types pass through to the caller.
                    model.Warnings.Add($"Material library '{Path.GetFileName(file)}' could not be read: {error.Message}");
                    continue;
                }

                foreach (var material in MtlReader.Read(bytes))
                {
                    // The first definition of a name wins: if two libraries both define "red", the
                    // one read earlier is kept.
                    definitions.TryAdd(material.Name, material);
                }
            }
        }

        return definitions;
    }

    /// <summary>
    /// "mtllib" may list several files, but a single name may also contain spaces: the whole
    /// argument is tried as one name first, then each word.
    /// </summary>
    private static IEnumerable<string> LibraryFiles(ImportedModel model, string argument, ExternalFileLocator locator)
    {
        // With "my lib.mtl" this finds the file before the split could break it into "my" and
        // "lib.mtl".
        if (locator.Find(argument) is { } whole)
        {
            return [whole];
        }

        var words = argument.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        var found = words.Select(locator.Find).OfType<string>().ToList();
        if (found.Count == 0)
        {
            model.Warnings.Add($"Material library '{argument}' was not found.");
        }
        else
        {
            // For "a.mtl b.mtl" with only the first present, a.mtl is returned and b.mtl alone is
            // warned about.
            model.Warnings.AddRange(words.Where(word => locator.Find(word) is null).Select(word => $"Material library '{word}' was not found."));
        }

        return found;
    }

    private static ImportedMaterial CreateMaterial(ImportedModel model, string name, Dictionary<string, MtlMaterial> definitions, out List<(TextureSlot Slot, string Map)> maps)
    {
        maps = [];
        if (!definitions.TryGetValue(name, out var definition))
        {
            // Bind remembers the index by name, so this is reported once per name however many
            // meshes use it; maps stays empty.
            model.Warnings.Add($"Material '{name}' is not defined in any material library; a plain white material is used.");
            return new ImportedMaterial { Name = name };
        }

        // An emission map without a colour glows as the map shows it.
        var emissive = definition.Emissive ?? (definition.EmissiveMap is null ? Vector3.Zero : Vector3.One);
        var material = new ImportedMaterial
        {
            Name = name,
            BaseColor = new Vector4(definition.Diffuse, definition.Opacity),
            Roughness = definition.Roughness ?? PhongTerms.Roughness(definition.SpecularExponent, definition.Specular),
            Metallic = definition.Metallic ?? 0,
            Emissive = PhongTerms.Emission(emissive, 1),
            AlphaMode = definition.Opacity < 1 ? AlphaMode.Blend : AlphaMode.Opaque,

            // Illumination model 0 is "colour on, ambient off": the colour as it is, with no light.
            Unlit = definition.Illumination == 0,
        };
        foreach (var (slot, map) in Maps(definition))
        {
            if (map is null)
            {
                continue;
            }

            maps.Add((slot, map.Path));
            if (map.Clamp)
            {
                material.SetMapping(slot, TextureMapping.Plain with { Sampler = TextureSampler.Clamped });
            }
        }

        return material;
    }

    private static (TextureSlot Slot, MtlMap? Map)[] Maps(MtlMaterial definition) =>
        [(TextureSlot.BaseColor, definition.DiffuseMap), (TextureSlot.Emissive, definition.EmissiveMap), (TextureSlot.Normal, definition.NormalMap)];
}
