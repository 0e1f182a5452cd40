/*
 * Fills the model's animations from the native scene, matching channels to model nodes by name, so
 * the nodes must already be in the model when Convert runs. Key times and durations arrive in
 * ticks and are divided by one rate per animation. A matched channel becomes up to three model
 * channels, for translation, rotation and scale, which AddChannel appends to the clip.
 */
using System.Numerics;
using Assimp;
using Quorvel.Import.Model;

namespace Quorvel.ImportWorker;

/// <summary>Converts animation takes to channels in seconds and engine axes, keeping their names and order.</summary>
internal static class AssimpAnimationConverter
{
    /// <summary>What the native importer itself assumes when a file gives no rate.</summary>
    private const double DefaultTicksPerSecond = 25;

    public static void Convert(Scene scene, ImportedModel model)
    {
        var nodeByName = NodeLookup.ByName(model);
        foreach (var animation in scene.Animations)
        {
            // Dividing by a rate of zero would give infinite or NaN times, so the default takes
            // over: 50 ticks then last 2 seconds.
            var ticksPerSecond = animation.TicksPerSecond > 0 ? animation.TicksPerSecond : DefaultTicksPerSecond;
            var clip = new ImportedAnimation { Name = animation.Name ?? "", Duration = (float)(animation.DurationInTicks / ticksPerSecond) };
            foreach (var channel in animation.NodeAnimationChannels)
            {
                if (!nodeByName.TryGetValue(channel.NodeName, out var node))
                {
                    // A channel that names no node is dropped without a warning; its clip is still
                    // added, even if it ends up empty.
                    continue;
                }

                AddChannel(clip, node, AnimationPath.Translation, channel.PositionKeys.Select(k => (k.Time, new Vector4(AssimpMath.Point(k.Value), 0))), ticksPerSecond);
                AddChannel(clip, node, AnimationPath.Rotation, channel.RotationKeys.Select(k => (k.Time, AssimpMath.RotationAsVector(k.Value))), ticksPerSecond);
                AddChannel(clip, node, AnimationPath.Scale, channel.ScalingKeys.Select(k => (k.Time, new Vector4(AssimpMath.Scale(k.Value), 0))), ticksPerSecond);
            }

            model.Animations.Add(clip);
        }
    }

    private static void AddChannel(ImportedAnimation clip, int node, AnimationPath path, IEnumerable<(double Ticks, Vector4 Value)> keys, double ticksPerSecond)
    {
        var list = keys.ToList();
        if (list.Count == 0)
        {
            // A path without keys gets no channel at all, rather than one with empty arrays.
            return;
        }

        clip.Channels.Add(new ImportedChannel
        {
            NodeIndex = node,
            Path = path,
            Times = [.. list.Select(key => (float)(key.Ticks / ticksPerSecond))],
            Values = [.. list.Select(key => key.Value)],
        });
    }
}
