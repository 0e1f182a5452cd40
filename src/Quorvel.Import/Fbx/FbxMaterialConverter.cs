using System.Numerics;
using Quorvel.Import.Files;
using Quorvel.Import.Model;
using Quorvel.Import.Textures;
using LinkedPicture = (Quorvel.Import.Fbx.FbxObject Texture, string Key, Quorvel.Import.Textures.TextureSource Source);

namespace Quorvel.Import.Fbx;

/// <summary>
/// Converts materials with their diffuse colour (times its factor), opacity, highlight (as roughness), emission and
/// their diffuse, normal (with its strength) and emission maps; a principled material Blender wrote keeps its metalness
/// and roughness, pictures too (<see cref="FbxBlenderTerms"/>), and so do 3ds Max's physical material and Maya's Arnold
/// standard surface. An image embedded in the file is used as is; otherwise the texture's file is looked up by name,
/// since files often keep the absolute path of the machine they were made on.
/// </summary>
internal sealed class FbxMaterialConverter(FbxDocument document, ImportedModel model, ExternalFileLocator locator)
{
    /// <summary>
    /// Where 3ds Max writes its physical material's parameters (and the pictures, under "…_map"), beside Phong
    /// stand-ins for other readers, as in a 3ds Max 2020 export seen.
    /// </summary>
    private const string MaxPhysical = "3dsMax|Parameters|";

    /// <summary>Where Maya writes an Arnold standard surface's parameters, pictures hanging on the same names, as in a Maya 2020 export seen.</summary>
    private const string ArnoldSurface = "Maya|";

    /// <summary>The connection names under which exporters hang the base colour map, best first.</summary>
    private static readonly string[] DiffuseSlots = ["DiffuseColor", "Diffuse", MaxPhysical + "base_color_map", ArnoldSurface + "baseColor", "base_color", ""];

    private static readonly string[] EmissiveSlots = ["EmissiveColor", "Emissive", MaxPhysical + "emit_color_map", ArnoldSurface + "emissionColor"];

    private static readonly string[] NormalSlots = ["NormalMap", ArnoldSurface + "normalCamera"];

    /// <summary>Each map's connection names; "Bump" is a height map, not a normal map, and is left out.</summary>
    private static readonly (TextureSlot Slot, string[] Names)[] Slots =
    [
        (TextureSlot.BaseColor, DiffuseSlots),
        (TextureSlot.Normal, NormalSlots),
        (TextureSlot.Emissive, EmissiveSlots),
    ];

    private readonly Dictionary<long, int> indexOfMaterial = [];
    private readonly TextureAssignments<string> textures = new();
    private readonly bool principledPhong = FbxBlenderTerms.WritesPrincipled(document.Creator);

    /// <summary>Per material, its maps' texture coordinate sets by name ("UVSet" of the texture), as the file names them.</summary>
    private readonly Dictionary<int, List<(TextureSlot Slot, string UvSet)>> uvSetsOfMaterial = [];

    /// <summary>Materials whose metalness or roughness is a picture, with the factors to keep should the picture fail.</summary>
    private readonly List<(int Material, float Metallic, float Roughness)> pictureFallbacks = [];

    /// <summary>The model's material number for a material object, converting it the first time.</summary>
    public int IndexOf(FbxObject material)
    {
        if (indexOfMaterial.TryGetValue(material.Id, out var index))
        {
            return index;
        }

        index = model.Materials.Count;
        indexOfMaterial[material.Id] = index;
        var properties = material.Properties;
        var color = properties.Vector("DiffuseColor", properties.Vector("Diffuse", Vector3.One)) * (float)properties.Number("DiffuseFactor", 1);
        var opacity = Opacity(properties);
        var converted = new ImportedMaterial
        {
            Name = material.Name,
            BaseColor = new Vector4(color, opacity),
            Emissive = Emission(material),
            AlphaMode = opacity < 1 ? AlphaMode.Blend : AlphaMode.Opaque,
        };
        model.Materials.Add(converted);
        foreach (var (slot, names) in Slots)
        {
            var picture = Picture(material, names);
            var (key, source) = (picture?.Key, picture?.Source);

            // Blender hangs the picture on its principled material's alpha under "TransparencyFactor": its alpha is the
            // material's, as Blender reads it back, and another picture's is packed into the base colour's.
            if (slot == TextureSlot.BaseColor && principledPhong && Picture(material, ["TransparencyFactor"]) is { } alpha)
            {
                converted.AlphaMode = AlphaMode.Blend;
                (key, source) = key == alpha.Key ? (key, source) : ($"colour:{key}|alpha:{alpha.Key}", TexturePacking.WithAlpha(source, alpha.Source));
                picture ??= alpha;
            }

            if (key is not null && source is not null)
            {
                textures.Assign(index, key, _ => source, slot);
                NoteUvSet(index, slot, picture);
                KeepWrap(converted, slot, picture);
            }

            if (principledPhong && picture is { } placed)
            {
                converted.SetMapping(slot, converted.MappingOf(slot) with { Transform = FbxBlenderTerms.Mapping(placed.Texture.Properties) });
            }
        }

        if (LinkedTexture(material, NormalSlots) is not null)
        {
            converted.NormalScale = (float)properties.Number("BumpFactor", 1);
        }

        if (properties.Has(MaxPhysical + "base_color"))
        {
            ConvertMaxPhysical(material, index, converted);
        }
        else if (properties.Has(ArnoldSurface + "specularRoughness"))
        {
            ConvertArnoldSurface(material, index, converted);
        }
        else if (principledPhong)
        {
            ConvertPrincipled(material, index, converted);
        }
        else
        {
            converted.Roughness = PhongRoughness(properties);
        }

        return index;
    }

    /// <summary>
    /// Points the material's maps at the texture coordinate set their textures name, among a mesh's sets; the first set
    /// stays where a name is not found, and only the first two are carried.
    /// </summary>
    public void UseUvSets(int material, string[] uvSetNames)
    {
        foreach (var (slot, name) in uvSetsOfMaterial.GetValueOrDefault(material) ?? [])
        {
            if (Array.IndexOf(uvSetNames, name) == 1)
            {
                model.Materials[material].SetMapping(slot, model.Materials[material].MappingOf(slot) with { UvSet = 1 });
            }
        }
    }

    public void DecodeTextures(CancellationToken cancellationToken)
    {
        textures.DecodeInto(model, cancellationToken);
        foreach (var (index, metallic, roughness) in pictureFallbacks)
        {
            var material = model.Materials[index];
            if (material.MetallicRoughnessTexture < 0)
            {
                (material.Metallic, material.Roughness) = (metallic, roughness);
            }
        }
    }

    private static float PhongRoughness(FbxProperties properties)
    {
        var specular = properties.Has("SpecularColor") || properties.Has("Specular")
            ? properties.Vector("SpecularColor", properties.Vector("Specular", Vector3.One)) * (float)properties.Number("SpecularFactor", 1)
            : (Vector3?)null;
        var exponent = properties.Has("ShininessExponent") || properties.Has("Shininess") ? properties.Number("ShininessExponent", properties.Number("Shininess", 20)) : (double?)null;
        return PhongTerms.Roughness(exponent, specular);
    }

    /// <summary>Metalness and roughness as Blender's principled material had them.</summary>
    private void ConvertPrincipled(FbxObject material, int index, ImportedMaterial converted)
    {
        var properties = material.Properties;
        var metallic = (float)Math.Clamp(properties.Number("ReflectionFactor", 0), 0, 1);
        var roughness = FbxBlenderTerms.Roughness(properties.Number("ShininessExponent", properties.Number("Shininess", 25)));
        var (metal, rough) = (Picture(material, ["ReflectionFactor"]), Picture(material, ["ShininessExponent"]));
        ConvertMetalRoughness(index, converted, (metallic, metal), (roughness, rough), glossiness: false);
        var colour = UnlessPictured(material, "DiffuseColor", new Vector3(converted.BaseColor.X, converted.BaseColor.Y, converted.BaseColor.Z));
        converted.BaseColor = new Vector4(colour, converted.BaseColor.W);
        if ((metal ?? rough) is { } first)
        {
            // Packed pixel by pixel, the two pictures are meant to lie alike; the first one's mapping serves both.
            converted.SetMapping(TextureSlot.MetallicRoughness, converted.MappingOf(TextureSlot.MetallicRoughness) with { Transform = FbxBlenderTerms.Mapping(first.Texture.Properties) });
        }
    }

    /// <summary>
    /// 3ds Max's physical material: base colour times its weight, metalness, roughness (a glossiness where
    /// "roughness_inv" is set), transparency, and emission as its weight times its colour; with their pictures.
    /// </summary>
    private void ConvertMaxPhysical(FbxObject material, int index, ImportedMaterial converted)
    {
        var properties = material.Properties;
        var colour = UnlessPictured(material, MaxPhysical + "base_color_map", properties.Vector(MaxPhysical + "base_color", Vector3.One)) * (float)properties.Number(MaxPhysical + "base_weight", 1);
        var opacity = (float)Math.Clamp(1 - properties.Number(MaxPhysical + "transparency", 0), 0, 1);
        converted.BaseColor = new Vector4(colour, opacity);
        converted.AlphaMode = opacity < 1 ? AlphaMode.Blend : AlphaMode.Opaque;
        converted.Emissive = PhongTerms.Emission(properties.Vector(MaxPhysical + "emit_color", Vector3.One), properties.Number(MaxPhysical + "emission", 0));
        var glossiness = properties.Number(MaxPhysical + "roughness_inv", 0) != 0;
        var roughness = Math.Clamp(properties.Number(MaxPhysical + "roughness", 0), 0, 1);
        ConvertMetalRoughness(
            index,
            converted,
            ((float)Math.Clamp(properties.Number(MaxPhysical + "metalness", 0), 0, 1), Picture(material, [MaxPhysical + "metalness_map"])),
            ((float)(glossiness ? 1 - roughness : roughness), Picture(material, [MaxPhysical + "roughness_map"])),
            glossiness);
    }

    /// <summary>
    /// Maya's Arnold standard surface: base colour times "base", metalness, specular roughness, opacity, and emission
    /// as its weight times its colour (linear light, as Arnold shades); with their pictures.
    /// </summary>
    private void ConvertArnoldSurface(FbxObject material, int index, ImportedMaterial converted)
    {
        var properties = material.Properties;
        var colour = UnlessPictured(material, ArnoldSurface + "baseColor", properties.Vector(ArnoldSurface + "baseColor", Vector3.One)) * (float)properties.Number(ArnoldSurface + "base", 1);
        var opacity = properties.Vector(ArnoldSurface + "opacity", Vector3.One);
        var alpha = Math.Clamp((opacity.X + opacity.Y + opacity.Z) / 3, 0, 1);
        converted.BaseColor = new Vector4(colour, alpha);
        converted.AlphaMode = alpha < 1 ? AlphaMode.Blend : AlphaMode.Opaque;
        var glow = UnlessPictured(material, ArnoldSurface + "emissionColor", properties.Vector(ArnoldSurface + "emissionColor", Vector3.One));
        converted.Emissive = glow * (float)Math.Max(properties.Number(ArnoldSurface + "emission", 0), 0);
        ConvertMetalRoughness(
            index,
            converted,
            ((float)Math.Clamp(properties.Number(ArnoldSurface + "metalness", 0), 0, 1), Picture(material, [ArnoldSurface + "metalness"])),
            ((float)Math.Clamp(properties.Number(ArnoldSurface + "specularRoughness", 0), 0, 1), Picture(material, [ArnoldSurface + "specularRoughness"])),
            glossiness: false);
    }

    /// <summary>A picture on a parameter stands in for its colour (the one written is whatever it was before), so the colour is white.</summary>
    private Vector3 UnlessPictured(FbxObject material, string slot, Vector3 colour) => LinkedTexture(material, [slot]) is null ? colour : Vector3.One;

    /// <summary>
    /// The factors, or where either has a picture, both pictures packed into one texture (white for a missing one) whose
    /// channel then stands alone (factor 1); should the texture fail, the factors stay.
    /// </summary>
    private void ConvertMetalRoughness(int index, ImportedMaterial converted, (float Factor, LinkedPicture? Picture) metal, (float Factor, LinkedPicture? Picture) rough, bool glossiness)
    {
        converted.Metallic = metal.Picture is null ? metal.Factor : 1;
        converted.Roughness = rough.Picture is null ? rough.Factor : 1;
        if (metal.Picture is null && rough.Picture is null)
        {
            return;
        }

        var key = $"metal:{metal.Picture?.Key}|{(glossiness ? "glossiness" : "roughness")}:{rough.Picture?.Key}";
        textures.Assign(index, key, _ => TexturePacking.MetalRoughness(metal.Picture?.Source, rough.Picture?.Source, glossiness), TextureSlot.MetallicRoughness);
        NoteUvSet(index, TextureSlot.MetallicRoughness, metal.Picture ?? rough.Picture);
        KeepWrap(converted, TextureSlot.MetallicRoughness, metal.Picture ?? rough.Picture);
        pictureFallbacks.Add((index, metal.Factor, rough.Factor));
    }

    /// <summary>The texture's own wrap along u and v: 0 repeats (also when it says nothing), 1 clamps, as Blender writes its picture's extend and clip.</summary>
    private static void KeepWrap(ImportedMaterial converted, TextureSlot slot, LinkedPicture? picture)
    {
        if (picture is null)
        {
            return;
        }

        static TextureWrap Wrap(double mode) => mode == 1 ? TextureWrap.Clamp : TextureWrap.Repeat;
        var properties = picture.Value.Texture.Properties;
        var sampler = new TextureSampler(Wrap(properties.Number("WrapModeU", 0)), Wrap(properties.Number("WrapModeV", 0)), TexelFilter.Linear, TexelFilter.Linear, MipFilter.Linear);
        converted.SetMapping(slot, converted.MappingOf(slot) with { Sampler = sampler });
    }

    private void NoteUvSet(int material, TextureSlot slot, LinkedPicture? picture)
    {
        if (picture?.Texture.Properties.Text("UVSet") is { Length: > 0 } name)
        {
            if (!uvSetsOfMaterial.TryGetValue(material, out var sets))
            {
                uvSetsOfMaterial[material] = sets = [];
            }

            sets.Add((slot, name));
        }
    }

    /// <summary>The texture object linked under the first of these names that has one, with where its image comes from.</summary>
    private LinkedPicture? Picture(FbxObject material, string[] names) =>
        LinkedTexture(material, names) is { } texture && SourceOf(texture) is { } source ? (texture, source.Key, source.Texture) : null;

    /// <summary>
    /// The emissive colour times its factor; a glow map on a black colour would show nothing, so exporters mean the map
    /// as it is. Blender's principled colours are written in linear light already, other programs' as shown.
    /// </summary>
    private Vector3 Emission(FbxObject material)
    {
        var properties = material.Properties;
        var colour = properties.Vector("EmissiveColor", properties.Vector("Emissive", Vector3.Zero));
        if (colour == Vector3.Zero && LinkedTexture(material, EmissiveSlots) is not null)
        {
            colour = Vector3.One;
        }

        var factor = properties.Number("EmissiveFactor", 1);
        return principledPhong ? colour * (float)Math.Max(factor, 0) : PhongTerms.Emission(colour, factor);
    }

    /// <summary>
    /// "Opacity" where written, else one minus the transparency factor times the transparent colour. A result of
    /// zero is taken as opaque: exporters differ in which of these they mean, and none means "invisible".
    /// </summary>
    private static float Opacity(FbxProperties properties)
    {
        double opacity;
        if (properties.Has("Opacity"))
        {
            opacity = properties.Number("Opacity", 1);
        }
        else
        {
            var colour = properties.Vector("TransparentColor", Vector3.One);
            opacity = 1 - (properties.Number("TransparencyFactor", 0) * (colour.X + colour.Y + colour.Z) / 3);
        }

        opacity = Math.Clamp(opacity, 0, 1);
        return opacity <= 0 ? 1 : (float)opacity;
    }

    private FbxObject? LinkedTexture(FbxObject material, string[] slots)
    {
        var linked = document.ChildrenWithProperty(material.Id).Where(link => link.Child.Kind is "Texture" or "LayeredTexture").ToList();
        foreach (var slot in slots)
        {
            if (linked.FirstOrDefault(link => link.Property == slot).Child is { } texture)
            {
                // A layered texture stacks several; its first layer is the base the others are blended onto.
                return texture.Kind == "LayeredTexture" ? document.Children(texture.Id, "Texture").FirstOrDefault() : texture;
            }
        }

        return null;
    }

    /// <summary>Where a texture object's image comes from, and the key under which the model decodes it once; null without one.</summary>
    private (string Key, TextureSource Texture)? SourceOf(FbxObject texture)
    {
        var video = document.Children(texture.Id, "Video").FirstOrDefault();
        var embedded = video is null ? null : EmbeddedBytes(video.Node);
        string[] names = [texture.Node.ChildString("RelativeFilename"), texture.Node.ChildString("FileName"),
            video?.Node.ChildString("RelativeFilename") ?? "", video?.Node.ChildString("Filename") ?? ""];
        var candidates = names.Where(name => name.Length > 0).Distinct().ToArray();
        var shownName = candidates.FirstOrDefault() ?? texture.Name;

        // Some exporters write the image into a second video of the same file name, linked to no texture in use.
        if (embedded is null && EmbeddedByName(candidates) is { } named)
        {
            (video, embedded) = named;
        }

        if (embedded is not null)
        {
            // Images inside the file count against the load's budget like the files it names; past it, the texture is left out.
            return ($"embedded:{video!.Id}", TextureSource.Encoded(shownName, () =>
            {
                locator.TakeEmbedded(embedded.Length, shownName);
                return embedded;
            }));
        }

        return candidates.Length > 0 ? (candidates[0], TextureSource.Encoded(shownName, () => ReadFirstFound(candidates))) : null;
    }

    private byte[] ReadFirstFound(string[] candidates)
    {
        foreach (var candidate in candidates)
        {
            if (locator.Find(candidate) is { } path)
            {
                return locator.Read(path);
            }
        }

        throw new FileNotFoundException("file not found");
    }

    /// <summary>The first video with an embedded image whose file name is one of these names.</summary>
    private (FbxObject Video, byte[] Bytes)? EmbeddedByName(string[] candidates)
    {
        var wanted = candidates.Select(FileNameOf).ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var video in document.Ordered.Where(o => o.Kind == "Video"))
        {
            var written = new[] { video.Node.ChildString("RelativeFilename"), video.Node.ChildString("Filename") };
            if (written.Any(name => name.Length > 0 && wanted.Contains(FileNameOf(name))) && EmbeddedBytes(video.Node) is { } bytes)
            {
                return (video, bytes);
            }
        }

        return null;
    }

    /// <summary>The last part of a path written on either kind of system.</summary>
    private static string FileNameOf(string path) => path[(path.LastIndexOfAny(['/', '\\']) + 1)..];

    /// <summary>
    /// Binary files hold the image as raw bytes, text files as base64 strings, possibly split: at any point, or into
    /// pieces each encoded on its own with its own padding, which are decoded one by one.
    /// </summary>
    private static byte[]? EmbeddedBytes(FbxNode video)
    {
        if (video.Child("Content") is not { } content)
        {
            return null;
        }

        if (content.Values.OfType<byte[]>().FirstOrDefault(bytes => bytes.Length > 0) is { } raw)
        {
            return raw;
        }

        var pieces = content.Values.OfType<string>().Where(piece => piece.Length > 0).ToArray();
        if (pieces.Length > 1 && pieces.All(piece => piece.Length % 4 == 0))
        {
            return [.. pieces.SelectMany(Convert.FromBase64String)];
        }

        var text = string.Concat(pieces);
        return text.Length == 0 ? null : Convert.FromBase64String(text);
    }
}
