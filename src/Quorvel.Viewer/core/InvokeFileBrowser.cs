using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Screens;

namespace Quorvel.Viewer.Core;

/// <summary>
/// Chooses, loads and places models. This file holds the fields and the start-up; the choice of a file is in
/// InvokeFileBrowser.Selection.cs, its loading in InvokeFileBrowser.Loading.cs and the preparation of a loaded
/// model in InvokeFileBrowser.Preparation.cs.
/// </summary>
public sealed partial class InvokeFileBrowser : Component
{
    public const string PathKey = "Path";

    public GameObject? loadingButtons;
    public Text? pathText;
    public Button? loadButton;
    public Button? loadButtonLittle;
    public GameObject? instructionButton;
    public GameObject? informationButton;
    public Text? permissionText;
    public Button? permissionButton;
    public GameObject? LoadedObject;
    public GameObject modelSpawnPoint = null!;
    public Vector3 spawnPosition;
    public Quaternion spawnRotation;
    public Vector3 spawnScale;
    public GameObject? loadingScreen;
    public GameObject? interactionLayout;
    public string? previusDirectory;
    public GameObject? animatedModel;
    public AnimationButtons? animationButtons;
    public InteractionManager interMan = null!;
    public FakeMouse? fakeMouse;
    public GameObject[] turnOnObjectsStart = [];
    public GameObject? startObjectTemplate;
    public ObjectState objectState = null!;
    public bool androidDownloadFolderRestrictionsPopUpShown;
    public bool counting;
    public float counter;
    public Image? counterFeedback;
    public Image? counterFeedbackLittle;

    /// <summary>The persistent key-value store; given with the scene.</summary>
    public KeyValueStore store = null!;

    /// <summary>The consent screen: files asked for while it is up wait for its close.</summary>
    public Agreement? agreement;

    // The start model waits for the spawn placement to be saved (a consent closed before that asks early).
    private bool setUp;
    private bool startModelWanted;

    protected override void Start()
    {
        fileBrowser.SetFilters(false, ModelFilter);
        foreach (var (name, path) in QuickLinks)
        {
            fileBrowser.AddQuickLink(name, path);
        }

        CheckPermissions();
        if (store.HasKey(PathKey))
        {
            previusDirectory = store.GetString(PathKey);
            Log.Info("Previus session Path " + previusDirectory);
        }
        else
        {
            previusDirectory = null;
        }

        loadButton?.OnClick.AddListener(OpenChoice);
        loadButtonLittle?.OnClick.AddListener(OpenChoice);
        permissionButton?.OnClick.AddListener(RequestPermission);

        spawnPosition = modelSpawnPoint.Transform.Position;
        spawnRotation = modelSpawnPoint.Transform.Rotation;
        spawnScale = modelSpawnPoint.Transform.LocalScale;
        SetHoldFills(0);

        foreach (var g in turnOnObjectsStart)
        {
            g.SetActive(true);
        }

        setUp = true;
        if (startModelWanted)
        {
            startModelWanted = false;
            LoadStartModel();
        }
    }
}
