using Quorvel.Engine.Scene;
using Raylib_cs;

namespace Quorvel.Desktop.Window;

/// <summary>Carries the app's window requests out on the open window, each only when it has changed.</summary>
internal sealed class WindowControl(string openedTitle)
{
    private string title = openedTitle;
    private bool fullScreen;

    /// <summary>Applies the requests; true when the app asks for the run to end.</summary>
    public bool Apply(WindowRequests requests)
    {
        if (requests.Title.Length > 0 && requests.Title != title)
        {
            title = requests.Title;
            Raylib.SetWindowTitle(title);
        }

        if (requests.FullScreen != fullScreen)
        {
            // Borderless full screen keeps the desktop's video mode, so switching is quick and never leaves the
            // screen at another resolution should the app end while it is on.
            fullScreen = requests.FullScreen;
            Raylib.ToggleBorderlessWindowed();
        }

        return requests.QuitRequested;
    }
}
