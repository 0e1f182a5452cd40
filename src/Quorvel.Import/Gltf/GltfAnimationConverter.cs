/*
 * Turns the animations of a loaded glTF into clips on the imported model. Convert walks the
 * channels, maps their target nodes through nodeOf and passes those with a node to ConvertChannel,
 * which picks the sampler and value conversion by target path. Build then reads the keys, and
 * cubic splines become linear keys through CubicSplineResampler. nodeOf must be filled beforehand,
 * indexed by glTF logical node index, with a negative entry for a node the model leaves out.
 */
using System.Numerics;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;
using SharpGLTF.Schema2;

namespace Quorvel.Import.Gltf;

/// <summary>Converts glTF animations (file order, names kept) to transform channels in engine axes.</summary>
internal static class GltfAnimationConverter
{
    public static void Convert(ModelRoot root, ImportedModel model, int[] nodeOf)
    {
        var morphChannels = 0;
        foreach (var animation in root.LogicalAnimations)
        {
            var clip = new ImportedAnimation { Name = animation.Name ?? "" };
            foreach (var channel in animation.Channels)
            {
                // Counted before the node check, so a weights channel without a usable target node
                // still shows up in the warning.
                morphChannels += channel.TargetNodePath == PropertyPath.weights ? 1 : 0;
                var node = channel.TargetNode is null ? -1 : nodeOf[channel.TargetNode.LogicalIndex];
                if (node >= 0 && ConvertChannel(channel, node) is { } converted)
                {
                    clip.Channels.Add(converted);
                }
            }

            // The clip ends with its latest channel: channels ending at 1.5 and 2 give 2. A
            // channel without keys counts as 0, as does a clip without channels.
            clip.Duration = clip.Channels.Select(c => c.Times.LastOrDefault()).DefaultIfEmpty(0).Max();
            model.Animations.Add(clip);
        }

        // Morph targets are not kept, so their weights cannot play; one line says so for the whole model.
        if (morphChannels > 0)
        {
            model.Warnings.Add($"Animations: {morphChannels} morph-weight channels are not played.");
        }
    }

    /// <summary>Morph-weight and pointer channels have no counterpart in the model and return null.</summary>
    private static ImportedChannel? ConvertChannel(AnimationChannel channel, int node) => channel.TargetNodePath switch
    {
        PropertyPath.translation => Build(node, AnimationPath.Translation, channel.GetTranslationSampler(), v => new Vector4(Handedness.Point(v), 0)),
        PropertyPath.scale => Build(node, AnimationPath.Scale, channel.GetScaleSampler(), v => new Vector4(v, 0)),
        PropertyPath.rotation => Build(node, AnimationPath.Rotation, channel.GetRotationSampler(), ConvertRotation),
        _ => null,
    };

    private static Vector4 ConvertRotation(Quaternion value)
    {
        var converted = Handedness.Rotation(value);
        return new Vector4(converted.X, converted.Y, converted.Z, converted.W);
    }

    /// <summary>
    /// Cubic tangents pass through the same convert as the values, so it must be a purely linear
    /// map; an added offset would bend the curve.
    /// </summary>
    private static ImportedChannel Build<T>(int node, AnimationPath path, IAnimationSampler<T> sampler, Func<T, Vector4> convert)
    {
        var channel = new ImportedChannel { NodeIndex = node, Path = path };
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
        {
            // Item2 holds incoming tangent, value and outgoing tangent, in that order. Three keys
            // resample to 2 * 4 + 1 = 9; rotations are renormalised because blended quaternions
            // drift from unit length.
            var keys = sampler.GetCubicKeys().Select(key => new CubicKey(key.Item1, convert(key.Item2.Item1), convert(key.Item2.Item2), convert(key.Item2.Item3))).ToList();
            (channel.Times, channel.Values) = CubicSplineResampler.Resample(keys, normalize: path == AnimationPath.Rotation);
            return channel;
        }

        var linear = sampler.GetLinearKeys().ToList();
        channel.Times = [.. linear.Select(key => key.Item1)];
        channel.Values = [.. linear.Select(key => convert(key.Item2))];
        channel.Interpolation = sampler.InterpolationMode == AnimationInterpolationMode.STEP ? AnimationInterpolation.Step : AnimationInterpolation.Linear;
        return channel;
    }
}
