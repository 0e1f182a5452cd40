/*
 * Checks TangentGenerator.Generate, which changes the mesh it is given, from two sides. One mesh
 * mirrors its texture across a shared edge, so corners have to be split; the other lacks the
 * coordinate set asked for and must keep its vertices and get no tangents.
 */
using System.Numerics;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.Import.Tests;

public sealed class TangentGeneratorTests
{
    /// <summary>
    /// A square folded along its diagonal in texture space, skinned, tinted, with a second coordinate set and a morph
    /// target: the two diagonal corners are split, and each copy carries everything its original has.
    /// </summary>
    [Fact]
    public void SplitCornersKeepEveryAttributeOfTheirOriginal()
    {
        // Corners 1 and 3 share the coordinate (1, 1), so the triangles wind the same way in space
        // but opposite ways in texture space: their UV cross products are -1 and +1. Colours,
        // joint indices and position deltas differ at every vertex, so a copy made from the wrong
        // corner would show.
        var mesh = new ImportedMesh
        {
            Positions = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            Normals = [.. Enumerable.Repeat(-Vector3.UnitZ, 4)],
            UVs = [new(0, 1), new(1, 1), new(1, 0), new(1, 1)],
            SecondUVs = [new(0, 0), new(0.1f, 0), new(0.2f, 0), new(0.3f, 0)],
            Colors = [Vector4.UnitX, Vector4.UnitY, Vector4.UnitZ, Vector4.UnitW],
            JointIndices = [new(0, 0, 0, 0), new(1, 0, 0, 0), new(2, 0, 0, 0), new(3, 0, 0, 0)],
            JointWeights = [new(1, 0, 0, 0), new(0.5f, 0.5f, 0, 0), new(0.25f, 0.75f, 0, 0), new(1, 0, 0, 0)],
            Indices = [0, 1, 2, 0, 2, 3],
            MorphTargets = [new ImportedMorphTarget { PositionDeltas = [new(0, 0, 1), new(0, 0, 2), new(0, 0, 3), new(0, 0, 4)], NormalDeltas = [.. Enumerable.Repeat(Vector3.UnitX, 4)] }],
        };

        TangentGenerator.Generate(mesh, 0);

        // Four vertices plus one copy each of corners 0 and 2. Corners 1 and 3 belong to a single
        // triangle and need no copy.
        Assert.Equal(6, mesh.VertexCount);
        Assert.All(new[] { mesh.Normals.Length, mesh.UVs!.Length, mesh.SecondUVs!.Length, mesh.Colors!.Length, mesh.JointIndices!.Length, mesh.JointWeights!.Length, mesh.Tangents!.Length, mesh.MorphTargets[0].PositionDeltas.Length, mesh.MorphTargets[0].NormalDeltas!.Length }, length => Assert.Equal(6, length));
        // One half keeps the diagonal's corners 0 and 2, the other takes their copies.
        var (first, second) = (mesh.Indices[..3], mesh.Indices[3..]);
        Assert.True((first.Contains(0) && first.Contains(2) && second.Contains(4) && second.Contains(5)) || (second.Contains(0) && second.Contains(2) && first.Contains(4) && first.Contains(5)), string.Join(",", mesh.Indices));
        foreach (var (copy, original) in new[] { (4, 0), (5, 2) })
        {
            Assert.Equal(
                (mesh.Positions[original], mesh.UVs[original], mesh.SecondUVs[original], mesh.Colors[original], mesh.JointIndices[original], mesh.JointWeights[original], mesh.MorphTargets[0].PositionDeltas[original]),
                (mesh.Positions[copy], mesh.UVs[copy], mesh.SecondUVs[copy], mesh.Colors[copy], mesh.JointIndices[copy], mesh.JointWeights[copy], mesh.MorphTargets[0].PositionDeltas[copy]));
            // W carries the handedness, which is reversed on the mirrored half; equal signs would
            // leave one half's bitangent pointing the wrong way.
            Assert.Equal(-mesh.Tangents[original].W, mesh.Tangents[copy].W);
        }
    }

    [Fact]
    public void AMeshWithoutTheNamedCoordinateSetGetsNoTangents()
    {
        var mesh = new ImportedMesh
        {
            Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Normals = [.. Enumerable.Repeat(-Vector3.UnitZ, 3)],
            UVs = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
            Indices = [0, 1, 2],
        };

        TangentGenerator.Generate(mesh, 1);

        Assert.Null(mesh.Tangents);
        Assert.Equal(3, mesh.VertexCount);
    }
}
