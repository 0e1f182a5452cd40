using Quorvel.Engine.Animation;
using Quorvel.Engine.Scene;
using Quorvel.Import.Model;

namespace Quorvel.Viewer.Desktop;

/// <summary>The engine's clips of an imported model, in file order, bound to the model's node objects.</summary>
public static class AnimationClips
{
    public static List<AnimationClip> From(ImportedModel model, IReadOnlyList<GameObject> nodes)
    {
        var clips = new List<AnimationClip>();
        var used = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < model.Animations.Count; i++)
        {
            var animation = model.Animations[i];
            var channels = animation.Channels
                .Where(c => c.NodeIndex >= 0 && c.NodeIndex < nodes.Count && c.Times.Length > 0 && c.Times.Length == c.Values.Length)
                .Select(c => new AnimationChannel(nodes[c.NodeIndex].Transform, Property(c.Path), c.Times, c.Values, c.Interpolation == AnimationInterpolation.Step))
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

    private static AnimatedProperty Property(AnimationPath path) => path switch
    {
        AnimationPath.Translation => AnimatedProperty.Position,
        AnimationPath.Rotation => AnimatedProperty.Rotation,
        _ => AnimatedProperty.Scale,
    };
}
