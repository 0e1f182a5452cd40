using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;

namespace Quorvel.Engine.UI;

/// <summary>Marks a panel that takes the pointer for itself while shown: what lies behind it reads no touches.</summary>
public sealed class ModalPanel : Component
{
    public static bool IsAnyOpen(World world) => world.FindObjectsOfType<ModalPanel>().Any(m => m.IsActiveAndEnabled);
}
