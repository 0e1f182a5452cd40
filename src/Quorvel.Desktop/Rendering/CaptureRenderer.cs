using System.Runtime.InteropServices;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Raylib_cs;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Serves the world's camera captures: draws each wanted camera's view, without the UI, into an offscreen target of
/// the capture's size and reads its pixels back. Main thread, between frames.
/// </summary>
public sealed class CaptureRenderer : IDisposable
{
    private readonly Dictionary<(int Width, int Height), RenderTexture2D> targets = new();

    public void Serve(World world, SceneRenderer scene)
    {
        foreach (var capture in world.CameraCaptures.ToArray())
        {
            if (capture.Width <= 0 || capture.Height <= 0 || !capture.WantsFrame())
            {
                continue;
            }

            var target = Target(capture.Width, capture.Height);
            var (screenWidth, screenHeight) = (world.Screen.Width, world.Screen.Height);

            // The camera takes its aspect from the screen: for this picture the screen is the capture.
            (world.Screen.Width, world.Screen.Height) = (capture.Width, capture.Height);
            try
            {
                Raylib.BeginTextureMode(target);
                scene.Render(world);
                Raylib.EndTextureMode();
            }
            finally
            {
                (world.Screen.Width, world.Screen.Height) = (screenWidth, screenHeight);
            }

            capture.Deliver(ReadBack(target, capture.RentBuffer()));
        }
    }

    public void Dispose()
    {
        foreach (var target in targets.Values)
        {
            Raylib.UnloadRenderTexture(target);
        }

        targets.Clear();
    }

    private RenderTexture2D Target(int width, int height)
    {
        if (!targets.TryGetValue((width, height), out var target))
        {
            target = Raylib.LoadRenderTexture(width, height);
            targets[(width, height)] = target;
        }

        return target;
    }

    /// <summary>The target's pixels as OpenGL keeps them, bottom row first; the encoder's writer puts them upright.</summary>
    private static unsafe byte[] ReadBack(RenderTexture2D target, byte[] buffer)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var bytes = Math.Min(buffer.Length, image.Width * image.Height * 4);
            Marshal.Copy((IntPtr)image.Data, buffer, 0, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        return buffer;
    }
}
