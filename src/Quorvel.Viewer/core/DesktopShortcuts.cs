using Quorvel.Engine.Components;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Core;

/// <summary>
/// The touch/mouse app's keyboard shortcuts, as desktop viewers have them: Ctrl+O opens the file choice, Ctrl+Q
/// quits, F11 switches full screen. The display-device app has none: its keys are the remote's.
/// </summary>
public sealed class DesktopShortcuts : Component
{
    public InvokeFileBrowser loader = null!;

    protected override void Update()
    {
        var control = Held(KeyCode.LeftControl) || Held(KeyCode.RightControl);
        if (control && Input.GetKeyDown(KeyCode.Q))
        {
            Log.Info("Quitting (Ctrl+Q)");
            World.Window.Quit();
        }

        if (Input.GetKeyDown(KeyCode.F11))
        {
            World.Window.FullScreen = !World.Window.FullScreen;
        }

        // While the browser or a screen is up, the keys are theirs.
        if (ModalPanel.IsAnyOpen(World))
        {
            return;
        }

        if (control && Input.GetKeyDown(KeyCode.O))
        {
            loader.OpenChoiceIfIdle();
        }
    }

    /// <summary>Held, or pressed since the last frame: a quick chord comes in one frame, Control released already.</summary>
    private bool Held(KeyCode key) => Input.GetKey(key) || Input.GetKeyDown(key);
}
