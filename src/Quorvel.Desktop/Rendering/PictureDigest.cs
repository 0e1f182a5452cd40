/*
 * Folds the world's visible state into one int for comparison with an earlier frame's. Of nests
 * the result of SceneOf, then adds the UI and the cursor, while SceneOf covers the picture size,
 * camera, light and models. The Add helpers take the running HashCode by ref because it is a
 * struct, and a copy would lose what they add. Meshes, materials and textures count by object
 * identity, with a version or their current values beside it to show changes made in place.
 * HashCode is seeded at random per process, so digests compare only within one run.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Engine.UI;
using Image = Quorvel.Engine.UI.Image;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// A hash of everything the scene and UI renderers read from the world: when it is the same as at the last
/// drawn frame, drawing again would give the same picture, and the frame is skipped. It must read what the
/// renderers read; a value the renderers start to use belongs here too.
/// </summary>
public static class PictureDigest
{
    public static int Of(World world, int width, int height)
    {
        var hash = new HashCode();
        // The size enters through this nested hash, so a change in the UI alone alters this digest
        // and leaves SceneOf's as it was.
        hash.Add(SceneOf(world, width, height));
        AddUi(ref hash, world);

        // A cursor picture is drawn at the mouse, so the mouse's moves change the picture while it is shown.
        if (world.Cursor.Texture is { } cursor)
        {
            hash.Add(RuntimeHelpers.GetHashCode(cursor));
            hash.Add(cursor.Version);
            hash.Add(world.Input.MousePosition);
            hash.Add(world.Cursor.HotSpot);
        }

        return hash.ToHashCode();
    }

    /// <summary>The part of the digest the 3D picture alone depends on (the clear and the models, not the UI).</summary>
    public static int SceneOf(World world, int width, int height)
    {
        var hash = new HashCode();
        hash.Add(width);
        hash.Add(height);
        AddScene(ref hash, world);
        return hash.ToHashCode();
    }

    private static void AddScene(ref HashCode hash, World world)
    {
        var camera = world.MainCamera;
        // Added before the null check: without a camera the digest still follows the size and the
        // fallback background, but no light or model can change it.
        hash.Add(camera?.BackgroundColor ?? SceneRenderer.NoCameraBackground);
        if (camera is null)
        {
            return;
        }

        hash.Add(RaylibMatrices.Projection(camera));
        hash.Add(RaylibMatrices.View(camera));
        // Only the first active light found counts. With none nothing is added, so switching one
        // on changes the digest by its four values.
        if (world.FindObjectsOfType<Light>().FirstOrDefault(l => l.IsActiveAndEnabled) is { } light)
        {
            hash.Add(light.Transform.Forward);
            hash.Add(light.Color);
            hash.Add(light.Intensity);
            hash.Add(light.Ambient);
        }

        foreach (var renderer in world.FindObjectsOfType<MeshRenderer>())
        {
            // A hidden renderer or one without a mesh adds nothing, so its changes cause no redraw
            // until it shows.
            if (!renderer.IsActiveAndEnabled || renderer.Mesh is not { } mesh)
            {
                continue;
            }

            hash.Add(RuntimeHelpers.GetHashCode(mesh));
            hash.Add(mesh.Version);
            hash.Add(mesh.Vertices.Length);
            hash.Add(renderer.DrawStandIn && renderer.StandIn is not null);
            hash.Add(renderer.Transform.LocalToWorldMatrix);
            foreach (var weight in renderer.BlendShapeWeights)
            {
                hash.Add(weight);
            }

            AddMaterial(ref hash, renderer.Material);
            if (renderer is SkinnedMeshRenderer skinned)
            {
                // Moving a bone leaves the mesh's version and the renderer's own matrix as they
                // were, so the pose has to be read from the bones.
                foreach (var bone in skinned.Bones)
                {
                    hash.Add(bone.LocalToWorldMatrix);
                }
            }
        }
    }

    private static void AddMaterial(ref HashCode hash, Material material)
    {
        // Identity notices a swapped material; the values after it notice edits to the same one.
        hash.Add(RuntimeHelpers.GetHashCode(material));
        hash.Add(MaterialState.Of(material));
        hash.Add(material.Color);
        hash.Add(material.GetFloat("_Glossiness"));
        hash.Add(material.GetFloat("_Metallic"));
        hash.Add(material.GetColor("_EmissionColor"));
        hash.Add(material.EffectiveRenderQueue);
        AddTexture(ref hash, material.MainTexture);
        foreach (var map in Material.Maps)
        {
            AddTexture(ref hash, material.GetTexture(map));
        }
    }

    private static void AddTexture(ref HashCode hash, Texture2D? texture)
    {
        // Two values go in even for null: no texture adds 0 and 0, a texture at version 3 adds its
        // identity code and 3. A texture moved from one map to another therefore changes the
        // digest.
        hash.Add(texture is null ? 0 : RuntimeHelpers.GetHashCode(texture));
        hash.Add(texture?.Version ?? 0);
    }

    private static void AddUi(ref HashCode hash, World world)
    {
        // Hashes the computed layout, so whatever moves or resizes a placement counts, even one
        // with no active graphic.
        foreach (var placement in UiLayout.Compute(world))
        {
            hash.Add(placement.LocalMin);
            hash.Add(placement.Size);
            hash.Add(placement.ToScreen);
            hash.Add(placement.Clip);
            foreach (var graphic in placement.Rect.GameObject.GetComponents<Graphic>())
            {
                if (graphic.IsActiveAndEnabled)
                {
                    AddGraphic(ref hash, graphic);
                }
            }
        }
    }

    private static void AddGraphic(ref HashCode hash, Graphic graphic)
    {
        hash.Add(RuntimeHelpers.GetHashCode(graphic));
        hash.Add(graphic.Color);
        hash.Add(graphic.Tint);
        // Any other kind of graphic counts only by the identity, colour and tint added above; one
        // that draws from further values needs its own case.
        switch (graphic)
        {
            case Image image:
                AddTexture(ref hash, image.Sprite?.Texture);
                hash.Add(image.FillMethod);
                hash.Add(image.FillAmount);
                hash.Add(image.CornerRadius);
                hash.Add(image.PreserveAspect);
                break;
            case Text text:
                hash.Add(text.Value);
                hash.Add(text.FontSize);
                hash.Add(text.Bold);
                hash.Add(text.Alignment);
                hash.Add(text.Wrap);
                break;
            case Slider slider:
                hash.Add(slider.Direction);
                hash.Add(slider.NormalizedValue);
                hash.Add(slider.TrackThickness);
                hash.Add(slider.FillColor);
                hash.Add(slider.HandleColor);
                break;
        }
    }
}
