using Quorvel.Engine.Animation;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Import.Model;

namespace Quorvel.Viewer.Desktop;

/// <summary>The engine's clips of an imported model, in file order, bound to the model's node objects.</summary>
public static class AnimationClips
{
    /// <param name="renderers">Per node, the renderers of its meshes, whose blend shapes morph-weight channels drive.</param>
    public static List<AnimationClip> From(ImportedModel model, IReadOnlyList<GameObject> nodes, IReadOnlyList<IReadOnlyList<MeshRenderer>> renderers)
    {
        var clips = new List<AnimationClip>();
        var used = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < model.Animations.Count; i++)
        {
            var animation = model.Animations[i];
            var channels = animation.Channels
                .Where(c => c.NodeIndex >= 0 && c.NodeIndex < nodes.Count && c.Times.Length > 0 && c.Times.Length == c.Values.Length)
                .Select(c => Channel(c, nodes[c.NodeIndex].Transform, c.NodeIndex < renderers.Count ? renderers[c.NodeIndex] : []))
                .ToArray();
            clips.Add(new AnimationClip(UniqueName(animation.Name, i, used), animation.Duration, channels));
        }

        return clips;
    }

    /// <summary>Clips are played by name, so an unnamed clip gets its number and a repeated name a suffix.</summary>
    private static string UniqueName(string name, int index, HashSet<string> used)
    {
        var baseName = name.Length > 0 ? name : "Animation " + (index + 1);
        var unique = baseName;
        for (var n = 2; !used.Add(unique); n++)
        {
            unique = baseName + " (" + n + ")";
        }

        return unique;
    }

    private static AnimationChannel Channel(ImportedChannel channel, Transform target, IReadOnlyList<MeshRenderer> renderers)
    {
        var step = channel.Interpolation == AnimationInterpolation.Step;
        return channel.Path == AnimationPath.MorphWeight
            ? new AnimationChannel(target, renderers, channel.MorphTarget, channel.Times, channel.Values, step)
            : new AnimationChannel(target, Property(channel.Path), channel.Times, channel.Values, step);
    }

    private static AnimatedProperty Property(AnimationPath path) => path switch
    {
        AnimationPath.Translation => AnimatedProperty.Position,
        AnimationPath.Rotation => AnimatedProperty.Rotation,
        _ => AnimatedProperty.Scale,
    };
}
