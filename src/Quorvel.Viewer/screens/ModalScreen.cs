using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Screens;

/// <summary>A screen or dialog that covers the app while it is up, and where the remote's pointer starts on it.</summary>
/// <param name="PointerStart">The start in screen pixels; null while the screen is not laid out yet.</param>
public sealed record ModalScreen(string Name, Func<bool> IsUp, Func<Vector2?> PointerStart)
{
    /// <summary>A screen whose pointer starts over the middle of one control (its main button).</summary>
    public static ModalScreen Over(string name, Func<bool> isUp, RectTransform start) =>
        new(name, isUp, () => UiLayout.PlacementOf(start.World, start)?.Bounds().Centre);
}
