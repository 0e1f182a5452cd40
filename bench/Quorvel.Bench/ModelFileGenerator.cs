/*
 * Writes test models as STL, OBJ, GLB, PLY and FBX, with geometry computed from formulas, so equal
 * arguments give equal shapes. The grid writers share one layout: (side + 1)² vertices row by row,
 * a height of at most 8 either way on the second axis, and faces that find vertex (x, y) at y ×
 * (side + 1) + x, plus one in OBJ. The STL writers repeat the corners for every facet instead.
 * WriteGlbGrid builds its data in memory and passes it to WriteGlb, and WriteTexturedObj extends
 * the output of WriteObjGrid. The methods share no state, and each replaces an existing file at
 * its path.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quorvel.Testing;

namespace Quorvel.Bench;

/// <summary>Large model files for the load benchmarks, generated in one pass each.</summary>
public static class ModelFileGenerator
{
    /// <summary>
    /// A binary STL of a closed, lumpy torus of 2 × rings × segments facets, as a scanner or a CAD export gives a
    /// large model: every facet with corners of its own and its face's normal.
    /// </summary>
    public static void WriteStlTorus(string path, int rings, int segments)
    {
        using var stream = new BufferedStream(File.Create(path), 1 << 20);
        // A binary STL opens with 80 header bytes that readers do not need; the facet count
        // follows at byte 80 and the facets at byte 84.
        stream.Write(new byte[80]);
        Span<byte> word = stackalloc byte[4];
        // The count must equal the number of facets the loops write, two for each of the rings ×
        // segments cells.
        BinaryPrimitives.WriteUInt32LittleEndian(word, (uint)(2 * rings * segments));
        stream.Write(word);
        // One buffer serves all facets. The twelve floats fill 48 bytes, and the last two, the
        // facet's attribute count, stay zero. It is an array because the local function below
        // captures it, which a span does not allow.
        var facet = new byte[50];
        System.Numerics.Vector3 At(int r, int s)
        {
            var around = 2 * MathF.PI * r / rings;
            var along = 2 * MathF.PI * s / segments;
            // The tube's radius swings between 0.32 and 0.38, so it stays well below the main
            // radius of 1 and the surface never meets itself in the middle. At r = 0 and s = 0 the
            // radius is 0.35 and the point is (1.35, 0, 0).
            var tube = 0.35f + (0.03f * MathF.Sin(7 * along) * MathF.Cos(5 * around));
            var reach = 1 + (tube * MathF.Cos(around));
            return new(reach * MathF.Cos(along), tube * MathF.Sin(around), reach * MathF.Sin(along));
        }

        void Write(System.Numerics.Vector3 a, System.Numerics.Vector3 b, System.Numerics.Vector3 c)
        {
            // The normal follows from the corner order, so swapping two corners would turn both
            // the facet and its normal inwards.
            var n = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Cross(b - a, c - a));
            ReadOnlySpan<float> values = [n.X, n.Y, n.Z, a.X, a.Y, a.Z, b.X, b.Y, b.Z, c.X, c.Y, c.Z];
            for (var i = 0; i < values.Length; i++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(facet.AsSpan(4 * i), values[i]);
            }

            stream.Write(facet);
        }

        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                // Counter-clockwise seen from outside, as STL's right-handed files have their fronts.
                Write(At(r, s), At(r + 1, s), At(r, s + 1));
                // The second half of the cell uses the same diagonal, from (r, s + 1) to (r + 1,
                // s), in the opposite direction, which keeps both halves facing the same way.
                Write(At(r, s + 1), At(r + 1, s), At(r + 1, s + 1));
            }
        }
    }

    /// <summary>A binary STL of a strip of triangles along x, written in one pass.</summary>
    public static void WriteBinaryStl(string path, int triangles)
    {
        using var stream = new BufferedStream(File.Create(path), 1 << 20);
        stream.Write(new byte[80]);
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(word, (uint)triangles);
        stream.Write(word);
        Span<byte> facet = stackalloc byte[50];
        for (var t = 0; t < triangles; t++)
        {
            // The triangles wrap into rows of 4096, so t = 5000 lands at x = 904, y = 1. This
            // keeps the coordinates small enough for a float to hold exactly; on a single row, x
            // and x + 1 would become equal past 16,777,216.
            float x = t % 4096;
            // The integer division is intended: it gives the whole row number.
            float y = t / 4096;
            // The normal comes first, then three corners running counter-clockwise seen from +z,
            // which agrees with the normal (0, 0, 1).
            ReadOnlySpan<float> values = [0, 0, 1, x, y, 0, x + 1, y, 0, x, y + 1, 0];
            for (var i = 0; i < values.Length; i++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(facet[(4 * i)..], values[i]);
            }

            stream.Write(facet);
        }
    }

    /// <summary>
    /// An OBJ height field of side × side quads with shared vertices; optionally every vertex also has a texture
    /// coordinate and a normal, which the faces refer to.
    /// </summary>
    public static void WriteObjGrid(string path, int side, bool withTextureAndNormals = false)
    {
        using var writer = new StreamWriter(path, false, Encoding.ASCII, 1 << 20);
        for (var y = 0; y <= side; y++)
        {
            for (var x = 0; x <= side; x++)
            {
                // The invariant culture keeps the decimal point a point on every machine; a comma
                // would break the numbers for an OBJ reader.
                writer.Write(string.Create(CultureInfo.InvariantCulture, $"v {x} {MathF.Sin(x * 0.05f) * MathF.Cos(y * 0.05f) * 8:F4} {y}\n"));
                if (withTextureAndNormals)
                {
                    // Exactly one vt and one vn follow each v, so all three lists have the same
                    // numbering and a face can use one index for all of them.
                    writer.Write(string.Create(CultureInfo.InvariantCulture, $"vt {x / (float)side:F6} {y / (float)side:F6}\nvn 0.000000 1.000000 0.000000\n"));
                }
            }
        }

        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                // OBJ counts vertices from 1. With side = 2, the quad at x = 1, y = 1 has a = 5
                // and its corners are 5, 6, 9 and 8, going round the square rather than across it.
                var a = (y * (side + 1)) + x + 1;
                writer.Write(withTextureAndNormals
                    ? string.Create(CultureInfo.InvariantCulture, $"f {a}/{a}/{a} {a + 1}/{a + 1}/{a + 1} {a + side + 2}/{a + side + 2}/{a + side + 2} {a + side + 1}/{a + side + 1}/{a + side + 1}\n")
                    : string.Create(CultureInfo.InvariantCulture, $"f {a} {a + 1} {a + side + 2} {a + side + 1}\n"));
            }
        }
    }

    /// <summary>A GLB of one (side + 1)² vertex height field with positions, normals, UVs and 32-bit indices.</summary>
    public static void WriteGlbGrid(string path, int side)
    {
        var vertices = (side + 1) * (side + 1);
        var indices = side * side * 6;
        // A vertex takes 32 bytes: three floats of position, three of normal and two of UV. The
        // byte stride and the accessor offsets 0, 12 and 24 in the JSON below repeat this layout
        // and must change with it.
        var vertexBytes = vertices * 32;
        // Vertices and indices share one array, so both together must fit in an int. With side = 2
        // there are 9 vertices and 24 indices, making 288 + 96 = 384 bytes.
        var bin = new byte[vertexBytes + indices * 4];
        var span = bin.AsSpan();
        var o = 0;
        for (var y = 0; y <= side; y++)
        {
            for (var x = 0; x <= side; x++)
            {
                ReadOnlySpan<float> v = [x, MathF.Sin(x * 0.05f) * MathF.Cos(y * 0.05f) * 8, y, 0, 1, 0, x / (float)side, y / (float)side];
                foreach (var f in v)
                {
                    BinaryPrimitives.WriteSingleLittleEndian(span[o..], f);
                    o += 4;
                }
            }
        }

        // The offset carries on from the vertex loop, which ends exactly at vertexBytes, where the
        // second buffer view begins.
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var a = (uint)(y * (side + 1) + x);
                // Both triangles wind so that their fronts face up, along the stored normal. With
                // side = 2, the square at x = 1, y = 0 gives 1, 4, 2 and 2, 4, 5.
                ReadOnlySpan<uint> quad = [a, a + (uint)side + 1, a + 1, a + 1, a + (uint)side + 1, a + (uint)side + 2];
                foreach (var i in quad)
                {
                    BinaryPrimitives.WriteUInt32LittleEndian(span[o..], i);
                    o += 4;
                }
            }
        }

        // Everything refers by position in its list: attributes 0 to 2 and indices 3 are
        // accessors, which in turn name a buffer view, so reordering a list breaks the references.
        // The position accessor carries the bounds that glTF requires; a sine times a cosine times
        // 8 cannot leave -8 to 8, so the heights need no measuring.
        var json = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["asset"] = new { version = "2.0" },
            ["scene"] = 0,
            ["scenes"] = new[] { new { nodes = new[] { 0 } } },
            ["nodes"] = new[] { new { mesh = 0 } },
            ["meshes"] = new[] { new { primitives = new[] { new { attributes = new Dictionary<string, int> { ["POSITION"] = 0, ["NORMAL"] = 1, ["TEXCOORD_0"] = 2 }, indices = 3 } } } },
            ["buffers"] = new[] { new { byteLength = bin.Length } },
            ["bufferViews"] = new object[]
            {
                new { buffer = 0, byteOffset = 0, byteLength = vertexBytes, byteStride = 32, target = 34962 },
                new { buffer = 0, byteOffset = vertexBytes, byteLength = indices * 4, target = 34963 },
            },
            ["accessors"] = new object[]
            {
                new { bufferView = 0, byteOffset = 0, componentType = 5126, count = vertices, type = "VEC3", min = new[] { 0f, -8f, 0f }, max = new[] { side, 8f, side } },
                new { bufferView = 0, byteOffset = 12, componentType = 5126, count = vertices, type = "VEC3" },
                new { bufferView = 0, byteOffset = 24, componentType = 5126, count = vertices, type = "VEC2" },
                new { bufferView = 1, byteOffset = 0, componentType = 5125, count = indices, type = "SCALAR" },
            },
        });
        WriteGlb(path, json, bin);
    }

    /// <summary>
    /// A binary PLY of the same height field as <see cref="WriteGlbGrid"/>, as a scanner writes it: float positions with
    /// byte colours, and two triangles per square.
    /// </summary>
    public static void WritePlyGrid(string path, int side)
    {
        using var stream = new BufferedStream(File.Create(path), 1 << 20);
        var vertices = (side + 1) * (side + 1);
        // The header fixes the counts and types before any data follows, so the loops below must
        // write exactly these numbers of vertices and faces, with their values in the declared
        // order.
        var writer = new PlyWriter(
            stream,
            "binary_little_endian",
            $"element vertex {vertices}",
            "property float x",
            "property float y",
            "property float z",
            "property uchar red",
            "property uchar green",
            "property uchar blue",
            $"element face {2 * side * side}",
            "property list uchar int vertex_indices");
        for (var y = 0; y <= side; y++)
        {
            for (var x = 0; x <= side; x++)
            {
                // The remainder keeps each colour within a byte: x = 300 gives 44.
                writer.Values("float", x, MathF.Sin(x * 0.05f) * MathF.Cos(y * 0.05f) * 8, y).Values("uchar", x % 256, y % 256, 128);
            }
        }

        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var a = (y * (side + 1)) + x;
                // Each face begins with its corner count as one byte, then three ints counted from
                // 0, which makes 13 bytes a triangle.
                writer.Value("uchar", 3).Values("int", a, a + side + 1, a + 1);
                writer.Value("uchar", 3).Values("int", a + 1, a + side + 1, a + side + 2);
            }
        }
    }

    /// <summary>A GLB container of a JSON chunk (padded with spaces) and a binary chunk.</summary>
    public static void WriteGlb(string path, byte[] json, byte[] bin)
    {
        // Rounds up to a multiple of four, as GLB chunks must be aligned: 13 becomes 16, and 16
        // stays 16.
        var jsonLength = (json.Length + 3) & ~3;
        var binLength = (bin.Length + 3) & ~3;
        using var stream = new BufferedStream(File.Create(path), 1 << 20);
        var word = new byte[4];
        void Word(uint value)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(word, value);
            stream.Write(word);
        }

        Word(0x46546C67);
        Word(2);
        // The total covers the 12-byte file header, an 8-byte header for each chunk and both
        // padded chunks. It is written before any content, so the padding loops below must add
        // exactly the bytes counted here.
        Word((uint)(12 + 8 + jsonLength + 8 + binLength));
        Word((uint)jsonLength);
        Word(0x4E4F534A);
        stream.Write(json);
        for (var i = json.Length; i < jsonLength; i++)
        {
            // Spaces are harmless after the JSON text, whereas zero bytes would not be valid JSON.
            stream.WriteByte((byte)' ');
        }

        // The chunk length includes the padding, so it can exceed the array's length by up to
        // three bytes.
        Word((uint)binLength);
        Word(0x004E4942);
        stream.Write(bin);
        for (var i = bin.Length; i < binLength; i++)
        {
            stream.WriteByte(0);
        }
    }

    /// <summary>
    /// A binary FBX 7400 height field of side × side quads on one model: positions, normals and UVs per control
    /// point, one material; the layout other exporters write, in the size of a real scanned or sculpted model.
    /// </summary>
    public static void WriteFbxGrid(string path, int side)
    {
        var points = new double[(side + 1) * (side + 1) * 3];
        var normals = new double[points.Length];
        var uvs = new double[(side + 1) * (side + 1) * 2];
        for (var y = 0; y <= side; y++)
        {
            for (var x = 0; x <= side; x++)
            {
                var v = (y * (side + 1)) + x;
                (points[v * 3], points[(v * 3) + 1], points[(v * 3) + 2]) = (x, MathF.Sin(x * 0.05f) * MathF.Cos(y * 0.05f) * 8, y);
                // Only the upward component is set; the other two keep the zero of a new array,
                // giving (0, 1, 0).
                normals[(v * 3) + 1] = 1;
                (uvs[v * 2], uvs[(v * 2) + 1]) = (x / (double)side, y / (double)side);
            }
        }

        var corners = new int[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var a = (y * (side + 1)) + x;
                // Each quad owns four consecutive slots. With side = 2, the quad at x = 1, y = 1
                // starts at slot 12. The last corner is stored as its bitwise complement, which is
                // how FBX marks the end of a polygon: vertex 1 becomes -2.
                var at = ((y * side) + x) * 4;
                (corners[at], corners[at + 1], corners[at + 2], corners[at + 3]) = (a, a + side + 1, a + side + 2, ~(a + 1));
            }
        }

        // Direct values by control point come without an index list: entry i belongs to point i.
        // The arrays must therefore keep the order of the points.
        FbxRecord ByPoint(string element, string name, double[] values) => new FbxRecord(element, 0).With(
            new FbxRecord("MappingInformationType", "ByControlPoint"), new FbxRecord("ReferenceInformationType", "Direct"), new FbxRecord(name, values));
        // The ids tie the file together: the connections attach model 1 to the root 0, and
        // geometry 2 and material 3 to the model. The arrays stay uncompressed, so the size
        // follows from the side: 700 gives about 31 MB of doubles and 8 MB of corners.
        File.WriteAllBytes(path, FbxWriter.Binary(7400, deflateArrays: false,
        [
            new FbxRecord("FBXHeaderExtension").With(new FbxRecord("FBXVersion", 7400)),
            new FbxRecord("Objects").With(
                new FbxRecord("Model", 1L, "Grid\0\u0001Model", "Mesh").With(new FbxRecord("Properties70").With(FbxRecord.Vector("Lcl Translation", 0, 0, 0))),
                new FbxRecord("Geometry", 2L, "Grid\0\u0001Geometry", "Mesh").With(
                    new FbxRecord("Vertices", points),
                    new FbxRecord("PolygonVertexIndex", corners),
                    ByPoint("LayerElementNormal", "Normals", normals),
                    ByPoint("LayerElementUV", "UV", uvs)),
                new FbxRecord("Material", 3L, "Clay\0\u0001Material", "").With(new FbxRecord("Properties70").With(FbxRecord.Vector("DiffuseColor", 0.8, 0.7, 0.6)))),
            new FbxRecord("Connections").With(new FbxRecord("C", "OO", 1L, 0L), new FbxRecord("C", "OO", 2L, 1L), new FbxRecord("C", "OO", 3L, 1L)),
        ]));
    }

    /// <summary>A small textured OBJ: a grid with UVs and normals, its MTL, and <paramref name="texture"/> copied beside them.</summary>
    public static void WriteTexturedObj(string path, int side, string texture)
    {
        WriteObjGrid(path, side, withTextureAndNormals: true);
        var folder = Path.GetDirectoryName(path)!;
        var name = Path.GetFileNameWithoutExtension(path);
        // The material names the texture by file name alone, so the copy has to lie in the same
        // folder as the OBJ and its MTL.
        File.Copy(texture, Path.Combine(folder, Path.GetFileName(texture)), overwrite: true);
        File.WriteAllText(Path.Combine(folder, name + ".mtl"), $"newmtl painted\nKd 1 1 1\nmap_Kd {Path.GetFileName(texture)}\n");
        // The grid writer knows nothing of materials, so its finished text is read back and
        // rewritten behind two header lines. The material is chosen before the first face and thus
        // applies to all of them. The whole file is held in memory, which suits small grids.
        var body = File.ReadAllText(path);
        File.WriteAllText(path, $"mtllib {name}.mtl\nusemtl painted\n" + body);
    }
}
