namespace Quorvel.Viewer.Platform;

/// <summary>The bridge to the platform's Android classes and its operating-system description.</summary>
public interface IAndroidClassBridge
{
    string OperatingSystemDescription { get; }

    IAndroidClass OpenClass(string className);
}

/// <summary>An Android class opened through the bridge.</summary>
public interface IAndroidClass
{
    int GetStaticInt(string fieldName);
}
