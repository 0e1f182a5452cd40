using System.Runtime.CompilerServices;
using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Core;

/// <summary>
/// The app's one modal message box: a title, a message, an optional line of detail under it and an OK button. It is
/// shown exactly while its visible part is switched on; a second message replaces the first, there is no queue.
/// </summary>
public sealed class ErrorDialog : Component
{
    // One per world: tests run several scenes side by side; a world that is gone takes its entry with it.
    private static readonly ConditionalWeakTable<World, ErrorDialog> Dialogs = new();

    public Button _okButton = null!;
    public Text _Title = null!;
    public Text _errorText = null!;
    public GameObject _rendererObject = null!;

    /// <summary>A smaller line under the message naming the cause, when one is known.</summary>
    public Text detailText = null!;

    /// <summary>The most characters of a detail the card has room for above OK; a longer one is cut (the log keeps it whole).</summary>
    public int detailRoom = 240;

    /// <summary>The world's message dialog; null before it is made or once it is destroyed.</summary>
    public static ErrorDialog? Of(World world) => Dialogs.TryGetValue(world, out var dialog) ? dialog : null;

    public bool isShown => _rendererObject.ActiveSelf;

    public string Text
    {
        get => _errorText.Value;
        set => _errorText.Value = value;
    }

    protected override void Awake()
    {
        _okButton.OnClick.AddListener(HideDialog);
        Dialogs.AddOrUpdate(World, this);
    }

    protected override void OnDestroy()
    {
        if (Of(World) == this)
        {
            Dialogs.Remove(World);
        }
    }

    public string Detail => detailText.Value;

    /// <summary>Enter and Escape answer the dialog as its one button would, as in any desktop message box.</summary>
    protected override void Update()
    {
        if (isShown && ClosingKeys.Pressed(Input))
        {
            HideDialog();
        }
    }

    public void ShowDialog(string text, DialogType dialogType) => ShowDialog(text, dialogType, "");

    /// <summary>Shows a message with a line of detail; an empty detail shows none.</summary>
    public void ShowDialog(string text, DialogType dialogType, string detail)
    {
        _Title.Value = dialogType == DialogType.ERROR ? "Error" : "Info";
        _errorText.Value = text;
        detailText.Value = Shortened(detail, detailRoom);
        _rendererObject.SetActive(true);
        Log.Info("Dialog " + _Title.Value + ": " + text);
        if (detail.Length > 0)
        {
            Log.Info("Dialog detail: " + detail);
        }
    }

    /// <summary>The text, or as many of its first words as fit with an ellipsis.</summary>
    public static string Shortened(string text, int room)
    {
        if (text.Length <= room)
        {
            return text;
        }

        var cut = text.LastIndexOf(' ', room - 1);
        return text[..(cut > room / 2 ? cut : room - 1)].TrimEnd(' ', ',', ';', ':') + "…";
    }

    public void HideDialog()
    {
        if (isShown)
        {
            Log.Info("Dialog closed");
        }

        _rendererObject.SetActive(false);
    }
}
