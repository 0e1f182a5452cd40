using System.Numerics;
using Quorvel.Desktop.Window;
using Quorvel.Engine.Diagnostics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Raylib_cs;
using EngineMaterial = Quorvel.Engine.Rendering.Material;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Draws the world's mesh renderers as the main camera sees them, clearing to the camera's background colour.
/// </summary>
public sealed class SceneRenderer(GpuResourceCache resources, ErrorReporter errors) : IDisposable
{
    /// <summary>What the window shows when the world has no main camera.</summary>
    public static readonly Quorvel.Engine.Maths.Color NoCameraBackground = Quorvel.Engine.Maths.Color.Black;

    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>Frames drawn before the warm-up; the first frame has enough to do already.</summary>
    private const int WarmUpAfterFrames = 1;

    private readonly LitShader shader = new();
    private readonly ShaderWarmUp warmUp = new();
    private int frames;

    /// <summary>
    /// Whether the last picture drawn is all there will be of this state of the world: false while the lit shader's
    /// warm-up still waits for a frame without models, which only a fresh drawing gives it.
    /// </summary>
    public bool Settled { get; private set; } = true;

    public void Render(World world)
    {
        var camera = world.MainCamera;
        Raylib.ClearBackground(ColorConvert.ToRaylib(camera?.BackgroundColor ?? NoCameraBackground));
        if (camera is null)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(RaylibMatrices.Projection(camera));
        Rlgl.SetMatrixModelView(RaylibMatrices.View(camera));
        Rlgl.EnableDepthTest();
        var eye = camera.Transform.Position;
        shader.SetScene(world.FindObjectsOfType<Light>().FirstOrDefault(l => l.IsActiveAndEnabled), eye);
        var planes = camera.CalculateFrustumPlanes();
        var items = new List<DrawItem>();
        foreach (var renderer in world.FindObjectsOfType<MeshRenderer>())
        {
            errors.Guard($"Preparing '{renderer.GameObject.Name}'", () =>
            {
                if (Prepare(renderer, planes, eye) is { } item)
                {
                    items.Add(item);
                }
            });
        }

        foreach (var item in DrawOrder.Sort(items))
        {
            errors.Guard($"Drawing '{item.Renderer.GameObject.Name}'", () => Draw(item));
        }

        // While nothing is drawn (a load is under way), the software driver compiles the lit shader's code for the
        // usual material looks, so the model's first frame does not wait for that.
        if (items.Count == 0 && frames++ >= WarmUpAfterFrames && !warmUp.Done)
        {
            errors.Guard("Warming the lit shader", () => warmUp.Run(resources, look => Draw(look.Material, look.Mesh, ShaderWarmUp.Placement)));
        }

        Settled = items.Count > 0 || warmUp.Done;

        RestoreState();
    }

    public void Dispose() => shader.Dispose();

    private DrawItem? Prepare(MeshRenderer renderer, Plane[] planes, Vector3 eye)
    {
        if (!renderer.IsActiveAndEnabled || renderer.Mesh is not { Vertices.Length: > 0 } mesh)
        {
            return null;
        }

        Bounds bounds;
        Matrix4x4 model;
        GpuMesh gpu;
        if (renderer is SkinnedMeshRenderer { Bones.Length: > 0 } skinned && mesh.BoneIndices is not null && mesh.Normals.Length == mesh.Vertices.Length)
        {
            if (resources.Mesh(mesh, skinned: true) is not { } skinnedGpu)
            {
                return null;
            }

            // Skinned positions are already in world space.
            var positions = skinned.SkinnedWorldPositions(out var normals);
            gpu = skinnedGpu;
            gpu.UpdateVertices(positions, normals, skinned.SkinnedTangents);
            model = Matrix4x4.Identity;
            bounds = Bounds.Of(positions);
        }
        else if (mesh.BlendShapes.Length > 0 && mesh.Normals.Length == mesh.Vertices.Length)
        {
            if (resources.Mesh(mesh, skinned: true) is not { } morphedGpu)
            {
                return null;
            }

            // Blend shapes move the vertices in the mesh's own space; the placement stays the object's.
            var positions = renderer.MorphedVertices(out var normals);
            gpu = morphedGpu;
            gpu.UpdateVertices(positions, normals);
            model = renderer.Transform.LocalToWorldMatrix;
            bounds = Bounds.Of(positions).Transformed(model);
        }
        else
        {
            // A mesh is drawn once all of it is up, never in pieces. A stand-in is asked for at every frame, so it
            // goes up ahead of its first use; the full mesh too while it stands in, so neither expires meanwhile.
            var whole = resources.Mesh(mesh, skinned: false);
            var standIn = renderer.StandIn is { } light ? resources.Mesh(light, skinned: false) : null;
            if ((renderer.DrawStandIn ? standIn ?? whole : whole) is not { } shown)
            {
                return null;
            }

            gpu = shown;
            model = renderer.Transform.LocalToWorldMatrix;
            bounds = gpu.LocalBounds.Transformed(model);
            if (!ViewVolume.InsideOrCrossing(planes, bounds))
            {
                return null;
            }
        }

        return new DrawItem(renderer, gpu, model, renderer.Material.EffectiveRenderQueue, Vector3.Distance(eye, bounds.Center));
    }

    private void Draw(DrawItem item) => Draw(item.Renderer.Material, item.Mesh, item.LocalToWorld);

    private void Draw(EngineMaterial material, GpuMesh mesh, Matrix4x4 localToWorld)
    {
        var state = MaterialState.Of(material);
        var mirrored = localToWorld.GetDeterminant() < 0f;
        Rlgl.SetBlendFactors(BlendFactor.ToGl(state.SrcBlend), BlendFactor.ToGl(state.DstBlend), Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.Custom);
        if (state.DepthWrite)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }

        if (state.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            // OpenGL calls counter-clockwise faces front; the engine's fronts are clockwise, so cull OpenGL's
            // fronts. A mirrored placement turns the winding over.
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
        }

        var lit = shader.Prepare(material, state, mesh, resources, mirrored);
        var model = RaylibMatrices.Model(localToWorld);
        foreach (var part in mesh.Parts)
        {
            Raylib.DrawMesh(part.Mesh, lit, model);
        }
    }

    private static void RestoreState()
    {
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }
}
