using System.Text.RegularExpressions;
using OpenCvSharp;
using OpenCvSharp.Dnn;

namespace Quorvel.Viewer.Tracking;

/// <summary>
/// What the detector needs to know of a loaded network: its unconnected output layers' names and types, and
/// whether it takes a named input. The wrapper has no layer objects, so types are read from the network's own
/// description of its graph, and inputs by offering one.
/// </summary>
public static class NetworkLayers
{
    public static List<string> getOutputsNames(Net net) => [.. net.GetUnconnectedOutLayersNames().Select(n => n ?? "")];

    /// <summary>The output layers' types; the description needs an input of the size the network will be run at.</summary>
    public static List<string> getOutputsTypes(Net net, Size inputSize)
    {
        using (var probe = new Mat([1, 3, inputSize.Height, inputSize.Width], MatType.CV_32F, Scalar.All(0)))
        {
            net.SetInput(probe);
        }

        var graph = net.Dump() ?? "";
        return [.. getOutputsNames(net).Select(name => TypeIn(graph, name))];
    }

    /// <summary>Whether the network's input layer has an output named <paramref name="name"/> (such as "im_info").</summary>
    public static bool HasInput(Net net, string name)
    {
        try
        {
            using var probe = new Mat(1, 3, MatType.CV_32F, Scalar.All(0));
            net.SetInput(probe, name);
            return true;
        }
        catch (OpenCVException)
        {
            return false;
        }
    }

    /// <summary>In the graph description each layer's label reads "name\ntype\n…" (with the backslashes as text).</summary>
    public static string TypeIn(string graph, string layerName)
    {
        var match = Regex.Match(graph, "(?:\"|\\{|\\| )" + Regex.Escape(layerName) + @"\\n([^\\""]+)\\n");
        return match.Success ? match.Groups[1].Value : "";
    }
}
