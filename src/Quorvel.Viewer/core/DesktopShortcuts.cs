using Quorvel.Engine.Components;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Core;

/// <summary>
/// The touch/mouse app's keyboard shortcuts, as desktop viewers have them: Ctrl+O opens the file choice, Ctrl+Q
/// quits, F11 switches full screen, Home puts the model back where it was placed, Ctrl+S or F12 saves a picture of
/// the view. The display-device app has none: its keys are the remote's.
/// </summary>
public sealed class DesktopShortcuts : Component
{
    public InvokeFileBrowser loader = null!;

    /// <summary>Where pictures of the view go; none can be saved without it.</summary>
    public Func<string>? picturesFolder;

    protected override void Update()
    {
        if (WithControl(KeyCode.Q))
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

        if (WithControl(KeyCode.O))
        {
            loader.OpenChoiceIfIdle();
        }

        if (Input.GetKeyDown(KeyCode.Home) && !WithControl(KeyCode.Home))
        {
            loader.ReturnToPlacement();
        }

        if (WithControl(KeyCode.S) || Input.GetKeyDown(KeyCode.F12))
        {
            SavePicture();
        }
    }

    /// <summary>A picture of the model and the background, without the interface; the dialog says where it went.</summary>
    public void SavePicture()
    {
        if (picturesFolder is null || World.MainCamera is not { } camera || ErrorDialog.Of(World) is not { } dialog)
        {
            Log.Warning("No picture of the view can be saved here.");
            return;
        }

        var folder = picturesFolder();
        ViewPicture.Take(
            World,
            camera,
            folder,
            path =>
            {
                Log.Info("Saved picture to: " + path);
                dialog.ShowDialog("Picture saved", DialogType.INFO, path);
            },
            ex =>
            {
                Log.Error("The picture could not be saved: " + ex);
                dialog.ShowDialog("The picture could not be saved", DialogType.ERROR, LoadFailureReason.OfFolder(ex, folder));
            });
    }

    /// <summary>The key went down this frame with either Control down at its press.</summary>
    private bool WithControl(KeyCode key) =>
        Input.GetKeyDown(key) && (Input.HeldWhenPressed(KeyCode.LeftControl, key) || Input.HeldWhenPressed(KeyCode.RightControl, key));
}
