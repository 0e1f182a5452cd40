using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Viewer.ToothViewer;

namespace Quorvel.Viewer.Scenes;

/// <summary>The tooth templates of the row: mesh, shared material, a trigger box sized to the mesh and <see cref="ToothStates"/>.</summary>
public static class ToothTemplates
{
    /// <summary>The row, front of the mouth first: every kind once.</summary>
    public static readonly ToothKind[] Row = Enum.GetValues<ToothKind>();

    /// <summary>The teeth's meshes, each made on its own thread; touches no scene, so any thread may call it.</summary>
    public static Mesh[] Meshes(IReadOnlyList<ToothKind> kinds)
    {
        var meshes = new Mesh[kinds.Count];
        Parallel.For(0, kinds.Count, i => meshes[i] = ToothMeshes.Create(kinds[i]));
        return meshes;
    }

    public static List<GameObject> Create(World world, IReadOnlyList<Mesh> meshes)
    {
        var material = ToothMeshes.Material();
        return meshes.Select(mesh => Template(world, mesh, material)).ToList();
    }

    public static GameObject Template(World world, Mesh mesh, Material material)
    {
        var template = world.CreateTemplate(mesh.Name);
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        var box = template.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = mesh.Bounds.Center;
        box.Size = mesh.Bounds.Size;
        template.AddComponent<ToothStates>();
        return template;
    }
}
