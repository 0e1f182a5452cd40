/*
 * Checks the animation player through a real world: a clip is added to a root object, the world is
 * stepped, and the animated child's transform is read back. Rig builds the world, the player and a
 * clip with one channel, and Run advances it in whole frames. A test calls Play before Run, since
 * adding a clip starts nothing. The key values are chosen so that the expected pose follows from
 * simple arithmetic on the clip time.
 */
using System.Numerics;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.Tests.Animation;

public class AnimationPlayerTests
{
    // A binary fraction, so that key times are hit exactly.
    private const float FrameTime = 1f / 64f;

    /// <summary>
    /// Channel values are Vector4 whatever the property, so a position leaves w at 0.
    /// </summary>
    private static Vector4 P(float x, float y = 0, float z = 0) => new(x, y, z, 0);

    /// <summary>
    /// A rotation key carries the quaternion's four parts in x, y, z, w order.
    /// </summary>
    private static Vector4 Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion AboutY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>A root with a player and one clip that animates its child node.</summary>
    private static (World World, AnimationPlayer Player, Transform Node) Rig(AnimatedProperty property, float[] times, Vector4[] values, bool step = false, float length = 2f)
    {
        var world = new World(new Log { WriteToConsole = false });
        var root = world.CreateObject("Root");
        var node = world.CreateObject("Node", root.Transform).Transform;
        var player = root.AddComponent<AnimationPlayer>();
        player.AddClip(new AnimationClip("Clip", length, [new AnimationChannel(node, property, times, values, step)]));
        return (world, player, node);
    }

    private static void Run(World world, float seconds)
    {
        // The step count is rounded, not cut off, so a quotient just under a whole number loses no
        // frame: 0.5 s gives 32 steps.
        for (var i = 0; i < (int)MathF.Round(seconds / FrameTime); i++)
        {
            world.Step(FrameTime);
        }
    }

    [Theory]
    [InlineData(0.5f, false, 1f)]
    [InlineData(1.5f, false, 3f)]
    [InlineData(0.5f, true, 0f)]
    [InlineData(1.25f, true, 2f)]
    public void PositionsFollowTheKeysLinearlyOrInSteps(float at, bool step, float x)
    {
        // Halfway from 0 to 2 the linear case reads 1, while the stepped case still holds 0; at
        // 1.25 s it holds the 2 of the key at 1 s. The clip runs on past its last key, so these
        // times stay clear of the loop.
        var (world, player, node) = Rig(AnimatedProperty.Position, [0f, 1f, 2f], [P(0), P(2), P(4)], step, length: 2.5f);
        player.Play("Clip");
        Run(world, at);
        Assert.Equal(x, node.LocalPosition.X, 4);
    }

    [Fact]
    public void RotationsTurnTheShortWayAcrossTheSignFlip()
    {
        // The second key is +90° about y written with the opposite sign: the same turn, the far side of the sphere.
        var (world, player, node) = Rig(AnimatedProperty.Rotation, [0f, 1f], [Q(Quaternion.Identity), -Q(AboutY(90))]);
        // Mixing the raw numbers would go the long way round and stand at -135° halfway, where the
        // short way gives +45°.
        player.Play("Clip");
        Run(world, 0.5f);
        var forward = Vector3.Transform(Vector3.UnitZ, node.LocalRotation);
        var expected = Vector3.Transform(Vector3.UnitZ, AboutY(45));
        // Turned vectors are compared because q and -q are the same rotation but unequal as
        // quaternions.
        Assert.True(Vector3.Distance(expected, forward) < 1e-4f, $"forward {forward}, expected {expected}");
    }

    [Fact]
    public void AClipLoopsBackToItsStart()
    {
        var (world, player, node) = Rig(AnimatedProperty.Position, [0f, 2f], [P(0), P(4)]);
        player.Play("Clip");
        Run(world, 2.5f);
        // 2.5 s in a 2 s clip wraps to 0.5 s, a quarter of the way from 0 to 4.
        Assert.Equal(1f, node.LocalPosition.X, 4);
        Assert.Equal(0.5f, player.ClipTime, 4);
    }

    [Fact]
    public void StopHoldsThePoseAndPlayingTheSameClipResumesIt()
    {
        var (world, player, node) = Rig(AnimatedProperty.Position, [0f, 2f], [P(0), P(4)]);
        player.Play("Clip");
        Run(world, 0.5f);
        player.Stop();
        Run(world, 1f);
        // The extra second after Stop must change nothing, so x stays at the 1 reached after 0.5
        // s. Stop also clears the current clip.
        Assert.Equal((false, null, 1f), (player.IsPlaying, player.CurrentClip, node.LocalPosition.X));

        player.Play("Clip");
        Run(world, 0.25f);
        // Resumed at 0.5 s, the clip is at 0.75 s and x is 1.5; a restart would give 0.5.
        Assert.Equal(1.5f, node.LocalPosition.X, 4);
    }

    [Fact]
    public void AnotherClipStartsFromItsBeginning()
    {
        var world = new World(new Log { WriteToConsole = false });
        var root = world.CreateObject("Root");
        var node = world.CreateObject("Node", root.Transform).Transform;
        var player = root.AddComponent<AnimationPlayer>();
        player.AddClip(new AnimationClip("Right", 2f, [new AnimationChannel(node, AnimatedProperty.Position, [0f, 2f], [P(0), P(4)], false)]));
        player.AddClip(new AnimationClip("Up", 2f, [new AnimationChannel(node, AnimatedProperty.Position, [0f, 2f], [P(0, 10), P(0, 14)], false)]));
        player.Play("Right");
        Run(world, 1f);

        player.Play("Up");
        // No step has run since Play, so Play itself must apply the first pose.
        Assert.Equal(new Vector3(0, 10, 0), node.LocalPosition);
        Run(world, 0.5f);
        Assert.Equal(11f, node.LocalPosition.Y, 4);

        player.Play("Right");
        // Right had reached 1 s, but a change of clip drops that time, unlike Stop followed by the
        // same clip.
        Assert.Equal(0f, player.ClipTime);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void AOneKeyOrZeroLengthClipHoldsItsPose(float length)
    {
        // With length 0 there is no span to wrap the time in, and the only key lies past the
        // clip's end, yet its value must still be applied.
        var (world, player, node) = Rig(AnimatedProperty.Scale, [0.5f], [new Vector4(2, 2, 2, 0)], length: length);
        player.Play("Clip");
        Run(world, 1f);
        Assert.Equal(new Vector3(2, 2, 2), node.LocalScale);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void KeysOutOfOrderAreSortedAndRepeatsMergedIntoTheLast()
    {
        var (world, player, node) = Rig(AnimatedProperty.Position, [2f, 0f, 1f, 1f], [P(4), P(0), P(9), P(2)], length: 2.5f);
        // Values move with their times. Of the two keys at 1 s the later entry, 2, wins over 9, so
        // 1.5 s reads 3; keeping the 9 would read 6.5.
        Assert.Equal([0f, 1f, 2f], player.Clips[0].Channels[0].Times);
        player.Play("Clip");
        Run(world, 1.5f);
        Assert.Equal(3f, node.LocalPosition.X, 4);
    }

    [Fact]
    public void NothingPlaysUntilAskedAndAnUnknownNameIsAWarning()
    {
        var (world, player, node) = Rig(AnimatedProperty.Position, [0f, 2f], [P(3), P(4)]);
        Run(world, 0.5f);
        // The first key is at x = 3, so a position of zero shows that the clip was not applied.
        Assert.Equal(Vector3.Zero, node.LocalPosition);
        Assert.False(player.Play("Missing"));
        Assert.False(player.IsPlaying);
        Assert.True(world.Log.Contains("No animation named 'Missing'"));
    }
}
