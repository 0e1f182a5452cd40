namespace Quorvel.Viewer.Core;

/// <summary>The window's title: the app's name, and the name of the model file on show beside it.</summary>
public static class WindowTitle
{
    public const string AppName = "Quorvel Viewer";

    /// <param name="modelName">The shown model's file name; null while no model from a file is on show.</param>
    public static string For(string? modelName) => modelName is null ? AppName : AppName + " — " + modelName;
}
