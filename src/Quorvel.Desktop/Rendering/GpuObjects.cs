namespace Quorvel.Desktop.Rendering;

/// <summary>How many mesh uploads and textures live on the GPU.</summary>
public readonly record struct GpuObjects(int Meshes, int Textures);
