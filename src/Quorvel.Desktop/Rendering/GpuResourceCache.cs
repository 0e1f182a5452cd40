using Raylib_cs;
using EngineMesh = Quorvel.Engine.Rendering.Mesh;
using EngineTexture = Quorvel.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes and textures, one per engine object, uploaded again when the object's
/// version changes and freed once the object has not been drawn for a while. Meshes go up in parts under a
/// per-frame budget, so a large model arrives over a few frames while each frame stays short.
/// </summary>
public sealed class GpuResourceCache : IDisposable
{
    /// <summary>About five seconds at 60 frames per second: long enough to survive a short hide.</summary>
    public const int DefaultKeepFrames = 300;

    private readonly FrameCache<(EngineMesh Mesh, bool Skinned), MeshUpload> meshes;
    private readonly FrameCache<EngineTexture, RlTexture> textures;
    private readonly HashSet<(EngineMesh Mesh, bool Skinned)> notedMeshes = [];
    private readonly HashSet<EngineTexture> notedTextures = [];
    private int waitingThisFrame;
    private bool noting;

    public GpuResourceCache(int keepFrames = DefaultKeepFrames, TimeSpan? uploadPerFrame = null)
    {
        meshes = new(keepFrames, m => m.Dispose());
        textures = new(keepFrames, Raylib.UnloadTexture);
        Budget = new UploadBudget(uploadPerFrame ?? UploadBudget.DefaultPerFrame);
    }

    public UploadBudget Budget { get; }

    /// <summary>How many meshes the last ended frame asked for that were not all on the GPU yet, so went undrawn.</summary>
    public int MeshesWaiting { get; private set; }

    /// <summary>Meshes and textures held on the GPU right now, those of hidden or removed objects included until they expire.</summary>
    public GpuObjects Alive => new(meshes.Count, textures.Count);

    /// <summary>Whether every mesh asked for in this frame so far was on the GPU.</summary>
    public bool AllUpThisFrame => waitingThisFrame == 0;

    /// <summary>Raylib's 1 × 1 white texture, for drawing without a picture.</summary>
    public static RlTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// The mesh on the GPU, or null while its parts are still going up (this frame's share goes now). Skinned
    /// users get their own copy, since they overwrite its vertices every frame.
    /// </summary>
    public GpuMesh? Mesh(EngineMesh mesh, bool skinned)
    {
        if (noting)
        {
            notedMeshes.Add((mesh, skinned));
        }

        var gpu = meshes.Get((mesh, skinned), mesh.Version, () => new MeshUpload(mesh, skinned)).Advance(Budget);
        if (gpu is null)
        {
            waitingThisFrame++;
        }

        return gpu;
    }

    public RlTexture Texture(EngineTexture texture)
    {
        if (noting)
        {
            notedTextures.Add(texture);
        }

        return textures.Get(texture, texture.Version, () => Upload(texture));
    }

    /// <summary>
    /// From now until <see cref="StopNoting"/>, notes what is asked for (forgetting what was noted before): what a
    /// picture that may be shown again without drawing it uses, so <see cref="KeepNoted"/> can keep it.
    /// </summary>
    public void NoteUses()
    {
        notedMeshes.Clear();
        notedTextures.Clear();
        noting = true;
    }

    public void StopNoting() => noting = false;

    /// <summary>Counts what was noted as used in this frame, which shows it again without asking for it.</summary>
    public void KeepNoted()
    {
        foreach (var key in notedMeshes)
        {
            meshes.Touch(key);
        }

        foreach (var texture in notedTextures)
        {
            textures.Touch(texture);
        }
    }

    /// <summary>Frees a mesh's and a texture's GPU copies at once, for something drawn once and never again.</summary>
    public void Drop(EngineMesh mesh, EngineTexture? texture)
    {
        meshes.Release((mesh, false));
        meshes.Release((mesh, true));
        if (texture is not null)
        {
            textures.Release(texture);
        }
    }

    public void EndFrame()
    {
        var alive = Alive;
        meshes.EndFrame();
        textures.EndFrame();
        TrimAfterRelease(alive);

        Budget.EndFrame();
        MeshesWaiting = waitingThisFrame;
        waitingThisFrame = 0;
    }

    /// <summary>Display refreshes passed without drawing: copies of what is no longer on screen keep ageing.</summary>
    public void EndIdleTicks(long ticks)
    {
        var alive = Alive;
        meshes.EndIdleTicks(ticks);
        textures.EndIdleTicks(ticks);
        TrimAfterRelease(alive);
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
    }

    private void TrimAfterRelease(GpuObjects before)
    {
        if (Alive != before)
        {
            NativeHeap.Trim();
        }
    }

    private static unsafe RlTexture Upload(EngineTexture texture)
    {
        RlTexture uploaded;
        var levels = texture.GenerateMipmaps ? MipChain.LevelCount(texture.Width, texture.Height) : 1;
        fixed (byte* pixels = levels > 1 ? MipChain.Build(texture.Pixels, texture.Width, texture.Height) : texture.Pixels)
        {
            // Row 0 of the engine's picture goes first, so texture coordinate v = 0 is its top row.
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            uploaded = Raylib.LoadTextureFromImage(image);
        }

        var filter = !texture.Smooth ? TextureFilter.Point : texture.GenerateMipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear;
        Raylib.SetTextureFilter(uploaded, filter);
        return uploaded;
    }
}
