using System.Numerics;
using Quorvel.Desktop.Typesetting;
using Quorvel.Desktop.Window;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Raylib_cs;
using Image = Quorvel.Engine.UI.Image;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Draws the world's UI over the 3D picture, element by element in layout order. An element whose graphic is
/// disabled is skipped while its children still draw.
/// </summary>
public sealed class UiRenderer(GpuResourceCache resources, FontCache fonts, ErrorReporter errors) : IDisposable
{
    private static readonly Vector2[] RectCoords = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    private readonly ShaderProgram imageShader = new(UiShaderSource.Vertex, UiShaderSource.Fragment, "UI image");
    private readonly TextDrawer textDrawer = new(fonts);

    public void Render(World world, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(RaylibMatrices.ScreenPixels(width, height));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();

        // Mirrored elements wind the other way round; both ways must show.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        foreach (var placement in UiLayout.Compute(world))
        {
            foreach (var graphic in placement.Rect.GameObject.GetComponents<Graphic>())
            {
                if (graphic.IsActiveAndEnabled)
                {
                    errors.Guard($"Drawing UI '{graphic.GameObject.Name}'", () => Draw(placement, graphic));
                }
            }
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => imageShader.Dispose();

    private void Draw(UiPlacement placement, Graphic graphic)
    {
        switch (graphic)
        {
            case Image image:
                DrawImage(placement, image);
                break;
            case Text text:
                Raylib.EndShaderMode();
                textDrawer.Draw(placement, text);
                break;
        }
    }

    private void DrawImage(UiPlacement placement, Image image)
    {
        var texture = image.Sprite is { } sprite ? resources.Texture(sprite.Texture) : GpuResourceCache.White;
        var (min, size) = image.Sprite is not null && image.PreserveAspect
            ? ImageGeometry.Fit(placement.LocalMin, placement.Size, texture.Width, texture.Height)
            : (placement.LocalMin, placement.Size);
        if (size.X <= 0 || size.Y <= 0 || (image.FillMethod != FillMethod.None && image.FillAmount <= 0f))
        {
            return;
        }

        // Uniforms apply at once while the batch draws later, so whatever is queued goes out first.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(imageShader.Shader);
        imageShader.Set("rectSize", size);
        imageShader.Set("cornerRadius", MathF.Max(0f, image.CornerRadius));
        imageShader.Set("fillMethod", (int)image.FillMethod);
        imageShader.Set("fillAmount", image.FillAmount);
        Span<Vector2> corners = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector2.Transform(min + RectCoords[i] * size, placement.ToScreen);
        }

        Rlgl.SetTexture(texture.Id);
        UiQuad.Emit(corners, RectCoords, ColorConvert.ToRaylib(image.Color.Multiply(image.Tint)));
        Rlgl.SetTexture(0);
    }
}
