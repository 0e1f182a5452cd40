using Quorvel.Desktop.Rendering;

namespace Quorvel.Testing;

/// <summary>What is alive after a number of loads, once the GPU cache's keep window has passed and a full collection has run.</summary>
/// <param name="RemovedMeshesAlive">Engine meshes of models already replaced that the managed heap still holds.</param>
public sealed record SoakFigures(int Loads, double ResidentMb, double ManagedMb, GpuObjects Gpu, int RemovedMeshesAlive);
