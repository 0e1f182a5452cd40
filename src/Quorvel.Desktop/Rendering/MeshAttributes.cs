namespace Quorvel.Desktop.Rendering;

/// <summary>Which of the optional vertex attributes a mesh has: the shader variant that draws it reads only these.</summary>
/// <param name="Colors">Its own colours (parts of a mesh without them are white).</param>
/// <param name="SecondUVs">A second texture coordinate set.</param>
/// <param name="Tangents">Tangents for a normal map.</param>
public readonly record struct MeshAttributes(bool Colors, bool SecondUVs, bool Tangents);
