namespace Quorvel.Desktop.Rendering;

/// <summary>
/// What one draw of the lit shader uses, and so which of its compiled forms draws it: a plain material pays for no
/// map, coordinate set, vertex colour or alpha test it does not have.
/// </summary>
/// <param name="Maps">The maps drawn.</param>
/// <param name="OnSecondSet">Those of <paramref name="Maps"/> that read the second texture coordinate set.</param>
/// <param name="Transformed">Those of <paramref name="Maps"/> whose coordinates are transformed.</param>
/// <param name="VertexColor">The mesh's colours tint the base colour.</param>
/// <param name="AlphaMask">Pixels whose alpha is under the cut-off are discarded.</param>
/// <param name="Unlit">No light in the scene, or a material that takes none: the base colour as it is.</param>
public readonly record struct LitVariant(LitMaps Maps, LitMaps OnSecondSet, LitMaps Transformed, bool VertexColor, bool AlphaMask, bool Unlit)
{
    public bool Has(LitMaps map) => (Maps & map) != 0;

    /// <summary>Whether some map reads the coordinate set <paramref name="set"/> as it is, or through a transform.</summary>
    public bool UsesSet(int set) => (set == 1 ? Maps & OnSecondSet : Maps & ~OnSecondSet) != LitMaps.None;
}
