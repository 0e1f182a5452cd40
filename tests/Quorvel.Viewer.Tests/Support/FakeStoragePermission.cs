using Quorvel.Viewer.Platform;

namespace Quorvel.Viewer.Tests.Support;

/// <summary>A storage permission whose answer the test sets; a request grants it, as the user would, for the next check.</summary>
public sealed class FakeStoragePermission(Permission answer) : IStoragePermission
{
    public Permission Answer { get; set; } = answer;

    public int Requests { get; private set; }

    public Permission Check() => Answer;

    public void Request()
    {
        Requests++;
        Answer = Permission.Granted;
    }
}
