using System.Numerics;
using Quorvel.Desktop.Typesetting;
using Quorvel.Desktop.Window;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Raylib_cs;
using Image = Quorvel.Engine.UI.Image;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Draws the world's UI over the 3D picture, element by element in layout order. An element whose graphic is
/// disabled is skipped while its children still draw. Images, sliders and texts go through one shader into one
/// batch, which is sent to the GPU only when the clip box changes and at the end.
/// </summary>
public sealed class UiRenderer(GpuResourceCache resources, FontCache fonts, ErrorReporter errors) : IDisposable
{
    private static readonly Vector2[] RectCoords = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    private readonly ShaderProgram shader = new(UiShaderSource.Vertex, UiShaderSource.Fragment, "UI");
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
        Raylib.BeginShaderMode(shader.Shader);
        ScreenRect? clip = null;
        foreach (var placement in UiLayout.Compute(world))
        {
            if (placement.Clip != clip)
            {
                clip = placement.Clip;
                SetScissor(clip);
            }

            foreach (var graphic in placement.Rect.GameObject.GetComponents<Graphic>())
            {
                if (graphic.IsActiveAndEnabled)
                {
                    errors.Guard($"Drawing UI '{graphic.GameObject.Name}'", () => Draw(placement, graphic));
                }
            }
        }

        SetScissor(null);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The scissor box works in the same bottom-left pixel frame as the layout, so no flip is needed.</summary>
    private static void SetScissor(ScreenRect? clip)
    {
        // What is queued was meant for the previous box.
        Rlgl.DrawRenderBatchActive();
        if (clip is not { } box)
        {
            Rlgl.DisableScissorTest();
            return;
        }

        var min = new Vector2(MathF.Floor(box.Min.X), MathF.Floor(box.Min.Y));
        var size = new Vector2(MathF.Ceiling(box.Max.X), MathF.Ceiling(box.Max.Y)) - min;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)min.X, (int)min.Y, Math.Max(0, (int)size.X), Math.Max(0, (int)size.Y));
    }

    public void Dispose() => shader.Dispose();

    private void Draw(UiPlacement placement, Graphic graphic)
    {
        switch (graphic)
        {
            case Image image:
                DrawImage(placement, image);
                break;
            case Slider slider:
                DrawSlider(placement, slider);
                break;
            case Text text:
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

        DrawRect(placement.ToScreen, min, size, image.CornerRadius, image.FillMethod, image.FillAmount, texture.Id, image.Color.Multiply(image.Tint));
    }

    private void DrawSlider(UiPlacement placement, Slider slider)
    {
        var parts = SliderLayout.Compute(slider, placement.LocalMin, placement.Size);
        var white = GpuResourceCache.White.Id;
        DrawPill(placement.ToScreen, parts.TrackMin, parts.TrackSize, white, slider.Color.Multiply(slider.Tint));
        DrawPill(placement.ToScreen, parts.FillMin, parts.FillSize, white, slider.FillColor.Multiply(slider.Tint));
        DrawPill(placement.ToScreen, parts.HandleMin, parts.HandleSize, white, slider.HandleColor.Multiply(slider.Tint));
    }

    /// <summary>A rectangle with fully rounded ends: a bar, or a disc when it is square.</summary>
    private static void DrawPill(Matrix3x2 toScreen, Vector2 min, Vector2 size, uint texture, Engine.Maths.Color color)
    {
        if (size.X > 0 && size.Y > 0)
        {
            DrawRect(toScreen, min, size, MathF.Min(size.X, size.Y) / 2, FillMethod.None, 1f, texture, color);
        }
    }

    private static void DrawRect(Matrix3x2 toScreen, Vector2 min, Vector2 size, float cornerRadius, FillMethod fillMethod, float fillAmount, uint texture, Engine.Maths.Color color)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector2.Transform(min + RectCoords[i] * size, toScreen);
        }

        Rlgl.SetTexture(texture);
        var fill = fillMethod switch
        {
            FillMethod.Horizontal => fillAmount,
            FillMethod.Radial360 => -fillAmount,
            _ => 0f,
        };
        UiQuad.Emit(corners, RectCoords, ColorConvert.ToRaylib(color), new Vector3(size, MathF.Max(0f, cornerRadius)), fill);
        Rlgl.SetTexture(0);
    }
}
