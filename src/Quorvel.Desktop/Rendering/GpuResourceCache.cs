using Quorvel.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Quorvel.Engine.Rendering.Mesh;
using EngineTexture = Quorvel.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;
using TextureWrap = Quorvel.Engine.Rendering.TextureWrap;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes and textures, one per engine object, uploaded again when the object's
/// version changes and freed once the object has not been drawn for a while. Meshes go up in parts under a
/// per-frame budget, so a large model arrives over a few frames while each frame stays short. A texture read with
/// several samplers has a copy for each, since a texture object carries its own wrap and filters.
/// </summary>
public sealed class GpuResourceCache : IDisposable
{
    /// <summary>About five seconds at 60 frames per second: long enough to survive a short hide.</summary>
    public const int DefaultKeepFrames = 300;

    private readonly FrameCache<(EngineMesh Mesh, bool Skinned), MeshUpload> meshes;
    private readonly FrameCache<(EngineTexture Texture, TextureSampler Sampler), RlTexture> textures;
    private readonly HashSet<(EngineMesh Mesh, bool Skinned)> notedMeshes = [];
    private readonly HashSet<(EngineTexture Texture, TextureSampler Sampler)> notedTextures = [];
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

    /// <summary>The texture on the GPU, read as <paramref name="sampler"/> says, within what the texture itself allows (see <see cref="SamplerWithin"/>).</summary>
    public RlTexture Texture(EngineTexture texture, TextureSampler sampler = default)
    {
        var key = (Texture: texture, Sampler: SamplerWithin(texture, sampler));
        if (noting)
        {
            notedTextures.Add(key);
        }

        return textures.Get(key, texture.Version, () => Upload(texture, key.Sampler));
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

        foreach (var key in notedTextures)
        {
            textures.Touch(key);
        }
    }

    /// <summary>Frees a mesh's and a texture's GPU copies at once, for something drawn once and never again.</summary>
    public void Drop(EngineMesh mesh, EngineTexture? texture)
    {
        meshes.Release((mesh, false));
        meshes.Release((mesh, true));
        if (texture is not null)
        {
            textures.Release((texture, SamplerWithin(texture, default)));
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

    /// <summary>
    /// The sampler as far as the texture allows it: a texture that is not smooth is read by its nearest texel, and
    /// one without mipmaps has no smaller levels to read.
    /// </summary>
    private static TextureSampler SamplerWithin(EngineTexture texture, TextureSampler sampler)
    {
        var filtered = texture.Smooth ? sampler : sampler with { Magnify = TexelFilter.Nearest, Minify = TexelFilter.Nearest, Mipmaps = MipFilter.None };
        return texture.GenerateMipmaps ? filtered : filtered with { Mipmaps = MipFilter.None };
    }

    private static unsafe RlTexture Upload(EngineTexture texture, TextureSampler sampler)
    {
        RlTexture uploaded;
        var levels = sampler.Mipmaps != MipFilter.None ? MipChain.LevelCount(texture.Width, texture.Height) : 1;
        fixed (byte* pixels = levels > 1 ? MipChain.Build(texture.Pixels, texture.Width, texture.Height) : texture.Pixels)
        {
            // Row 0 of the engine's picture goes first, so texture coordinate v = 0 is its top row.
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            uploaded = Raylib.LoadTextureFromImage(image);
        }

        Rlgl.TextureParameters(uploaded.Id, Rlgl.TEXTURE_WRAP_S, Wrap(sampler.WrapU));
        Rlgl.TextureParameters(uploaded.Id, Rlgl.TEXTURE_WRAP_T, Wrap(sampler.WrapV));
        Rlgl.TextureParameters(uploaded.Id, Rlgl.TEXTURE_MAG_FILTER, (int)(sampler.Magnify == TexelFilter.Nearest ? TextureFilters.Nearest : TextureFilters.Linear));
        Rlgl.TextureParameters(uploaded.Id, Rlgl.TEXTURE_MIN_FILTER, (int)MinifyFilter(sampler));
        return uploaded;
    }

    private static int Wrap(TextureWrap wrap) => wrap switch
    {
        TextureWrap.Clamp => Rlgl.TEXTURE_WRAP_CLAMP,
        TextureWrap.Mirror => Rlgl.TEXTURE_WRAP_MIRROR_REPEAT,
        _ => Rlgl.TEXTURE_WRAP_REPEAT,
    };

    private static TextureFilters MinifyFilter(TextureSampler sampler) => (sampler.Minify, sampler.Mipmaps) switch
    {
        (TexelFilter.Nearest, MipFilter.None) => TextureFilters.Nearest,
        (TexelFilter.Linear, MipFilter.None) => TextureFilters.Linear,
        (TexelFilter.Nearest, MipFilter.Nearest) => TextureFilters.MipNearest,
        (TexelFilter.Linear, MipFilter.Nearest) => TextureFilters.LinearMipNearest,
        (TexelFilter.Nearest, MipFilter.Linear) => TextureFilters.NearestMipLinear,
        _ => TextureFilters.MipLinear,
    };
}
