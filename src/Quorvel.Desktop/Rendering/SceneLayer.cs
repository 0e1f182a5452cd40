using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// A copy of the window's 3D picture (the clear and the models, before the UI), kept so that a frame in which only
/// the UI changed can show it again instead of drawing the models afresh: on the software rasteriser the models
/// are most of a frame, a copy of the pixels a small part. The copy is the window's pixels themselves, so what it
/// shows is byte for byte what the drawing gave. One copy of the window's size at most; it needs a window without
/// multisampling, since a multisampled window takes no copy back.
/// </summary>
public sealed partial class SceneLayer : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private uint framebuffer;
    private uint texture;
    private int width;
    private int height;

    /// <summary>The scene digest of the picture held; null when none is.</summary>
    public int? Holds { get; private set; }

    /// <summary>Shows the held picture in the window when it is the one of <paramref name="digest"/> at this size.</summary>
    public bool TryShow(int digest, int windowWidth, int windowHeight)
    {
        if (Holds != digest || (windowWidth, windowHeight) != (width, height))
        {
            return false;
        }

        Copy(from: framebuffer, to: 0);
        return true;
    }

    /// <summary>Takes a copy of the window's picture as it stands, as the picture of <paramref name="digest"/>.</summary>
    public void Keep(int digest, int windowWidth, int windowHeight)
    {
        if ((windowWidth, windowHeight) != (width, height) || framebuffer == 0)
        {
            Release();
            if (!Make(windowWidth, windowHeight))
            {
                return;
            }
        }

        Copy(from: 0, to: framebuffer);
        Holds = digest;
    }

    /// <summary>Forgets the held picture, for a frame whose 3D part may differ from what its digest says.</summary>
    public void Forget() => Holds = null;

    public void Dispose() => Release();

    private unsafe bool Make(int newWidth, int newHeight)
    {
        texture = Rlgl.LoadTexture(null, newWidth, newHeight, PixelFormat.UncompressedR8G8B8A8, 1);
        framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        if (!complete)
        {
            Release();
            return false;
        }

        (width, height) = (newWidth, newHeight);
        return true;
    }

    private void Copy(uint from, uint to)
    {
        // Whatever is still queued belongs to the picture being copied.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }

    // The binding's own declaration of this function takes no arguments; raylib's takes the two boxes and the mask.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private void Release()
    {
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
        }

        if (texture != 0)
        {
            Rlgl.UnloadTexture(texture);
        }

        (framebuffer, texture, width, height) = (0, 0, 0, 0);
        Holds = null;
    }
}
