/*
 * Checks that the three bytes of a UTF-8 byte order mark in front of a glTF's JSON do not disturb
 * the load, by comparing triangle, material and texture counts with those of the unmarked file.
 */
using Quorvel.Import;
using Quorvel.Testing;

namespace Quorvel.Import.Tests.Gltf;

public sealed class GltfByteOrderMarkTests
{
    [Fact]
    public void AGltfSavedWithAByteOrderMarkLoadsAsTheSameFileWithout()
    {
        using var folder = new TempFolder();
        var source = TestData.Model("gltf/BoxTextured");
        // The neighbouring files are copied too, so that relative references in the glTF still
        // resolve.
        foreach (var file in Directory.GetFiles(source))
        {
            File.Copy(file, Path.Combine(folder.Path, Path.GetFileName(file)));
        }

        var marked = Path.Combine(folder.Path, "BoxTextured.gltf");
        File.WriteAllBytes(marked, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(marked)]);

        var plain = new ModelImporter().Load(Path.Combine(source, "BoxTextured.gltf"));
        var model = new ModelImporter().Load(marked);

        Assert.Equal(plain.TriangleCount, model.TriangleCount);
        Assert.Equal(plain.Materials.Count, model.Materials.Count);
        Assert.Equal(plain.Textures.Count, model.Textures.Count);
    }
}
