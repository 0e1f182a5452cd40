/*
 * Compiles a vertex and fragment pair through raylib, then sends values to it by uniform name,
 * with each Set overload naming the matching GLSL type. It needs a live graphics context from
 * construction to Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Quorvel.Desktop.Rendering;

/// <summary>A compiled GLSL program with its uniform locations looked up once by name.</summary>
public sealed class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> locations = new();

    public ShaderProgram(string vertex, string fragment, string name)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader))
        {
            // Failing here names the broken shader at start-up instead of leaving a wrong picture
            // to explain.
            throw new InvalidOperationException($"The {name} shader did not compile.");
        }
    }

    public Shader Shader { get; }

    public void Set(string name, float value) => Raylib.SetShaderValue(Shader, Location(name), value, ShaderUniformDataType.Float);

    public void Set(string name, int value) => Raylib.SetShaderValue(Shader, Location(name), value, ShaderUniformDataType.Int);

    public void Set(string name, Vector2 value) => Raylib.SetShaderValue(Shader, Location(name), value, ShaderUniformDataType.Vec2);

    public void Set(string name, Vector3 value) => Raylib.SetShaderValue(Shader, Location(name), value, ShaderUniformDataType.Vec3);

    public void Set(string name, Vector4 value) => Raylib.SetShaderValue(Shader, Location(name), value, ShaderUniformDataType.Vec4);

    public void Dispose() => Raylib.UnloadShader(Shader);

    private int Location(string name)
    {
        if (!locations.TryGetValue(name, out var location))
        {
            // Raylib answers -1 for a name the linked program does not use; that is cached as
            // well, and setting such a uniform has no effect.
            location = Raylib.GetShaderLocation(Shader, name);
            locations[name] = location;
        }

        return location;
    }
}
