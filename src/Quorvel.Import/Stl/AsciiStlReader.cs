/*
 * Walks the bytes once, token by token, and acts on the keywords it knows; other words, such as
 * those of 'outer loop', are passed over. Corners gather in one reused list until 'endfacet' turns
 * them into triangles of the current solid. Finish makes that solid a mesh when the next 'solid',
 * an 'endsolid' or the end of the data closes it, so a model can gain several meshes.
 */
using System.Numerics;
using System.Text;
using Quorvel.Import.Model;
using Quorvel.Import.Text;

namespace Quorvel.Import.Stl;

/// <summary>
/// Reads ASCII STL. Each "solid … endsolid" block becomes its own mesh named after the solid, so
/// multi-part files keep their parts. Facets with more than three corners are fanned into triangles.
/// </summary>
internal static class AsciiStlReader
{
    public static ImportedModel Read(byte[] data, string name, ImportOptions options, ProgressTracker progress, CancellationToken cancellationToken)
    {
        var model = new ImportedModel { Name = name };
        var tokens = new ByteTokenizer(data);
        StlSolid? solid = null;
        var facetCorners = new List<Vector3>(4);
        var facetNormal = Vector3.Zero;
        long vertexTotal = 0;
        var facets = 0;
        while (true)
        {
            var token = tokens.Next();
            if (token.IsEmpty)
            {
                break;
            }

            if (token.SequenceEqual("solid"u8))
            {
                // A new 'solid' also closes one that had no 'endsolid', so its triangles are kept.
                Finish(model, solid);
                // Taking the whole line keeps words of the name, such as 'facet', from being read
                // as keywords.
                solid = new StlSolid(Encoding.UTF8.GetString(tokens.RestOfLine()));
            }
            else if (token.SequenceEqual("facet"u8))
            {
                if (!tokens.Next().SequenceEqual("normal"u8))
                {
                    throw Corrupt("expected 'normal' after 'facet'", ref tokens);
                }

                facetNormal = ReadVector(ref tokens);
                facetCorners.Clear();
            }
            else if (token.SequenceEqual("vertex"u8))
            {
                facetCorners.Add(ReadVector(ref tokens));
            }
            else if (token.SequenceEqual("endfacet"u8))
            {
                if (facetCorners.Count < 3)
                {
                    throw Corrupt("a facet has fewer than three vertices", ref tokens);
                }

                // Facets outside any solid block still count: some writers omit the "solid" line.
                solid ??= new StlSolid("");
                // Corners 0, 1, 2, 3 give triangles (0, 1, 2) and (0, 2, 3), both with the facet's
                // normal.
                for (var i = 2; i < facetCorners.Count; i++)
                {
                    solid.AddTriangle(facetCorners[0], facetCorners[i - 1], facetCorners[i], facetNormal);
                }

                // n corners make n - 2 triangles of three vertices each, so a four-cornered facet
                // adds 6.
                vertexTotal += 3 * (facetCorners.Count - 2);
                VertexLimit.Check(vertexTotal, options);
                if (++facets % 4096 == 0)
                {
                    cancellationToken.ThrowIfCancellationRequested();
                    progress.Report(0.5f, 0.9f, (float)tokens.Position / data.Length);
                }
            }
            else if (token.SequenceEqual("endsolid"u8))
            {
                tokens.RestOfLine();
                Finish(model, solid);
                // Cleared so that the Finish after the loop does not add the same mesh twice.
                solid = null;
            }
        }

        // A solid still held here was never closed; one without triangles raises no warning.
        if (solid is { Normals.Count: > 0 })
        {
            model.Warnings.Add("The STL file ends without 'endsolid'; it may be truncated.");
        }

        Finish(model, solid);
        ModelAssembly.RequireGeometry(model);
        ModelAssembly.AddSingleRootNode(model);
        return model;
    }

    private static void Finish(ImportedModel model, StlSolid? solid)
    {
        // Null and empty solids are dropped here, so callers need not check.
        if (solid is { Normals.Count: > 0 })
        {
            var mesh = solid.ToMesh(model.Name);
            StlFacetOrientation.FollowStoredNormals(mesh);
            model.Meshes.Add(mesh);
        }
    }

    /// <summary>
    /// The tokenizer is a struct, so it is passed by ref; a copy would leave the caller's position
    /// before the numbers.
    /// </summary>
    private static Vector3 ReadVector(ref ByteTokenizer tokens)
    {
        Span<float> xyz = stackalloc float[3];
        for (var i = 0; i < 3; i++)
        {
            if (!NumberParser.TryParseFloat(tokens.Next(), out xyz[i]))
            {
                throw Corrupt("expected a number", ref tokens);
            }
        }

        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    private static ModelImportException Corrupt(string problem, ref ByteTokenizer tokens) =>
        new(ImportFailureKind.Corrupt, $"The STL file is corrupt: {problem} (line {tokens.LineNumber}).");
}
