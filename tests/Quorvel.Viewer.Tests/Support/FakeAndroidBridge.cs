using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Tests.Support;

/// <summary>An Android bridge with a set API level and a description that may say something else.</summary>
public sealed class FakeAndroidBridge(int apiLevel, string description) : IAndroidClassBridge, IAndroidClass
{
    public string OperatingSystemDescription => description;

    public List<string> Opened { get; } = [];

    public IAndroidClass OpenClass(string className)
    {
        Opened.Add(className);
        return this;
    }

    public int GetStaticInt(string fieldName) => fieldName == "SDK_INT" ? apiLevel : throw new InvalidOperationException(fieldName);
}
