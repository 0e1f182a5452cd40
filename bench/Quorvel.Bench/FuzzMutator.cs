/*
 * Produces one damaged copy of a file per call, leaving the input array untouched. Mutate picks a
 * route by content: a GLB may have only its JSON chunk rewritten, text mostly gets text edits, and
 * everything else gets byte edits. Each route applies up to four random steps, which may cancel
 * out or find nothing to change, so a result can equal its input. All choices come from the one
 * Random passed in, so a seeded instance repeats its results only for the same inputs in the same
 * order.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.RegularExpressions;

namespace Quorvel.Bench;

/// <summary>
/// Corrupts a file the way damage and hostile authors do: flipped bits, overwritten words with telling values,
/// cuts and splices, and in text (OBJ, MTL, glTF JSON, ASCII FBX and STL, a GLB's JSON chunk) numbers swapped for
/// NaN, infinities and out-of-range counts and references pointed at devices, FIFOs and files outside.
/// </summary>
public sealed partial class FuzzMutator(Random random, IReadOnlyList<string> hostileReferences)
{
    /// <summary>
    /// Written as little-endian 32-bit values. Read as floats, 0x7FC00000 is NaN and 0x7F800000 and
    /// 0xFF800000 are the infinities; read as integers, others sit at the signed and unsigned
    /// limits.
    /// </summary>
    private static readonly uint[] Words = [0, 0xFFFFFFFF, 0x7FFFFFFF, 0x80000000, 0x7FC00000, 0x7F800000, 0xFF800000, 0x00010000, 24, 255, 65535];

    /// <summary>
    /// Strings, not numbers, so that spellings a parser may treat differently survive. 1e39 is
    /// beyond the range of a float, while 3.4e38 just fits.
    /// </summary>
    private static readonly string[] Numbers = ["nan", "-nan", "inf", "-inf", "1e39", "-1e39", "3.4e38", "-0", "1e-45", "NaN", "99999999999", "-1", "-2147483648", "2147483647", "4294967295", "65536", "0", "40802", "5"];

    public byte[] Mutate(byte[] bytes)
    {
        if (IsGlb(bytes) && random.Next(2) == 0)
        {
            return MutateGlbJson(bytes);
        }

        // Text takes the text route three times in four and the byte route otherwise. Only the
        // first 512 bytes were examined, so later bytes that are not valid UTF-8 come back as
        // replacement characters.
        return LooksLikeText(bytes) && random.Next(4) != 0 ? Encoding.UTF8.GetBytes(MutateText(Encoding.UTF8.GetString(bytes))) : MutateBinary(bytes);
    }

    private byte[] MutateBinary(byte[] bytes)
    {
        var result = bytes.ToList();
        var steps = 1 + random.Next(4);
        // Stops early once a cut has left 8 bytes or fewer, which keeps the ranges below valid.
        for (var s = 0; s < steps && result.Count > 8; s++)
        {
            // Leaves room for four bytes from at: with 9 bytes, at is 0 to 4 and the last byte
            // touched is at most 7.
            var at = random.Next(result.Count - 4);
            // Out of ten: one bit flip, one whole word, two inverted bytes, one cut, one splice
            // and four random bytes.
            switch (random.Next(10))
            {
                case 0:
                    result[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    var word = new byte[4];
                    BinaryPrimitives.WriteUInt32LittleEndian(word, Words[random.Next(Words.Length)]);
                    for (var k = 0; k < 4; k++)
                    {
                        result[at + k] = word[k];
                    }

                    break;
                case 2 or 3:
                    result[at + random.Next(4)] ^= 0xFF;
                    break;
                case 4:
                    result.RemoveRange(at, result.Count - at);
                    break;
                case 5:
                    // Copies 1 to 511 bytes, fewer near the end, and inserts them elsewhere, so
                    // the file grows and later offsets shift.
                    var length = Math.Min(random.Next(1, 512), result.Count - at);
                    result.InsertRange(random.Next(result.Count), result.GetRange(at, length));
                    break;
                default:
                    result[at] = (byte)random.Next(256);
                    break;
            }
        }

        return [.. result];
    }

    private string MutateText(string text)
    {
        var steps = 1 + random.Next(4);
        for (var s = 0; s < steps; s++)
        {
            // Out of twelve: seven swap a number, three swap a reference, one edits a line and one
            // cuts the text at any point, even to nothing. Backslashes in a reference are doubled
            // so that it stays a valid JSON string.
            text = random.Next(12) switch
            {
                < 7 => ReplaceOne(NumberToken(), text, _ => Numbers[random.Next(Numbers.Length)]),
                < 10 => ReplaceOne(Reference(), text, match => match.Groups[1].Value + hostileReferences[random.Next(hostileReferences.Count)].Replace("\\", "\\\\", StringComparison.Ordinal) + match.Groups[3].Value),
                10 => DropOrRepeatLine(text),
                _ => text[..random.Next(text.Length + 1)],
            };
        }

        return text;
    }

    /// <summary>
    /// Changes one randomly chosen match and leaves the others alone; without a match the text is
    /// returned as it was.
    /// </summary>
    private string ReplaceOne(Regex pattern, string text, Func<Match, string> replacement)
    {
        var matches = pattern.Matches(text);
        if (matches.Count == 0)
        {
            return text;
        }

        var match = matches[random.Next(matches.Count)];
        return string.Concat(text.AsSpan(0, match.Index), replacement(match), text.AsSpan(match.Index + match.Length));
    }

    private string DropOrRepeatLine(string text)
    {
        var lines = text.Split('\n').ToList();
        var at = random.Next(lines.Count);
        if (random.Next(2) == 0)
        {
            lines.RemoveAt(at);
        }
        else
        {
            lines.Insert(random.Next(lines.Count), lines[at]);
        }

        return string.Join('\n', lines);
    }

    /// <summary>Rewrites the JSON chunk of a GLB with a text mutation and fixes the lengths, so the container still parses.</summary>
    private byte[] MutateGlbJson(byte[] glb)
    {
        // In a GLB the total length is at byte 8, the JSON chunk's length at 12, its type at 16
        // and its text from 20.
        var jsonLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(12));
        if (20 + jsonLength > glb.Length)
        {
            return MutateBinary(glb);
        }

        var json = Encoding.UTF8.GetBytes(MutateText(Encoding.UTF8.GetString(glb, 20, jsonLength)));
        // Rounds up to a multiple of 4, as GLB chunks must be aligned: 21 becomes 24 and 24 stays.
        // The gap is filled with spaces, which JSON ignores.
        var padded = (json.Length + 3) & ~3;
        var rest = glb.AsSpan(20 + jsonLength);
        var result = new byte[20 + padded + rest.Length];
        glb.AsSpan(0, 20).CopyTo(result);
        json.CopyTo(result, 20);
        result.AsSpan(20 + json.Length, padded - json.Length).Fill((byte)' ');
        rest.CopyTo(result.AsSpan(20 + padded));
        // Must follow the header copy, which brought the old lengths along.
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(8), (uint)result.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(12), (uint)padded);
        return result;
    }

    private static bool IsGlb(byte[] bytes) => bytes.Length > 20 && bytes.AsSpan(0, 4).SequenceEqual("glTF"u8);

    /// <summary>
    /// One zero byte or non-ASCII character among the first 512 bytes makes a file binary. An empty
    /// file counts as text.
    /// </summary>
    private static bool LooksLikeText(byte[] bytes) => bytes.Take(512).All(b => b is 9 or 10 or 13 or (>= 32 and < 127));

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex NumberToken();

    /// <summary>
    /// Group 1 is the keyword with its separators and opening quote, group 2 the path to replace,
    /// group 3 the closing quote if any. In map_Kd wood.png they are the keyword and space,
    /// wood.png and nothing.
    /// </summary>
    [GeneratedRegex(@"((?:mtllib|map_Kd|""uri"")\s*:?\s*""?)([^""\n]*)(""?)")]
    private static partial Regex Reference();
}
