using System.Collections;
using Quorvel.Engine.Scene;
using Quorvel.Import;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Core;

/// <summary>
/// The choice of a model file: the browser's set-up, the storage permission, the routing between the in-app
/// browser and the system picker, and the remote's "1Button" (a hold opens the choice, a short press steps the hub).
/// </summary>
public sealed partial class InvokeFileBrowser
{
    public const string BrowserTitle = "Load Model";
    public const string BrowserLoadText = "Select Model";
    public const string DeniedText = "If no dialog is displayed go to Android settings and grant permission to the app";
    public const string ShouldAskText = "Can't Access Storage";
    public const string DownloadFolderNotice = "From Android 12 onwards, due to Android restrictions the Download directory can not be used to store model files for this app. To be able to load the model, please move the model file to any other directory.";

    public static readonly FileFilter ModelFilter = new("3D File", FileFormats.All.Select(format => format.Extension).ToArray());

    public static readonly (string Name, string Path)[] QuickLinks =
    [
        ("Downloads", "/storage/emulated/0/Download"),
        ("Downloads", "/storage/emulated/0/Downloads"),
        ("Downloads PC", "D:/Descargas/Quorvel Project/3D Objects"),
    ];

    /// <summary>The file browser; given with the scene.</summary>
    public IFileBrowser fileBrowser = null!;

    /// <summary>The Android version reader; given with the scene.</summary>
    public AndroidVersion androidVersion = null!;

    /// <summary>The operating system's description; given with the scene.</summary>
    public string operatingSystem = "";

    /// <summary>Refreshes the permission notice and the large load button from the browser's answer.</summary>
    public void CheckPermissions()
    {
        var permission = fileBrowser.CheckPermission();
        var granted = permission == Permission.Granted;
        permissionText?.GameObject.SetActive(!granted);
        permissionButton?.GameObject.SetActive(!granted);
        loadButton?.GameObject.SetActive(granted);
        if (permissionText is not null && !granted)
        {
            permissionText.Value = permission == Permission.Denied ? DeniedText : ShouldAskText;
        }
    }

    /// <summary>The answer shows only at the next check: the next press of the permission button, or the next launch.</summary>
    public void RequestPermission()
    {
        CheckPermissions();
        fileBrowser.RequestPermission();
    }

    /// <summary>Opens the choice of a model file (the frame-stepped routine behind the load buttons and the hold).</summary>
    public IEnumerator DisplayFileBrowser()
    {
        loadingButtons?.SetActive(false);

        // Mirrored or not: on the device the remote is the only input, and the browser works with it through the
        // pointer. Switched on first, so the browser leaves the keyboard to it.
        if (interMan.quorvelDeviceApp)
        {
            fakeMouse?.GameObject.SetActive(true);
        }

        if (ApiLevel() > 30 && !androidDownloadFolderRestrictionsPopUpShown)
        {
            androidDownloadFolderRestrictionsPopUpShown = true;
            if (ErrorDialog.Of(World) is { } dialog)
            {
                dialog.ShowDialog(DownloadFolderNotice, DialogType.INFO);
                yield return new WaitUntil(() => !dialog.isShown);
            }
        }

        Log.Info(operatingSystem);
        var pieces = operatingSystem.Split('-');
        if (pieces.Length >= 2)
        {
            // The piece may be shorter than two characters: what there is is logged, and matches neither level.
            var level = pieces[1].Length >= 2 ? pieces[1][..2] : pieces[1];
            Log.Info(level);
            if (level is "31" or "32")
            {
                LoadModelFromSystemPicker();
                yield break;
            }
        }

        try
        {
            fileBrowser.ShowLoadDialog(LoadModel, LoadCanceled, PickMode.Files, false, previusDirectory, "", BrowserTitle, BrowserLoadText);
        }
        catch (Exception ex)
        {
            // The load buttons are hidden by now; without them no model could be chosen for the rest of the run.
            Log.Error("The file browser could not open: " + ex);
            LoadCanceled();
        }
    }

    /// <summary>The in-app browser was closed without a choice.</summary>
    public void LoadCanceled()
    {
        loadingButtons?.SetActive(true);
        fakeMouse?.GameObject.SetActive(false);
    }

    /// <summary>A load under way is watched; the remote's "1Button" is read on the display device only.</summary>
    protected override void Update()
    {
        WatchLoad();
        if (!interMan.quorvelDeviceApp)
        {
            return;
        }

        if (Input.GetButtonDown("1Button"))
        {
            SetHoldFills(0);
            counting = true;
        }

        if (Input.GetButtonUp("1Button"))
        {
            SetHoldFills(0);
            counting = false;
            if (counter > 1.5f)
            {
                if (loadingButtons is { ActiveSelf: true })
                {
                    OpenChoice();
                }
            }
            else if (counter < 0.5f && interMan.GameObject.ActiveSelf)
            {
                interMan.DownButton();
            }

            counter = 0;
        }

        if (counting)
        {
            counter += Time.DeltaTime;
            if (counter > 0.5f)
            {
                SetHoldFills(counter - 0.5f);
            }
        }
    }

    private void OpenChoice() => StartRoutine(DisplayFileBrowser());

    /// <summary>
    /// Opens the choice as the load buttons would, when they could be pressed: not during a load, nor while the
    /// browser, a screen that hides them or the message dialog is up.
    /// </summary>
    public void OpenChoiceIfIdle()
    {
        if (loadingButtons is { ActiveInHierarchy: true } && ErrorDialog.Of(World) is not { isShown: true })
        {
            OpenChoice();
        }
    }

    /// <summary>A bridge that cannot answer reads as an old device: the in-app browser, without the notice.</summary>
    private int ApiLevel()
    {
        try
        {
            return androidVersion.SDK_INT;
        }
        catch (Exception ex)
        {
            Log.Error("The API level could not be read: " + ex.Message);
            return 0;
        }
    }

    private void SetHoldFills(float fill)
    {
        if (counterFeedback is not null)
        {
            counterFeedback.FillAmount = fill;
        }

        if (counterFeedbackLittle is not null)
        {
            counterFeedbackLittle.FillAmount = fill;
        }
    }
}
