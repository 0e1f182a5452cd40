using Raylib_cs;
using EngineMesh = Quorvel.Engine.Rendering.Mesh;
using EngineTexture = Quorvel.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Quorvel.Desktop;

/// <summary>
/// GPU copies of the engine's meshes and textures, one per engine object, uploaded again when the object's
/// version changes and freed once the object has not been drawn for a while.
/// </summary>
public sealed class GpuResourceCache : IDisposable
{
    /// <summary>About five seconds at 60 frames per second: long enough to survive a short hide.</summary>
    public const int DefaultKeepFrames = 300;

    private readonly FrameCache<(EngineMesh Mesh, bool Skinned), GpuMesh> meshes;
    private readonly FrameCache<EngineTexture, RlTexture> textures;

    public GpuResourceCache(int keepFrames = DefaultKeepFrames)
    {
        meshes = new(keepFrames, m => m.Unload());
        textures = new(keepFrames, Raylib.UnloadTexture);
    }

    /// <summary>Raylib's 1 × 1 white texture, for drawing without a picture.</summary>
    public static RlTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Skinned users get their own copy, since they overwrite its vertices every frame.</summary>
    public GpuMesh Mesh(EngineMesh mesh, bool skinned) =>
        meshes.Get((mesh, skinned), mesh.Version, () => MeshUploader.Upload(mesh, skinned));

    public RlTexture Texture(EngineTexture texture) =>
        textures.Get(texture, texture.Version, () => Upload(texture));

    public void EndFrame()
    {
        meshes.EndFrame();
        textures.EndFrame();
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
    }

    private static unsafe RlTexture Upload(EngineTexture texture)
    {
        RlTexture uploaded;
        fixed (byte* pixels = texture.Pixels)
        {
            // Row 0 of the engine's picture goes first, so texture coordinate v = 0 is its top row.
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            uploaded = Raylib.LoadTextureFromImage(image);
        }

        if (texture.GenerateMipmaps)
        {
            Raylib.GenTextureMipmaps(ref uploaded);
        }

        var filter = !texture.Smooth ? TextureFilter.Point : texture.GenerateMipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear;
        Raylib.SetTextureFilter(uploaded, filter);
        return uploaded;
    }
}
