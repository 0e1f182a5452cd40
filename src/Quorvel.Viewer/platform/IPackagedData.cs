namespace Quorvel.Viewer.Platform;

/// <summary>The app's packaged read-only data files, such as the face network under "dnn/".</summary>
public interface IPackagedData
{
    /// <summary>
    /// A readable path for <paramref name="relativePath"/>, or "" when the file does not exist. May take long (a
    /// fetch): never called on the main thread.
    /// </summary>
    string Resolve(string relativePath);
}
