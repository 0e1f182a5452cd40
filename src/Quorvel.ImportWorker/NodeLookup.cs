using Quorvel.Import.Model;

namespace Quorvel.ImportWorker;

/// <summary>The native scene links bones and animation channels to nodes by name; the first node of a name wins.</summary>
internal static class NodeLookup
{
    public static Dictionary<string, int> ByName(ImportedModel model)
    {
        var nodeByName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < model.Nodes.Count; i++)
        {
            nodeByName.TryAdd(model.Nodes[i].Name, i);
        }

        return nodeByName;
    }
}
