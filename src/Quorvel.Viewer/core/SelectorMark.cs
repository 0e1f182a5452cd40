using Quorvel.Engine.Components;
using Quorvel.Engine.Maths;

namespace Quorvel.Viewer.Core;

/// <summary>Lights the selector of the panel on show, so the bar says which panel it is; the others stay plain.</summary>
public sealed class SelectorMark : Component
{
    public InteractionManager hub = null!;
    public Color plainColour = Color.White;
    public Color litColour = Color.White;

    /// <summary>After the frame's selections, so the mark never lags the panel by a frame.</summary>
    protected override void LateUpdate()
    {
        for (var i = 0; i < hub.interfaceButtons.Length; i++)
        {
            if (hub.interfaceButtons[i]?.TargetGraphic is { } face)
            {
                face.Color = i == hub.selectedInterface && hub.interfaceObjects[i].ActiveSelf ? litColour : plainColour;
            }
        }
    }
}
