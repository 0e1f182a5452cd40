using Quorvel.Engine.Scene;

namespace Quorvel.Viewer.Platform;

/// <summary>One load as its reports see it.</summary>
public sealed class ModelLoadContext(string filePath)
{
    /// <summary>The file the load reads (for the picker, the one the user picked).</summary>
    public string FilePath { get; internal set; } = filePath;

    /// <summary>The loaded model's root object; set from the load report on.</summary>
    public GameObject? RootGameObject { get; internal set; }
}
