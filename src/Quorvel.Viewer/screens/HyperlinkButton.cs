using Quorvel.Engine.Components;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// A button that opens <see cref="hyperlink"/> in the browser. Only absolute http and https addresses are opened:
/// the setting comes from outside, and anything else (a file, a command-line switch) could do harm.
/// </summary>
public sealed class HyperlinkButton : Component
{
    public Button? button;
    public string hyperlink = "";
    public ILinkOpener? linkOpener;

    public void ButtonPressed()
    {
        if (WebAddress(hyperlink) is not { } address)
        {
            Log.Warning($"Not opening '{hyperlink}': only http and https addresses are opened.");
            return;
        }

        if (linkOpener is null)
        {
            Log.Warning($"Not opening {address.AbsoluteUri}: there is no way to open links here.");
            return;
        }

        Log.Info($"Opening {address.AbsoluteUri}");
        linkOpener.Open(address);
    }

    /// <summary>The text as an absolute http or https address with a host, or null when it is anything else.</summary>
    public static Uri? WebAddress(string? text) =>
        Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var parsed) && parsed.Scheme is "http" or "https" && parsed.Host.Length > 0
            ? parsed
            : null;

    protected override void Start()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(ButtonPressed);
    }
}
