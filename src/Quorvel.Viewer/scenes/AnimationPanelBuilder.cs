using Quorvel.Viewer.Manipulation;

namespace Quorvel.Viewer.Scenes;

/// <summary>Fills the animation panel: the list of the placed model's animations.</summary>
public static class AnimationPanelBuilder
{
    public static void Build(PanelParts parts) => parts.Panel.AddComponent<AnimationButtons>();
}
