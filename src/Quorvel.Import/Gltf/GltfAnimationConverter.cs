/*
 * Builds one clip per glTF animation and adds it to the model. Each channel whose target node has
 * a place in the model is dispatched by its target path to Build, which reads the sampler's keys
 * and passes every value through a path-specific delegate into a Vector4. A weights channel fans
 * out into one channel per morph target. The node map must be filled beforehand, as it is only
 * read here.
 */
using System.Numerics;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;
using SharpGLTF.Schema2;

namespace Quorvel.Import.Gltf;

/// <summary>Converts glTF animations (file order, names kept) to transform and morph-weight channels in engine axes.</summary>
internal static class GltfAnimationConverter
{
    public static void Convert(ModelRoot root, ImportedModel model, int[] nodeOf)
    {
        foreach (var animation in root.LogicalAnimations)
        {
            var clip = new ImportedAnimation { Name = animation.Name ?? "" };
            foreach (var channel in animation.Channels)
            {
                // nodeOf is indexed by glTF node number and holds the model's node index; a
                // negative entry, like a missing target, drops the channel.
                var node = channel.TargetNode is null ? -1 : nodeOf[channel.TargetNode.LogicalIndex];
                if (node >= 0)
                {
                    clip.Channels.AddRange(ConvertChannel(channel, node));
                }
            }

            // The latest last key wins: channels ending at 1.5 and 2 give 2. A channel without
            // keys counts as 0, and DefaultIfEmpty keeps Max from throwing on a clip without
            // channels.
            clip.Duration = clip.Channels.Select(c => c.Times.LastOrDefault()).DefaultIfEmpty(0).Max();
            model.Animations.Add(clip);
        }
    }

    /// <summary>Pointer channels have no counterpart in the model and give nothing; a weights channel gives one per target.</summary>
    private static IEnumerable<ImportedChannel> ConvertChannel(AnimationChannel channel, int node) => channel.TargetNodePath switch
    {
        PropertyPath.translation => [Build(node, AnimationPath.Translation, channel.GetTranslationSampler(), v => new Vector4(Handedness.Point(v), 0))],
        PropertyPath.scale => [Build(node, AnimationPath.Scale, channel.GetScaleSampler(), v => new Vector4(v, 0))],
        PropertyPath.rotation => [Build(node, AnimationPath.Rotation, channel.GetRotationSampler(), ConvertRotation)],
        PropertyPath.weights => MorphWeights(channel, node),
        _ => [],
    };

    private static IEnumerable<ImportedChannel> MorphWeights(AnimationChannel channel, int node)
    {
        var sampler = channel.GetMorphSampler();
        // Primitives may differ in target count, so the largest is taken; a node without a mesh
        // yields no channels.
        var targets = channel.TargetNode?.Mesh?.Primitives.Select(p => p.MorphTargetsCount).DefaultIfEmpty(0).Max() ?? 0;
        for (var target = 0; target < targets; target++)
        {
            var weight = target;
            // A key with fewer weights than targets reads as 0 for the rest.
            var converted = Build(node, AnimationPath.MorphWeight, sampler, weights => new Vector4(weight < weights.Length ? weights[weight] : 0, 0, 0, 0));
            converted.MorphTarget = target;
            yield return converted;
        }
    }

    private static Vector4 ConvertRotation(Quaternion value)
    {
        var converted = Handedness.Rotation(value);
        return new Vector4(converted.X, converted.Y, converted.Z, converted.W);
    }

    private static ImportedChannel Build<T>(int node, AnimationPath path, IAnimationSampler<T> sampler, Func<T, Vector4> convert)
    {
        var channel = new ImportedChannel { NodeIndex = node, Path = path };
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
        {
            // Both tangents go through the same conversion as the value between them.
            var keys = sampler.GetCubicKeys().Select(key => new CubicKey(key.Item1, convert(key.Item2.Item1), convert(key.Item2.Item2), convert(key.Item2.Item3))).ToList();
            (channel.Times, channel.Values) = CubicSplineResampler.Resample(keys, normalize: path == AnimationPath.Rotation);
            return channel;
        }

        var linear = sampler.GetLinearKeys().ToList();
        channel.Times = [.. linear.Select(key => key.Item1)];
        channel.Values = [.. linear.Select(key => convert(key.Item2))];
        // Only this path sets Interpolation; resampled cubic channels keep the default.
        channel.Interpolation = sampler.InterpolationMode == AnimationInterpolationMode.STEP ? AnimationInterpolation.Step : AnimationInterpolation.Linear;
        return channel;
    }
}
