namespace Quorvel.Viewer.Platform;

/// <summary>A failed load; <see cref="Exception.InnerException"/> carries the cause and its message.</summary>
public sealed class ModelLoadError : Exception
{
    public ModelLoadError(ModelLoadContext context, Exception cause)
        : base("The model '" + Path.GetFileName(context.FilePath) + "' could not be loaded.", cause)
    {
        Context = context;
    }

    public ModelLoadContext Context { get; }

    /// <summary>The cause; never null.</summary>
    public Exception Cause => InnerException!;
}
