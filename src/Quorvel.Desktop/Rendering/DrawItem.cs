using System.Numerics;
using Quorvel.Engine.Rendering;

namespace Quorvel.Desktop.Rendering;

/// <summary>One renderer ready to draw: its uploaded mesh, placement, queue and distance from the eye.</summary>
public sealed record DrawItem(MeshRenderer Renderer, GpuMesh Mesh, Matrix4x4 LocalToWorld, int Queue, float Distance);
