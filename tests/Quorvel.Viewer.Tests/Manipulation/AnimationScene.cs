/*
 * Sets up a loading scene, gives it a model whose clips move one bone, and opens the animation
 * panel on it. The constructor loads first and selects the panel afterwards, so a test starts with
 * the list filled. Load can be called again to replace the model, and Root and Player then refer
 * to the new one.
 */
using System.Numerics;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Quorvel.Testing;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.Manipulation;
using Quorvel.Viewer.Scenes;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Manipulation;

/// <summary>The real main scene with a loaded model carrying the named clips, its animation panel shown.</summary>
public sealed class AnimationScene : IDisposable
{
    public AnimationScene(bool device, params string[] clips)
    {
        Loading = new LoadingScene(device: device);
        Root = Load(clips);
        Loading.Harness.Scene.Hub.SelectInterfaceButton(Panels.Animation);
        Step();
    }

    public LoadingScene Loading { get; }

    public GameObject Root { get; private set; }

    public AnimationPlayer Player => Root.GetComponent<AnimationPlayer>()!;

    public AnimationButtons List => Loading.Harness.Scene.Hub.interfaceObjects[Panels.Animation].GetComponent<AnimationButtons>()!;

    /// <summary>
    /// Button 1 is play and stop, so its image shows whether the panel believes a clip is playing.
    /// </summary>
    public Sprite? PlayLook => ((Image)List.interfaceButtons[1].TargetGraphic!).Sprite;

    public ScriptedInput Input => Loading.Harness.Input;

    public void Step(int frames = 1) => Loading.Step(frames);

    /// <summary>Loads another model through the loader, as a user's second choice.</summary>
    public GameObject Load(params string[] clips)
    {
        // The file only starts the load; its bytes are never the model, which is built below and
        // handed over through ReportLoaded.
        Loading.Choose(Loading.SourceFile("model.glb", [1, 2, 3]));
        var root = Loading.TriangleModel("Animated");
        var bone = Loading.World.CreateObject("Bone", root.Transform);
        var player = root.AddComponent<AnimationPlayer>();
        foreach (var name in clips)
        {
            // Moves the bone from X 0 to X 1 over the clip's one second, so playback can be seen
            // in its position.
            var channel = new AnimationChannel(bone.Transform, AnimatedProperty.Position, [0f, 1f], [Vector4.Zero, new Vector4(1, 0, 0, 0)], step: false);
            player.AddClip(new AnimationClip(name, 1f, [channel]));
        }

        Loading.Fake.ReportLoaded(root);
        Loading.Step(2);
        Root = root;
        return root;
    }

    public void Dispose() => Loading.Dispose();
}
