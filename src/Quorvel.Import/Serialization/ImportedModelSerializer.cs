/*
 * Writes a model to a stream as a magic number, a version, its name and its lists, and reads the
 * same sequence back. The stream holds no field names or tags, so each Write method and its Read
 * partner must handle the same fields in the same order and with the same types. Single numbers
 * and strings go through Raw, the plain binary writer or reader, while arrays, lists and vector
 * values go through the helpers around it. A change on one side needs the same change on the
 * other, and a new Version.
 */
using System.Numerics;
using System.Text;
using Quorvel.Import.Model;

namespace Quorvel.Import.Serialization;

/// <summary>
/// A compact binary form of <see cref="ImportedModel"/>, used to hand a model from the import worker
/// process back to the viewer. Vertex data is written as raw little-endian arrays, so both ends must
/// run this same library version; the header's version number guards against mixing them.
/// </summary>
public static class ImportedModelSerializer
{
    /// <summary>
    /// BinaryWriter puts the low byte first, so the stream begins with the bytes 51 56 49 4D, the
    /// ASCII letters in reading order.
    /// </summary>
    private const uint Magic = 0x4D495651; // "QVIM"
    /// <summary>
    /// Raise this whenever the layout changes, which includes reordering fields or adding a member
    /// to TextureSlot. Otherwise data in the old layout passes the header check and is read into
    /// the wrong fields.
    /// </summary>
    private const int Version = 5;

    public static void Write(ImportedModel model, Stream stream)
    {
        // The stream belongs to the caller: leaveOpen keeps the BinaryWriter from closing it when
        // disposed.
        using var writer = new ModelBinaryWriter(new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true));
        writer.Raw.Write(Magic);
        writer.Raw.Write(Version);
        writer.Raw.Write(model.Name);
        // Warnings are strings, so this picks the overload that writes a length and then UTF-8
        // bytes, the form ReadString expects.
        writer.WriteList(model.Warnings, writer.Raw.Write);
        writer.WriteList(model.Nodes, node => WriteNode(writer, node));
        writer.WriteList(model.Meshes, mesh => WriteMesh(writer, mesh));
        writer.WriteList(model.Materials, material => WriteMaterial(writer, material));
        writer.WriteList(model.Textures, texture => WriteTexture(writer, texture));
        writer.WriteList(model.Skins, skin => WriteSkin(writer, skin));
        writer.WriteList(model.Animations, animation => WriteAnimation(writer, animation));
    }

    /// <summary>Reads a model written by <see cref="Write"/>; corrupt input raises <see cref="InvalidDataException"/>.</summary>
    public static ImportedModel Read(Stream stream)
    {
        if (!stream.CanSeek)
        {
            // Counts are checked against the bytes left, which needs a known length.
            var buffered = new MemoryStream();
            // This returns only when the source ends, so the sender on a pipe must close its end,
            // and anything after the model is consumed as well. A seekable stream is instead read
            // from its current position.
            stream.CopyTo(buffered);
            // Copying leaves the position at the end; without the rewind the first read would find
            // no bytes.
            buffered.Position = 0;
            stream = buffered;
        }

        using var reader = new ModelBinaryReader(new BinaryReader(stream, Encoding.UTF8, leaveOpen: true));
        try
        {
            // The version is read only if the magic number matches. Data too short for either
            // number ends in the catch below rather than here.
            if (reader.Raw.ReadUInt32() != Magic || reader.Raw.ReadInt32() != Version)
            {
                throw new InvalidDataException("The data is not a serialised model of this version.");
            }

            // From here on the calls follow Write one for one; swapping two lists would decode one
            // kind of record as another.
            var model = new ImportedModel { Name = reader.Raw.ReadString() };
            reader.ReadList(model.Warnings, reader.Raw.ReadString);
            reader.ReadList(model.Nodes, () => ReadNode(reader));
            reader.ReadList(model.Meshes, () => ReadMesh(reader));
            reader.ReadList(model.Materials, () => ReadMaterial(reader));
            reader.ReadList(model.Textures, () => ReadTexture(reader));
            reader.ReadList(model.Skins, () => ReadSkin(reader));
            reader.ReadList(model.Animations, () => ReadAnimation(reader));
            return model;
        }
        catch (EndOfStreamException error)
        {
            // Running out of bytes at any depth of the calls above surfaces here, so callers see
            // the documented exception type, with the cause kept inside it.
            throw new InvalidDataException("The serialised model is truncated.", error);
        }
    }

    /// <summary>
    /// Parent, meshes and skin are stored as numbers, not as nested records. They stay right
    /// because the lists are written and read back in their order.
    /// </summary>
    private static void WriteNode(ModelBinaryWriter writer, ImportedNode node)
    {
        writer.Raw.Write(node.ParentIndex);
        writer.Raw.Write(node.Name);
        writer.WriteValue(node.Translation);
        writer.WriteValue(node.Rotation);
        writer.WriteValue(node.Scale);
        writer.WriteArray(node.MeshIndices.ToArray());
        writer.Raw.Write(node.SkinIndex);
    }

    private static ImportedNode ReadNode(ModelBinaryReader reader)
    {
        // C# runs an object initialiser's assignments from top to bottom, so their order here is
        // the order of reading. Sorting them for looks would break the format; the same holds for
        // the other initialisers that read from the stream.
        var node = new ImportedNode
        {
            ParentIndex = reader.Raw.ReadInt32(),
            Name = reader.Raw.ReadString(),
            Translation = reader.ReadValue<Vector3>(),
            Rotation = reader.ReadValue<Quaternion>(),
            Scale = reader.ReadValue<Vector3>(),
        };
        // The indices were written as one array, so they are read as one and then added to the
        // node's own list.
        node.MeshIndices.AddRange(reader.ReadRequiredArray<int>());
        node.SkinIndex = reader.Raw.ReadInt32();
        return node;
    }

    /// <summary>
    /// No array is skipped when the mesh lacks it: the call is made for null UVs too, because the
    /// reader expects something in each place. Whether an array may be absent is settled on
    /// reading, by ReadArray or ReadRequiredArray.
    /// </summary>
    private static void WriteMesh(ModelBinaryWriter writer, ImportedMesh mesh)
    {
        writer.Raw.Write(mesh.Name);
        writer.WriteArray(mesh.Positions);
        writer.WriteArray(mesh.Normals);
        writer.WriteArray(mesh.UVs);
        writer.WriteArray(mesh.SecondUVs);
        writer.WriteArray(mesh.Tangents);
        writer.WriteArray(mesh.Colors);
        writer.WriteArray(mesh.Indices);
        writer.Raw.Write(mesh.MaterialIndex);
        writer.WriteArray(mesh.JointWeights);
        writer.WriteArray(mesh.JointIndices);
        writer.WriteArray(mesh.MorphWeights);
        writer.WriteList(mesh.MorphTargets, target =>
        {
            writer.Raw.Write(target.Name);
            writer.WriteArray(target.PositionDeltas);
            writer.WriteArray(target.NormalDeltas);
        });
    }

    private static ImportedMesh ReadMesh(ModelBinaryReader reader)
    {
        var mesh = ReadMeshArrays(reader);
        // The morph data comes last in the stream, so it can be read only after ReadMeshArrays has
        // consumed everything before it.
        mesh.MorphWeights = reader.ReadRequiredArray<float>();
        // A target must have position deltas, while its normal deltas may be absent.
        reader.ReadList(mesh.MorphTargets, () => new ImportedMorphTarget
        {
            Name = reader.Raw.ReadString(),
            PositionDeltas = reader.ReadRequiredArray<Vector3>(),
            NormalDeltas = reader.ReadArray<Vector3>(),
        });
        return mesh;
    }

    /// <summary>
    /// Covers WriteMesh's fields from the name to the joint indices; a field added between them
    /// belongs here, one added after them in ReadMesh.
    /// </summary>
    private static ImportedMesh ReadMeshArrays(ModelBinaryReader reader) => new()
    {
        Name = reader.Raw.ReadString(),
        Positions = reader.ReadRequiredArray<Vector3>(),
        Normals = reader.ReadRequiredArray<Vector3>(),
        UVs = reader.ReadArray<Vector2>(),
        SecondUVs = reader.ReadArray<Vector2>(),
        Tangents = reader.ReadArray<Vector4>(),
        Colors = reader.ReadArray<Vector4>(),
        Indices = reader.ReadRequiredArray<int>(),
        MaterialIndex = reader.Raw.ReadInt32(),
        JointWeights = reader.ReadArray<Vector4>(),
        JointIndices = reader.ReadArray<JointIndex4>(),
    };

    private static void WriteMaterial(ModelBinaryWriter writer, ImportedMaterial material)
    {
        writer.Raw.Write(material.Name);
        writer.WriteValue(material.BaseColor);
        writer.Raw.Write(material.BaseColorTexture);
        writer.Raw.Write(material.Metallic);
        writer.Raw.Write(material.Roughness);
        writer.Raw.Write(material.MetallicRoughnessTexture);
        writer.Raw.Write(material.NormalTexture);
        writer.Raw.Write(material.NormalScale);
        writer.Raw.Write(material.OcclusionTexture);
        writer.Raw.Write(material.OcclusionStrength);
        writer.WriteValue(material.Emissive);
        writer.Raw.Write(material.EmissiveTexture);
        // Neither the slot nor the number of slots is written. Enum.GetValues returns the members
        // sorted by value, so both sides visit them in the same order as long as they share the
        // same enum.
        foreach (var slot in Enum.GetValues<TextureSlot>())
        {
            writer.WriteValue(material.MappingOf(slot));
        }

        // Enums take one byte, so their values must lie in 0 to 255; a larger one would lose its
        // high bits in the cast.
        writer.Raw.Write((byte)material.AlphaMode);
        writer.Raw.Write(material.AlphaCutoff);
        writer.Raw.Write(material.DoubleSided);
        writer.Raw.Write(material.Unlit);
    }

    private static ImportedMaterial ReadMaterial(ModelBinaryReader reader)
    {
        var material = new ImportedMaterial
        {
            Name = reader.Raw.ReadString(),
            BaseColor = reader.ReadValue<Vector4>(),
            BaseColorTexture = reader.Raw.ReadInt32(),
            Metallic = reader.Raw.ReadSingle(),
            Roughness = reader.Raw.ReadSingle(),
            MetallicRoughnessTexture = reader.Raw.ReadInt32(),
            NormalTexture = reader.Raw.ReadInt32(),
            NormalScale = reader.Raw.ReadSingle(),
            OcclusionTexture = reader.Raw.ReadInt32(),
            OcclusionStrength = reader.Raw.ReadSingle(),
            Emissive = reader.ReadValue<Vector3>(),
            EmissiveTexture = reader.Raw.ReadInt32(),
        };
        // The mappings are set through a method call, once per slot, so they cannot be part of the
        // initialiser above.
        foreach (var slot in Enum.GetValues<TextureSlot>())
        {
            material.SetMapping(slot, reader.ReadValue<TextureMapping>());
        }

        // These four follow the mappings in the stream, which is why they are assigned here and
        // not in the initialiser.
        material.AlphaMode = reader.ReadEnum<AlphaMode>();
        material.AlphaCutoff = reader.Raw.ReadSingle();
        material.DoubleSided = reader.Raw.ReadBoolean();
        material.Unlit = reader.Raw.ReadBoolean();
        return material;
    }

    /// <summary>
    /// Width and height are stored as their own fields ahead of the pixel bytes, not worked out
    /// from the array's length.
    /// </summary>
    private static void WriteTexture(ModelBinaryWriter writer, ImportedTexture texture)
    {
        writer.Raw.Write(texture.Name);
        writer.Raw.Write(texture.Width);
        writer.Raw.Write(texture.Height);
        writer.WriteArray(texture.Rgba);
    }

    private static ImportedTexture ReadTexture(ModelBinaryReader reader) => new()
    {
        Name = reader.Raw.ReadString(),
        Width = reader.Raw.ReadInt32(),
        Height = reader.Raw.ReadInt32(),
        Rgba = reader.ReadRequiredArray<byte>(),
    };

    /// <summary>
    /// Joints are node numbers, copied from a list to an array so that they can be written as one
    /// block; ReadSkin adds them back to the list.
    /// </summary>
    private static void WriteSkin(ModelBinaryWriter writer, ImportedSkin skin)
    {
        writer.Raw.Write(skin.Name);
        writer.WriteArray(skin.JointNodes.ToArray());
        writer.WriteArray(skin.InverseBindMatrices);
        writer.Raw.Write(skin.SkeletonRoot);
    }

    private static ImportedSkin ReadSkin(ModelBinaryReader reader)
    {
        var skin = new ImportedSkin { Name = reader.Raw.ReadString() };
        skin.JointNodes.AddRange(reader.ReadRequiredArray<int>());
        skin.InverseBindMatrices = reader.ReadRequiredArray<Matrix4x4>();
        skin.SkeletonRoot = reader.Raw.ReadInt32();
        return skin;
    }

    /// <summary>
    /// Channels are nested inside their animation, each with its own arrays of times and values, so
    /// a channel can have a different number of keys from its neighbour.
    /// </summary>
    private static void WriteAnimation(ModelBinaryWriter writer, ImportedAnimation animation)
    {
        writer.Raw.Write(animation.Name);
        writer.Raw.Write(animation.Duration);
        writer.WriteList(animation.Channels, channel =>
        {
            writer.Raw.Write(channel.NodeIndex);
            writer.Raw.Write((byte)channel.Path);
            writer.Raw.Write(channel.MorphTarget);
            writer.Raw.Write((byte)channel.Interpolation);
            writer.WriteArray(channel.Times);
            writer.WriteArray(channel.Values);
        });
    }

    private static ImportedAnimation ReadAnimation(ModelBinaryReader reader)
    {
        var animation = new ImportedAnimation { Name = reader.Raw.ReadString(), Duration = reader.Raw.ReadSingle() };
        // Runs once per channel; the two ReadEnum calls must stay at the places where
        // WriteAnimation casts to a byte.
        reader.ReadList(animation.Channels, () => new ImportedChannel
        {
            NodeIndex = reader.Raw.ReadInt32(),
            Path = reader.ReadEnum<AnimationPath>(),
            MorphTarget = reader.Raw.ReadInt32(),
            Interpolation = reader.ReadEnum<AnimationInterpolation>(),
            Times = reader.ReadRequiredArray<float>(),
            Values = reader.ReadRequiredArray<Vector4>(),
        });
        return animation;
    }
}
