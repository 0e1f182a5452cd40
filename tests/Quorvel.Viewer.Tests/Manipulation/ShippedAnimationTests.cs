/*
 * Loads real animated models through a scene that uses the real loader and checks what playback
 * does to the drawn vertices, not only to the player's state. One test starts playback by a click
 * in the animation panel, compares world positions from before and after, and tests the result
 * against the camera's view volume. The other starts the player directly and compares each
 * triangle's winding with its skinned normals, taking the rest pose as reference. The placed root
 * can be read only after a load, and the scene, created anew for each test case, is disposed after
 * it.
 */
using System.Numerics;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Manipulation;

/// <summary>The shared animated files through the real importer and the animation panel's play button.</summary>
public sealed class ShippedAnimationTests : IDisposable
{
    private readonly LoadingScene scene = new(realLoader: true);

    public void Dispose() => scene.Dispose();

    /// <summary>The drawn positions of every mesh in world space, skinned where skinned.</summary>
    private static Vector3[] Drawn(MeshRenderer[] renderers) => renderers.SelectMany(r => r is SkinnedMeshRenderer { Bones.Length: > 0 } skin
        ? skin.SkinnedWorldPositions(out _).ToArray()
        : r.Mesh!.Vertices.Select(v => Vector3.Transform(v, r.Transform.LocalToWorldMatrix))).ToArray();

    [Theory]
    [InlineData("glb/colored_cube_animated.glb")]
    [InlineData("fbx/huesitos.fbx")]
    public void PlayMovesTheModelWhichStaysInView(string file)
    {
        scene.Load(TestData.Model(file));
        var hub = scene.Harness.Scene.Hub;
        Assert.True(hub.isAnimation);
        hub.SelectInterfaceButton(Panels.Animation);
        scene.Step();
        var list = hub.interfaceObjects[Panels.Animation].GetComponent<AnimationButtons>()!;
        var renderers = scene.PlacedRoot!.GetComponentsInChildren<MeshRenderer>().ToArray();
        // The positions are copied into an array before the click, and the same renderers are read
        // again afterwards, so entry i is the same vertex both times and Zip pairs it with itself.
        var before = Drawn(renderers);

        list.interfaceButtons[1].OnPointerClick();
        scene.Step(30);

        Assert.True(scene.PlacedRoot.GetComponent<AnimationPlayer>()!.IsPlaying);
        var after = Drawn(renderers);
        // The largest distance counts, because parts of a model may rest while others move.
        var moved = before.Zip(after, Vector3.Distance).Max();
        Assert.True(moved > 0.05f, $"the farthest vertex moved {moved} units");
        var camera = scene.Harness.Scene.Camera;
        var bounds = Bounds.Of(after);
        Assert.True(ViewVolume.InsideOrCrossing(camera.CalculateFrustumPlanes(), bounds), $"bounds {bounds.Center} ± {bounds.Extents}");
    }

    [Fact]
    public void TheSkinnedCharacterKeepsItsSurfaceTheRightWayOut()
    {
        scene.Load(TestData.Model("fbx/huesitos.fbx"));
        var skin = scene.PlacedRoot!.GetComponentInChildren<SkinnedMeshRenderer>()!;
        scene.PlacedRoot.GetComponent<AnimationPlayer>()!.Play(scene.PlacedRoot.GetComponent<AnimationPlayer>()!.Clips[0].Name);

        // At every sampled pose most triangles' winding agrees with their skinned normals: nothing turned inside out.
        for (var frame = 0; frame < 6; frame++)
        {
            // Stepping before each check samples the poses after 10, 20 and so on up to 60 steps,
            // so the starting pose is not among them.
            scene.Step(10);
            var positions = skin.SkinnedWorldPositions(out var normals);
            var triangles = skin.Mesh!.Triangles;
            var agreeing = 0;
            for (var t = 0; t < triangles.Length; t += 3)
            {
                var (a, b, c) = (positions[triangles[t]], positions[triangles[t + 1]], positions[triangles[t + 2]]);
                var face = Vector3.Cross(b - a, c - a);
                // The three normals are summed without normalising, since only the sign of the dot
                // product is used.
                var normal = normals[triangles[t]] + normals[triangles[t + 1]] + normals[triangles[t + 2]];
                // A triangle without area gives a sign of 0, so it does not count as agreeing when
                // the front sign is 1 or -1.
                agreeing += MathF.Sign(Vector3.Dot(face, normal)) == FrontSign(skin) ? 1 : 0;
            }

            // More than nine tenths must agree: of 100 triangles, 91 pass and 90 fail.
            Assert.True(agreeing > triangles.Length / 3 * 0.9, $"{agreeing} of {triangles.Length / 3} triangles face along their normals");
        }
    }

    /// <summary>The sign of (face normal · vertex normal) that the importer's winding gives a front face, from the rest pose.</summary>
    private static int FrontSign(SkinnedMeshRenderer skin)
    {
        var mesh = skin.Mesh!;
        var sum = 0f;
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[t]], mesh.Vertices[mesh.Triangles[t + 1]], mesh.Vertices[mesh.Triangles[t + 2]]);
            // Each triangle votes 1, -1 or 0 whatever its size, so the majority decides: 95 votes
            // against 5 sum to 90, which returns 1. The winding convention is thus measured, not
            // assumed.
            sum += MathF.Sign(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[mesh.Triangles[t]]));
        }

        return MathF.Sign(sum);
    }
}
