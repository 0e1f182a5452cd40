/*
 * Walks a library line by line and fills one material per "newmtl" statement, the current material
 * being the only state carried from line to line. Keywords are matched in lower case, and unknown
 * ones are ignored. A number or colour that cannot be read leaves its property as it was, whereas
 * a map statement assigns whatever MapPath returns, so one without a path clears an earlier map.
 * The helpers take the tokenizer by reference, so what they consume stays consumed unless they put
 * a saved copy back.
 */
using System.Numerics;
using System.Text;
using Quorvel.Import.Text;

namespace Quorvel.Import.Wavefront;

/// <summary>Reads MTL material libraries: colour, opacity, highlight, emission, the physically based extension's terms and the maps.</summary>
internal static class MtlReader
{
    /// <summary>Number of arguments each texture-map option takes; -o, -s and -t take one to three numbers.</summary>
    private static readonly Dictionary<string, int> OptionArguments = new(StringComparer.OrdinalIgnoreCase)
    {
        ["-blendu"] = 1,
        ["-blendv"] = 1,
        ["-boost"] = 1,
        ["-mm"] = 2,
        ["-o"] = 3,
        ["-s"] = 3,
        ["-t"] = 3,
        ["-texres"] = 1,
        ["-clamp"] = 1,
        ["-bm"] = 1,
        ["-imfchan"] = 1,
        ["-type"] = 1,
        ["-cc"] = 1,
    };

    /// <summary>
    /// Materials come back in file order, and a repeated name gives a second entry rather than
    /// merging with the first.
    /// </summary>
    public static List<MtlMaterial> Read(ReadOnlySpan<byte> text)
    {
        var materials = new List<MtlMaterial>();
        MtlMaterial? current = null;
        foreach (var line in new LineEnumerator(text))
        {
            if (line.IsEmpty || line[0] == (byte)'#')
            {
                continue;
            }

            var tokens = new ByteTokenizer(line);
            var keyword = Encoding.ASCII.GetString(tokens.Next()).ToLowerInvariant();
            if (keyword == "newmtl")
            {
                // Takes the rest of the line, not one token, so a name containing spaces stays
                // whole.
                current = new MtlMaterial(Encoding.UTF8.GetString(tokens.RestOfLine()));
                materials.Add(current);
                continue;
            }

            // Statements ahead of the first "newmtl" have no material to belong to.
            if (current is null)
            {
                continue;
            }

            // The guards do the parsing: when one fails, no other case has the same keyword, so
            // the line has no effect.
            switch (keyword)
            {
                case "kd" when ReadColor(ref tokens) is { } diffuse:
                    current.Diffuse = diffuse;
                    break;
                case "d" when NumberParser.TryParseFloat(tokens.Next(), out var opacity):
                    current.Dissolve = Math.Clamp(opacity, 0, 1);
                    break;
                // Kept apart from "d" rather than converted here, because MtlMaterial.Opacity
                // decides between the two whatever order they were written in.
                case "tr" when NumberParser.TryParseFloat(tokens.Next(), out var transparency):
                    current.Transparency = Math.Clamp(transparency, 0, 1);
                    break;
                case "map_kd":
                    // Passes the raw bytes after the keyword, since splitting them into tokens
                    // would lose the spaces inside a path.
                    current.DiffuseMap = MapPath(line[tokens.Position..]);
                    break;
                case "ks" when ReadColor(ref tokens) is { } specular:
                    current.Specular = specular;
                    break;
                case "ns" when NumberParser.TryParseFloat(tokens.Next(), out var exponent):
                    current.SpecularExponent = exponent;
                    break;
                case "pr" when NumberParser.TryParseFloat(tokens.Next(), out var roughness):
                    current.Roughness = Math.Clamp(roughness, 0, 1);
                    break;
                case "pm" when NumberParser.TryParseFloat(tokens.Next(), out var metallic):
                    current.Metallic = Math.Clamp(metallic, 0, 1);
                    break;
                case "ke" when ReadColor(ref tokens) is { } emissive:
                    current.Emissive = emissive;
                    break;
                case "map_ke":
                    current.EmissiveMap = MapPath(line[tokens.Position..]);
                    break;
                case "norm":
                    current.NormalMap = MapPath(line[tokens.Position..]);
                    break;
                case "illum" when NumberParser.TryParseFloat(tokens.Next(), out var model):
                    // Read as a float and truncated, so "2.0" is accepted as 2.
                    current.Illumination = (int)model;
                    break;
            }
        }

        return materials;
    }

    /// <summary>
    /// Null only when the first value is not a number. "0.5" gives (0.5, 0.5, 0.5) and "0.2 0.4"
    /// gives (0.2, 0.4, 0.4), as a missing channel repeats the one before it. Values are not
    /// clamped.
    /// </summary>
    private static Vector3? ReadColor(ref ByteTokenizer tokens)
    {
        if (!NumberParser.TryParseFloat(tokens.Next(), out var r))
        {
            return null;
        }

        // A single value means grey.
        var g = NumberParser.TryParseFloat(tokens.Next(), out var parsedG) ? parsedG : r;
        var b = NumberParser.TryParseFloat(tokens.Next(), out var parsedB) ? parsedB : g;
        return new Vector3(r, g, b);
    }

    /// <summary>Skips the map's options but for reading "-clamp"; what remains is the path, which may contain spaces.</summary>
    private static MtlMap? MapPath(ReadOnlySpan<byte> arguments)
    {
        var tokens = new ByteTokenizer(arguments);
        var pathStart = 0;
        var clamp = false;
        while (true)
        {
            // Must be taken before the token is read, because it becomes the start of the path if
            // that token is not an option.
            var before = tokens.Position;
            var token = tokens.Next();
            if (token.IsEmpty)
            {
                return null;
            }

            var option = Encoding.ASCII.GetString(token);
            // A leading dash alone does not make an option: a token missing from the table, such
            // as "-wood.png", begins the path.
            if (token[0] != (byte)'-' || !OptionArguments.TryGetValue(option, out var maximum))
            {
                pathStart = before;
                break;
            }

            if (option.Equals("-clamp", StringComparison.OrdinalIgnoreCase))
            {
                // With neither "on" nor "off" the earlier setting stands, and the token that
                // follows is examined as the next option or the path.
                clamp = ReadSwitch(ref tokens) ?? clamp;
                continue;
            }

            SkipOptionArguments(ref tokens, maximum);
        }

        // For "-s 2 2 1 my wood.png" the three numbers are skipped and the path is "my wood.png",
        // inner space included.
        var path = Encoding.UTF8.GetString(arguments[pathStart..].Trim(" \t\r"u8));
        return path.Length > 0 ? new MtlMap(path, clamp) : null;
    }

    /// <summary>An option's "on" or "off"; null, with nothing taken, when the next token is neither.</summary>
    private static bool? ReadSwitch(ref ByteTokenizer tokens)
    {
        // Copies the tokenizer's whole state; assigning it back below returns the token that was
        // read.
        var before = tokens;
        var token = Encoding.ASCII.GetString(tokens.Next()).ToLowerInvariant();
        if (token is "on" or "off")
        {
            return token == "on";
        }

        tokens = before;
        return null;
    }

    /// <summary>
    /// The first argument is taken unchecked, since options such as "-type" are followed by a word.
    /// Later ones must be numbers: in "-o 0.5 brick.png" the 0.5 is consumed, then "brick.png"
    /// fails to parse and is put back for MapPath to use as the path.
    /// </summary>
    private static void SkipOptionArguments(ref ByteTokenizer tokens, int maximum)
    {
        // Options with several numbers may give fewer; stop at the first token that is not a number.
        for (var i = 0; i < maximum; i++)
        {
            var before = tokens;
            var token = tokens.Next();
            if (i > 0 && !NumberParser.TryParseFloat(token, out _))
            {
                tokens = before;
                return;
            }
        }
    }
}
