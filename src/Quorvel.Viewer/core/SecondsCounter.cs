using Quorvel.Engine.Components;
using Quorvel.Engine.UI;

namespace Quorvel.Viewer.Core;

/// <summary>Counts the seconds of a load on the loading screen and asks the loader to interrupt it after 4 s.</summary>
public sealed class SecondsCounter : Component
{
    /// <summary>Whole seconds after which the loader is asked to interrupt the load.</summary>
    public const int InterruptAfterSeconds = 4;

    public Text txt = null!;
    public float timer;
    public bool running;
    public InvokeFileBrowser invoke = null!;

    protected override void Awake() => txt = GetComponent<Text>()!;

    protected override void OnEnable()
    {
        timer = 0f;
        running = true;
    }

    protected override void OnDisable()
    {
        running = false;
        timer = 0f;
    }

    protected override void Update()
    {
        if (!running)
        {
            return;
        }

        timer += Time.DeltaTime;
        var seconds = (int)(timer % 60f);
        txt.Value = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (seconds >= InterruptAfterSeconds)
        {
            Log.Info("Too much time, interrupt");
            invoke.InterruptLoad();

            // The label keeps this number until the counter is enabled again.
            running = false;
        }
    }
}
