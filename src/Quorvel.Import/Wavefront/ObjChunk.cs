using System.Numerics;
using System.Text;
using Quorvel.Import.Text;

namespace Quorvel.Import.Wavefront;

/// <summary>
/// A stretch of whole lines of an OBJ file, parsed independently of the others. Its vertex
/// statements go straight into the shared arrays at the offsets of the chunks before it; its faces
/// and grouping statements are kept here in order for the sequential assembly step.
/// </summary>
internal sealed class ObjChunk(int start, int end)
{
    private const int Absent = -1;
    private const int Invalid = -2;

    public int Start { get; } = start;

    public int End { get; } = end;

    public ObjCounts Counts { get; private set; }

    /// <summary>Counts of all chunks before this one: where its vertices start in the shared arrays.</summary>
    public ObjCounts Offset { get; set; }

    public ObjCornerList Corners { get; } = new();

    /// <summary>Corner count of each face, in order; the faces' corners follow each other in <see cref="Corners"/>.</summary>
    public List<int> FaceSizes { get; } = [];

    public List<ObjStatement> Statements { get; } = [];

    /// <summary>Line statements' segments, two position numbers each; drawn only in a file without faces.</summary>
    public List<int> Segments { get; } = [];

    /// <summary>Point statements' position numbers; drawn only in a file without faces.</summary>
    public List<int> Points { get; } = [];

    /// <summary>Faces dropped because they referred to vertices that do not exist or had fewer than three corners.</summary>
    public int InvalidFaces { get; private set; }

    public void Count(ReadOnlySpan<byte> data)
    {
        var (positions, uvs, normals) = (0, 0, 0);
        var (faces, corners) = (0, 0);
        foreach (var line in new LineEnumerator(data[Start..End]))
        {
            if (line.Length < 2)
            {
                continue;
            }

            if (line[0] == (byte)'f' && IsBlank(line[1]))
            {
                // Each corner follows a blank: a close enough estimate to size the corner list once.
                faces++;
                corners += line.Count((byte)' ') + line.Count((byte)'\t');
            }
            else if (line[0] == (byte)'v' && IsBlank(line[1]))
            {
                positions++;
            }
            else if (line[0] == (byte)'v' && line.Length > 2 && IsBlank(line[2]))
            {
                uvs += line[1] == (byte)'t' ? 1 : 0;
                normals += line[1] == (byte)'n' ? 1 : 0;
            }
        }

        Counts = new ObjCounts(positions, uvs, normals);
        Corners.Reserve(corners);
        FaceSizes.Capacity = faces;
    }

    public void Parse(ReadOnlySpan<byte> data, ObjVertexData vertices, ObjCounts totals)
    {
        var (position, uv, normal) = (Offset.Positions, Offset.Uvs, Offset.Normals);
        Span<float> numbers = stackalloc float[6];
        foreach (var line in new LineEnumerator(data[Start..End]))
        {
            if (line.IsEmpty || line[0] == (byte)'#')
            {
                continue;
            }

            var tokens = new ByteTokenizer(line);
            var keyword = tokens.Next();
            if (keyword.SequenceEqual("v"u8))
            {
                var count = ReadNumbers(ref tokens, numbers, line);
                RequireNumbers(count, 3, line);
                vertices.Positions[position] = new Vector3(numbers[0], numbers[1], numbers[2]);
                if (count == 6)
                {
                    vertices.SetColor(position, new Vector3(numbers[3], numbers[4], numbers[5]));
                }

                position++;
            }
            else if (keyword.SequenceEqual("vt"u8))
            {
                var count = ReadNumbers(ref tokens, numbers, line);
                RequireNumbers(count, 1, line);
                vertices.Uvs[uv++] = new Vector2(numbers[0], count > 1 ? numbers[1] : 0);
            }
            else if (keyword.SequenceEqual("vn"u8))
            {
                RequireNumbers(ReadNumbers(ref tokens, numbers, line), 3, line);
                vertices.Normals[normal++] = new Vector3(numbers[0], numbers[1], numbers[2]);
            }
            else if (keyword.SequenceEqual("f"u8))
            {
                ReadFace(ref tokens, new ObjCounts(position, uv, normal), totals);
            }
            else if (keyword.SequenceEqual("l"u8) || keyword.SequenceEqual("p"u8))
            {
                ReadLineOrPoints(ref tokens, keyword[0] == (byte)'l', position, totals.Positions);
            }
            else if (StatementKind(keyword) is { } kind)
            {
                Statements.Add(new ObjStatement(FaceSizes.Count, kind, Encoding.UTF8.GetString(tokens.RestOfLine())));
            }
        }
    }

    private void ReadFace(ref ByteTokenizer tokens, ObjCounts seenSoFar, ObjCounts totals)
    {
        var first = Corners.Count;
        for (var token = tokens.Next(); !token.IsEmpty && token[0] != (byte)'#'; token = tokens.Next())
        {
            var firstSlash = token.IndexOf((byte)'/');
            var positionText = firstSlash < 0 ? token : token[..firstSlash];
            var rest = firstSlash < 0 ? [] : token[(firstSlash + 1)..];
            var secondSlash = rest.IndexOf((byte)'/');
            var uvText = secondSlash < 0 ? rest : rest[..secondSlash];
            var normalText = secondSlash < 0 ? [] : rest[(secondSlash + 1)..];
            var corner = new ObjCorner(
                Resolve(positionText, seenSoFar.Positions, totals.Positions),
                Resolve(uvText, seenSoFar.Uvs, totals.Uvs),
                Resolve(normalText, seenSoFar.Normals, totals.Normals));
            if (corner.Position < 0 || corner.Uv == Invalid || corner.Normal == Invalid)
            {
                Corners.RemoveFrom(first);
                InvalidFaces++;
                return;
            }

            Corners.Add(corner);
        }

        if (Corners.Count - first < 3)
        {
            Corners.RemoveFrom(first);
            InvalidFaces++;
            return;
        }

        FaceSizes.Add(Corners.Count - first);
    }

    /// <summary>A line's consecutive corners become segments, a point statement's numbers points; only positions count.</summary>
    private void ReadLineOrPoints(ref ByteTokenizer tokens, bool line, int seenSoFar, int total)
    {
        var previous = Absent;
        for (var token = tokens.Next(); !token.IsEmpty && token[0] != (byte)'#'; token = tokens.Next())
        {
            var slash = token.IndexOf((byte)'/');
            var position = Resolve(slash < 0 ? token : token[..slash], seenSoFar, total);
            if (position < 0)
            {
                previous = Absent;
                continue;
            }

            if (!line)
            {
                Points.Add(position);
            }
            else if (previous >= 0)
            {
                Segments.AddRange([previous, position]);
            }

            previous = position;
        }
    }

    /// <summary>
    /// OBJ indices are 1-based; negative ones count back from the last vertex read so far.
    /// Returns <see cref="Absent"/> for an empty field and <see cref="Invalid"/> for one out of range.
    /// </summary>
    private static int Resolve(ReadOnlySpan<byte> text, int seenSoFar, int total)
    {
        if (text.IsEmpty)
        {
            return Absent;
        }

        if (!NumberParser.TryParseInt(text, out var index) || index == 0)
        {
            return Invalid;
        }

        var resolved = index > 0 ? index - 1 : seenSoFar + index;
        return resolved >= 0 && resolved < total ? resolved : Invalid;
    }

    private static int ReadNumbers(ref ByteTokenizer tokens, scoped Span<float> numbers, ReadOnlySpan<byte> line)
    {
        var count = 0;
        // A '#' ends the statement: some writers put comments after the numbers.
        for (var token = tokens.Next(); !token.IsEmpty && token[0] != (byte)'#' && count < numbers.Length; token = tokens.Next())
        {
            if (!NumberParser.TryParseFloat(token, out numbers[count++]))
            {
                throw Corrupt(line);
            }
        }

        return count;
    }

    private static void RequireNumbers(int count, int needed, ReadOnlySpan<byte> line)
    {
        if (count < needed)
        {
            throw Corrupt(line);
        }
    }

    private static ModelImportException Corrupt(ReadOnlySpan<byte> line)
    {
        var shown = Encoding.UTF8.GetString(line[..Math.Min(line.Length, 80)]);
        return new ModelImportException(ImportFailureKind.Corrupt, $"The OBJ file is corrupt: cannot read the statement '{shown}'.");
    }

    private static ObjStatementKind? StatementKind(ReadOnlySpan<byte> keyword) => keyword switch
    {
        _ when keyword.SequenceEqual("o"u8) => ObjStatementKind.Object,
        _ when keyword.SequenceEqual("g"u8) => ObjStatementKind.Group,
        _ when keyword.SequenceEqual("usemtl"u8) => ObjStatementKind.UseMaterial,
        _ when keyword.SequenceEqual("mtllib"u8) => ObjStatementKind.MaterialLibrary,
        _ => null,
    };

    private static bool IsBlank(byte value) => value is (byte)' ' or (byte)'\t';
}
