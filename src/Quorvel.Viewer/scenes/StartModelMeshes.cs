using Quorvel.Engine.Rendering;

namespace Quorvel.Viewer.Scenes;

/// <summary>The start model's three meshes, made before the template that shows them.</summary>
public sealed record StartModelMeshes(Mesh Knot, Mesh Pedestal, Mesh Rim);
