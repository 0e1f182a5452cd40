using System.Numerics;
using Quorvel.Desktop.Rendering;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Testing;

namespace Quorvel.Desktop.Tests;

/// <summary>A renderer's lighter stand-in is drawn only while asked for, and the picture after it is the full mesh's again.</summary>
public sealed class StandInRenderingTests
{
    private static (TestScene Scene, Engine.Rendering.MeshRenderer Renderer) BoxWithSmallerStandIn()
    {
        var scene = new TestScene();
        var renderer = scene.Add("Model", Shapes.Box(new Vector3(3, 3, 3)), TestScene.Lit(Colors.Red), Vector3.Zero);
        renderer.StandIn = Shapes.Box(new Vector3(1.5f, 1.5f, 1.5f));
        return (scene, renderer);
    }

    [DisplayFact]
    public void TheStandInShowsWhileAskedForAndThePictureAfterItIsTheFullMeshesByteForByte()
    {
        var (scene, renderer) = BoxWithSmallerStandIn();
        var full = scene.Render();

        renderer.DrawStandIn = true;
        var moving = scene.Render();
        renderer.DrawStandIn = false;
        var still = scene.Render();

        var (_, fullArea) = full.Find(Colors.Reddish);
        var (_, movingArea) = moving.Find(Colors.Reddish);
        // Half the edge covers about a quarter of the area, and a little less in perspective
        // because the larger box's front is nearer; a sixth to a third allows for that.
        Assert.InRange(movingArea, fullArea / 6, fullArea / 3);
        var differing = 0;
        for (var y = 0; y < full.Height; y++)
        {
            for (var x = 0; x < full.Width; x++)
            {
                differing += full.At(x, y).Equals(still.At(x, y)) ? 0 : 1;
            }
        }

        Assert.Equal(0, differing);
    }

    /// <summary>
    /// A plain Fact, because the digest is taken from the world and a picture size and needs no
    /// display.
    /// </summary>
    [Fact]
    public void ShowingTheStandInChangesThePictureDigestAndGoingBackRestoresIt()
    {
        var (scene, renderer) = BoxWithSmallerStandIn();
        var full = PictureDigest.Of(scene.World, 1280, 800);

        renderer.DrawStandIn = true;
        var moving = PictureDigest.Of(scene.World, 1280, 800);
        renderer.DrawStandIn = false;

        Assert.NotEqual(full, moving);
        Assert.Equal(full, PictureDigest.Of(scene.World, 1280, 800));
    }
}
