/*
 * Checks that ImportedModelSerializer writes an ImportedModel to bytes and reads an equal one
 * back, and that it turns down damaged input. RichModel builds the sample, Serialize writes it to
 * memory and RoundTrip reads it again. Small fields are compared through the text made by
 * Describe, and large arrays are compared one by one. The rejection tests cut, patch or replace
 * the bytes and expect InvalidDataException. A new field on the model needs a telling value in
 * RichModel and a place in Describe or among the array comparisons, or its loss would go
 * unnoticed.
 */
using System.Numerics;
using Quorvel.Import.Model;
using Quorvel.Import.Serialization;

namespace Quorvel.Import.Tests;

public sealed class ImportedModelSerializerTests
{
    [Fact]
    public void EveryFieldSurvivesARoundTrip()
    {
        var original = RichModel();

        var copy = RoundTrip(original);

        Assert.Equal(original.Name, copy.Name);
        Assert.Equal(original.Warnings, copy.Warnings);
        Assert.Equal(Describe(original), Describe(copy));
        var (mesh, copiedMesh) = (original.Meshes[0], copy.Meshes[0]);
        Assert.Equal(mesh.Positions, copiedMesh.Positions);
        Assert.Equal(mesh.Normals, copiedMesh.Normals);
        Assert.Equal(mesh.UVs, copiedMesh.UVs);
        Assert.Equal(mesh.SecondUVs, copiedMesh.SecondUVs);
        Assert.Equal(mesh.Tangents, copiedMesh.Tangents);
        Assert.Equal(mesh.Colors, copiedMesh.Colors);
        Assert.Equal(mesh.Indices, copiedMesh.Indices);
        Assert.Equal(mesh.JointWeights, copiedMesh.JointWeights);
        Assert.Equal(mesh.JointIndices, copiedMesh.JointIndices);
        // The second mesh leaves its optional arrays unset. They must come back as null: an empty
        // array would fail here, because absent and empty are different states.
        Assert.Null(copy.Meshes[1].UVs);
        Assert.Null(copy.Meshes[1].SecondUVs);
        Assert.Null(copy.Meshes[1].Tangents);
        Assert.Null(copy.Meshes[1].JointIndices);
        Assert.Equal(original.Textures[0].Rgba, copy.Textures[0].Rgba);
        Assert.Equal(original.Skins[0].InverseBindMatrices, copy.Skins[0].InverseBindMatrices);
        Assert.Equal(original.Animations[0].Channels[0].Values, copy.Animations[0].Channels[0].Values);
    }

    [Fact]
    public void TruncatedDataIsRejectedAtEveryCut()
    {
        var bytes = Serialize(RichModel());

        // Lengths 0, 7, 14 and so on are tried, starting with an empty stream and stopping short
        // of the whole data. As 7 and 4 share no factor, the cuts fall at every offset within a
        // four-byte value, not just between values.
        for (var length = 0; length < bytes.Length; length += 7)
        {
            // This stream exposes only the first length bytes of the shared array, so nothing is
            // copied for each cut.
            using var stream = new MemoryStream(bytes, 0, length);
            Assert.Throws<InvalidDataException>(() => ImportedModelSerializer.Read(stream));
        }
    }

    [Fact]
    public void CountsBeyondTheDataAreRejectedWithoutAllocating()
    {
        var model = new ImportedModel { Name = "m" };
        // A single vertex with three unusual coordinates gives a byte pattern that can be found
        // again in the output without knowing the layout before it.
        model.Meshes.Add(new ImportedMesh { Positions = [new Vector3(7, 8, 9)] });
        var bytes = Serialize(model);

        // Make the position array's count (just before its one vertex) claim two billion vertices.
        byte[] countAndVertex = [.. BitConverter.GetBytes(1), .. BitConverter.GetBytes(7f), .. BitConverter.GetBytes(8f), .. BitConverter.GetBytes(9f)];
        // The pattern is 16 bytes: the count 1 as a four-byte integer, then the floats 7, 8 and 9.
        // The match therefore starts at the count itself. If the layout changed so that the count
        // no longer stood right before the vertex, IndexOf would give -1 and the assertion below
        // would stop the test before it patched the wrong bytes.
        var countAt = bytes.AsSpan().IndexOf(countAndVertex);
        Assert.True(countAt > 0);
        // Two billion still fits a signed 32-bit integer, so the count is not refused for being
        // negative. At 12 bytes a vertex it claims 24 GB. Assert.Throws wants exactly
        // InvalidDataException, so running out of memory or an end-of-stream error would fail the
        // test.
        BitConverter.GetBytes(2_000_000_000).CopyTo(bytes, countAt);

        Assert.Throws<InvalidDataException>(() => ImportedModelSerializer.Read(new MemoryStream(bytes)));
    }

    [Fact]
    public void ForeignDataIsRejected()
    {
        // Data that never was a model must fail with the same exception type as a truncated one,
        // so a caller has one type to catch.
        Assert.Throws<InvalidDataException>(() => ImportedModelSerializer.Read(new MemoryStream("definitely not a model"u8.ToArray())));
    }

    [Fact]
    public void UnseekableStreamIsReadToo()
    {
        var bytes = Serialize(RichModel());

        var copy = ImportedModelSerializer.Read(new ForwardOnlyStream(bytes));

        // RichModel builds an equal model on each call, so a fresh one can serve as the expected
        // value.
        Assert.Equal(Describe(RichModel()), Describe(copy));
    }

    private static ImportedModel RoundTrip(ImportedModel model) => ImportedModelSerializer.Read(new MemoryStream(Serialize(model)));

    private static byte[] Serialize(ImportedModel model)
    {
        using var stream = new MemoryStream();
        ImportedModelSerializer.Write(model, stream);
        // ToArray returns just the bytes written, whatever the stream's position. The stream's own
        // buffer may be longer, and its spare bytes would spoil the truncation test.
        return stream.ToArray();
    }

    /// <summary>Everything except the big arrays, as text, so one comparison covers every small field.</summary>
    private static string Describe(ImportedModel model) => string.Join("\n",
        model.Nodes.Select(n => $"node {n.Name} {n.ParentIndex} {n.Translation} {n.Rotation} {n.Scale} [{string.Join(",", n.MeshIndices)}] {n.SkinIndex}")
        .Concat(model.Meshes.Select(m => $"mesh {m.Name} {m.MaterialIndex} {m.VertexCount} {m.TriangleCount} [{string.Join(",", m.MorphWeights)}]"))
        .Concat(model.Meshes.SelectMany(m => m.MorphTargets.Select(t => $"target {t.Name} [{string.Join(",", t.PositionDeltas)}] [{string.Join(",", t.NormalDeltas ?? [])}] {t.NormalDeltas is null}")))
        .Concat(model.Materials.Select(m => $"material {m.Name} {m.BaseColor} {m.BaseColorTexture} {m.AlphaMode} {m.AlphaCutoff} {m.DoubleSided} {m.Unlit}"
            + $" {m.Metallic} {m.Roughness} {m.MetallicRoughnessTexture} {m.NormalTexture} {m.NormalScale} {m.OcclusionTexture} {m.OcclusionStrength} {m.Emissive} {m.EmissiveTexture}"
            + string.Concat(Enum.GetValues<TextureSlot>().Select(slot => $" {m.MappingOf(slot)}"))))
        .Concat(model.Textures.Select(t => $"texture {t.Name} {t.Width}x{t.Height}"))
        .Concat(model.Skins.Select(s => $"skin {s.Name} [{string.Join(",", s.JointNodes)}] {s.SkeletonRoot}"))
        .Concat(model.Animations.SelectMany(a => a.Channels.Select(c =>
            $"clip {a.Name} {a.Duration} {c.NodeIndex} {c.Path} {c.MorphTarget} {c.Interpolation} [{string.Join(",", c.Times)}]"))));

    /// <summary>
    /// Builds a model whose values are mostly distinct and away from their defaults, so that a
    /// field skipped, or swapped with a neighbour, changes the comparison.
    /// </summary>
    private static ImportedModel RichModel()
    {
        var model = new ImportedModel { Name = "rich model" };
        // The accented letters take two bytes each in UTF-8, so the number of characters differs
        // from the number of bytes. A length written as one and read as the other would show.
        model.Warnings.Add("a warning with ünïcode");
        var root = new ImportedNode { Name = "root" };
        root.MeshIndices.AddRange([0, 1]);
        model.Nodes.Add(root);
        model.Nodes.Add(new ImportedNode
        {
            Name = "joint",
            ParentIndex = 0,
            Translation = new Vector3(1, 2, 3),
            Rotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f),
            Scale = new Vector3(2, 2, 2),
            SkinIndex = 0,
        });
        // Fills the optional arrays with one entry for each of the three vertices. Of the two
        // morph targets only the first has normal deltas, so both cases are written; Describe
        // prints whether they are null, since null and empty would otherwise look alike.
        model.Meshes.Add(new ImportedMesh
        {
            Name = "skinned",
            Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            UVs = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
            SecondUVs = [Vector2.One, Vector2.UnitY, Vector2.UnitX],
            Tangents = [Vector4.UnitX + Vector4.UnitW, Vector4.UnitX - Vector4.UnitW, new Vector4(0, 1, 0, 1)],
            Colors = [Vector4.One, Vector4.UnitX, Vector4.UnitW],
            Indices = [0, 2, 1],
            MaterialIndex = 0,
            JointWeights = [Vector4.UnitX, new Vector4(0.5f, 0.5f, 0, 0), Vector4.UnitX],
            JointIndices = [new JointIndex4(0, 0, 0, 0), new JointIndex4(0, 1, 0, 0), new JointIndex4(1, 0, 0, 0)],
            MorphTargets =
            [
                new ImportedMorphTarget { Name = "smile", PositionDeltas = [Vector3.UnitX, Vector3.Zero, -Vector3.UnitY], NormalDeltas = [Vector3.UnitZ, Vector3.Zero, Vector3.Zero] },
                new ImportedMorphTarget { Name = "frown", PositionDeltas = [Vector3.Zero, Vector3.UnitY, Vector3.Zero] },
            ],
            MorphWeights = [0.25f, 1],
        });
        // The counterpart with the optional arrays left out. Its one triangle uses the same vertex
        // three times, and the serializer must carry it as it stands.
        model.Meshes.Add(new ImportedMesh { Name = "plain", Positions = [Vector3.One], Normals = [Vector3.UnitY], Indices = [0, 0, 0] });
        // The texture indices run from 0 to 4 so that no two slots can be confused. Only one
        // texture exists, so this works only while the serializer carries indices without checking
        // them against the texture list.
        model.Materials.Add(new ImportedMaterial
        {
            Name = "mat",
            BaseColor = new Vector4(0.1f, 0.2f, 0.3f, 0.4f),
            BaseColorTexture = 0,
            AlphaMode = AlphaMode.Mask,
            AlphaCutoff = 0.3f,
            DoubleSided = true,
            Metallic = 0.6f,
            Roughness = 0.2f,
            MetallicRoughnessTexture = 1,
            NormalTexture = 2,
            NormalScale = 0.5f,
            OcclusionTexture = 3,
            OcclusionStrength = 0.7f,
            Emissive = new Vector3(1, 2, 3),
            EmissiveTexture = 4,
            Unlit = true,
        });
        model.Materials[0].SetMapping(TextureSlot.Normal, new TextureMapping(1, Matrix3x2.CreateScale(2) * Matrix3x2.CreateTranslation(0.5f, 0)));
        // The two wrap modes differ, and so do the first two filters, so reading either pair in
        // the wrong order shows. The mapping above gives no sampler, which covers the default.
        model.Materials[0].SetMapping(TextureSlot.Emissive, new TextureMapping(0, Matrix3x2.CreateRotation(0.5f), new TextureSampler(TextureWrap.Mirror, TextureWrap.Clamp, TexelFilter.Nearest, TexelFilter.Linear, MipFilter.None)));
        // One by two pixels at four bytes each need exactly these eight bytes.
        model.Textures.Add(new ImportedTexture { Name = "tex", Width = 1, Height = 2, Rgba = [1, 2, 3, 4, 5, 6, 7, 8] });
        var skin = new ImportedSkin { Name = "skin", InverseBindMatrices = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(1, 2, 3)], SkeletonRoot = 1 };
        // The joints are out of numerical order on purpose of the check: their order pairs them
        // with the two inverse bind matrices, so it must be kept.
        skin.JointNodes.AddRange([1, 0]);
        model.Skins.Add(skin);
        var clip = new ImportedAnimation { Name = "walk", Duration = 2 };
        clip.Channels.Add(new ImportedChannel { NodeIndex = 1, Path = AnimationPath.Rotation, Times = [0, 2], Values = [Vector4.UnitW, Vector4.UnitX], Interpolation = AnimationInterpolation.Step });
        clip.Channels.Add(new ImportedChannel { NodeIndex = 0, Path = AnimationPath.MorphWeight, MorphTarget = 1, Times = [0, 1], Values = [Vector4.Zero, Vector4.UnitX] });
        model.Animations.Add(clip);
        return model;
    }

    private sealed class ForwardOnlyStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// Only this flag differs from a plain MemoryStream. It sends code that asks CanSeek down
        /// its branch for streams that cannot seek.
        /// </summary>
        public override bool CanSeek => false;
    }
}
