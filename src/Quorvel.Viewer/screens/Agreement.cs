using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Core;

namespace Quorvel.Viewer.Screens;

/// <summary>
/// The consent screen. It stays up, with the interface hidden, until the terms are accepted once; from then on it
/// closes as soon as it is shown. Its close brings the interface back and shows the start model.
/// </summary>
public sealed class Agreement : Component
{
    public const string AcceptedKey = "Accepted";

    public Button acceptButton = null!;
    public List<GameObject> objectsToDisable = [];
    public InvokeFileBrowser invoke = null!;

    /// <summary>The persistent key-value store; given with the scene.</summary>
    public KeyValueStore store = null!;

    // Set only by the screen's own close: a switch-off by the app's end or a test's teardown is no close.
    private bool closing;

    /// <summary>Up and waiting for the user's acceptance.</summary>
    public bool IsWaiting => IsActiveAndEnabled && !closing;

    /// <summary>Bound to the accept button; the store is on disk before anything else happens.</summary>
    public void AcceptAction()
    {
        store.SetInt(AcceptedKey, 1);
        store.Save();
        Close();
    }

    protected override void OnEnable()
    {
        // Presence is all that counts: a marker of any type, or any value, was an acceptance.
        if (store.HasKey(AcceptedKey))
        {
            Close();
            return;
        }

        ScreenObjects.SetAll(objectsToDisable, false);

        // Bound at each showing, once.
        acceptButton.OnClick.RemoveListener(AcceptAction);
        acceptButton.OnClick.AddListener(AcceptAction);
    }

    protected override void OnDisable()
    {
        if (!closing)
        {
            return;
        }

        closing = false;
        ScreenObjects.SetAll(objectsToDisable, true);
        invoke.LoadStartModel();
    }

    private void Close()
    {
        closing = true;
        GameObject.SetActive(false);
    }
}
