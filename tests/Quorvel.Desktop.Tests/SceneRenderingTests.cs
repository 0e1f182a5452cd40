/*
 * Draws small scenes through the desktop renderer and checks the pixels that come out: placement,
 * blending, culling, textures, skinning, lighting and repeated uploads. A typical test builds its
 * own TestScene, adds shapes with materials, calls Render and compares chosen pixels with a colour
 * worked out by hand; one test runs a DesktopHost itself to count GPU objects. Scenes built
 * without light show a material's colour as it is, so they allow tight comparisons, while lit
 * scenes are judged by rough colour or by brightness differences. Picture rows run downwards but
 * world and screen-point heights run upwards, so several tests flip y before comparing.
 */
using System.Numerics;
using Quorvel.Desktop.Rendering;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Desktop.Window;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Testing;

namespace Quorvel.Desktop.Tests;

public sealed class SceneRenderingTests
{
    /// <summary>
    /// The light is on here, so the middle is only required to be reddish, not an exact colour; the
    /// corners lie outside the cube and must match the background.
    /// </summary>
    [DisplayFact]
    public void BackgroundFillsTheCornersAndALitCubeShowsItsColourInTheMiddle()
    {
        var scene = new TestScene();
        scene.Add("Cube", Shapes.Box(new Vector3(2, 2, 2)), TestScene.Lit(Colors.Red), Vector3.Zero);

        var picture = scene.Render();

        Assert.Equal((1280, 800), (picture.Width, picture.Height));
        foreach (var (x, y) in new[] { (0, 0), (picture.Width - 1, 0), (0, picture.Height - 1), (picture.Width - 1, picture.Height - 1) })
        {
            Assert.True(Colors.Near(picture.At(x, y), TestScene.Background), $"corner ({x}, {y}) is {Colors.Show(picture.At(x, y))}");
        }

        var centre = picture.AtFraction(0.5f, 0.5f);
        Assert.True(Colors.Reddish(centre), $"centre is {Colors.Show(centre)}");
    }

    /// <summary>
    /// The marker is placed along the camera's own axes, so the expected side depends only on the
    /// signs of right and up, whatever the yaw or projection. With yaw 90, right 3 and up 2.5 it
    /// must still land to the right of and above the centre.
    /// </summary>
    [DisplayTheory]
    [InlineData(0f, 3f, 0f, false)]
    [InlineData(0f, -3f, 0f, false)]
    [InlineData(0f, 0f, 2.5f, false)]
    [InlineData(0f, 0f, -2.5f, false)]
    [InlineData(90f, 3f, 2.5f, false)]
    [InlineData(-140f, -3f, -2.5f, false)]
    [InlineData(30f, 3f, -2.5f, true)]
    [InlineData(0f, -3f, 2.5f, true)]
    public void ThingsToTheCamerasRightAndUpAppearRightAndUp(float cameraYaw, float right, float up, bool orthographic)
    {
        var scene = new TestScene(withLight: false);
        scene.Camera.Orthographic = orthographic;
        var camera = scene.Camera.Transform;
        camera.Rotation = Rotations.FromEuler(new Vector3(0, cameraYaw, 0));
        var position = camera.Position + camera.Forward * 10 + camera.Right * right + camera.Up * up;
        scene.Add("Marker", Shapes.Box(Vector3.One), TestScene.Lit(Colors.Green), position);

        var picture = scene.Render();

        var (centre, count) = picture.Find(Colors.Greenish);
        Assert.True(count > 100, $"marker pixels: {count}");
        var offset = centre - new Vector2(picture.Width, picture.Height) / 2;
        // Dividing by 50 and rounding makes a dead zone: an offset of up to 25 pixels gives 0 and
        // matches an input of 0, while 30 pixels gives 0.6, rounds to 1 and counts as a side.
        Assert.Equal(MathF.Sign(right), Math.Sign(Math.Round(offset.X / 50)));

        // Picture rows run downwards, so "up" is a negative row offset.
        Assert.Equal(MathF.Sign(up), -Math.Sign(Math.Round(offset.Y / 50)));
    }

    /// <summary>
    /// The expected colour is the same for the three factor pairs. Taken literally, One with Zero
    /// would replace the background, and One with OneMinusSrcAlpha would add the red at full
    /// strength, so this pins down that an alpha of 0.5 gives an even mix whichever pair the
    /// material carries.
    /// </summary>
    [DisplayTheory]
    [InlineData(BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha)]
    [InlineData(BlendFactor.One, BlendFactor.OneMinusSrcAlpha)]
    [InlineData(BlendFactor.One, BlendFactor.Zero)]
    public void AHalfTransparentMaterialBlendsHalfAndHalfWithTheBackground(int src, int dst)
    {
        var scene = new TestScene(withLight: false);
        scene.Add("Glass", Shapes.Quad(4, 4), Transparent(Colors.Red, 0.5f, src, dst), Vector3.Zero);

        var centre = scene.Render().AtFraction(0.5f, 0.5f);

        Assert.True(Colors.Near(centre, Color.Lerp(TestScene.Background, Colors.Red, 0.5f), 4), $"centre is {Colors.Show(centre)}");
    }

    [DisplayFact]
    public void TransparentThingsDrawAfterOpaqueOnesAndBackToFront()
    {
        var blue = new Color(0.1f, 0.2f, 0.9f);
        var scene = new TestScene(withLight: false);

        // Added nearest first, so drawing in creation order would get both rules wrong.
        scene.Add("Near glass", Shapes.Quad(4, 4), Transparent(Colors.Red, 0.5f, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha), new Vector3(0, 0, -2));
        scene.Add("Far glass", Shapes.Quad(4, 4), Transparent(blue, 0.5f, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha), new Vector3(0, 0, 0));
        scene.Add("Wall", Shapes.Quad(4, 4), TestScene.Lit(Colors.Green), new Vector3(0, 0, 2));

        var centre = scene.Render().AtFraction(0.5f, 0.5f);

        // Built from the back: the far glass covers half of the wall, then the near glass covers
        // half of that. The result is a quarter green, a quarter blue and half red; with the two
        // panes drawn in the other order blue would get the half and red the quarter.
        var expected = Color.Lerp(Color.Lerp(Colors.Green, blue, 0.5f), Colors.Red, 0.5f);
        Assert.True(Colors.Near(centre, expected, 4), $"centre is {Colors.Show(centre)}, expected {Colors.Show(ColorConvert.ToRaylib(expected))}");
    }

    /// <summary>
    /// Alpha 0 in the left column is under the cutoff of 0.5 and alpha 1 in the right column is
    /// over it. The left sample must show the wall, which would be hidden if it were drawn later
    /// and the discarded part had written depth.
    /// </summary>
    [DisplayFact]
    public void ACutoutMaterialDiscardsTheSeeThroughPartSoWhatIsBehindShows()
    {
        var scene = new TestScene(withLight: false);
        var cutout = TestScene.Lit(Colors.Red);
        cutout.SetFloat("_Mode", 1);
        cutout.EnableKeyword("_ALPHATEST_ON");
        cutout.SetFloat("_Cutoff", 0.5f);

        // Left column fully transparent, right column opaque; the quad still writes depth where it is kept.
        cutout.MainTexture = TestTextures.Of(2, 2, (x, _) => x == 0 ? Color.Clear : Color.White);
        // Without smoothing the alpha steps straight from 0 to 1 at the middle, so the samples 60
        // pixels to each side read pure texels instead of a blend.
        cutout.MainTexture.Smooth = false;
        scene.Add("Leaf", Shapes.Quad(4, 4), cutout, Vector3.Zero);
        scene.Add("Wall", Shapes.Quad(8, 8), TestScene.Lit(Colors.Green), new Vector3(0, 0, 2));

        var picture = scene.Render();

        var left = picture.At(picture.Width / 2 - 60, picture.Height / 2);
        var right = picture.At(picture.Width / 2 + 60, picture.Height / 2);
        Assert.True(Colors.Near(left, Colors.Green), $"left is {Colors.Show(left)}");
        Assert.True(Colors.Near(right, Colors.Red), $"right is {Colors.Show(right)}");
    }

    [DisplayFact]
    public void FramesWithNothingToDrawShowOnlyTheBackgroundWhileTheLitShaderIsWarmedUp()
    {
        var scene = new TestScene();

        // The warm-up draws in the first frame after the first one that has no mesh to draw: here the frame
        // whose picture is saved.
        var picture = scene.Render(frames: 1);

        // A grid of every seventh pixel keeps the check quick, and the tolerance of 0 means that
        // even a faint trace of the warm-up fails it.
        for (var y = 0; y < picture.Height; y += 7)
        {
            for (var x = 0; x < picture.Width; x += 7)
            {
                Assert.True(Colors.Near(picture.At(x, y), TestScene.Background, 0), $"({x}, {y}) is {Colors.Show(picture.At(x, y))}");
            }
        }
    }

    [DisplayFact]
    public void TheWarmUpLeavesNoCopyOnTheGpu()
    {
        var scene = new TestScene();
        // No mesh is added, so the warm-up takes place, and four frames leave room for it to run
        // and be cleared away.
        using var host = new DesktopHost(new DesktopOptions { Frames = 4, FixedFrameTime = 1f / 60f }, scene.Log);

        Assert.Equal(0, host.Run(scene.World));

        // Read while the host is still open, so the zeros cannot be the result of its disposal.
        Assert.Equal(new GpuObjects(0, 0), host.GpuObjectsAlive);
    }

    [DisplayFact]
    public void AMipmappedTextureSeenFromAfarShowsTheMeanOfItsPixels()
    {
        var scene = new TestScene(withLight: false);
        var material = TestScene.Lit(Color.White);
        var blue = new Color(0.1f, 0.1f, 0.9f);

        // A checkerboard of single pixels, drawn some eight times smaller than it is: without smaller levels every
        // screen pixel would pick a red or a blue texel (or a mix of its own), with them each shows the mean.
        material.MainTexture = TestTextures.Of(256, 256, (x, y) => (x + y) % 2 == 0 ? Colors.Red : blue);
        material.MainTexture.GenerateMipmaps = true;
        scene.Add("Picture", Shapes.Quad(0.5f, 0.5f), material, Vector3.Zero);

        var picture = scene.Render();

        var mean = Color.Lerp(Colors.Red, blue, 0.5f);
        // The five samples lie on a slant: dx runs over -6, -3, 0, 3, 6 and dx / 2, cut towards
        // zero, gives -3, -1, 0, 1, 3. At about 32 pixels across, the quad reaches some 16 pixels
        // from the centre, so they stay inside it.
        for (var dx = -6; dx <= 6; dx += 3)
        {
            var pixel = picture.At(picture.Width / 2 + dx, picture.Height / 2 + dx / 2);
            Assert.True(Colors.Near(pixel, mean, 4), $"({dx}, {dx / 2}) from the centre is {Colors.Show(pixel)}, expected {Colors.Show(ColorConvert.ToRaylib(mean))}");
        }
    }

    [DisplayFact]
    public void TheTopRowOfATextureAppearsAtTheTop()
    {
        var scene = new TestScene(withLight: false);
        var material = TestScene.Lit(Color.White);
        // Row 0 of the pixels is red and row 1 green, so a picture drawn upside down would swap
        // the two samples below.
        material.MainTexture = TestTextures.Of(1, 2, (_, y) => y == 0 ? Colors.Red : Colors.Green);
        material.MainTexture.Smooth = false;
        scene.Add("Picture", Shapes.Quad(4, 4), material, Vector3.Zero);

        var picture = scene.Render();

        var upper = picture.At(picture.Width / 2, picture.Height / 2 - 60);
        var lower = picture.At(picture.Width / 2, picture.Height / 2 + 60);
        Assert.True(Colors.Near(upper, Colors.Red), $"upper is {Colors.Show(upper)}");
        Assert.True(Colors.Near(lower, Colors.Green), $"lower is {Colors.Show(lower)}");
    }

    /// <summary>
    /// Half a turn about the vertical shows the camera the quad's back. The single-sided material
    /// must then leave the middle without red, and the double-sided one must still draw it.
    /// </summary>
    [DisplayTheory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AFaceTurnedAwayShowsOnlyWhenDoubleSided(bool doubleSided, bool shows)
    {
        var scene = new TestScene(withLight: false);
        var material = TestScene.Lit(Colors.Red);
        material.DoubleSided = doubleSided;
        var quad = scene.Add("Back", Shapes.Quad(4, 4), material, Vector3.Zero);
        quad.Transform.Rotation = Rotations.FromEuler(new Vector3(0, 180, 0));

        var centre = scene.Render().AtFraction(0.5f, 0.5f);

        Assert.Equal(shows, Colors.Reddish(centre));
    }

    [DisplayFact]
    public void AMirroredObjectKeepsItsOutsideFaces()
    {
        var scene = new TestScene();
        var cube = scene.Add("Mirrored cube", Shapes.Box(new Vector3(2, 2, 2)), TestScene.Lit(Colors.Red), Vector3.Zero);
        // A negative scale on one axis reverses the winding of the triangles, so culling has to be
        // reversed with it for the outside to stay visible.
        cube.Transform.LocalScale = new Vector3(-1, 1, 1);

        var centre = scene.Render().AtFraction(0.5f, 0.5f);

        // With the wrong faces culled the inside of the far face would show, lit from behind: dark.
        Assert.True(Colors.Reddish(centre) && centre.R > 150, $"centre is {Colors.Show(centre)}");
    }

    [DisplayFact]
    public void AMeshOfOver100000VerticesDrawsEveryPart()
    {
        var scene = new TestScene(withLight: false);
        var mesh = Shapes.Tiles(160, 160, 6);
        // Guards the test's own premise: the mesh must hold more vertices than a 16-bit index can
        // address (65,536), otherwise it would not need to be drawn in parts.
        Assert.True(mesh.Vertices.Length > 100_000);
        scene.Add("Tiles", mesh, TestScene.Lit(Colors.Green), Vector3.Zero);

        var picture = scene.Render();

        // Sample the whole square on a grid: a chunk that failed to draw would leave a band of background.
        var corner = scene.Camera.WorldToScreenPoint(new Vector3(-3, 3, 0));
        var far = scene.Camera.WorldToScreenPoint(new Vector3(3, -3, 0));
        // Starting at 1 and stopping at 39 of 40 steps keeps the samples off the square's smoothed
        // edges.
        for (var i = 1; i < 40; i++)
        {
            for (var j = 1; j < 40; j++)
            {
                var x = (int)(corner.X + (far.X - corner.X) * i / 40f);
                // Screen points count up from the bottom and picture rows down from the top, hence
                // the subtraction from the height. At j = 20 the row is halfway between the two
                // corners.
                var y = picture.Height - (int)(corner.Y + (far.Y - corner.Y) * j / 40f);
                Assert.True(Colors.Near(picture.At(x, y), Colors.Green), $"({x}, {y}) is {Colors.Show(picture.At(x, y))}");
            }
        }
    }

    [DisplayFact]
    public void ASkinnedMeshDrawsWhereItsBoneIs()
    {
        var scene = new TestScene(withLight: false);
        var mesh = Shapes.Quad(2, 2);
        // Each vertex is bound to bone 0 with a weight of 1, and the bind pose is the identity, so
        // the quad sits exactly where the bone is, centred on it.
        mesh.BoneIndices = mesh.Vertices.Select(_ => Vector4.Zero).ToArray();
        mesh.BoneWeights = mesh.Vertices.Select(_ => new Vector4(1, 0, 0, 0)).ToArray();
        mesh.BindPoses = [Matrix4x4.Identity];
        var bone = scene.World.CreateObject("Bone");
        bone.Transform.Position = new Vector3(-3, 0, 0);
        var owner = scene.World.CreateObject("Skin");
        // The owner stands at x = 3, away from both places of the bone, so a mesh drawn at its
        // owner's position would miss the expected point.
        owner.Transform.Position = new Vector3(3, 0, 0);
        var skin = owner.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = mesh;
        skin.Material = TestScene.Lit(Colors.Green);
        skin.Bones = [bone.Transform];

        // The bone moves after the first frame: the picture must follow the skinning of the last one.
        var picture = scene.Render(afterFrame: () => bone.Transform.Position = new Vector3(0, 3, 0));

        var (centre, count) = picture.Find(Colors.Greenish);
        var expected = scene.Camera.WorldToScreenPoint(new Vector3(0, 3, 0));
        Assert.True(count > 100);
        Assert.InRange(centre.X, expected.X - 5, expected.X + 5);
        Assert.InRange(picture.Height - centre.Y, expected.Y - 5, expected.Y + 5);
    }

    [DisplayFact]
    public void ChangedMeshesAndTexturesAreUploadedAgain()
    {
        var scene = new TestScene(withLight: false);
        var mesh = Shapes.Quad(2, 2);
        var material = TestScene.Lit(Color.White);
        material.MainTexture = TestTextures.Of(1, 1, (_, _) => Colors.Red);
        scene.Add("Quad", mesh, material, Vector3.Zero);
        var frame = 0;

        var picture = scene.Render(afterFrame: () =>
        {
            // Only the first call changes anything; without this check the quad would move another
            // 3 units after every frame and leave the picture.
            if (++frame == 1)
            {
                mesh.Vertices = mesh.Vertices.Select(v => v + new Vector3(3, 0, 0)).ToArray();
                mesh.MarkChanged();
                // The new pixels are copied into the existing array, so the texture keeps the same
                // object and array, and MarkChanged is what announces the new content.
                TestTextures.Of(1, 1, (_, _) => Colors.Green).Pixels.CopyTo(material.MainTexture.Pixels, 0);
                material.MainTexture.MarkChanged();
            }
        });

        var (centre, count) = picture.Find(Colors.Greenish);
        Assert.True(count > 100);
        // No red may remain: a stale texture would show a red quad, while a stale mesh would fail
        // the position check that follows.
        Assert.Equal(0, picture.Find(Colors.Reddish).Count);
        Assert.True(centre.X > picture.Width / 2 + 100, $"quad centre at {centre}");
    }

    [DisplayFact]
    public void LightBrightensWhatItFacesAndANegativeIntensityCountsAsNone()
    {
        Raylib_cs.Color Centre(float intensity)
        {
            var scene = new TestScene();
            scene.Light!.Intensity = intensity;
            scene.Add("Cube", Shapes.Box(new Vector3(2, 2, 2)), TestScene.Lit(new Color(0.6f, 0.6f, 0.6f)), Vector3.Zero);
            return scene.Render(frames: 1).AtFraction(0.5f, 0.5f);
        }

        var lit = Centre(1f);
        var dark = Centre(0f);
        var negative = Centre(-2f);

        Assert.True(lit.R > dark.R + 40, $"lit {Colors.Show(lit)}, unlit {Colors.Show(dark)}");
        // Compared exactly, since an intensity of -2 must be treated as 0; letting it subtract
        // light could make the cube darker than the unlit one.
        Assert.Equal(dark, negative);
    }

    [DisplayTheory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void TheFaceTheLightShinesOnIsTheBrightOne(float lightFromLeft)
    {
        var scene = new TestScene();
        // The vector is the way the light travels, so x = 1 shines towards the right and comes
        // from the left. The 0.3 in z tilts it away from the camera, onto the faces the camera
        // sees.
        scene.Light!.Transform.Rotation = Rotations.LookRotation(new Vector3(lightFromLeft, 0, 0.3f));
        var cube = scene.Add("Cube", Shapes.Box(new Vector3(3, 3, 3)), TestScene.Lit(new Color(0.7f, 0.7f, 0.7f)), Vector3.Zero);
        cube.Transform.Rotation = Rotations.FromEuler(new Vector3(0, 45, 0));

        var picture = scene.Render(frames: 1);

        // The turned cube shows two faces to the camera, one each side of the middle.
        var left = picture.AtFraction(0.42f, 0.5f).G;
        var right = picture.AtFraction(0.58f, 0.5f).G;
        // The sign of the input chooses which face must win, and the margin of 30 levels rules out
        // a difference that is only noise.
        Assert.True(lightFromLeft > 0 ? left > right + 30 : right > left + 30, $"left {left}, right {right}");
    }

    [DisplayFact]
    public void TurningTheLightsParentAboutTheVerticalMovesTheLitSide()
    {
        (byte Left, byte Right) Sides(float parentYaw)
        {
            var scene = new TestScene();
            var parent = scene.World.CreateObject("LightParent").Transform;
            scene.Light!.Transform.SetParent(parent);
            scene.Light.Transform.Rotation = Rotations.LookRotation(new Vector3(1, -0.2f, 0.3f));
            // The parent turns only after the light has been attached and aimed, so the turn
            // carries the light along. Half a turn takes the direction (1, -0.2, 0.3) to (-1,
            // -0.2, -0.3): the sideways part flips and the downward slant stays.
            parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, parentYaw * MathF.PI / 180f);
            var cube = scene.Add("Cube", Shapes.Box(new Vector3(3, 3, 3)), TestScene.Lit(new Color(0.7f, 0.7f, 0.7f)), Vector3.Zero);
            cube.Transform.Rotation = Rotations.FromEuler(new Vector3(0, 45, 0));
            var picture = scene.Render(frames: 1);
            return (picture.AtFraction(0.42f, 0.5f).G, picture.AtFraction(0.58f, 0.5f).G);
        }

        // Shining from the left, the left face is the bright one; half a turn of the parent makes it the right one.
        var (left, right) = Sides(0);
        var (turnedLeft, turnedRight) = Sides(180);
        Assert.True(left > right + 30, $"left {left}, right {right}");
        Assert.True(turnedRight > turnedLeft + 30, $"turned: left {turnedLeft}, right {turnedRight}");
    }

    [DisplayFact]
    public void TheBackgroundColourChosenClearsTheWholeFrame()
    {
        var scene = new TestScene();
        scene.Camera.BackgroundColor = Color.White;
        scene.Add("Cube", Shapes.Box(new Vector3(1, 1, 1)), TestScene.Lit(Colors.Red), Vector3.Zero);
        var picture = scene.Render(frames: 1);
        // Three points near different edges, well clear of the small cube in the middle; on a 1280
        // x 800 picture 0.02 is column 25 and 0.98 is row 784.
        foreach (var (fx, fy) in new[] { (0.02f, 0.02f), (0.98f, 0.5f), (0.5f, 0.98f) })
        {
            Assert.True(Colors.Near(picture.AtFraction(fx, fy), Color.White), $"({fx}, {fy}) is {Colors.Show(picture.AtFraction(fx, fy))}");
        }
    }

    /// <summary>
    /// Sets the blending state by hand through the material's properties. Callers choose the
    /// colour, alpha and factor pair; the rest, including _ZWrite at 0 and the queue of 3000, stays
    /// equal across the blending tests.
    /// </summary>
    private static Material Transparent(Color color, float alpha, int src, int dst)
    {
        var material = TestScene.Lit(color.WithAlpha(alpha));
        material.SetFloat("_Mode", 3);
        material.SetInt("_SrcBlend", src);
        material.SetInt("_DstBlend", dst);
        material.SetInt("_ZWrite", 0);
        material.RenderQueue = 3000;
        return material;
    }
}
