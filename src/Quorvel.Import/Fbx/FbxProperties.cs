/*
 * Indexes property records by name and reads them as numbers, vectors or text. Find looks in the
 * object's own records first and then along the chain of defaults; the typed readers use the
 * caller's fallback when nothing is found or the record is too short.
 */
using System.Numerics;

namespace Quorvel.Import.Fbx;

/// <summary>
/// An object's "Properties70" list ("P: name, type, label, flags, values..."), falling back to the
/// defaults its file gives for the object's kind.
/// </summary>
internal sealed class FbxProperties
{
    /// <summary>
    /// Values 0 to 3 hold name, type, label and flags, so a vector needs at least seven values in
    /// its record.
    /// </summary>
    private const int FirstValue = 4;

    private readonly Dictionary<string, FbxNode> byName = new(StringComparer.Ordinal);
    private readonly FbxProperties? defaults;

    public FbxProperties(FbxNode? list, FbxProperties? defaults)
    {
        this.defaults = defaults;
        foreach (var property in list?.Children ?? [])
        {
            if (property.Name is "P" or "Property" && property.Values.Count > 0)
            {
                // The last record of a repeated name wins.
                byName[property.String(0)] = property;
            }
        }
    }

    public bool Has(string name) => byName.ContainsKey(name) || (defaults?.Has(name) ?? false);

    public double Number(string name, double fallback) =>
        Find(name) is { } property && property.Values.Count > FirstValue ? property.Double(FirstValue) : fallback;

    public Vector3 Vector(string name, Vector3 fallback) =>
        Find(name) is { } property && property.Values.Count > FirstValue + 2
            ? new Vector3((float)property.Double(FirstValue), (float)property.Double(FirstValue + 1), (float)property.Double(FirstValue + 2))
            : fallback;

    public string Text(string name) => Find(name) is { } property && property.Values.Count > FirstValue ? property.String(FirstValue) : "";

    /// <summary>
    /// An own record hides the default even when it holds no value, so the caller's fallback
    /// applies then, not the default's value.
    /// </summary>
    private FbxNode? Find(string name) => byName.TryGetValue(name, out var property) ? property : defaults?.Find(name);
}
