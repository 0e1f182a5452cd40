using System.Numerics;
using Quorvel.Import.Geometry;
using Quorvel.Import.Model;

namespace Quorvel.Import.Fbx;

/// <summary>
/// Converts each animation stack (a take) to a clip, in file order, its layers combined by their blend modes and
/// weights. A model's curves for translation, rotation and scaling are sampled together at every key time of any
/// of them (and inside held and cubic segments, so the clip's straight pieces keep their shape), composed with the
/// model's pivots and pre/post rotations, and split again into engine-axes channels: so pivots need no
/// helper nodes and Euler curves of any order become rotations.
/// </summary>
internal static class FbxAnimationConverter
{
    private const double TicksPerSecond = FbxCurve.TicksPerSecond;

    /// <summary>The layer blend mode that adds; override (1) and override-passthrough (2) replace.</summary>
    private const int AdditiveMode = 0;

    /// <summary>Where the scaling curves begin among a model's nine (translation, rotation, scaling; x, y, z each).</summary>
    private const int ScalingFirst = 6;

    /// <summary>
    /// The order is part of the slot layout: a name's index times three is its first slot, which
    /// AddChannels reads back as 0, 3 and 6.
    /// </summary>
    private static readonly string[] Channels = ["Lcl Translation", "Lcl Rotation", "Lcl Scaling"];
    private static readonly string[] Axes = ["d|X", "d|Y", "d|Z"];

    /// <param name="morphTargets">Per blend-shape channel object, the node whose meshes carry it and its target number.</param>
    public static void Convert(FbxDocument document, IReadOnlyDictionary<long, int> nodeOfModel, Dictionary<long, FbxTransform> transforms, IReadOnlyDictionary<long, (int Node, FbxShapeChannel Channel)> morphTargets, ImportedModel model)
    {
        foreach (var stack in document.Ordered.Where(o => o.Kind == "AnimationStack"))
        {
            var curvesOfModel = new Dictionary<long, FbxLayeredCurve?[]>();
            var weightCurves = new Dictionary<long, FbxLayeredCurve>();
            foreach (var layer in document.Children(stack.Id, "AnimationLayer"))
            {
                // A muted layer plays no part; the weight is written in percent.
                if (layer.Properties.Number("Mute", 0) != 0)
                {
                    continue;
                }

                var additive = (int)layer.Properties.Number("BlendMode", AdditiveMode) == AdditiveMode;
                var weight = (float)Math.Clamp(layer.Properties.Number("Weight", 100) / 100, 0, 1);
                foreach (var curveNode in document.Children(layer.Id, "AnimationCurveNode"))
                {
                    AddCurves(document, curveNode, curvesOfModel, additive, weight);
                    AddWeightCurve(document, curveNode, morphTargets, weightCurves, additive, weight);
                }
            }

            var keyed = curvesOfModel.Values.SelectMany(curves => curves).Concat(weightCurves.Values).OfType<FbxLayeredCurve>().SelectMany(curve => curve.Curves).ToList();
            var start = keyed.Count == 0 ? 0 : keyed.Min(curve => curve.Times[0]);
            if (stack.Properties.Has("LocalStart"))
            {
                start = Math.Min(start, (long)stack.Properties.Number("LocalStart", 0));
            }

            var clip = new ImportedAnimation { Name = stack.Name };
            foreach (var (modelId, curves) in curvesOfModel)
            {
                if (nodeOfModel.TryGetValue(modelId, out var node) && transforms.TryGetValue(modelId, out var transform))
                {
                    AddChannels(clip, node, transform, curves, start);
                }
            }

            foreach (var (channelId, curve) in weightCurves)
            {
                var (node, shapes) = morphTargets[channelId];
                AddWeightChannels(clip, node, shapes, curve, start);
            }

            // Exporters write an empty take even for still scenes; it is no animation.
            if (clip.Channels.Count == 0)
            {
                continue;
            }

            var end = keyed.Count == 0 ? start : keyed.Max(curve => curve.Times[^1]);
            clip.Duration = (float)((end - start) / TicksPerSecond);
            model.Animations.Add(clip);
        }
    }

    private static void AddCurves(FbxDocument document, FbxObject curveNode, Dictionary<long, FbxLayeredCurve?[]> curvesOfModel, bool additive, float weight)
    {
        foreach (var (targetId, property) in document.ParentLinks(curveNode.Id))
        {
            var channel = Array.IndexOf(Channels, property);
            if (channel < 0 || document.Find(targetId) is not { Kind: "Model" })
            {
                continue;
            }

            if (!curvesOfModel.TryGetValue(targetId, out var curves))
            {
                curvesOfModel[targetId] = curves = new FbxLayeredCurve?[9];
            }

            foreach (var (curve, axisName) in document.ChildrenWithProperty(curveNode.Id))
            {
                var axis = Array.IndexOf(Axes, axisName);
                if (axis >= 0 && curve.Kind == "AnimationCurve" && FbxCurve.From(curve.Node) is { } read)
                {
                    (curves[(channel * 3) + axis] ??= new FbxLayeredCurve()).Add(read, additive, weight);
                }
            }
        }
    }

    /// <summary>A curve node on a blend-shape channel's "DeformPercent" drives that morph target's weight.</summary>
    private static void AddWeightCurve(FbxDocument document, FbxObject curveNode, IReadOnlyDictionary<long, (int Node, FbxShapeChannel Channel)> morphTargets, Dictionary<long, FbxLayeredCurve> weightCurves, bool additive, float weight)
    {
        foreach (var (targetId, property) in document.ParentLinks(curveNode.Id))
        {
            if (property != "DeformPercent" || !morphTargets.ContainsKey(targetId))
            {
                continue;
            }

            foreach (var (curve, _) in document.ChildrenWithProperty(curveNode.Id))
            {
                if (curve.Kind == "AnimationCurve" && FbxCurve.From(curve.Node) is { } read)
                {
                    if (!weightCurves.TryGetValue(targetId, out var layered))
                    {
                        weightCurves[targetId] = layered = new FbxLayeredCurve();
                    }

                    layered.Add(read, additive, weight);
                }
            }
        }
    }

    /// <summary>
    /// One weight channel per shape of a blend-shape channel, from its percentage curve; keys are added where the
    /// percentage passes a shape's full weight or 0, so the straight pieces between keys follow the shapes' own.
    /// </summary>
    private static void AddWeightChannels(ImportedAnimation clip, int node, FbxShapeChannel shapes, FbxLayeredCurve curve, long start)
    {
        var sampled = curve.Curves.SelectMany(c => c.SampleTimes()).Distinct().Order().Select(t => (Time: (double)t, Percent: (double)curve.At(t, 0, scale: false))).ToList();
        var keys = new List<(double Time, double Percent)>();
        for (var k = 0; k < sampled.Count; k++)
        {
            if (k > 0)
            {
                var (before, after) = (sampled[k - 1], sampled[k]);
                var passed = shapes.Breakpoints.Where(full => full > Math.Min(before.Percent, after.Percent) && full < Math.Max(before.Percent, after.Percent));
                keys.AddRange(passed.Select(full => (before.Time + ((full - before.Percent) / (after.Percent - before.Percent) * (after.Time - before.Time)), full))
                    .OrderBy(key => key.Item1));
            }

            keys.Add(sampled[k]);
        }

        var times = keys.Select(key => (float)((key.Time - start) / TicksPerSecond)).ToArray();
        var weights = keys.Select(key => shapes.Weights(key.Percent)).ToArray();
        for (var s = 0; s < shapes.FullWeights.Length; s++)
        {
            clip.Channels.Add(new ImportedChannel
            {
                NodeIndex = node,
                Path = AnimationPath.MorphWeight,
                MorphTarget = shapes.FirstTarget + s,
                Times = times,
                Values = [.. weights.Select(w => new Vector4(w[s], 0, 0, 0))],
            });
        }
    }

    private static void AddChannels(ImportedAnimation clip, int node, FbxTransform transform, FbxLayeredCurve?[] curves, long start)
    {
        var times = curves.OfType<FbxLayeredCurve>().SelectMany(curve => curve.Curves).SelectMany(curve => curve.SampleTimes()).Distinct().Order().ToArray();
        if (times.Length == 0)
        {
            return;
        }

        var translations = new Vector4[times.Length];
        var rotations = new Vector4[times.Length];
        var scales = new Vector4[times.Length];
        var previous = Quaternion.Identity;
        for (var k = 0; k < times.Length; k++)
        {
            var local = transform.Local(
                Sample(curves, 0, times[k], transform.Translation),
                Sample(curves, 3, times[k], transform.Rotation),
                Sample(curves, 6, times[k], transform.Scaling));
            Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation);
            rotation = Handedness.Rotation(Quaternion.Normalize(rotation));

            // Neighbouring keys on the same side of the quaternion sphere interpolate the short way.
            if (Quaternion.Dot(rotation, previous) < 0)
            {
                rotation = -rotation;
            }

            previous = rotation;
            translations[k] = new Vector4(Handedness.Point(translation), 0);
            rotations[k] = new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W);
            scales[k] = new Vector4(scale, 0);
        }

        var seconds = times.Select(t => (float)((t - start) / TicksPerSecond)).ToArray();
        clip.Channels.Add(new ImportedChannel { NodeIndex = node, Path = AnimationPath.Translation, Times = seconds, Values = translations });
        clip.Channels.Add(new ImportedChannel { NodeIndex = node, Path = AnimationPath.Rotation, Times = seconds, Values = rotations });
        clip.Channels.Add(new ImportedChannel { NodeIndex = node, Path = AnimationPath.Scale, Times = seconds, Values = scales });
    }

    private static Vector3 Sample(FbxLayeredCurve?[] curves, int first, long time, Vector3 still) => new(
        curves[first]?.At(time, still.X, first == ScalingFirst) ?? still.X,
        curves[first + 1]?.At(time, still.Y, first == ScalingFirst) ?? still.Y,
        curves[first + 2]?.At(time, still.Z, first == ScalingFirst) ?? still.Z);
}
