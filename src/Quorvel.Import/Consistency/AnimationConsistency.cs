/*
 * Cleans each clip from the inside out: KeepUsableKeys filters a channel's keys, channels left
 * empty or aimed at no node are removed, the clip's duration is made to reach its last key, and
 * clips without channels go last. The order matters, as each step relies on what the one before
 * removed. Totals end up in a single warning.
 */
using Quorvel.Import.Model;

namespace Quorvel.Import.Consistency;

/// <summary>
/// Keeps animations playable: channels that drive a real node, keys with usable times in order and usable
/// values, clip lengths that cover their keys. Channels left without keys and clips left without channels go.
/// </summary>
internal static class AnimationConsistency
{
    public static void Enforce(ImportedModel model)
    {
        var droppedKeys = 0;
        var droppedChannels = 0;
        foreach (var clip in model.Animations)
        {
            foreach (var channel in clip.Channels)
            {
                droppedKeys += KeepUsableKeys(channel);
            }

            droppedChannels += clip.Channels.RemoveAll(channel => channel.NodeIndex < 0 || channel.NodeIndex >= model.Nodes.Count || channel.Times.Length == 0);
            // No channel is empty by now and its times ascend, so the final time is the largest; a
            // clip without channels yields 0.
            var lastKey = clip.Channels.Select(channel => channel.Times[^1]).DefaultIfEmpty(0).Max();
            if (!UsableValues.Usable(clip.Duration) || clip.Duration < lastKey)
            {
                clip.Duration = lastKey;
            }
        }

        var droppedClips = model.Animations.RemoveAll(clip => clip.Channels.Count == 0);
        if (droppedKeys + droppedChannels + droppedClips > 0)
        {
            model.Warnings.Add($"Animations: {droppedKeys:N0} unusable keys, {droppedChannels} channels and {droppedClips} clips were dropped.");
        }
    }

    private static int KeepUsableKeys(ImportedChannel channel)
    {
        var count = Math.Min(channel.Times.Length, channel.Values.Length);
        var times = new List<float>(count);
        var values = new List<System.Numerics.Vector4>(count);
        for (var k = 0; k < count; k++)
        {
            var time = channel.Times[k];
            var value = channel.Values[k];
            var inOrder = times.Count == 0 || time >= times[^1];
            // A rotation of near-zero length has no direction to normalise.
            var rotationOk = channel.Path != AnimationPath.Rotation || value.LengthSquared() > 1e-12f;
            if (UsableValues.Usable(time) && inOrder && UsableValues.Usable(value) && rotationOk)
            {
                times.Add(time);
                values.Add(value);
            }
        }

        // Measured against the longer array, so unpaired entries count as dropped: 5 times, 3
        // values and one bad pair leave 2 keys and give 3.
        var dropped = Math.Max(channel.Times.Length, channel.Values.Length) - times.Count;
        if (dropped > 0)
        {
            channel.Times = [.. times];
            channel.Values = [.. values];
        }

        return dropped;
    }
}
