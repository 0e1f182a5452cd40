using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// The loading screen: the word mark over a full-screen backdrop, the progress label, the seconds counter and the
/// blinking dots. It is built switched off; the loader switches it on for each load.
/// </summary>
public static class LoadingScreenBuilder
{
    public static GameObject Build(World world, InteractionManager hub, InvokeFileBrowser loader)
    {
        var canvas = UiFactory.Canvas(world, "LoadingScreen", 10);

        // Off before any component is added, so their creation waits until every reference is set.
        canvas.SetActive(false);
        // Opaque, so the interface of the model being replaced does not show through.
        var backdrop = UiFactory.Panel(canvas, "Backdrop", UiFactory.Center, Vector2.Zero, Vector2.Zero, Theme.PanelStrong.WithAlpha(1), 0);
        UiFactory.Rect(backdrop.GameObject).Stretch();

        var (plain, mirrored) = WordMarkPainter.Paint();
        var wordMark = UiFactory.Icon(canvas, "WordMark", plain, new Vector2(840, 120), Color.White);
        UiFactory.Rect(wordMark.GameObject).AnchoredPosition = new Vector2(0, 120);
        var logo = wordMark.GameObject.AddComponent<ChangeModelLoaderLogo>();
        logo.logo = plain;
        logo.mirroredLogo = mirrored;
        logo.image = wordMark;
        logo.interactionManager = hub;
        UiFactory.Panel(canvas, "Rule", UiFactory.Center, new Vector2(0, 18), new Vector2(140, 6), Theme.AccentDark, 3).RaycastTarget = false;

        var progress = UiFactory.Label(canvas, "Progress", "Loading", Theme.BodySize + 4, UiFactory.Center, new Vector2(0, -46), new Vector2(760, 56), Theme.TextPrimary);
        var progressText = progress.GameObject.AddComponent<ChangeModelLoaderText>();
        progressText.interactionManager = hub;
        progressText.text = progress;
        loader.progressText = progressText;

        var timer = UiFactory.Panel(canvas, "Timer", UiFactory.Center, new Vector2(-46, -128), new Vector2(132, 52), Theme.ButtonIdle, 26);
        timer.RaycastTarget = false;
        var seconds = UiFactory.Label(timer.GameObject, "Seconds", "0", Theme.SmallSize + 2, UiFactory.Center, new Vector2(-22, 0), new Vector2(40, 44), Theme.TextPrimary, TextAnchor.MiddleRight, bold: true);
        UiFactory.Label(timer.GameObject, "Unit", "s", Theme.SmallSize, UiFactory.Center, new Vector2(16, 0), new Vector2(24, 44), Theme.TextSecondary, TextAnchor.MiddleLeft);
        seconds.GameObject.AddComponent<SecondsCounter>().invoke = loader;

        var dots = UiFactory.Icon(canvas, "Dots", DotsSprite(), new Vector2(96, 96), Theme.Accent);
        UiFactory.Rect(dots.GameObject).AnchoredPosition = new Vector2(76, -128);
        dots.GameObject.AddComponent<DotAnimation>();

        UiFactory.Label(canvas, "Hint", "Large models may take a moment", Theme.SmallSize, UiFactory.Center, new Vector2(0, -206), new Vector2(760, 40), Theme.TextSecondary);
        return canvas;
    }

    private static Sprite DotsSprite()
    {
        var painter = new IconPainter();
        foreach (var x in new[] { 0.2f, 0.5f, 0.8f })
        {
            painter.Circle(new Vector2(x, 0.5f), 0.1f, filled: true);
        }

        return new Sprite(painter.ToTexture("dots"), "dots");
    }
}
