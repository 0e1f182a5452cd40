using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// In the device app the remote is the only input, so every modal screen and dialog is worked with the virtual
/// pointer: while one is up the pointer is up over it, starting over its main control whenever another screen comes
/// on top, and the remote is the screen's alone, so nothing behind it (panel buttons, holds, the model's turning)
/// sees the remote.
/// </summary>
/// <remarks>Runs before every other component, so the remote is taken in the first frame a screen is up.</remarks>
[ExecutionOrder(-200)]
public sealed class ModalRemote : Component
{
    public InteractionManager interMan = null!;
    public FakeMouse pointer = null!;

    /// <summary>Topmost first: the dialog above the browser above the screens.</summary>
    public List<ModalScreen> screens = [];

    /// <summary>The screen the remote works now, if any.</summary>
    public ModalScreen? Top { get; private set; }

    protected override void Update()
    {
        if (!interMan.quorvelDeviceApp)
        {
            return;
        }

        var top = screens.FirstOrDefault(s => s.IsUp());
        if (top is null)
        {
            if (Top is not null)
            {
                pointer.GameObject.SetActive(false);
                Input.ReleaseRemote(this);
                Log.Info("Remote back to the interface");
            }

            Top = null;
            return;
        }

        Input.CaptureRemote(this);
        if (top != Top)
        {
            pointer.StartAt(top.PointerStart);
            Log.Info("Remote works the " + top.Name);
        }

        Top = top;
        pointer.GameObject.SetActive(true);
    }

    protected override void OnDisable() => Input.ReleaseRemote(this);
}
