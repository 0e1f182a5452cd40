using Raylib_cs;
using EngineMesh = Quorvel.Engine.Rendering.Mesh;

namespace Quorvel.Desktop.Rendering;

/// <summary>One engine mesh going up to the GPU part by part; once every part is up it is drawn as a <see cref="GpuMesh"/>.</summary>
public sealed class MeshUpload(EngineMesh mesh, bool dynamic) : IDisposable
{
    private readonly PartPipeline pipeline = new(MeshArrays.Of(mesh), keepSourceVertices: dynamic);
    private readonly List<GpuPart> uploaded = [];
    private GpuMesh? complete;

    /// <summary>Uploads what the budget allows; the whole mesh once every part is up, null until then.</summary>
    public GpuMesh? Advance(UploadBudget budget)
    {
        if (complete is null && pipeline.Feed(budget, part => uploaded.Add(MeshUploader.Upload(part, dynamic))))
        {
            complete = new GpuMesh(uploaded, pipeline.Bounds, pipeline.Attributes);
            pipeline.Dispose();
        }

        return complete;
    }

    public void Dispose()
    {
        pipeline.Dispose();
        foreach (var part in uploaded)
        {
            Raylib.UnloadMesh(part.Mesh);
        }

        uploaded.Clear();
    }
}
