using System.Numerics;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;

namespace Quorvel.Viewer.Core;

/// <summary>Preparation of every placed model: collider, wrapper, size, material fix and interaction.</summary>
public sealed partial class InvokeFileBrowser
{
    /// <summary>The size of the largest side of every placed model, in world units.</summary>
    public const float ModelSize = 2.5f;

    public void PreLoadSetup()
    {
        if (LoadedObject is not null)
        {
            World.Destroy(LoadedObject);
            LoadedObject = null;

            // The animated root goes with its model, so no later step offers animations of a removed model.
            animatedModel = null;
        }

        World.Window.Title = WindowTitle.For(null);
        var spawn = modelSpawnPoint.Transform;
        spawn.Position = spawnPosition;
        spawn.Rotation = spawnRotation;
        spawn.LocalScale = spawnScale;
    }

    /// <summary>Places a loaded root; returns false when it has nothing to show (no active renderer, or zero size).</summary>
    public bool OnPostprocessModel(GameObject root)
    {
        animatedModel = root.GetComponent<AnimationPlayer>() is not null ? root : null;
        root.Transform.LocalPosition = Vector3.Zero;
        root.AddComponent<BoxCollider>();
        var collider = root.GetComponent<BoxCollider>()!;

        Bounds? combined = null;
        foreach (var renderer in root.GetComponentsInChildren<Renderer>())
        {
            if (!renderer.Enabled)
            {
                continue;
            }

            var material = renderer.Material;
            if (material.GetFloat("_Mode") == (float)StandardShaderUtils.BlendMode.Transparent && (double)material.Color.A > 0.98)
            {
                StandardShaderUtils.ChangeRenderMode(material, StandardShaderUtils.BlendMode.Opaque);
            }

            var box = renderer.Bounds;
            combined = (combined ?? box).Encapsulate(box);
        }

        var bounds = combined ?? new Bounds(Vector3.Zero, Vector3.Zero);
        collider.Size = bounds.Size;
        collider.Center = bounds.Center;

        var largest = 0f;
        foreach (var side in new[] { collider.Size.X, collider.Size.Y, collider.Size.Z })
        {
            if (side > largest)
            {
                largest = side;
            }
        }

        if (!(largest > 0f) || !float.IsFinite(largest))
        {
            // Nothing to scale to 2.5 units: dividing by the size would give an infinite scale.
            World.Destroy(root);
            LoadedObject = null;
            animatedModel = null;
            Log.Warning($"Model '{root.Name}' has nothing to show (no visible geometry).");
            ActivateInteraction(false);
            loadingButtons?.SetActive(true);
            loadingScreen?.SetActive(false);
            return false;
        }

        var wrapper = World.CreateObject("LoadedModelScaler");
        wrapper.Transform.Position = collider.Center;
        root.Transform.SetParent(wrapper.Transform, worldPositionStays: true);
        var spawn = modelSpawnPoint.Transform;
        wrapper.Transform.Position = spawn.Position;
        wrapper.Transform.SetParent(spawn, worldPositionStays: true);
        LoadedObject = wrapper;

        wrapper.Transform.LocalScale *= 1f / largest;
        Place(spawn);
        ActivateInteraction(true);
        loadingButtons?.SetActive(true);
        loadingScreen?.SetActive(false);
        fakeMouse?.GameObject.SetActive(false);
        objectState.upColliderTouch = false;
        objectState.downColliderTouch = false;
        objectState.leftColliderTouch = false;
        objectState.rightColliderTouch = false;
        ModelPlaced?.Invoke();
        return true;
    }

    /// <summary>Puts the placed model back where its placement left it, undoing the user's turns, moves and scaling.</summary>
    public void ReturnToPlacement()
    {
        if (LoadedObject is null || IsLoading)
        {
            return;
        }

        var spawn = modelSpawnPoint.Transform;
        spawn.Position = spawnPosition;
        Place(spawn);
        Log.Info("The model is back where it was placed");
    }

    /// <summary>A placed model's turn and size: 2.5 units on its largest side, its front to the camera.</summary>
    private void Place(Transform spawn)
    {
        spawn.LocalScale = spawnScale * ModelSize;
        spawn.EulerAngles = new Vector3(0, -90, 0);
    }

    public void ActivateInteraction(bool active)
    {
        objectState.centered = active;
        interactionLayout?.SetActive(active);
        if (animatedModel is not null)
        {
            animationButtons?.SetButtons(animatedModel);
        }

        interMan.ResetInteractions();
        if (active)
        {
            loadButton?.GameObject.SetActive(false);
            instructionButton?.SetActive(false);
            informationButton?.SetActive(false);
        }
        else
        {
            loadButton?.GameObject.SetActive(true);
            if (interMan.quorvelDeviceApp)
            {
                instructionButton?.SetActive(true);
            }
            else
            {
                informationButton?.SetActive(true);
            }
        }
    }

    /// <summary>
    /// Shows the start model; called when the consent screen closes. A file asked for in this run takes its place
    /// (a file that waited for the consent is opened now), so a model from a file is never replaced by it.
    /// </summary>
    public void LoadStartModel()
    {
        if (!setUp)
        {
            startModelWanted = true;
            return;
        }

        if (filesWaiting is { } waiting)
        {
            filesWaiting = null;
            OpenFiles(waiting);
            return;
        }

        if (fileAskedFor)
        {
            return;
        }

        PlaceStartModel();
    }

    private void PlaceStartModel()
    {
        PreLoadSetup();
        if (startObjectTemplate is null)
        {
            Log.Error("No start model template in the scene.");
            return;
        }

        var copy = World.Instantiate(startObjectTemplate);
        if (OnPostprocessModel(copy))
        {
            Log.Info("Start model placed");
        }
    }
}
