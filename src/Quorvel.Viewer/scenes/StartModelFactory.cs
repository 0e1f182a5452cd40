using System.Numerics;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Scene;
using Quorvel.Viewer.Core;
using Quorvel.Viewer.UI;

namespace Quorvel.Viewer.Scenes;

/// <summary>
/// The built-in start model: a smooth trefoil knot over a pedestal with a gold rim. The knot's material is
/// authored in the transparent mode with full alpha, so the preparation's material fix makes it opaque.
/// </summary>
public static class StartModelFactory
{
    /// <summary>
    /// The knot, the pedestal and the rim, made on a worker thread: they are plain geometry and take a good part of
    /// the scene's build, which goes on meanwhile.
    /// </summary>
    public static Task<StartModelMeshes> MakeMeshes() => Task.Run(() => new StartModelMeshes(Knot(), Cylinder(2.6f, 0.22f, 72), Ring(2.45f, 0.07f)));

    public static GameObject CreateTemplate(World world, StartModelMeshes meshes)
    {
        var root = world.CreateTemplate("StartModel");
        AddPart(root, "Knot", meshes.Knot, KnotMaterial());
        var pedestal = AddPart(root, "Pedestal", meshes.Pedestal, Lit("Graphite", Color.FromHex(0x3A414D)));
        pedestal.Transform.LocalPosition = new Vector3(0, -2.05f, 0);
        var rim = AddPart(root, "Rim", meshes.Rim, Gold());
        rim.Transform.LocalPosition = new Vector3(0, -1.92f, 0);
        return root;
    }

    private static GameObject AddPart(GameObject root, string name, Mesh mesh, Material material)
    {
        var part = root.World.CreateObject(name, root.Transform);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part;
    }

    private static Material Lit(string name, Color color) => new(name) { Color = color };

    /// <summary>A polished metal: it mirrors the surroundings in its own colour.</summary>
    private static Material Gold()
    {
        var m = Lit("Gold", Color.FromHex(0xE8B04B));
        m.SetFloat("_Metallic", 1);
        m.SetFloat("_Glossiness", 0.65f);
        return m;
    }

    private static Material KnotMaterial()
    {
        var m = Lit("Teal Glaze", Theme.KnotColour);
        StandardShaderUtils.ChangeRenderMode(m, StandardShaderUtils.BlendMode.Transparent);
        m.SetFloat("_Glossiness", 0.7f);
        return m;
    }

    /// <summary>A (2, 3) torus knot swept with a round tube.</summary>
    private static Mesh Knot()
    {
        const int along = 300;
        const int around = 28;
        const float tube = 0.36f;
        static Vector3 Curve(float t) =>
            new Vector3((2f + MathF.Cos(3 * t)) * MathF.Cos(2 * t), (2f + MathF.Cos(3 * t)) * MathF.Sin(2 * t), MathF.Sin(3 * t)) * 0.62f;

        var builder = new SurfaceBuilder(along, around, wrapU: true, wrapV: true);
        for (var i = 0; i < along; i++)
        {
            var t = i * 2 * MathF.PI / along;
            var p1 = Curve(t);
            var p2 = Curve(t + 0.01f);
            var tangent = p2 - p1;
            var n = p2 + p1;
            var b = Vector3.Normalize(Vector3.Cross(tangent, n));
            n = Vector3.Normalize(Vector3.Cross(b, tangent));
            for (var j = 0; j < around; j++)
            {
                var a = j * 2 * MathF.PI / around;
                var normal = n * MathF.Cos(a) + b * MathF.Sin(a);
                builder.Set(i, j, p1 + normal * tube, normal);
            }
        }

        return builder.Build("Knot");
    }

    /// <summary>A torus lying flat: a ring of the given radius swept with a round tube.</summary>
    private static Mesh Ring(float radius, float tube)
    {
        const int along = 144;
        const int around = 16;
        var builder = new SurfaceBuilder(along, around, wrapU: true, wrapV: true);
        for (var i = 0; i < along; i++)
        {
            var a = i * 2 * MathF.PI / along;
            var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (var j = 0; j < around; j++)
            {
                var b = j * 2 * MathF.PI / around;
                var normal = radial * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                builder.Set(i, j, radial * radius + normal * tube, normal);
            }
        }

        return builder.Build("Rim");
    }

    /// <summary>A flat cylinder with a rounded-looking rim: side wall plus top and bottom caps.</summary>
    private static Mesh Cylinder(float radius, float height, int segments)
    {
        // Rows: bottom centre, bottom rim, bottom wall, top wall, top rim, top centre; rims and walls are split
        // so the caps stay flat-shaded while the wall is smooth.
        var rows = new (float Y, float R, Vector3? Normal)[]
        {
            (-height / 2, 0, -Vector3.UnitY), (-height / 2, radius, -Vector3.UnitY),
            (-height / 2, radius, null), (height / 2, radius, null),
            (height / 2, radius, Vector3.UnitY), (height / 2, 0, Vector3.UnitY),
        };
        var builder = new SurfaceBuilder(rows.Length, segments, wrapU: false, wrapV: true, skipRows: [1, 3]);
        for (var i = 0; i < rows.Length; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = j * 2 * MathF.PI / segments;
                var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                builder.Set(i, j, radial * rows[i].R + new Vector3(0, rows[i].Y, 0), rows[i].Normal ?? radial);
            }
        }

        return builder.Build("Pedestal");
    }
}
