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

        if (Input.GetKeyDown(KeyCode.Home) && !control)
        {
            loader.ReturnToPlacement();
        }

        if ((control && Input.GetKeyDown(KeyCode.S)) || Input.GetKeyDown(KeyCode.F12))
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

    /// <summary>
    /// Held at some time since the last frame: down, pressed or released. A chord typed faster than a frame comes in
    /// one frame with Control released already, or with Control held from the frame before and released with the
    /// other key's press.
    /// </summary>
    private bool Held(KeyCode key) => Input.GetKey(key) || Input.GetKeyDown(key) || Input.GetKeyUp(key);
}
